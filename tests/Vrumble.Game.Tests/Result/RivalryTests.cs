/*
 * Plays two-player races from the main menu with simulated clicks and keys, and checks the score
 * kept for a pair of names in the record file, on the result window and on the menu's panel. A
 * test normally calls ToMainMenu first, then enters names, starts a race with PlayFromMenu and
 * lets it run to its own end with UntilDecided. The winner is not dictated, so expected scores are
 * worked out from what the race reports. xUnit creates the class anew for each test, so each gets
 * its own fixture, and Dispose closes it.
 */
using System.Text.Json;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Result;

/// <summary>Two named players race from the main menu; the record lands on disk, on the result and on the menu's panel.</summary>
[Collection("Game")]
public sealed class RivalryTests : IDisposable
{
    /// <summary>
    /// Full hierarchy paths for GameObject.Find. A hidden object is not found, so the tests read
    /// null as "not shown".
    /// </summary>
    private const string Panel = "MenuCanvas/Rivalry/RivalryPanel";
    private const string Names = "PlayerNamesCanvas/NamesPanel";

    /// <summary>
    /// Not started here, so a test can choose the language or put a damaged file in the data folder
    /// before the game first runs.
    /// </summary>
    private readonly GameFixture fx = new(start: false);

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// May be called again within a test: the restart keeps the data folder, which is how a new run
    /// of the game is shown to read the record back.
    /// </summary>
    private void ToMainMenu(string language = "English")
    {
        fx.language = language;
        fx.Restart();
        fx.StartGame();
        fx.SettleFirstMenu();
        // Comes after the first menu has settled, because that menu picks a mode of its own and
        // would replace this one.
        GameFixture.SetModeAsTheMenusDo(1);
        // Help windows would hold the races; this player has seen them.
        foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
        SceneManager.LoadScene(SceneNames.MainMenuScene);
        fx.host.Step(3);
    }

