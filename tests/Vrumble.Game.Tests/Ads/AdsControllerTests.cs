/*
 * Drives the static AdsController through its pacing rules, its walk over the ordered networks,
 * and its rewards and events, with fake networks in place of real ones. A test sets stored values
 * and the order first, calls Init, then moves the clock with Wait and makes requests. The fakes
 * share one call list, so the order in which networks were asked can be compared directly. Restart
 * keeps the stored settings but drops the fakes, so With has to be called again before the next
 * Init. The classes belong to one xunit collection, which keeps them from running in parallel over
 * the shared static state.
 */
using Tobrin.Ads;
using Vrumble.Engine;
using Net = Tobrin.Ads.Ads;

namespace Vrumble.Game.Tests.Ads;

/// <summary>
/// Covers when an interstitial may be attempted. Waits come in pairs, to half a second short of a
/// limit and then exactly onto it, so both sides of the limit are checked.
/// </summary>
[Collection("Game")]
public class AdsPacingTests
{
    [Fact]
    public void First_run_marks_the_player_and_keeps_interstitials_off_for_the_quiet_period()
    {
        using var f = new AdsFixture().With(Net.Our);
        f[Net.Our].interst = true;
        f.Init();

        Assert.Equal(1, PlayerPrefs.GetInt("moreAdsmark"));
        Assert.True(AdsController.IsMoreAdsUser);
        Assert.True(PlayerPrefs.HasKey("firstRunData"));
        // The quiet period is 600 s. The attempt at 599.5 s is refused, and the one at 600 s
        // passes because 600 is also more than the doubled spacing of 120 s.
        f.Wait(AdsFixture.DelayAdsFirst - 0.5);
        Assert.False(AdsController.ShowInterst());
        // The quiet period is over and the run is older than the doubled spacing.
        f.Wait(0.5);
        Assert.True(AdsController.ShowInterst());

        // The next run starts at the same wall-clock minute with the same data folder. An
        // unchanged date string therefore doesn't prove much by its time alone, but the mark can
        // only have come from storage.
        f.Restart();
        var firstRun = PlayerPrefs.GetString("firstRunData");
        f.With(Net.Our).Init();
        Assert.True(AdsController.IsMoreAdsUser);
        Assert.Equal(firstRun, PlayerPrefs.GetString("firstRunData"));
    }

    [Fact]
    public void A_player_whose_first_run_stored_no_mark_is_no_more_ads_user()
    {
        // FirstRun stores only the date. Init finds a first run already recorded and does not add
        // the mark, which is written only when the date is new.
        using var f = new AdsFixture().With(Net.Our).FirstRun(120).Init();
        Assert.False(AdsController.IsMoreAdsUser);
        Assert.False(PlayerPrefs.HasKey("moreAdsmark"));
    }

