using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The result window's "Save replay": keeps the race's recording under a saved name and says so beneath the
/// button (the file's name, or why it could not be written). Not offered while a replay is being played.
/// </summary>
public sealed class SaveReplayButton : Behaviour
{
    public GameServices services = GameServices.current;
    public Button? button;
    public Text? message;
    public GameObject? plate;

    /// <summary>The last message shown ("" before the first press).</summary>
    public string shown { get; private set; } = "";

    protected override void OnEnable()
    {
        // A playback's own recording is the file being played.
        if (services.replays.playing) gameObject.SetActive(false);
    }

    public void Save()
    {
        var name = services.replays.SaveLast(out var error);
        bool ok = name is not null;
        string format = Localised(ok ? "ReplaySavedText" : "ReplaySaveFailedText", ok ? "Replay saved: {0}" : "The replay could not be saved: {0}");
        shown = string.Format(CultureInfo.CurrentCulture, format, ok ? name : error);
        if (message == null) return;
        message.text = shown;
        message.color = ok ? Palette.ResultInk : Palette.Loss;
        (plate ?? message.gameObject).SetActive(true);
    }

    private string Localised(string key, string fallback) =>
        services.app?.activeLocalisation.TryGetValue(key, out var t) == true ? t.text : fallback;
}
