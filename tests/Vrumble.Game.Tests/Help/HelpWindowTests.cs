/*
 * Checks when help windows open at the start of a race, how they hold it paused and what they
 * unlock in the lesson book. The tests prepare the installation in the callback of RaceRun.Open,
 * because the race decides on its windows while it is being set up, and then read the children of
 * helpWindowPanel. The last child lies on top and is the one that OK and Return act on.
 * GoalCardTests does the same for the card of a new player's first race.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Help;

[Collection("Game")]
public class HelpWindowTests
{
    /// <summary>A race on the first track (stars and walls) with extra item kinds added to its two generators.</summary>
    static GameController Race(GameFixture fx, params (int generator, string thing)[] extra) =>
        RaceRun.Open(fx, 0, f =>
        {
            // The selection is stored as an index from 0. It has to be the first track, since the
            // extra rows go to that track's generators, 11 and 12.
            PlayerPrefs.SetInt(PlayerPrefsKeys.SingleplayerActiveTrack, 0);
            foreach (var (generator, thing) in extra)
                RaceRun.Sql(f, "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (?, ?, 5)", generator, thing);
        });

    /// <summary>
    /// Lists the windows from the bottom to the top, so a comparison with the result checks the
    /// stacking order as well as the names.
    /// </summary>
    static string[] Windows(GameController race)
    {
        var panel = race.helpWindowPanel!.transform;
        return Enumerable.Range(0, panel.childCount).Select(i => panel.GetChild(i).gameObject.name).ToArray();
    }

    /// <summary>
    /// Sorted by name and not by LessonNumber, so the result does not depend on the order of the
    /// rows.
    /// </summary>
    static string[] AvailableLessons() =>
        GameDatabase.Query<TextBook>("SELECT * FROM TextBook WHERE Available=1").Select(l => l.LessonName).OrderBy(n => n).ToArray();

    static Button Ok(GameController race, int window) =>
        race.helpWindowPanel!.transform.GetChild(window).Find("HelpPanel/OKButton")!.gameObject.GetComponent<Button>()!;

    /// <summary>
    /// Clicks at the button's place on the screen instead of invoking its handler, so a locked or
    /// covered button fails to react just as it would for a player.
    /// </summary>
    static void ClickTopOk(GameFixture fx, GameController race)
    {
        var panel = race.helpWindowPanel!.transform;
        var ok = Ok(race, panel.childCount - 1);
        Assert.True(UiQuery.TryGetScreenPoint(ok.gameObject, out var at));
        fx.host.Click(at);
    }

    /// <summary>
    /// The window is named after the item kind, while flag and lesson can be shared or missing:
    /// ShildSmall opens ShildSmallHelpWindow, sets helpShild and unlocks Shild. BombSmall has a
    /// window but no lesson, and Wall and Purse have neither.
    /// </summary>
    [Theory]
    [InlineData("Oil", "helpOil", "Oil", "Oil slick")]
    [InlineData("ShildSmall", "helpShild", "Shild", "Shield")]
    [InlineData("Confusion", "helpConfusion", "Confusion", "Confusion")]
    [InlineData("Ice", "helpIce", "Ice", "Ice")]
    [InlineData("Magnet", "helpMagnet", "Magnet", "Magnet")]
    [InlineData("BombSmall", "helpBomb", null, "Bomb")]
    [InlineData("Wall", null, null, null)]
    [InlineData("Purse", null, null, null)]
    public void A_new_kind_opens_its_window_once_and_unlocks_its_lesson(string thing, string? flag, string? lesson, string? title)
    {
        using var fx = new GameFixture();
        var race = Race(fx, (11, thing));

        if (flag is null)
        {
            Assert.Equal(0, race.helpWindowsCounter);
            Assert.False(race.helpWindowPanel!.activeSelf);
            Assert.Empty(Windows(race));
            // Compared with 0 and not with 1, because a running race uses the time scale of its
            // track.
            Assert.NotEqual(0f, Time.timeScale);
        }
        else
        {
            Assert.Equal(1, race.helpWindowsCounter);
            Assert.True(race.helpWindowPanel!.activeSelf);
            Assert.Equal([thing + "HelpWindow"], Windows(race));
            // The stored flag is what keeps the window from opening in the next race.
            Assert.Equal(1, PlayerPrefs.GetInt(flag));
            Assert.Equal(0f, Time.timeScale);
            var window = race.helpWindowPanel.transform.GetChild(0).gameObject.GetComponent<HelpWindowController>()!;
            Assert.Equal(title, window.helpTitleText!.text);
            Assert.False(string.IsNullOrEmpty(window.helpDescriptionText!.text));
            Assert.NotNull(window.helpImage!.sprite);
        }
        Assert.Equal(lesson is null ? Array.Empty<string>() : new[] { lesson }, AvailableLessons());

        // The next race on the same installation explains nothing again.
        if (flag is null) return;
        SceneManager.LoadScene(SceneNames.GameScene);
        // The load takes effect as the host steps. After it the race must be fetched again from
        // GameController.current, since the old variable belongs to the scene that was left.
        fx.host.Step(2);
        Assert.Equal(0, GameController.current!.helpWindowsCounter);
        Assert.NotEqual(0f, Time.timeScale);
    }

    [Fact]
    public void Two_generators_with_oil_open_one_window()
    {
        using var fx = new GameFixture();
        // The flag is stored with the first window, so the second generator with the same kind
        // adds nothing.
        var race = Race(fx, (11, "Oil"), (12, "Oil"));

        Assert.Equal(1, race.helpWindowsCounter);
        Assert.Equal(["OilHelpWindow"], Windows(race));
    }

    [Fact]
    public void A_bonus_track_explains_itself_and_unlocks_no_lesson()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, f => GlobalController.current!.SetBonusLevel(28));

        Assert.True(race.isBonuseTrack);
        // The list has to match in full, so an item window beside the bonus card would fail here
        // too.
        Assert.Equal(["BonusHelpWindow"], Windows(race));
        Assert.Equal(1, PlayerPrefs.GetInt("helpBonus"));
        Assert.Empty(AvailableLessons());
    }

    [Fact]
    public void Three_windows_keep_the_race_paused_until_the_third_ok_and_close_from_the_top()
    {
        using var fx = new GameFixture();
        var race = Race(fx, (11, "Oil"), (12, "Ice"), (12, "Magnet"));
        Assert.Equal(["OilHelpWindow", "IceHelpWindow", "MagnetHelpWindow"], Windows(race));
        Assert.Equal(3, race.helpWindowsCounter);

        // OK stays locked for 1.5 seconds of real time although the game stands still.
        fx.host.StepSeconds(1.3);
        Assert.False(Ok(race, 2).interactable);
        // This click comes 1.3 seconds after opening, inside the lock, and must change nothing.
        // The further 0.3 seconds bring the total to 1.6, just past the 1.5 needed.
        ClickTopOk(fx, race);
        Assert.Equal(3, race.helpWindowsCounter);
        fx.host.StepSeconds(0.3);
        Assert.True(Ok(race, 2).interactable);

        ClickTopOk(fx, race);
        Assert.Equal(["OilHelpWindow", "IceHelpWindow"], Windows(race));
        // No wait is needed here: the locks of the lower windows ran out together with that of the
        // top one.
        ClickTopOk(fx, race);
        Assert.Equal(["OilHelpWindow"], Windows(race));
        Assert.Equal(1, race.helpWindowsCounter);
        // Two seconds with one window left show that the start countdown does not begin behind it.
        fx.host.StepSeconds(2);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(race.startPause);

        ClickTopOk(fx, race);
        Assert.Equal(0, race.helpWindowsCounter);
        Assert.False(race.helpWindowPanel!.activeSelf);
        // Closing the last window restores the track's own time scale, which need not be 1.
        Assert.Equal(race.currentTrackMainParams.TimeScale, Time.timeScale);
        // The countdown runs and the race is released after it.
        fx.host.StepSeconds(4);
        Assert.False(race.startPause);
    }

    [Fact]
    public void Return_presses_the_top_ok_once_it_is_unlocked()
    {
        using var fx = new GameFixture();
        var race = Race(fx, (11, "Oil"), (11, "Confusion"));

        // Still locked, so the key is ignored and both windows stay.
        fx.host.Tap(KeyCode.Return);
        Assert.Equal(2, race.helpWindowsCounter);
        fx.host.StepSeconds(1.6);
        fx.host.Tap(KeyCode.Return);
        Assert.Equal(["OilHelpWindow"], Windows(race));
        // A tenth of a second is far shorter than the lock, so the next Return works only if the
        // lower window was unlocked along with the top one.
        fx.host.StepSeconds(0.1);
        fx.host.Tap(KeyCode.Return);
        Assert.Equal(0, race.helpWindowsCounter);
    }

    [Fact]
    public void A_lesson_without_a_book_row_ends_the_set_up_after_its_window_opened()
    {
        // An installation whose book lacks the oil lesson.
        using var broken = new GameFixture();
        // The fixture would otherwise fail the test on disposal because of the logged exception.
        // The text only has to occur somewhere in the message.
        broken.exceptions.Expect("TextBook");
        var failed = RaceRun.Open(broken, 0, f =>
        {
            RaceRun.Sql(f, "DELETE FROM TextBook WHERE LessonName='Oil'");
            RaceRun.Sql(f, "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (11, 'Oil', 5)");
        });

        // The counter and the flag are already set although the lesson could not be unlocked,
        // which shows that the window comes before the lesson in the set-up.
        Assert.Equal(1, failed.helpWindowsCounter);
        Assert.Equal(1, PlayerPrefs.GetInt("helpOil"));
        Assert.True(broken.LoggedContaining("TextBook"), string.Join(" | ", broken.log.Select(l => l.text)));
        // The set-up stopped there: the bot, started after the track in a good set-up, never was.
        Assert.False(failed.Bot!.activeSelf);
    }
}

/// <summary>The card of the goal and the keys that opens a new player's first race.</summary>
[Collection("Game")]
public class GoalCardTests
{
    [Theory]
    [InlineData("English", "Your first race", "Space")]
    [InlineData("Russian", "Первый заезд", "способность")]
    public void The_first_race_opens_with_the_goal_card_on_top_once_and_the_lesson_book_keeps_it(string language, string title, string inText)
    {
        // An object initializer runs after the constructor, so the fixture is created unstarted
        // and Restart follows once the language is set.
        using var fx = new GameFixture(start: false) { language = language };
        fx.Restart();
        // A new player's first race on a track that also brings an item kind to explain.
        var race = RaceRun.Open(fx, 0, f =>
        {
            // Without this key the player counts as new. The tests above leave it alone and see no
            // goal card.
            PlayerPrefs.DeleteKey(PlayerPrefsKeys.helpGoal);
            RaceRun.Sql(f, "INSERT INTO ThingsAppearChance (GeneratorFK, Thing, AppearChance) VALUES (11, 'Oil', 5)");
        });
        var panel = race.helpWindowPanel!.transform;
        // One window for the goal and one for the oil.
        Assert.Equal(2, race.helpWindowsCounter);
        // Read first: the goal lies on top of the item's help.
        Assert.Equal("GoalHelpWindow", panel.GetChild(panel.childCount - 1).gameObject.name);
        var card = panel.GetChild(panel.childCount - 1).gameObject.GetComponent<HelpWindowController>()!;
        Assert.Equal(title, card.helpTitleText!.text);
        Assert.Contains(inText, card.helpDescriptionText!.text);
        Assert.Equal("Sprites/Help/Goal", card.helpImage!.sprite!.texture.path);
        // Its text stays inside the window in either language.
        Assert.True(card.helpDescriptionText.preferredHeight <= card.helpDescriptionText.rectTransform!.rect.height);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.helpGoal));

        // The next race does not show it again; the lesson book does, first.
        SceneManager.LoadScene(SceneNames.GameScene);
        fx.host.Step(2);
        Assert.Equal(0, GameController.current!.helpWindowsCounter);
        // LessonNumber puts Goal before Oil, and both were unlocked by the race that showed their
        // windows.
        var book = GameDatabase.Query<TextBook>("SELECT * FROM TextBook WHERE Available=1 ORDER BY LessonNumber ASC");
        Assert.Equal(["Goal", "Oil"], book.Select(l => l.LessonName));
        Assert.Equal("LessonGoal", book[0].LessonImageName);
    }

    [Fact]
    public void A_bonus_run_shows_its_own_card_and_not_the_goal()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx, 0, f =>
        {
            PlayerPrefs.DeleteKey(PlayerPrefsKeys.helpGoal);
            GlobalController.current!.SetBonusLevel(28);
        });
        var panel = race.helpWindowPanel!.transform;
        Assert.Equal(["BonusHelpWindow"], Enumerable.Range(0, panel.childCount).Select(i => panel.GetChild(i).gameObject.name));
        // The bonus run must not use up the goal card, so the key stays absent for a later
        // ordinary race.
        Assert.False(PlayerPrefs.HasKey(PlayerPrefsKeys.helpGoal));
    }
}
