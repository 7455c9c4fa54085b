using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Lines up the shown buttons of a row, centred, so a hidden one leaves no gap.</summary>
public sealed class ButtonRow : Behaviour
{
    public float spacing = 30f;

    protected override void LateUpdate()
    {
        var t = transform;
        float width = -spacing;
        for (int i = 0; i < t.childCount; i++)
            if (InRow(t.GetChild(i))) width += ((RectTransform)t.GetChild(i)).sizeDelta.X + spacing;
        float x = -width * 0.5f;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = (RectTransform)t.GetChild(i);
            if (!InRow(child)) continue;
            float w = child.sizeDelta.X;
            child.anchoredPosition = new Vector2(x + w * 0.5f, child.anchoredPosition.Y);
            x += w + spacing;
        }
    }

    // The highlight frame may visit the row; it is not one of its buttons.
    private static bool InRow(Transform child) => child.gameObject.activeSelf && child.gameObject.GetComponent<TVMenuController>() is null;
}
