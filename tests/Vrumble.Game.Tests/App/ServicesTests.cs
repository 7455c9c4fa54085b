/*
 * Exercises the controller's small services on a started game: star balance, pending bonus track,
 * competition counters, pausing, the rating link and the network check. xUnit builds a new
 * instance for each test, so the constructor starts a game and Dispose ends it. The tests act on
 * the controller, then compare its fields with what reached PlayerPrefs, the requested scene, the
 * analytics lines or recording doubles. MidCompetition supplies the non-zero state that the
 * counter tests of Play begin from.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. The tests need that because they write
/// static state such as PlayerPrefs, Time.timeScale and GameServices.current.
/// </summary>
[Collection("Game")]
public class ServicesTests : IDisposable
{
    readonly GameFixture game = new();
    readonly GlobalController app;

    public ServicesTests() => app = game.StartGame();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_balance_covers_a_price_up_to_itself_and_every_change_is_stored()
    {
        app.ChangeStarsNumber(10);
        Assert.True(app.CheckBuyingPossibility(10));
        Assert.False(app.CheckBuyingPossibility(11));

        app.ChangeStarsNumber(-10);
        // The default of -1 tells a stored zero from a missing key, which would otherwise also
        // read as 0.
        Assert.Equal((0, 0), (app.GetStarsNumber(), PlayerPrefs.GetInt("StarsNumber", -1)));

        // With the key gone, a change of 0 must put it back, so the write may not be skipped when
        // the balance stays the same.
        PlayerPrefs.DeleteKey("StarsNumber");
        app.ChangeStarsNumber(0);
        Assert.True(PlayerPrefs.HasKey("StarsNumber"));

        // Spending beyond the balance is refused whole: the balance never goes below zero.
        Assert.False(app.ChangeStarsNumber(-5));
        Assert.Equal((0, 0), (app.GetStarsNumber(), PlayerPrefs.GetInt("StarsNumber", -1)));
    }

    [Fact]
    public void A_bonus_track_is_kept_and_stored_and_zero_clears_it()
    {
        app.SetBonusLevel(21);
        Assert.Equal((21, 21), (app.GetBonusLevelPK(), PlayerPrefs.GetInt("BonusLevelPK")));
        app.SetBonusLevel(0);
        Assert.Equal((0, 0), (app.GetBonusLevelPK(), PlayerPrefs.GetInt("BonusLevelPK", -1)));
    }

    void MidCompetition()
    {
        (app.sinlePlayerWinsNumb, app.sinlePlayerCurrentTrackNumb, app.sinlePlayerCompetitionStarsNumb) = (2, 3, 40);
        (app.multiplayerPlayer1WinNumb, app.multiplayerPlayer2WinNumb) = (2, 1);
        app.pauseTime = 7;
        // This flag makes Play clear the single-player counters even when its argument is false.
        app.isCompetitionEnd = true;
    }

    /// <summary>
    /// The starting round wins are 2 and 1. Play(false) after a finished competition leaves them,
    /// while Play(true) sets both to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 0, 0)]
    public void Play_clears_the_single_counters_and_the_pause_and_the_round_wins_only_at_a_competition_end(bool end, int p1, int p2)
    {
        MidCompetition();
        app.Play(end);

        Assert.Equal((0, 0, 0, 0f), (app.sinlePlayerWinsNumb, app.sinlePlayerCurrentTrackNumb, app.sinlePlayerCompetitionStarsNumb, app.pauseTime));
        Assert.Equal((p1, p2), (app.multiplayerPlayer1WinNumb, app.multiplayerPlayer2WinNumb));
        Assert.False(app.isCompetitionEnd, "a new competition has begun");
        Assert.Equal("GameScene", ScenesLoader.lastRequested);
    }

    [Fact]
    public void Play_between_rounds_of_an_undecided_competition_keeps_its_counters()
    {
        MidCompetition();
        // Argument and flag are now both false, so the counters stay at 2, 3 and 40 and only
        // pauseTime drops, from 7 to 0.
        app.isCompetitionEnd = false;

        app.Play(false);

        Assert.Equal((2, 3, 40, 0f), (app.sinlePlayerWinsNumb, app.sinlePlayerCurrentTrackNumb, app.sinlePlayerCompetitionStarsNumb, app.pauseTime));
        Assert.Equal((2, 1), (app.multiplayerPlayer1WinNumb, app.multiplayerPlayer2WinNumb));
        Assert.False(app.isCompetitionEnd);

        // Asking for a new competition starts the counters again even when the last one was left undecided.
        app.Play(true);
        Assert.Equal((0, 0, 0), (app.sinlePlayerWinsNumb, app.sinlePlayerCurrentTrackNumb, app.sinlePlayerCompetitionStarsNumb));
    }

    /// <summary>
    /// The stored index counts from zero and the reported number from one: index 2 is stored as 2
    /// and reported as num_3.
    /// </summary>
    [Theory]
    [InlineData(0, "SingleplayerActiveTrack", 2, "StartLevel:Single:num_3")]
    [InlineData(1, "MultiplayerActiveTrack", 0, "StartLevel:Multi:num_1")]
    public void Play_reports_the_mode_and_the_track_position_counted_from_one(int mode, string trackKey, int index, string expected)
    {
        var services = GameServices.current;
        services.settings.gameMode = mode;
        services.tracks.Ensure().Select(index);
        // Installed before Play so that its call is recorded.
        var tv = RecordingNavigation.Install();

        app.Play(true);

        Assert.Equal(expected, game.AnalyticsWritten()[^1]);
        Assert.Equal(index, PlayerPrefs.GetInt(trackKey, -1));
        Assert.Equal(["return"], tv.calls);
    }

    [Fact]
    public void A_pause_of_three_real_seconds_adds_three_to_the_pause_time_and_restores_speed_and_music()
    {
        // Both doubles write to one list, which fixes the order across sound and ads as well as
        // within each.
        var calls = new List<string>();
        GameServices.current.sound = new RecordingSound(calls);
        GameServices.current.ads = new RecordingAds(calls);
        // A speed other than 1 shows that UnPause brings back the earlier value and not a fixed
        // default.
        Time.timeScale = 1.25f;
        app.pauseTime = 1;

        app.Pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(app.startPauseTime > 0);
        // The time scale is 0 here, so the three seconds have to be measured in unscaled time.
        // Added to the earlier 1 they give 4.
        game.host.StepSeconds(3);
        app.UnPause();

        Assert.Equal(4f, app.pauseTime, 2);
        Assert.Equal(0f, app.startPauseTime);
        Assert.Equal(1.25f, Time.timeScale);
        Assert.Equal(["music 0.5", "hide banner", "music 1", "show banner"], calls);
    }

    [Fact]
    public void Rating_opens_the_store_link_from_the_settings()
    {
        GameSettings.Set("rateLink", "market://details?id=com.vrumble.game");
        app.RateGame();
        Assert.Equal("market://details?id=com.vrumble.game", Assert.Single(game.host.links.opened));

        // An empty rating link falls back to the store link. The list already holds the first
        // link, hence the look at its last entry.
        GameSettings.Set("rateLink", "");
        app.RateGame();
        Assert.Equal(GameSettings.Get("storeLink"), game.host.links.opened[^1]);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void The_network_counts_as_there_unless_the_platform_says_unreachable(NetworkReachability reach, bool exists)
    {
        // The override is static, so it is cleared even when the assertion fails; otherwise it
        // would reach later tests.
        Reachability.overrideValue = reach;
        try { Assert.Equal(exists, GlobalController.IsInternetExist()); }
        finally { Reachability.overrideValue = null; }
    }
}
