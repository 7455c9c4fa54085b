/*
 * Runs the Unity Ads wrapper against a simulated network and checks the events it raises, the log
 * lines it leaves and the placements it records as loaded. Start builds the fixture from a Config
 * text, initialises the ad front, takes the wrapper out of the front's order and hooks its events
 * to one list. The tests then advance the host's time and compare that list with what should have
 * happened, often skipping the three entries that start-up adds. Each test disposes the fixture it
 * was handed.
 */
using Tobrin.Ads;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Ads;

/// <summary>The Unity Ads wrapper over the desktop's Unity-Ads-like test network, started by the ad front.</summary>
[Collection("Game")]
public class UnityAdsTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON, and only double braces are filled
    /// in. The test argument lands straight after the 5 of rewardSeconds, so a non-empty value has
    /// to begin with a comma.
    /// </summary>
    static string Config(string reward = "Rewarded", string gameId = "test-game", string test = "") => $$"""
        { "_unityGameIDAndroid": "{{gameId}}", "_unityBannerName": "Banner", "_unityInterstName": "Interstitial",
          "_unityRewardName": "{{reward}}",
          "_delayBetweenInterestitial": 5, "delayAdsFirst": 0, "delayOneDay": 0,
          "_defaultOrderAds": [0],
          "_testUnityAds": { "startDelay": 1, "loadDelay": 1, "rewardSeconds": 5 {{test}} } }
        """;

    /// <summary>
    /// The handlers are attached after Init, so an event raised inside Init would be missed. The
    /// configured startDelay and loadDelay of 1 leave room to subscribe before the first one
    /// arrives.
    /// </summary>
    static (AdsFixture f, UnityAds unity, List<string> events) Start(string config)
    {
        var f = new AdsFixture(config);
        // At a quarter second a frame, a delay of 1 passes in four frames.
        f.host.frameSeconds = 0.25;
        f.Init();
        var unity = (UnityAds)AdsController.adsOrder[0]!;
        var events = new List<string>();
        unity.OnIni += (_, ok) => events.Add("ini " + ok);
        unity.OnLoadedInterst += _ => events.Add("interst loaded");
        unity.OnInterstFailLoaded += _ => events.Add("interst failed");
        unity.OnRewardedLoaded += _ => events.Add("reward loaded");
        unity.OnFailLoadedRewarded += _ => events.Add("reward failed");
        unity.OnLoadedBanner += _ => events.Add("banner loaded");
        unity.OnInterstShow += _ => events.Add("interst shown");
        unity.OnInterstClose += _ => events.Add("interst closed");
        unity.OnRewardShow += _ => events.Add("reward shown");
        unity.OnRewardClose += _ => events.Add("reward closed");
        unity.OnRewarded += _ => events.Add("rewarded");
        unity.OnInterstFailShow += _ => events.Add("interst fail show");
        return (f, unity, events);
    }

    static List<string> Lines(AdsFixture f) => f.log.Where(l => l.text.StartsWith("!unity")).Select(l => l.text).ToList();

    [Fact]
    public void After_its_start_it_loads_each_placement_once_and_an_interstitial_serves_one_show_per_run()
    {
        var (f, unity, events) = Start(Config());
        using var _ = f;
        f.Wait(6);
        // The whole list is compared, so the order counts, and a banner load would show up here as
        // an extra entry.
        Assert.Equal(["ini True", "interst loaded", "reward loaded"], events);
        Assert.Equal(["!unityAds on Ini", "!unityAdLoaded: Interstitial", "!unityAdLoaded: Rewarded"], Lines(f));
        Assert.True(unity.IsIni && unity.IsInterstExist && unity.IsRewardedExist);

        Assert.True(AdsController.ShowInterst());
        f.host.Step(2);
        f.host.Tap(KeyCode.Escape);
        f.host.Step(2);
        Assert.Equal(["interst shown", "interst closed"], events.Skip(3));
        Assert.Contains("!unityAds ShowStart: Interstitial", Lines(f));
        Assert.Contains("!unityAds ShowComplete: Interstitial", Lines(f));

        // The wait is far longer than the configured interval of 5, so the refusals below can't be
        // put down to the pause between interstitials.
        f.Wait(120);
        Assert.False(unity.ShowInterst());
        Assert.False(AdsController.ShowInterst());
        // The banner is never asked for, so it never shows.
        Assert.False(unity.ShowBanner(BannerPos.top));
    }

    /// <summary>
    /// The reward is due after 5 seconds: closing at 2 gives no reward, closing at 6 gives one, and
    /// it must come before the close event.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "reward shown", "reward closed" })]
    [InlineData(6, new[] { "reward shown", "rewarded", "reward closed" })]
    public void A_rewarded_video_skipped_earns_nothing_and_watched_earns_before_it_closes(double watch, string[] expected)
    {
        var (f, _, events) = Start(Config());
        using var __ = f;
        f.Wait(4);
        int grants = 0;
        AdsController.ShowReward(() => grants++);
        f.Wait(watch);
        f.host.Tap(KeyCode.Escape);
        f.host.Step(2);
        Assert.Equal(expected, events.Skip(3));
        // The callback handed to ShowReward must run exactly once when the reward event is
        // expected, and not at all otherwise.
        Assert.Equal(expected.Contains("rewarded") ? 1 : 0, grants);
    }

    [Fact]
    public void Without_a_rewarded_placement_only_the_interstitial_loads_and_a_failed_start_still_asks()
    {
        var (f, unity, events) = Start(Config(reward: "", gameId: ""));
        using var _ = f;
        f.Wait(4);
        // No game id: the start fails, is logged, and the load is still asked (and fails, not started).
        Assert.Equal(["ini False", "interst failed"], events);
        Assert.Equal("!unityAds on failed: empty game id", Lines(f)[0]);
        Assert.False(unity.exist.ContainsKey(""));
        // A failed load leaves an entry holding false, which differs from the unnamed placement
        // above, for which no entry exists.
        Assert.Equal(false, unity.exist["Interstitial"]);
    }

    [Fact]
    public void A_callback_for_another_placement_is_recorded_and_raises_nothing()
    {
        var (f, unity, events) = Start(Config());
        using var _ = f;
        f.Wait(4);
        // The callbacks are called directly on the listener component, so the network plays no
        // part in what follows.
        var listener = GameObject.Find(UnityAdsBehaviour.ObjectName)!.GetComponent<UnityAdsBehaviour>()!;
        listener.OnUnityAdsAdLoaded("Other");
        listener.OnUnityAdsShowStart("Other");
        Assert.Equal(true, unity.exist["Other"]);
        // The three events are the start and the two loads, so neither foreign callback added one.
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Starting_twice_keeps_one_listener_and_starts_the_network_again()
    {
        var (f, unity, events) = Start(Config());
        using var _ = f;
        f.Wait(4);
        var listener = unity.listener;
        unity.Ini(true);
        // The second start is delayed like the first, so its event needs this wait before it can
        // be counted.
        f.Wait(4);
        Assert.Same(listener, unity.listener);
        Assert.Same(listener, GameObject.Find(UnityAdsBehaviour.ObjectName)!.GetComponent<UnityAdsBehaviour>());
        Assert.Equal(2, f.log.Count(l => l.text == "ADS! Unity Ads test network starting"));
        Assert.Equal(2, events.Count(e => e == "ini True"));
    }
}
