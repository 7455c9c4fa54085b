namespace EndToEnd;

/// <summary>The built program as a TV: from the first menu to a finished race and into the garage with the arrows and select only.</summary>
[Collection("Programs")]
public class TvPlayTests
{
    [Fact]
    public void A_tv_player_reaches_a_finished_race_and_the_garage_with_arrows_and_select_only()
    {
        var dir = Programs.TempDir("tv-play");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, string.Join('\n',
            "at 1 key Enter",                         // first menu: play is highlighted
            "at 3 key Enter",                         // main menu: the selected tile plays
            "at +1 key Enter",                        // opponent choice: start is highlighted
            "at +3 waitfor GameSceneCanvas 30",
            "at +2.5 key Enter",                      // help windows, if any, close with select
            "at +2.5 key Enter",
            "at +2.5 key Enter",
            "at +2 key Up",
            "at +3 key Down",
            "at +1 waitfor SingleplayerGameOverCanvas/GameOverPanel 240",
            "at +3 key Left",                         // from the first button, wrapping to "Save replay"
            "at +1 key Left",                         // and on to the garage
            "at +1 key Enter",
            "at +3 key Enter",                        // the garage's gift window: take it
            "at +2 quit", ""));

        var r = Programs.Run(Programs.Game, "--headless", "--tv", "--seed", "1", "--data-dir", dir, "--script", script);
        Assert.True(r.exitCode == 0, r.ToString());

        var log = File.ReadAllText(Path.Combine(dir, "player.log"));
        Assert.Contains("StartLevel:Single:num_1", log);
        Assert.True(log.Contains("winTrack:1") || log.Contains("loseTrack:1"), "the race did not end:\n" + log);
        // The garage was reached and its first-visit gift taken with select.
        var prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
        Assert.Contains("\"FirsGarageStart\": 1", prefs);
    }
}
