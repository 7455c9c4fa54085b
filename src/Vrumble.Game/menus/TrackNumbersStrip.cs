/*
 * Watches the track selection once per frame and rebuilds a row of captions when the selection
 * holds a different list object. Spacing comes from the carousel, and each label is an empty
 * parent holding two stretched texts, a shadow and the caption itself.
 */
using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The companion strip's content under the carousel: "Track n" below each tile. The carousel
/// sizes and moves the strip; this only keeps one label per track of the current list.
/// </summary>
public class TrackNumbersStrip : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public TrackScrollController? carousel;
    public int fontSize = 34;
    public Color color = Color.white;
    public Color shadow = Palette.NumberShadow;

    private readonly List<GameObject> _labels = new();
    private List<Tracks>? _shownList;

    protected override void LateUpdate()
    {
        var list = services.tracks.list;
        // Compared by reference, so editing the same list in place triggers no rebuild. Without a
        // carousel nothing is recorded as shown, so the build still happens once one is set.
        if (carousel is null || ReferenceEquals(list, _shownList)) return;
        _shownList = list;
        foreach (var label in _labels) Destroy(label);
        _labels.Clear();

        // Stays in use when there is no app or no localised entry.
        string word = "Track";
        if (services.app is { } app && app.activeLocalisation.TryGetValue("TrackNumbText", out var entry)) word = entry.text;

        for (int i = 0; i < list.Count; i++)
        {
            string caption = string.Format(CultureInfo.InvariantCulture, "{0} {1}", word, i + 1);
            var label = new GameObject("Label" + (i + 1).ToString(CultureInfo.InvariantCulture), transform, ui: true);
            var rect = (RectTransform)label.transform;
            rect.anchorMin = rect.anchorMax = new Vector2(0, 0.5f);
            rect.sizeDelta = new Vector2(carousel.distanceBetweenTracks, 60);
            // Same formula as the carousel's tiles: with a start of 100 and a spacing of 300, the
            // third label (i = 2) sits at 700.
            rect.anchoredPosition = new Vector2(carousel.startDistance + carousel.distanceBetweenTracks * i, 0);
            // Added before the caption, so the caption draws over it.
            AddText(label, "Shadow", caption, shadow, new Vector2(2, -3));
            AddText(label, "Caption", caption, color, Vector2.Zero);
            _labels.Add(label);
        }
    }

    private void AddText(GameObject parent, string name, string caption, Color tint, Vector2 offset)
    {
        var go = new GameObject(name, parent.transform, ui: true);
        var rect = (RectTransform)go.transform;
        rect.Stretch();
        rect.anchoredPosition = offset;
        var text = go.AddComponent<Text>();
        text.text = caption;
        text.fontSize = fontSize;
        text.fontStyle = FontStyle.Bold;
        text.color = tint;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Lets pointer input pass through the text.
        text.raycastTarget = false;
    }
}
