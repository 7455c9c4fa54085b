using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A line at the top of the screen while a replay plays ("Replay"), then how it ended against the recording.
/// It lives for the whole run, over every scene, and takes no input.
/// </summary>
public sealed class ReplayBanner : Behaviour
{
    public const string Playing = "ReplayPlayingText", Same = "ReplaySameText", Differs = "ReplayDiffersText";

    private static ReplayBanner? _current;
    static ReplayBanner() => StaticRegistry.Register("ReplayBanner", () => _current = null);

    public Text? label;
    private string _key = Playing;

    /// <summary>Shows the banner's text for <paramref name="key"/>, making the banner when there is none.</summary>
    public static void Show(string key)
    {
        if (_current == null)
        {
            var root = new GameObject("ReplayBannerCanvas", ui: true);
            root.AddComponent<Canvas>().sortingOrder = 950;
            DontDestroyOnLoad(root);
            var text = UiKit.Label(root, "ReplayBannerText", new Vector2(1600, 70), new Vector2(0, 495), 40, "");
            text.raycastTarget = false;
            _current = root.AddComponent<ReplayBanner>();
            _current.label = text;
        }
        _current._key = key;
        _current.Refresh();
    }

    /// <summary>The banner's text now, or null when there is none.</summary>
    public static string? text => _current?.label?.text;

    protected override void Update()
    {
        GameServices.current.replays.Watch();
        Refresh();
    }

    private void Refresh()
    {
        if (label == null) return;
        var app = GameServices.current.app;
        string fallback = _key switch
        {
            Same => "Replay — the same result as recorded",
            Differs => "Replay — the result differs from the recording",
            _ => "Replay",
        };
        string value = app?.activeLocalisation.TryGetValue(_key, out var t) == true ? t.text : fallback;
        if (label.text == value) return;
        label.text = value;
        label.color = _key == Differs ? Palette.Loss : Palette.Yellow;
    }
}
