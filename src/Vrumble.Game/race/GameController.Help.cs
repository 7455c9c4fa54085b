using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// Item kinds that need explaining open a help window the first time a race holds them, and unlock
// their lesson in the lesson book. The race stays paused until the last window is closed.
public partial class GameController
{
    /// <summary>One explained kind: its stored flag and the lesson it unlocks (null: none).</summary>
    public readonly struct HelpEntry
    {
        public readonly string thing, flag;
        public readonly string? lesson;

        public HelpEntry(string thing, string flag, string? lesson)
        {
            this.thing = thing;
            this.flag = flag;
            this.lesson = lesson;
        }
    }

    /// <summary>The kinds that open a help window, by their item template name (or "Bonus" for a bonus track).</summary>
    public static readonly HelpEntry[] HelpTable =
    [
        new("Oil", "helpOil", "Oil"),
        new("ShildSmall", "helpShild", "Shild"),
        new("Confusion", "helpConfusion", "Confusion"),
        new("Ice", "helpIce", "Ice"),
        new("Magnet", "helpMagnet", "Magnet"),
        new("BombSmall", "helpBomb", null),
        new("Bonus", "helpBonus", null),
        // Not an item: the goal and the keys, before the first race.
        new("Goal", "helpGoal", "Goal"),
    ];

    /// <summary>The TV navigation group of the help windows (TV navigation fills it in).</summary>
    public object? HelpWindowUIHolder;

    /// <summary>Each window below the top one sits this far down and right, so a stack shows its edges.</summary>
    public Vector2 helpWindowStackOffset = new(16f, -16f);

    /// <summary>Opens the help window of an item kind met for the first time, and unlocks its lesson.</summary>
    public void ShowHelpWindows(string _thing)
    {
        if (string.IsNullOrEmpty(_thing)) return;
        for (int i = 0; i < HelpTable.Length; i++)
        {
            var entry = HelpTable[i];
            if (!string.Equals(entry.thing, _thing, StringComparison.Ordinal)) continue;
            if (PlayerPrefs.HasKey(entry.flag)) return;
            PlayerPrefs.SetInt(entry.flag, 1);
            OpenHelpWindow(_thing);
            if (entry.lesson != null) SetLessonAvailable(entry.lesson);
            return;
        }
    }

    /// <summary>Puts a new help window on top of the help panel.</summary>
    public void OpenHelpWindow(string _thing)
    {
        if (helpWindowPrefab == null || helpWindowPanel == null) return;
        helpWindowPanel.SetActive(true);
        var panel = helpWindowPanel.transform;
        int below = CountHelpWindows(panel);
        var window = helpWindowPrefab.Instantiate(panel);
        window.name = string.Format(CultureInfo.InvariantCulture, "{0}HelpWindow", _thing);
        window.transform.SetAsLastSibling();
        window.transform.localScale = Vector3.One;
        if (window.transform is RectTransform rect) rect.anchoredPosition = helpWindowStackOffset * below;
        window.GetComponent<HelpWindowController>()?.SetHelpWindow(_thing);
        helpWindowsCounter += 1;
        SetHelpWindow(HelpOkButton(window.transform));
    }

    /// <summary>The top window's OK: removes it, or, when it was the last, lets the race count down.</summary>
    public void CloseHelpWindow()
    {
        if (helpWindowsCounter <= 0) return;
        helpWindowsCounter -= 1;
        var panel = helpWindowPanel?.transform;
        if (helpWindowsCounter > 0 && panel != null && panel.childCount >= 2)
        {
            SetHelpWindow(HelpOkButton(panel.GetChild(panel.childCount - 2)));
            DestroyImmediate(panel.GetChild(panel.childCount - 1).gameObject);
            return;
        }
        if (helpWindowsCounter > 0) return;
        Resume();
        _animator?.SetTrigger("isStartCount");
        // The last window goes with the panel; its OK button stops holding the keyboard.
        if (EventSystem.current is { } events && events.currentSelectedGameObject is { } selected && helpWindowPanel != null
            && selected.transform.IsChildOf(helpWindowPanel.transform))
            events.SetSelectedGameObject(null);
        if (helpWindowPanel != null) helpWindowPanel.SetActive(false);
    }

    /// <summary>
    /// Puts the focus on a help window's OK button: on a TV the remote's group, elsewhere the event system's
    /// selection, so Return presses it once it unlocks.
    /// </summary>
    public void SetHelpWindow(object? _helpWindow)
    {
        if (_helpWindow is not Button button) return;
        EventSystem.current?.SetSelectedGameObject(button.gameObject);
    }

    /// <summary>Marks a lesson available in the lesson book.</summary>
    public void SetLessonAvailable(string _lessonToOpen)
    {
        using var db = GameDatabase.Open();
        var lesson = db.SelectFirst<TextBook>("SELECT * FROM TextBook WHERE LessonName='{0}'", _lessonToOpen);
        lesson.Available = true;
        db.UpdateRow(lesson);
    }

    private static int CountHelpWindows(Transform panel)
    {
        int n = 0;
        for (int i = 0; i < panel.childCount; i++)
            if (panel.GetChild(i).gameObject.GetComponent<HelpWindowController>() != null) n++;
        return n;
    }

    private static Button? HelpOkButton(Transform window) =>
        window.Find("HelpPanel/OKButton")?.gameObject.GetComponent<Button>();
}
