/*
 * Checks the retry timer of RepeatRequest: Add registers a key with a first wait and a growth
 * factor, Repeat schedules an action under it, and Stop cancels the wait and resets its length.
 * Due times are compared on the real clock, while the timer that looks for due retries ticks in
 * game time, so a retry can run slightly late or be held back by a stopped game. Log lines serve
 * as evidence of what was scheduled.
 */
using Tobrin.OrderAction;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Ads;

[Collection("Game")]
public class RepeatRequestTests
{
    static List<string> Lines(AdsFixture f) => f.log.Where(l => l.text.StartsWith("HMSAdsKitManager")).Select(l => l.text).ToList();

    [Fact]
    public void Failed_requests_wait_longer_each_time_and_a_success_starts_again_from_the_first_wait()
    {
        using var f = new AdsFixture();
        var repeat = RepeatRequest.Instance();
        repeat.Add("Interst", 60, 1.2f);
        repeat.Add("Interst", 30, 2); // the first registration wins
        var retriedAt = new List<double>();
        // Each retry notes its time and fails again at once, so a single call keeps the chain
        // going with ever longer waits.
        void Fail() => repeat.Repeat("Interst", true, () => { retriedAt.Add(Time.realtimeSinceStartupAsDouble); Fail(); });

        double start = Time.realtimeSinceStartupAsDouble;
        Fail();
        f.Wait(30);
        // Had this call restarted the wait, the first retry would come about 90 seconds after the
        // start and miss the 60 to 61.51 range below.
        Fail(); // pending: keeps its due time
        // With the 30 before, 330 seconds pass. Four waits take 60 + 72 + 86.4 + 103.68 = 322.08,
        // or 328.12 with the full 1.51 allowance on each, so all four fit.
        f.Wait(300);
        var waits = retriedAt.Select((t, i) => t - (i == 0 ? start : retriedAt[i - 1])).ToList();
        // Never sooner than planned; a little later at most, at the timer's next tick (a second of game
        // time, which these long frames cap at a third of a second each).
        double[] planned = [60, 72, 86.4, 103.68];
        Assert.True(waits.Count >= 4, string.Join(", ", waits));
        for (int i = 0; i < 4; i++) Assert.InRange(waits[i], planned[i], planned[i] + 1.51);
        Assert.StartsWith("HMSAdsKitManager ADS! Repeat Interst time: 60", Lines(f)[0]);
        Assert.Contains("HMSAdsKitManager ADS! Repeat Interst time: 72", Lines(f));
        Assert.Contains("HMSAdsKitManager ADS! Repeat Interst time: 86.4", Lines(f));
        Assert.Contains("HMSAdsKitManager ADS! end wait itme Interst", Lines(f));

        repeat.Stop("Interst");
        Assert.False(repeat.IsWork("Interst"));
        f.log.Clear();
        // After Stop the wait is 60 again rather than the next longer one. A null action is
        // accepted, and the wait is still logged.
        repeat.Repeat("Interst", true, null);
        Assert.Equal(["HMSAdsKitManager ADS! Repeat Interst time: 60"], Lines(f));
        Assert.False(repeat.IsWork("Unknown"));
        repeat.Repeat("Unknown", true, null); // no record: nothing
        Assert.Single(Lines(f));
    }

    [Fact]
    public void The_timer_stops_once_at_the_last_retry_and_a_later_retry_starts_it_again()
    {
        using var f = new AdsFixture();
        var repeat = RepeatRequest.Instance();
        repeat.Add("Banner", 3, 1.2f);
        int runs = 0;
        repeat.Repeat("Banner", true, () => runs++);
        f.Wait(10);
        Assert.Equal(1, runs);
        Assert.Single(Lines(f), l => l == "HMSAdsKitManager ADS! Repeat STOP");

        // There was no Stop in between, so this wait has grown to 3 * 1.2 = 3.6 seconds, still
        // well within the 10 allowed.
        repeat.Repeat("Banner", true, () => runs++);
        f.Wait(10);
        Assert.Equal(2, runs);
        Assert.Equal(2, Lines(f).Count(l => l == "HMSAdsKitManager ADS! Repeat STOP"));
        Assert.Equal(RepeatRequest.ObjectName, repeat.gameObject.name);
    }

    [Fact]
    public void A_retry_due_while_the_game_is_stopped_runs_at_the_first_tick_after()
    {
        using var f = new AdsFixture();
        var repeat = RepeatRequest.Instance();
        repeat.Add("Reward", 2, 1.2f);
        // The real clock does not go below zero, so -1 means the retry has not run.
        double ranAt = -1;
        repeat.Repeat("Reward", true, () => ranAt = Time.realtimeSinceStartupAsDouble);
        Time.timeScale = 0;
        f.Wait(30);
        Assert.Equal(-1, ranAt);
        double resumed = Time.realtimeSinceStartupAsDouble;
        Time.timeScale = 1;
        f.Wait(5);
        // The 1.5 limit is shorter than the 2-second wait, so the wait must have run out while the
        // game stood still; only the tick was missing.
        Assert.InRange(ranAt, resumed, resumed + 1.5);
    }
}