    private void Click(string path)
    {
        // The click goes to a point on the screen, not to the button object, so it passes through
        // the same input path as a player's click.
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

    private void TypeNames(string first, string second)
    {
        Click(Panel + "/NamesButton");
        foreach (var (field, name) in new[] { ("Name1Field", first), ("Name2Field", second) })
        {
            Click(Names + "/" + field);
            var input = GameObject.Find(Names + "/" + field)!.GetComponent<InputField>()!;
            // The field opens with the name it had, and typing adds to it, so the old text is
            // deleted first. Each tap gets its own step, as input is taken up step by step.
            while (input.text.Length > 0)
            {
                fx.host.Tap(KeyCode.Backspace);
                fx.host.Step();
            }
            fx.host.Type(name);
            fx.host.Step();
        }
        // Only this button saves the names; leaving the window with Escape drops what was typed.
        Click(Names + "/DoneButton");
    }

    private static string Text(string path) => GameObject.Find(path)!.GetComponent<Text>()!.text;

    private GameController PlayFromMenu()
    {
        Click("MenuCanvas/PlayButton");
        // A controller alone is not enough, as the flag for menu use may still be set or the cars
        // may be missing. All three conditions must hold before a test reads the players.
        Assert.True(fx.host.StepUntil(() => GameController.current is { } c && !GameController.openAsMenu && c.PlayerA != null, 600));
        return GameController.current!;
    }

    /// <summary>
    /// Nobody steers, so the race must end by itself. The limit is 36000 steps, far more than in
    /// UntilShown, where the race is already decided.
    /// </summary>
    private void UntilDecided(GameController race) =>
        Assert.True(fx.host.StepUntil(() => race.resultShown, 60 * 600), "the race never ended by itself");

    [Fact]
    public void Three_races_leave_the_record_on_disk_on_the_result_and_on_the_menu_and_swapped_slots_read_the_same_pair()
    {
        ToMainMenu();
        // The spaces around the second name must be gone in the score below.
        TypeNames("Anna", " Boris ");
        Assert.Equal("Anna 0 – 0 Boris", Text(Panel + "/ScoreText"));
        Assert.Equal("No races yet: the first one counts!", Text(Panel + "/DetailText"));

        var race = PlayFromMenu();
        Assert.Equal(("Anna", "Boris"), (race.PlayerA.namePlayer!.text, race.PlayerB.namePlayer!.text));
        int annaWins = 0;
        var runs = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            if (i > 0) race = ResultRun.RestartRace(fx, race);
            UntilDecided(race);
            bool anna = race.raceWinner == race.PlayerA;
            runs.Add(anna);
            if (anna) annaWins++;
            // After i + 1 races, those Anna did not win are Boris's: with one win in two races the
            // text starts with "Anna 1 – 1 Boris".
            Assert.StartsWith($"Anna {annaWins} – {i + 1 - annaWins} Boris · ", race.rivalryText!.text);
            Assert.Equal(("Anna", "Boris"), (race.player1CardName!.text, race.player2CardName!.text));
            Assert.Equal(anna ? "Anna wins!" : "Boris wins!", race.winerNameText!.text);
        }
        // The longest unbroken run of wins for one player. For Anna, Anna, Boris it gives 2 for
        // Anna and 1 for Boris, since a lost race sets run back to 0.
        int Best(bool who)
        {
            int best = 0, run = 0;
            foreach (var r in runs) best = Math.Max(best, run = r == who ? run + 1 : 0);
            return best;
        }

        // On disk: one pair, three races.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(fx.dataDir, RivalryBook.FileName))))
        {
            var pair = Assert.Single(doc.RootElement.GetProperty("pairs").EnumerateArray());
            // Only the sum is checked, so the test does not depend on which of the two players the
            // file stores as A.
            Assert.Equal(3, pair.GetProperty("winsA").GetInt32() + pair.GetProperty("winsB").GetInt32());
        }

        ResultRun.LeaveHome(fx, race);
        fx.host.Step(2);
        Assert.Equal($"Anna {annaWins} – {3 - annaWins} Boris", Text(Panel + "/ScoreText"));
        Assert.Contains("Best streak: ", Text(Panel + "/DetailText"));
        // Equal best runs are credited to Anna: after Boris, Anna, Boris both have 1, and the
        // panel is expected to name her.
        var streakHolder = Best(true) >= Best(false) ? $"Anna {Best(true)}" : $"Boris {Best(false)}";
        Assert.Contains(streakHolder, Text(Panel + "/DetailText"));

        // The cars swapped, different case: the same record, from the other side.
        TypeNames("BORIS", "anna");
        // The names appear as typed now, while the wins follow the player: letter case and slot do
        // not make a new pair.
        Assert.Equal($"BORIS {3 - annaWins} – {annaWins} anna", Text(Panel + "/ScoreText"));

        // A new run of the game reads it back.
        ToMainMenu();
        Assert.Equal($"BORIS {3 - annaWins} – {annaWins} anna", Text(Panel + "/ScoreText"));
    }

    [Fact]
    public void Unnamed_players_and_a_race_left_from_the_pause_count_for_nobody()
    {
        ToMainMenu("Russian");
        Assert.Equal("Назовите игроков по-разному, чтобы вести счёт", Text(Panel + "/DetailText"));
        Assert.Null(GameObject.Find(Panel + "/ScoreText"));

        // Unnamed cars race as P1 and P2; the result says how to keep score.
        var race = PlayFromMenu();
        Assert.Equal(("P1", "P2"), (race.PlayerA.namePlayer!.text, race.PlayerB.namePlayer!.text));
        UntilDecided(race);
        // Without names there is no record to show, so the value is null and the text carries the
        // advice instead.
        Assert.Null(race.rivalry);
        Assert.Equal("Назовите игроков по-разному, чтобы вести счёт", race.rivalryText!.text);
        Assert.StartsWith("Победил игрок", race.winerNameText!.text);
        ResultRun.LeaveHome(fx, race);
        fx.host.Step(2);

        // Named, then left from the pause before anyone won.
        TypeNames("Анна", "Борис");
        race = PlayFromMenu();
        fx.host.StepSeconds(3);
        race.OpenPauseWindow();
        fx.host.Step(2);
        race.Home();
        fx.host.Step(4);
        // Neither the unnamed race, nor entering names, nor a race without a winner may create the
        // file.
        Assert.False(File.Exists(Path.Combine(fx.dataDir, RivalryBook.FileName)));
        Assert.Equal("Анна 0 – 0 Борис", Text(Panel + "/ScoreText"));
        Assert.Equal("Ещё не встречались: первая гонка в счёт!", Text(Panel + "/DetailText"));
    }

