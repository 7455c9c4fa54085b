namespace EndToEnd;

/// <summary>The whole loop as a player plays it, in a window: start, first menu, main menu, opponent choice, a race to its end, the result, home.</summary>
[Collection("Programs")]
public class PlayThroughTests
{
    // The first single track is short: its weak rival wrecks (or the idle player does) well within a minute.
    const double RaceEndsBy = 85;

    static bool Green((byte r, byte g, byte b) p) => p.g > 150 && p.g > p.r + 40 && p.g > p.b + 40;

    static bool Blue((byte r, byte g, byte b) p) => p.b > 180 && p.b > p.r + 60;

    static bool Cream((byte r, byte g, byte b) p) => p.r > 220 && p.g > 200 && p.b > 150;

    [SkippableFact]
    public void A_player_goes_from_the_first_menu_through_a_race_to_its_result_and_home()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("playthrough");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, string.Join('\n',
            $"at 4 screenshot {Shot("1-first-menu")}",
            "at 4.5 click FirstMenu/PlayButton",
            $"at 6 screenshot {Shot("2-main-menu")}",
            "at 6.5 click MenuCanvas/PlayButton",
            $"at 7.5 screenshot {Shot("3-opponent-choice")}",
            "at 8 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
            // The first race's goal card: OK unlocks a moment after it opens.
            "at 10.5 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
            $"at 12 screenshot {Shot("4-race")}",
            $"at {RaceEndsBy} screenshot {Shot("5-result")}",
            $"at {RaceEndsBy + 1} click SingleplayerGameOverCanvas/GameOverPanel/MoreButtons/HomeButton",
            $"at {RaceEndsBy + 3.5} screenshot {Shot("6-home")}",
            $"at {RaceEndsBy + 4} quit", ""));

        var r = Programs.RunInWindow(Programs.Game, "--window", "1280x720", "--seed", "7", "--data-dir", dir, "--script", script);
        Assert.True(r.exitCode == 0, r.ToString());

        var pictures = new[] { "1-first-menu", "2-main-menu", "3-opponent-choice", "4-race", "5-result", "6-home" }
            .ToDictionary(n => n, n => Picture.Load(Shot(n)));
        foreach (var (name, pic) in pictures)
            Assert.True(pic.DistinctColours() > 40, name + " is nearly blank: " + Shot(name));

        // Each screen by something only it shows: the menus' green play buttons, the choice's start
        // button, the race's pause button, the result's cream panel.
        Assert.True(Green(pictures["1-first-menu"].AtReference(640, 690)), "no first menu: " + Shot("1-first-menu"));
        Assert.True(Green(pictures["2-main-menu"].AtReference(1160, 960)), "no main menu: " + Shot("2-main-menu"));
        Assert.True(Green(pictures["3-opponent-choice"].AtReference(1290, 805)), "no opponent choice: " + Shot("3-opponent-choice"));
        Assert.True(Blue(pictures["4-race"].AtReference(1832, 62)), "no race (its pause button): " + Shot("4-race"));
        Assert.True(Cream(pictures["5-result"].AtReference(520, 330)) && Blue(pictures["5-result"].AtReference(570, 945)),
            "no result window with its way home: " + Shot("5-result"));
        Assert.True(Green(pictures["6-home"].AtReference(1160, 960)), "not back at the main menu: " + Shot("6-home"));

        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.Contains("MenuLoad", log);
        Assert.Contains("StartLevel:Single:num_1", log);
        Assert.True(log.Contains("winTrack:1") || log.Contains("loseTrack:1"), "the race did not end:\n" + log);
        // Home is the main menu again, in the same mode.
        Assert.Equal(2, log.Split("GameMode:Single").Length - 1);
    }
}
