namespace EndToEnd;

/// <summary>Headless runs of the built game depend on nothing but the build, the seed, the data folder and the script.</summary>
[Collection("Programs")]
public class DeterminismTests
{
    private const string HomeButton = "SingleplayerGameOverCanvas/GameOverPanel/MoreButtons/HomeButton";

    // First menu → main menu → opponent choice → a race to its end → result → home, each step waiting for its screen.
    private static readonly string PlayThrough = string.Join('\n',
        "at 0 waitfor FirstMenu/PlayButton",
        "at +0.5 click FirstMenu/PlayButton",
        "at +0 waitfor MenuCanvas/PlayButton",
        "at +0.5 click MenuCanvas/PlayButton",
        "at +0 waitfor MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
        "at +0.5 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
        // A new player's first race opens with its goal card; OK unlocks after a moment.
        "at +0 waitfor HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
        "at +1.6 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
        $"at +0 waitfor {HomeButton} 150",
        $"at +1.5 click {HomeButton}",
        "at +0 waitfor MenuCanvas/PlayButton",
        "at +0.5 quit", "");

    private static readonly string[] Kept = ["player.log", "analytics.jsonl", "prefs.json"];

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void The_same_playthrough_twice_leaves_the_same_log_analytics_and_settings(string language)
    {
        var runs = new List<Dictionary<string, byte[]>>();
        for (int run = 0; run < 2; run++)
        {
            var dir = Programs.TempDir("same-" + run);
            var script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, PlayThrough);
            // The connectivity probe goes to a closed local port: awaited like any request, and never off the machine.
            var r = Programs.Run(Programs.Game, "--headless", "--seconds", "400", "--seed", "7", "--lang", language,
                "--data-dir", Path.Combine(dir, "data"), "--script", script, "--setting", "probeUrl=http://127.0.0.1:9/");
            Assert.True(r.exitCode == 0, r.ToString());
            runs.Add(Kept.ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(dir, "data", f))));
        }

        var log = System.Text.Encoding.UTF8.GetString(runs[0]["player.log"]);
        Assert.Contains("MenuLoad", log);
        Assert.Contains("Analytics: StartLevel:Single:num_1", log);
        Assert.True(log.Contains("Analytics: winTrack:1") || log.Contains("Analytics: loseTrack:1"), "the race did not end:\n" + log);
        Assert.Equal(2, log.Split("GameMode:Single").Length - 1);
        // Stamps come from the host clock, which starts at its default date.
        Assert.StartsWith("{\"t\":\"2025-06-01T12:00:", System.Text.Encoding.UTF8.GetString(runs[0]["analytics.jsonl"]));
        foreach (var file in Kept)
            Assert.True(runs[0][file].AsSpan().SequenceEqual(runs[1][file]), file + " differs between the two runs");
    }

    [Fact]
    public void A_first_run_opens_the_first_menu_within_five_seconds_without_asking_the_network()
    {
        var dir = Programs.TempDir("first");
        var r = Programs.Run(Programs.Game, "--headless", "--seconds", "5", "--data-dir", dir, "--start-date", "2031-02-03T04:05:00Z");
        Assert.True(r.exitCode == 0, r.ToString());
        var log = File.ReadAllLines(Path.Combine(dir, "player.log"));
        Assert.Contains("MenuLoad", log);
        // No service is configured out of the box: each is off, said once, and nothing is looked up.
        Assert.Single(log, l => l == "MoreGamesController: no service configured (catalogueBase); off");
        Assert.Single(log, l => l == "analyticDifficulty: no service configured (difficultyBase); off");
        Assert.DoesNotContain(log, l => l.Contains("no reply", StringComparison.Ordinal));
        Assert.Contains("\"firstRunData\": \"03-02-2031 04:05\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    // The ad networks' answers come on worker threads; headless, they still land in the same frames.
    [Fact]
    public void Test_ads_from_worker_threads_leave_the_same_log_twice()
    {
        const string script = """
            at 0 waitfor FirstMenu/PlayButton
            at 8 click FirstMenu/PlayButton
            at +0 waitfor MenuCanvas/PlayButton
            at +2 key Escape
            at +1 key Escape
            at +0 waitfor FirstMenu/GarageButton
            at +1 click FirstMenu/GarageButton
            at +4 key Escape
            at +2 quit
            """;
        var logs = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            var dir = Programs.TempDir("ads-" + run);
            File.WriteAllText(Path.Combine(dir, "script.txt"), script);
            var r = Programs.Run(Programs.Game, "--headless", "--seconds", "60", "--seed", "3", "--data-dir", Path.Combine(dir, "data"),
                "--script", Path.Combine(dir, "script.txt"), "--setting", "probeUrl=", "--setting", "ads=delayAdsFirst=0;delayOneDay=0;spacing=1");
            Assert.True(r.exitCode == 0, r.ToString());
            logs.Add(File.ReadAllText(Path.Combine(dir, "data", "player.log")));
        }
        var lines = logs[0].Split('\n');
        Assert.Equal(["ADS! step IniAdmob", "ADS! step reqAdmobBan", "ADS! step reqAdmobInt", "ADS! step reqAdmobReward"],
            lines.Where(l => l.StartsWith("ADS! step ")));
        Assert.Equal(2, lines.Count(l => l == "ADS! test ad shown: AdMob interstitial"));
        Assert.Contains("ADS! test banner shown: AdMob bottom", lines);
        Assert.Equal(logs[0], logs[1]);
    }
}
