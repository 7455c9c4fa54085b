/*
 * Exercises the analytics texts and the count of time played that goes into them. The first tests
 * call AnalyticsEvents directly; the others run a race in a GameFixture, let it be released, play
 * some seconds, leave the race, and then read the stored timeInGame value and the events through
 * ResultRun. Leaving comes before reading, because the time is looked for only once the race has
 * been left. App and PlayerPrefs hold state beyond a single race, so Released sets the starting
 * values itself.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Result;

[Collection("Game")]
public class TimeAndEventsTests
{
    private static GlobalController App => GlobalController.current!;

    /// <summary>
    /// A bucket includes its upper bound: 10 still gives 0-10_Sec, while 11 gives 10-20_Sec. At 61
    /// the buckets change from tens of seconds to minutes, and from 181 on a single open bucket is
    /// left.
    /// </summary>
    [Theory]
    [InlineData(0, "0-10_Sec")]
    [InlineData(10, "0-10_Sec")]
    [InlineData(11, "10-20_Sec")]
    [InlineData(20, "10-20_Sec")]
    [InlineData(21, "20-30_Sec")]
    [InlineData(31, "30-40_Sec")]
    [InlineData(41, "40-50_Sec")]
    [InlineData(60, "50-60_Sec")]
    [InlineData(61, "1-2_Min")]
    [InlineData(120, "1-2_Min")]
    [InlineData(121, "2-3_Min")]
    [InlineData(180, "2-3_Min")]
    [InlineData(181, ">3_Min")]
    public void Playing_time_falls_in_its_bucket(int seconds, string bucket) =>
        Assert.Equal(bucket, AnalyticsEvents.TimeBucket(seconds));

    [Fact]
    public void Event_texts_are_built_as_reported()
    {
        Assert.Equal("StartLevel:Multi:num_3", AnalyticsEvents.StartLevel("Multi", 3));
        Assert.Equal("winTrack:12", AnalyticsEvents.WinTrack("12"));
        Assert.Equal("GetStarsAtLvl:trackId:4", AnalyticsEvents.StarsTrack(4));
        Assert.Equal("GetStarsAtLvl:countStarsAtLvl:0", AnalyticsEvents.StarsCount(0));
        Assert.Equal("timeAtLvl:2:>3_Min", AnalyticsEvents.TimeAtLevel(2, 181));
    }

    /// <summary>Holds the race until it is released, then plays on for some real seconds.</summary>
    private static GameController Released(GameFixture fx, bool firstStart, int timeInGame = 100)
    {
        // The race is opened first and still held when firstStart and the stored time are set, so
        // both are in place before play begins. The wait is bounded, and the assert turns a race
        // that never starts into a failure here.
        var race = ResultRun.Open(fx);
        App.firstStart = firstStart;
        PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, timeInGame);
        fx.host.StepUntil(() => !race.startPause, 20 * 60);
        Assert.False(race.startPause);
        return race;
    }

    // Pauses and the result window are not play: 12.5 s, a 5 s pause, 8 s more, the result shown for 4 s.
    [Theory]
    [InlineData(false, 121)]
    [InlineData(true, 100)]
    public void The_time_played_leaves_out_pauses_and_the_result_window(bool firstStart, int stored)
    {
        using var fx = new GameFixture();
        var race = Released(fx, firstStart);
        fx.host.StepSeconds(12.5);
        race.Pause();
        fx.host.StepSeconds(5);
        race.Resume();
        fx.host.StepSeconds(8);
        race.GameOver(race.PlayerA);
        fx.host.StepSeconds(4);
        Assert.True(race.resultShown);

        ResultRun.LeaveHome(fx, race);

        // 12.5 s and 8 s of play make 20.5 s, which is counted as 21: the stored 100 becomes 121,
        // and the event falls in 20-30_Sec.
        Assert.Null(GameController.current);
        // The first run reports the time but does not count it towards the rate prompt.
        Assert.Equal(stored, PlayerPrefs.GetInt(PlayerPrefsKeys.timeInGame));
        Assert.Contains("timeAtLvl:1:20-30_Sec", ResultRun.Events());
    }

    [Fact]
    public void A_race_left_from_the_pause_window_reports_the_time_played_so_far()
    {
        using var fx = new GameFixture();
        var race = Released(fx, firstStart: false, timeInGame: 0);
        fx.host.StepSeconds(12.5);
        race.Pause();
        fx.host.StepSeconds(30);

        // The race is left while still paused. Its 12.5 s count as 13; had the 30 s of pause been
        // counted as well, both the sum and the bucket would differ.
        race.Restart();
        fx.host.Step(3);

        Assert.Equal(13, PlayerPrefs.GetInt(PlayerPrefsKeys.timeInGame));
        Assert.Contains("timeAtLvl:1:10-20_Sec", ResultRun.Events());
        Assert.Contains("StartLevel:Single:num_1", ResultRun.Events());
    }

    [Fact]
    public void The_menu_backdrop_reports_no_time()
    {
        using var fx = new GameFixture();
        fx.StartGame();
        fx.host.StepUntil(() => GameController.current != null, 120);
        Assert.True(GameController.openAsMenu);
        SceneManager.LoadScene(SceneNames.MainMenuScene);
        fx.host.Step(3);
        Assert.Null(GameController.current);
        Assert.DoesNotContain(ResultRun.Events(), e => e.StartsWith("timeAtLvl", StringComparison.Ordinal));
    }

    [Fact]
    public void A_two_player_race_reports_its_time_but_no_win()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx, gameMode: 1);
        fx.host.StepUntil(() => !race.startPause, 20 * 60);
        fx.host.StepSeconds(3);
        // The first car wins, so a win event would have its occasion here; only the game mode
        // keeps it out.
        race.GameOver(race.PlayerA);
        ResultRun.LeaveHome(fx, race);
        var events = ResultRun.Events();
        Assert.Contains("timeAtLvl:1:0-10_Sec", events);
        Assert.DoesNotContain(events, e => e.StartsWith("winTrack", StringComparison.Ordinal));
        Assert.False(fx.Logged("Log win analitic"));
    }
}
