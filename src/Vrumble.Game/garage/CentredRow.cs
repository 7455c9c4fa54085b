/*
 * Lays out the direct children side by side in LateUpdate, again whenever their summed width
 * changes.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Keeps a row of texts and pictures centred as one whatever the lengths of its texts.</summary>
internal sealed class CentredRow : Behaviour
{
    private const float Gap = 12f;
    private float _laidOut = -1f;

    protected override void LateUpdate()
    {
        var t = transform;
        float total = 0f;
        for (int i = 0; i < t.childCount; i++) total += Width(t.GetChild(i)) + (i > 0 ? Gap : 0f);
        // Unchanged widths sum to the same float, so an idle row stops here.
        if (total == _laidOut) return;
        _laidOut = total;
        // Widths 100 and 50 total 162: x starts at -81, giving centres -31 and 56.
        float x = -total / 2f;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = (RectTransform)t.GetChild(i);
            float w = Width(child);
            child.sizeDelta = new Vector2(w, child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(x + w / 2f, child.anchoredPosition.Y);
            x += w + Gap;
        }
    }

    /// <summary>
    /// Text measuring 40.3 gets 43; pictures keep their own width.
    /// </summary>
    private static float Width(Transform child) =>
        child.gameObject.GetComponent<Text>() is { } text ? MathF.Ceiling(text.preferredWidth) + 2f : ((RectTransform)child).sizeDelta.X;
}
