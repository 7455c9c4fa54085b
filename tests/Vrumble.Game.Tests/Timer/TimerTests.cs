using System.Globalization;
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Timer;

/// <summary>A race with every help window already seen, so it goes straight into the countdown.</summary>
internal static class TimerRun
{
    public static GameController Open(GameFixture fx, Action<GameFixture>? prepare = null) =>
        RaceRun.Open(fx, 0, f =>
        {
            // Start-up opens the first menu, which clears a pending bonus track: let it open before the race is set up.
            f.host.Step(3);
            foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
            prepare?.Invoke(f);
        });

    public static void UntilReleased(GameFixture fx, GameController race)
    {
        fx.host.StepUntil(() => !race.startPause, 20 * 60);
        Assert.False(race.startPause);
    }
}

[Collection("Game")]
public class TimerTests
{
    private static string Shown(float seconds) => string.Format(CultureInfo.InvariantCulture, GameController.TimeLeftFormat, seconds);

    [Theory]
    [InlineData(20f)]
    [InlineData(9.5f)]
    [InlineData(0f)]
    [InlineData(-0.0133f)]
    [InlineData(0.0005f)]
    [InlineData(123.4567f)]
    [InlineData(1234567.9f)]
    public void The_time_left_reads_as_the_format_writes_it(float seconds)
    {
        Span<char> buffer = stackalloc char[32];
        int n = GameController.FormatTimeLeft(seconds, buffer);
        Assert.Equal(Shown(seconds), new string(buffer[..n]));
    }

    // A bonus track of 30 game seconds at 1.5 times the speed lasts 20 real seconds of released play; a pause
    // on the way does not count. The car cannot be wrecked here, so only the countdown can end the race.
    [Fact]
    public void A_timed_track_counts_real_seconds_of_released_unpaused_play_and_ends_for_the_first_car()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx, f =>
        {
            GlobalController.current!.SetBonusLevel(28);
            RaceRun.Sql(f, "UPDATE Tracks SET TrackLifeTime=30, TimeScale=1.5, TrackDamageRatio=0 WHERE PK=28");
        });
        Assert.True(race.trackLifeTimer!.activeSelf);
        Assert.Equal(Shown(20f), race.leftTimeText!.text);
        Assert.Equal("      20.000", race.leftTimeText.text);

        // Held for the start countdown: nothing is counted.
        TimerRun.UntilReleased(fx, race);
        Assert.Equal(20f, race.timeLeft);

        fx.host.StepSeconds(10);
        Assert.InRange(race.timeLeft, 9.95f, 10.05f);
        Assert.Equal(Shown(race.timeLeft), race.leftTimeText.text);
        race.Pause();
        fx.host.StepSeconds(5);
        Assert.InRange(race.timeLeft, 9.95f, 10.05f);
        race.Resume();

        fx.host.StepSeconds(9.9);
        Assert.False(race.isGameOver);
        fx.host.StepSeconds(0.2);
        Assert.True(race.isGameOver);
        Assert.Same(race.PlayerA, race.raceWinner);
        Assert.True(race.timeLeft <= 0f && race.timeLeft > -0.05f, "last value " + race.timeLeft);
    }

    // The countdown of a timed track keeps running in the design; a race that a crash already ended must not
    // be ended a second time when it runs out.
    [Fact]
    public void A_crash_on_a_timed_track_ends_the_race_once_and_stops_the_countdown()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx, f => RaceRun.Sql(f, "UPDATE Tracks SET TrackLifeTime=6 WHERE PK=1"));
        Assert.True(race.trackLifeTimer!.activeSelf);
        TimerRun.UntilReleased(fx, race);
        fx.host.StepSeconds(1);

        race.PlayerA.TakeDamage(1000f);
        Assert.True(race.isGameOver);
        float left = race.timeLeft;
        fx.host.StepSeconds(12);

        Assert.Equal(left, race.timeLeft);
        Assert.Same(race.PlayerB, race.raceWinner);
        Assert.Equal(1, GlobalController.current!.sinlePlayerCurrentTrackNumb);
    }
}
