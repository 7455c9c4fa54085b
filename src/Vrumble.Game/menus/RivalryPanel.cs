using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The main menu's head-to-head panel, shown in "2 Players" mode: the named pair's record, a friendly
/// line when they have never raced or are not both named, and the button to the names window.
/// </summary>
public sealed class RivalryPanel : Behaviour
{
    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    /// <summary>Shown only in two-player mode.</summary>
    public GameObject? panel;
    public Text? title, score, detail, namesCaption;

    private int _shownMode = -1;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        // The mode slider flips the mode in place; the panel follows it.
        if (services.settings.gameMode != _shownMode) Refresh();
    }

    /// <summary>Shows the current names' record again (after the mode or a name changed).</summary>
    public void Refresh()
    {
        _shownMode = services.settings.gameMode;
        if (panel != null) panel.SetActive(_shownMode == 1);
        if (_shownMode != 1) return;
        Fill(title, "RivalryTitle", "Head to head");
        Fill(namesCaption, "RivalryNamesButton", "Names");

        var record = services.rivalry.Get(services.settings.MultiName(1), services.settings.MultiName(2));
        if (score != null) score.gameObject.SetActive(record != null);
        if (detail == null) return;
        var rect = (RectTransform)detail.transform;
        if (record is not { } r)
        {
            // Room for two lines where the score would be.
            rect.anchoredPosition = new Vector2(0f, -30f);
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, 80f);
            detail.text = RivalryText.Key(services, "RivalryNeedNames", "Give both players their own names to keep score");
            return;
        }
        rect.anchoredPosition = new Vector2(0f, -52f);
        rect.sizeDelta = new Vector2(rect.sizeDelta.X, 38f);
        if (score != null) RivalryText.FitNames(score, 36, 24, r.name1, r.name2, (a, b) => RivalryText.Score(r, a, b));
        if (!r.raced)
        {
            detail.text = RivalryText.Key(services, "RivalryNever", "No races yet: the first one counts!");
            return;
        }
        string line = RivalryText.Key(services, "RivalryBestStreakLine", "Best streak: {0}");
        RivalryText.FitNames(detail, 26, 20, r.name1, r.name2, (a, b) => string.Format(line, RivalryText.Best(r, a, b)));
    }

    private void Fill(Text? widget, string key, string fallback)
    {
        if (widget == null) return;
        widget.text = RivalryText.Key(services, key, fallback);
    }
}
