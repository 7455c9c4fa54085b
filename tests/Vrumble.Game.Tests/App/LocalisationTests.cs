/*
 * Checks which language the game starts in, how SetText fills a widget from the loaded texts, and
 * that the desktop tools follow the same language. StartIn sets the fixture's language, restarts
 * and starts the game, and the controller it returns is what the tests switch and query. Expected
 * texts mostly come from the Localisation table through Row, so they follow the data.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

[Collection("Game")]
public class LocalisationTests : IDisposable
{
    /// <summary>
    /// The game isn't started here, because each test has to choose the system language first.
    /// </summary>
    readonly GameFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    GlobalController StartIn(string language)
    {
        game.language = language;
        game.Restart();
        return game.StartGame();
    }

    /// <summary>
    /// The text "before" and size 14 are known starting values, which let a test tell an untouched
    /// widget from a filled one.
    /// </summary>
    static Text Widget(int fontSize = 14)
    {
        var text = new GameObject("Label", ui: true).AddComponent<Text>();
        text.text = "before";
        text.fontSize = fontSize;
        return text;
    }

    static string Row(string language, string key) =>
        GameDatabase.QueryFirst<Localisation>("SELECT * FROM Localisation WHERE Language='{0}' AND Variable='{1}'", language, key).Value;

    /// <summary>
    /// German shows the two choices parting: the texts fall back to English while the display
    /// language stays German.
    /// </summary>
    [Theory]
    [InlineData("German", "English", "German")]
    [InlineData("Russian", "Russian", "Russian")]
    [InlineData("English", "English", "English")]
    public void The_system_language_picks_the_texts_and_the_pictures_follow_it(string system, string texts, string pictures)
    {
        var app = StartIn(system);

        Assert.Equal(Row(texts, "PauseText"), app.activeLocalisation["PauseText"].text);
        // Only an explicit switch fills currLang; a language taken from the system leaves it
        // empty.
        Assert.Equal("", app.currLang);
        Assert.Equal(pictures, app.displayLanguage);
    }

    [Fact]
    public void A_switch_lasts_for_the_run_only()
    {
        var app = StartIn("English");
        app.SwitchLang("Russian");
        Assert.Equal(("Russian", "Russian"), (app.currLang, app.displayLanguage));
        Assert.Equal(Row("Russian", "PauseText"), app.activeLocalisation["PauseText"].text);

        game.Restart();
        var next = game.StartGame();
        // The restart gives a new controller, so the switch must be looked for on next and not on
        // app.
        Assert.Equal("", next.currLang);
        Assert.Equal(Row("English", "PauseText"), next.activeLocalisation["PauseText"].text);
    }

    [Fact]
    public void SetText_breaks_lines_sets_the_font_size_and_keeps_the_first_of_a_doubled_key()
    {
        var app = StartIn("English");
        // The rows go in, and the connection closes, before SwitchLang loads the texts for Test.
        using (var db = game.OpenWorking())
            db.Execute("""
                INSERT INTO Localisation (Language, Variable, Value, Font) VALUES
                    ('Test', 'Two', 'first\nsecond', 36),
                    ('Test', 'Dup', 'kept', 20),
                    ('Test', 'Dup', 'dropped', 30)
                """);
        app.SwitchLang("Test");

        var two = Widget(fontSize: 80);
        app.SetText(two, "Two");
        // In the raw SQL text above, \n is a backslash and a letter, while here it is a real line
        // break, so the game has to convert it.
        Assert.Equal("first\nsecond", two.text);
        Assert.Equal(36, two.fontSize);

        var dup = Widget();
        app.SetText(dup, "Dup");
        // Text and font size must come from the same row: 20 belongs to "kept", 30 to the dropped
        // duplicate.
        Assert.Equal(("kept", 20), (dup.text, dup.fontSize));
        Assert.True(game.LoggedContaining("key Dup appears twice for Test"));
    }

    [Fact]
    public void A_missing_key_is_logged_and_leaves_the_widget_as_it_was()
    {
        var app = StartIn("English");
        var text = Widget();

        app.SetText(text, "NoSuchKey");

        Assert.True(game.Logged(LogType.Error, "key NoSuchKey not found"));
        Assert.Equal(("before", 14), (text.text, text.fontSize));
    }

    [Fact]
    public void An_unknown_language_leaves_no_texts_and_every_key_is_missing()
    {
        var app = StartIn("English");
        app.SwitchLang("Klingon");

        // The collection is empty and not null, so SetText takes its ordinary missing-key path.
        Assert.Empty(app.activeLocalisation);
        app.SetText(Widget(), "PauseText");
        Assert.True(game.Logged(LogType.Error, "key PauseText not found"));
    }

    [Theory]
    [InlineData("English", "Screenshot not saved: the window's picture could not be captured", "Game log (F9 or Esc closes)")]
    [InlineData("Russian", "Снимок экрана не сохранён: не удалось снять изображение окна", "Журнал игры (F9 или Esc — закрыть)")]
    public void The_screenshot_line_and_the_log_window_speak_the_players_language(string language, string notice, string logTitle)
    {
        StartIn(language);
        var tools = game.host.desktop;
        game.host.Tap(KeyCode.F12);
        game.host.Tap(KeyCode.F9);
        // The extra step lets a frame be drawn with both the notice and the log window before the
        // draw list is read.
        game.host.Step();

        Assert.Equal(notice, tools.notice);
        Assert.Equal(logTitle, tools.texts.logTitle);
        var drawn = game.host.drawList.Items.ToArray().Where(c => c.kind == DrawKind.Text).Select(c => c.TextSpan.ToString()).ToList();
        Assert.Contains(notice, drawn);
        Assert.Contains(logTitle, drawn);
        // This row is a format string whose placeholder takes the log file's path, so it is filled
        // in before the comparison.
        Assert.Contains(string.Format(Row(language, "DesktopLogFile"), Debug.logFilePath), drawn);
        // The log itself stays in English, one line a message, for whoever reads the report.
        Assert.Contains(game.log, l => l.text.StartsWith("Screenshot not saved in ", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_the_language_switches_the_desktop_texts()
    {
        var app = StartIn("English");
        app.SwitchLang("Russian");
        Assert.Equal(Row("Russian", "DesktopFrameTitle"), game.host.desktop.texts.frameTitle);
        app.SwitchLang("English");
        // The English title is written out here, so this check doesn't depend on the table as the
        // Russian one does.
        Assert.Equal("Frame time, last 2 s (F3 closes)", game.host.desktop.texts.frameTitle);
    }
}
