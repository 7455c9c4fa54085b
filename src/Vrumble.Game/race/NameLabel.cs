using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A name on one line of its label: written smaller when it is wide, down to <see cref="minSize"/>, and
/// cut short with "…" when even that is too wide, so it never runs out of its panel.
/// </summary>
public sealed class NameLabel : Behaviour
{
    /// <summary>The size a name that fits is written at.</summary>
    public int maxSize = 30;
    public int minSize = 18;

    public void Show(string name)
    {
        var label = GetComponent<Text>();
        if (label == null) return;
        float width = label.rectTransform?.rect.width ?? float.PositiveInfinity;
        label.text = name;
        for (int size = maxSize; size > minSize; size -= 2)
        {
            label.fontSize = size;
            if (label.preferredWidth <= width) return;
        }
        label.fontSize = minSize;
        for (int n = name.Length - 1; n > 0 && label.preferredWidth > width; n--)
            label.text = name[..n].TrimEnd() + "…";
    }
}