    [Fact]
    public void A_damaged_record_file_opens_the_menu_is_set_aside_and_the_next_race_starts_a_new_one()
    {
        // JSON cut off in the middle of a name, written before the game starts so that its first
        // reading meets it.
        File.WriteAllText(Path.Combine(fx.dataDir, RivalryBook.FileName), "{\"pairs\": [{\"a\": \"An");
        ToMainMenu();
        TypeNames("Anna", "Boris");
        Assert.Equal("No races yet: the first one counts!", Text(Panel + "/DetailText"));
        Assert.True(fx.LoggedContaining("rivalry.json is damaged"));
        var aside = Assert.Single(Directory.GetFiles(fx.dataDir, RivalryBook.FileName + ".broken-*"));

        var race = PlayFromMenu();
        UntilDecided(race);
        Assert.Equal(1, race.rivalry!.Value.wins1 + race.rivalry.Value.wins2);
        // The damaged file is kept byte for byte under its new name, and the new record begins
        // with this one race.
        Assert.Equal("{\"pairs\": [{\"a\": \"An", File.ReadAllText(aside));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(fx.dataDir, RivalryBook.FileName)));
        Assert.Single(doc.RootElement.GetProperty("pairs").EnumerateArray());
    }

    // The window owns the keys: Return ends the typing (no race starts), Escape closes it (the menu stays) and keeps the old names.
    [Fact]
    public void The_names_window_takes_the_keys_and_back_keeps_the_names_as_they_were()
    {
        ToMainMenu();
        TypeNames("Anna", "Boris");
        Click(Panel + "/NamesButton");
        Click(Names + "/Name1Field");
        fx.host.Type("Zed");
        fx.host.Step();
        fx.host.Tap(KeyCode.Return);
        fx.host.Step(3);
        Assert.NotNull(GameObject.Find(Names));
        // Return neither cleared the text nor closed the window: the old name is still there with
        // the typed letters behind it.
        Assert.Equal("AnnaZed", GameObject.Find(Names + "/Name1Field")!.GetComponent<InputField>()!.text);

        fx.host.Tap(KeyCode.Escape);
        fx.host.Step(3);
        Assert.False(GameObject.Find("PlayerNamesCanvas")!.GetComponent<Canvas>()!.enabled);
        Assert.Equal("MainMenuScene", SceneManager.GetActiveScene().name);
        // Done was not pressed, so "AnnaZed" never reaches the settings.
        Assert.Equal(("Anna", "Boris"), (GameServices.current.settings.MultiName(1), GameServices.current.settings.MultiName(2)));
        Assert.Equal("Anna 0 – 0 Boris", Text(Panel + "/ScoreText"));
    }

    [Fact]
    public void Both_names_can_be_typed_with_the_keyboard_alone()
    {
        ToMainMenu();
        void Key(KeyCode key)
        {
            fx.host.Tap(key);
            fx.host.Step(3);
        }
        // The highlight walks back, settings, tile, garage, play, then the names button.
        for (int i = 0; i < 4; i++) Key(KeyCode.Tab);
        Key(KeyCode.Return);
        Assert.True(GameObject.Find("PlayerNamesCanvas")!.GetComponent<Canvas>()!.enabled, "Return on the names button did not open the window");
        // For each field, Return starts the typing, a second Return ends it and Down moves on.
        // After the second name the highlight is on the Done button, which the last Return
        // presses.
        foreach (var name in new[] { "Kim", "Lee" })
        {
            Key(KeyCode.Return);
            fx.host.Type(name);
            fx.host.Step();
            Key(KeyCode.Return);
            Key(KeyCode.DownArrow);
        }
        Key(KeyCode.Return);
        Assert.Equal(("Kim", "Lee"), (GameServices.current.settings.MultiName(1), GameServices.current.settings.MultiName(2)));
        Assert.Equal("Kim 0 – 0 Lee", Text(Panel + "/ScoreText"));
    }

    [Fact]
    public void The_panel_shows_only_in_two_player_mode_and_follows_the_slider()
    {
        ToMainMenu();
        Assert.True(GameObject.Find(Panel) != null);
        Click("MenuCanvas/GameModeSlider/SingleplayerSide");
        fx.host.Step();
        // The slider changes the mode in the open menu, so the panel has to go and come back
        // without a new scene.
        Assert.Null(GameObject.Find(Panel));
        Click("MenuCanvas/GameModeSlider/MultiplayerSide");
        fx.host.Step();
        Assert.NotNull(GameObject.Find(Panel));
    }
}