    // Minutes between the first run and the start of this run → the spacing, which also applies to
    // the first attempt of the run, counted from the front's start (a little after the process's).
    [Theory]
    [InlineData(0, -1)]
    [InlineData(9, -1)]
    [InlineData(10, 120)]
    [InlineData(40, 120)]
    [InlineData(60, 60)]
    [InlineData(60 * 24 * 400, 60)]
    public void Spacing_depends_on_the_time_since_the_first_run(int minutesAgo, int spacing)
    {
        using var f = new AdsFixture().With(Net.Our).FirstRun(minutesAgo);
        f[Net.Our].interst = true;
        // These ten seconds separate the start of the run from the start of the front. If spacing
        // were counted from the run's start, the first attempt below would pass ten seconds too
        // early.
        f.Wait(10);
        f.Init();

        Assert.Equal(spacing, AdsController.chengeDelayTime());
        // A spacing of -1 means the quiet period still holds. Nine minutes plus the ten seconds
        // above is 550 s, short of 600 s, while ten minutes is already past it.
        if (spacing < 0) return;
        // The first pass measures from Init and the second from the attempt that succeeded. The
        // refused attempt half a second earlier must not restart the count, or the next one would
        // fail.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            f.Wait(spacing - 0.5);
            Assert.False(AdsController.ShowInterst());
            f.Wait(0.5);
            Assert.True(AdsController.ShowInterst());
        }
    }

    [Fact]
    public void Quiet_period_ending_during_the_run_still_spaces_the_first_attempt_from_the_run_start()
    {
        // The first run is 540 s old at Init, so the quiet period ends 60 s into this run. The
        // doubled spacing still counts from Init: 60 + 59.5 s is refused and 120 s passes.
        using var f = new AdsFixture().With(Net.Our).FirstRun(9).Init();
        f[Net.Our].interst = true;
        f.Wait(60);
        Assert.Equal(120, AdsController.chengeDelayTime());
        f.Wait(59.5);
        Assert.False(AdsController.ShowInterst());
        f.Wait(0.5);
        Assert.True(AdsController.ShowInterst());
    }

    // Remote spacings: fractions are dropped; below one second switches interstitials off.
    [Theory]
    [InlineData(59.9f, 59)]
    [InlineData(1f, 1)]
    [InlineData(0.9f, 0)]
    [InlineData(0f, 0)]
    [InlineData(-30f, 0)]
    [InlineData(float.NaN, 0)]
    public void Remote_spacing_counts_whole_seconds_for_this_run_only(float remote, int spacing)
    {
        using var f = new AdsFixture().With(Net.Our).FirstRun(120).Init();
        f[Net.Our].interst = true;
        // The value is set after Init and replaces the configured 60 s. For example, 59.9 becomes
        // 59, so an attempt at 58.5 s is refused and one at 59 s passes.
        AdsController.setDelayBetweenInterestitial(remote);

        if (spacing > 0)
        {
            Assert.Equal(spacing, AdsController.chengeDelayTime());
            f.Wait(spacing - 0.5);
            Assert.False(AdsController.ShowInterst());
            f.Wait(0.5);
            Assert.True(AdsController.ShowInterst());
        }
        else
        {
            f.Wait(600);
            Assert.False(AdsController.ShowInterst());
            // No banner was hidden, so with interstitials switched off the attempt ends before it
            // touches the networks.
            Assert.Equal(0, f[Net.Our].hides);
        }

        // After a restart the configured 60 s is back, which shows that the remote value is not
        // stored.
        f.Restart();
        f.With(Net.Our).Init();
        Assert.Equal(60, AdsController.chengeDelayTime());
    }

    [Fact]
    public void An_attempt_past_the_spacing_hides_the_banner_and_uses_the_spacing_even_without_an_ad()
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120);
        // Our has a fake but is left out of this order, so nothing in the walk can serve and the
        // attempt past the spacing comes back false.
        OrderAds.Save(["AdMob", "UnityAds"]);
        f.Init();
        var admob = f[Net.AdMob];

        f.Wait(59.5);
        Assert.False(AdsController.ShowInterst());
        // A refusal by the spacing must leave the banner alone. Hiding it here would take it off
        // the screen with no ad to follow.
        Assert.Equal(0, admob.hides);
        Assert.DoesNotContain("AdMob.ShowInterst", f.calls);

        f.Wait(0.5);
        Assert.False(AdsController.ShowInterst());
        Assert.Equal(1, admob.hides);
        Assert.Contains("AdMob.ShowInterst", f.calls);

        // An ad is ready from now on, yet the spacing runs from the empty attempt at 60 s. The
        // attempt at 119.5 s is refused and the one at 120 s shows.
        admob.interst = true;
        f.Wait(59.5);
        Assert.False(AdsController.ShowInterst());
        f.Wait(0.5);
        Assert.True(AdsController.ShowInterst());
    }

    [Fact]
    public void Vetoes_stop_banners_and_interstitials_without_using_the_spacing_but_not_rewards()
    {
        using var f = new AdsFixture().With(Net.Our).FirstRun(120).Init();
        var our = f[Net.Our];
        our.interst = our.banner = true;
        bool allow = false;
        int secondAsked = 0;
        // The check returns false throughout, as allow is never changed. The test lifts the veto
        // by removing the delegate, so the same instance has to be passed to both calls.
        Func<bool> veto = () => allow;
        Func<bool> second = () => { secondAsked++; return true; };
        AdsController.AddCheckShowAds(veto);
        AdsController.AddCheckShowAds(second);

        f.Wait(60);
        Assert.False(AdsController.InvokeCheckCanShowAds());
        Assert.False(AdsController.ShowInterst());
        AdsController.ShowBanner(BannerPos.top);
        AdsController.ShowReward(() => { });
        // Only the reward reached the network. The list has no HideBanner either, so a vetoed
        // interstitial stops before the banner is hidden.
        Assert.Equal(["Our.ShowReward"], f.calls);
        // Checks are asked in the order they were added and the first refusal ends the round, so
        // the second was not reached by the three vetoed requests.
        Assert.Equal(0, secondAsked);

        AdsController.DelCheckShowAds(veto);
        // No time has passed since the vetoed attempt, so success here shows that the veto did not
        // use up the spacing.
        Assert.True(AdsController.ShowInterst());
        Assert.Equal(1, secondAsked);
    }
}

/// <summary>
/// Covers how the order is chosen, from stored names or the configured default, and how requests
/// walk the wrappers built from it. The order is fixed at Init, so OrderAds.Save has to come before
/// it.
/// </summary>
[Collection("Game")]
public class AdsOrderTests
{
    // Which networks are asked, in order, until one serves; empty "ready" means none has anything.
    [Theory]
    [InlineData("interst", "AdMob,Our", "Our", true, "AdMob,Our")]
    [InlineData("interst", "AdMob,Our", "AdMob,Our", true, "AdMob")]
    [InlineData("interst", "Our,AdMob", "AdMob", true, "Our,AdMob")]
    [InlineData("interst", "UnityAds,AdMob", "", false, "UnityAds,AdMob")]
    [InlineData("banner", "AdMob,UnityAds,Our", "UnityAds,Our", true, "AdMob,UnityAds")]
    [InlineData("banner", "AdMob,UnityAds", "", false, "AdMob,UnityAds")]
    [InlineData("reward", "AdMob,UnityAds,Our", "Our", true, "AdMob,UnityAds,Our")]
    [InlineData("reward", "AdMob,Our", "AdMob,Our", true, "AdMob")]
    public void Requests_walk_the_order_and_stop_at_the_first_network_that_serves(
        string kind, string order, string ready, bool served, string asked)
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.UnityAds, Net.Our).FirstRun(120);
        OrderAds.Save(order.Split(','));
        foreach (var name in ready.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var w = f[Enum.Parse<Net>(name)];
            w.interst = w.banner = w.reward = true;
        }
        f.Init();
        f.Wait(60);

        string call;
        // Only ShowInterst gives a result to compare. For banners and rewards the served column is
        // not checked, and the calls alone decide.
        bool result = true;
        switch (kind)
        {
            case "interst": result = AdsController.ShowInterst(); call = ".ShowInterst"; break;
            case "banner": AdsController.ShowBanner(BannerPos.top); call = ".ShowBanner.top"; break;
            default: AdsController.ShowReward(() => { }); call = ".ShowReward"; break;
        }

        if (kind == "interst") Assert.Equal(served, result);
        // The filter drops the HideBanner calls that come before an interstitial. With asked
        // "AdMob,Our", the expected list is AdMob.ShowInterst, then Our.ShowInterst.
        Assert.Equal(asked.Split(',').Select(n => n + call), f.calls.Where(c => c.EndsWith(call)));
    }

    [Fact]
    public void Names_outside_the_table_leave_their_slot_empty_and_the_others_work()
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120);
        var built = new List<Net>();
        OrderAds.Save(["AdMob", "Facebook", "our", "1", "", "Our"]);
        // Replaces the builder that With installed, and must do so before Init reads it. Recording
        // each name shows that unusable names never reach the builder at all.
        f.builder = (n, _) => { built.Add(n); return f.fakes.GetValueOrDefault(n); };
        f[Net.Our].interst = true;
        f.Init();

        Assert.Equal([Net.AdMob, Net.Our], built);
        Assert.Equal(6, AdsController.adsOrder.Count);
        Assert.Same(f[Net.AdMob], AdsController.adsOrder[0]);
        // Slots 1 to 4 stand for "Facebook", "our", "1" and the empty name. Matching is therefore
        // case-sensitive and a number is not accepted as a name, although the default order in the
        // configuration uses numbers.
        Assert.All(AdsController.adsOrder.Skip(1).Take(4), Assert.Null);
        Assert.Same(f[Net.Our], AdsController.adsOrder[5]);
        Assert.Equal(true, f[Net.AdMob].iniArg);

        f.Wait(60);
        Assert.True(AdsController.ShowInterst());
        // Banners are hidden on all built networks first, and only then is each asked for an
        // interstitial. The empty slots in between are stepped over.
        Assert.Equal(["AdMob.HideBanner", "Our.HideBanner", "AdMob.ShowInterst", "Our.ShowInterst"], f.calls);
    }

    [Fact]
    public void An_empty_order_builds_nothing_and_shows_nothing()
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120);
        OrderAds.Save([]);
        bool rewarded = false;
        f.Init();

        Assert.Empty(AdsController.adsOrder);
        // Fakes exist for both networks, but a network outside the order is not initialised, so
        // iniArg stays null.
        Assert.All(f.fakes.Values, w => Assert.Null(w.iniArg));
        f.Wait(600);
        Assert.False(AdsController.ShowInterst());
        AdsController.ShowReward(() => rewarded = true);
        // Gives the parameterless ShowBanner a position, so that an empty order is the only reason
        // left for showing nothing.
        AdsController.bannerPlaceholderPos = () => BannerPos.top;
        AdsController.ShowBanner();
        Assert.False(AdsController.IsRewardExist);
        Assert.False(rewarded);
        Assert.Empty(f.calls);
    }

    [Fact]
    public void The_placeholder_wrappers_pass_every_request_on()
    {
        using var f = new AdsFixture().With(Net.Our).FirstRun(120);
        OrderAds.Save(["Appodeal", "Our"]);
        var our = f[Net.Our];
        our.interst = our.banner = true;
        f.Init();

        // Appodeal has no fake, so the fixture falls back to the game's own builder and the real
        // placeholder class sits in front of Our.
        var appodeal = Assert.IsType<AppodealAds>(AdsController.adsOrder[0]);
        Assert.True(appodeal.PAAgree);
        f.Wait(60);
        Assert.True(AdsController.ShowInterst());
        AdsController.ShowBanner(BannerPos.bottom);
        Assert.Contains("Our.ShowBanner.bottom", f.calls);

        f.Restart();
        OrderAds.Save(["Appgallery"]);
        // With no names, the fixture's builder returns null for each network, so the game's own
        // builder makes the wrapper.
        f.With().Init();
        Assert.IsType<HMSAds>(Assert.Single(AdsController.adsOrder));
        f.Wait(60);
        Assert.False(AdsController.ShowInterst());
        Assert.False(AdsController.IsRewardExist);
    }

    [Fact]
    public void SetAdsOrder_is_stored_now_and_used_from_the_next_start()
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120).Init();
        f[Net.AdMob].interst = f[Net.Our].interst = true;

        AdsController.SetAdsOrder(["Our", "AdMob"]);
        Assert.Equal("""{"list":["Our","AdMob"]}""", PlayerPrefs.GetString("OrderAds"));
        Assert.Equal(["Our", "AdMob"], AdsController.orderAds);
        f.Wait(60);
        // SetAdsOrder has changed the stored list and orderAds, but the wrappers already built
        // keep their places, so AdMob is still asked first. Single also proves that Our was not
        // asked in this run.
        Assert.True(AdsController.ShowInterst());
        Assert.Equal("AdMob.ShowInterst", f.calls.Single(c => c.EndsWith(".ShowInterst")));

        f.Restart();
        f.With(Net.AdMob, Net.Our).Init();
        f[Net.AdMob].interst = f[Net.Our].interst = true;
        f.Wait(60);
        Assert.True(AdsController.ShowInterst());
        Assert.Equal("Our.ShowInterst", f.calls.Single(c => c.EndsWith(".ShowInterst")));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"list":[1,2]}""")]
    [InlineData("""{"list":"Our"}""")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("""["Our"]""")]
    public void A_damaged_stored_order_falls_back_to_the_default_with_a_log_line(string stored)
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120);
        // Written straight to the preference key, as OrderAds.Save could only produce the valid
        // form. Some cases are valid JSON, such as "{}", but hold no usable list of names.
        PlayerPrefs.SetString("OrderAds", stored);
        f[Net.Our].interst = true;
        f.Init();

        Assert.Equal(["AdMob", "Our"], AdsController.orderAds);
        Assert.Contains(f.log, l => l.type == LogType.Warning && l.text.Contains("OrderAds"));
        f.Wait(60);
        Assert.True(AdsController.ShowInterst());
    }

    // A missing or broken configuration turns ads off but never stops the start; a stored order still runs.
    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("""{"_defaultOrderAds":"AdMob"}""")]
    public void A_bad_configuration_leaves_no_default_order_and_start_up_goes_on(string? config)
    {
        using var f = new AdsFixture().With(Net.Our).FirstRun(120);
        var file = Path.Combine(f.assetsDir, "Resources", "Ads.json");
        if (config is null) File.Delete(file); else File.WriteAllText(file, config);
        f.Init();

        // The default order comes from the configuration, so without one there are no names to
        // build from.
        Assert.Empty(AdsController.orderAds);
        Assert.Contains(f.log, l => l.type == LogType.Error && l.text.Contains("config"));
        Assert.False(AdsController.ShowInterst());

        f.Restart();
        OrderAds.Save(["Our"]);
        f.With(Net.Our).Init();
        f[Net.Our].interst = true;
        // The broken file is still in place, so this 60 comes from the built-in defaults. The
        // stored first run is two hours old, past the quiet and doubled stages.
        Assert.Equal(60, AdsController.chengeDelayTime());
        f.Wait(60);
        Assert.True(AdsController.ShowInterst());
    }

    [Fact]
    public void The_shipped_configuration_gives_the_default_order_and_its_stored_form()
    {
        using var f = new AdsFixture(File.ReadAllText(Path.Combine(Content.ContentFiles.Resources, "Ads.json"))).Init();
        var config = AdsController.config!;

        Assert.Equal(["AdMob", "Appodeal", "Our"], AdsController.orderAds);
        Assert.True(config.delayAdsFirst > 0 && config.delayOneDay > config.delayAdsFirst);
        Assert.Equal(60f, config.DelayBetweenInterestitial);
        // Only the Appodeal placeholder is built so far; the other two names build no wrapper yet.
        Assert.IsType<AppodealAds>(AdsController.adsOrder[1]);
        Assert.Equal(48, ((AppodealAds)AdsController.adsOrder[1]!).app_ID.Length);

        OrderAds.Save([.. AdsController.orderAds]);
        Assert.Equal("""{"list":["AdMob","Appodeal","Our"]}""", PlayerPrefs.GetString("OrderAds"));
        // Save followed by Load must give the same names in the same order. Once the key is
        // deleted Load returns false, which a caller can tell apart from a stored empty list.
        Assert.True(OrderAds.Load(out var back));
        Assert.Equal(["AdMob", "Appodeal", "Our"], back);
        PlayerPrefs.DeleteKey("OrderAds");
        Assert.False(OrderAds.Load(out _));
    }
}

/// <summary>
/// Covers the single pending reward request and the way network callbacks become front events. The
/// fakes raise the callbacks directly, so no ad has to be shown first.
/// </summary>
[Collection("Game")]
public class AdsRewardAndEventTests
{
    [Fact]
    public void Only_the_latest_reward_request_is_granted_and_only_once()
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120);
        var granted = new List<string>();
        // A request made before Init is not kept. The reward raised after Init finds nothing to
        // pay.
        AdsController.ShowReward(() => granted.Add("before init"));
        f.Init();
        f[Net.Our].Rewarded();
        Assert.Empty(granted);

        AdsController.ShowReward(() => granted.Add("first"));
        // The newer request replaces the older one, and paying it clears it. The first Rewarded
        // grants "second" and the next one grants nothing.
        AdsController.ShowReward(() => granted.Add("second"));
        f[Net.Our].Rewarded();
        f[Net.Our].Rewarded();
        Assert.Equal(["second"], granted);

        // Closed early: nothing; the request waits for whichever network reports a reward next.
        AdsController.ShowReward(() => granted.Add("third"));
        f[Net.Our].RewardClosed();
        Assert.Equal(["second"], granted);
        f[Net.AdMob].Rewarded();
        Assert.Equal(["second", "third"], granted);
    }

    [Fact]
    public void A_reward_callback_may_ask_for_the_next_video()
    {
        using var f = new AdsFixture().With(Net.Our).FirstRun(120).Init();
        int grants = 0;
        // The pending request must be cleared before the callback runs, or the request made inside
        // it would be lost. The first reward pays and asks again, the second pays without asking,
        // and the third finds nothing, so grants ends at 2.
        void Grant() { grants++; if (grants == 1) AdsController.ShowReward(Grant); }
        AdsController.ShowReward(Grant);
        f[Net.Our].Rewarded();
        f[Net.Our].Rewarded();
        f[Net.Our].Rewarded();
        Assert.Equal(2, grants);
    }

    // Network callback → what the front tells the game.
    [Theory]
    [InlineData("InterstShown", "OnShowInterstitial")]
    [InlineData("RewardShown", "OnShowInterstitial")]
    [InlineData("InterstFailShow", "OnShowInterstitialFail")]
    [InlineData("RewardFailShow", "OnShowInterstitialFail")]
    [InlineData("RewardLoaded", "OnRewardLoaded")]
    [InlineData("BeforeInterst", "BeforeShowInterst")]
    [InlineData("BeforeReward", "BeforeShowInterst")]
    [InlineData("InterstClosed", "OnCloseInterstitial")]
    [InlineData("RewardClosed", "OnCloseInterstitial")]
    [InlineData("Loaded", "")]
    public void Network_callbacks_reach_the_game_as_front_events(string callback, string expected)
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120).Init();
        var seen = new List<string>();
        AdsController.OnShowInterstitial += () => seen.Add("OnShowInterstitial");
        AdsController.OnShowInterstitialFail += () => seen.Add("OnShowInterstitialFail");
        AdsController.OnCloseInterstitial += () => seen.Add("OnCloseInterstitial");
        AdsController.OnRewardLoaded += () => seen.Add("OnRewardLoaded");
        AdsController.BeforeShowInterst += () => seen.Add("BeforeShowInterst");

        var w = f[Net.Our];
        Action raise = callback switch
        {
            "InterstShown" => w.InterstShown,
            "RewardShown" => w.RewardShown,
            "InterstFailShow" => w.InterstFailShow,
            "RewardFailShow" => w.RewardFailShow,
            "RewardLoaded" => w.RewardLoaded,
            "BeforeInterst" => w.BeforeInterst,
            "BeforeReward" => w.BeforeReward,
            "InterstClosed" => w.InterstClosed,
            "RewardClosed" => w.RewardClosed,
            _ => w.Loaded,
        };
        raise();

        string[] want = expected == "" ? [] : [expected];
        // The whole list is compared, so a callback that raised a second front event, or the same
        // one twice, would fail too.
        Assert.Equal(want, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_full_screen_ad_closes_the_banner_returns_only_where_the_scene_has_a_placeholder(bool placeholder)
    {
        using var f = new AdsFixture().With(Net.AdMob, Net.Our).FirstRun(120).Init();
        f[Net.Our].banner = true;
        if (placeholder) AdsController.bannerPlaceholderPos = () => BannerPos.top;
        var order = new List<string>();
        AdsController.OnCloseInterstitial += () => order.Add("closed event");

        f[Net.AdMob].InterstClosed();

        // AdMob raised the close but has no banner, so the walk goes on to Our. The banner comes
        // from the whole order, not from the network whose ad closed.
        var expected = placeholder ? new[] { "AdMob.ShowBanner.top", "Our.ShowBanner.top" } : [];
        Assert.Equal(expected, f.calls);
        Assert.Equal(["closed event"], order);
    }
}
