/*
 * Runs the real GoogleAds wrapper against the desktop test network, from the start-up queue
 * through loading, retrying, showing and closing ads. Start boots the fixture, puts a Spy between
 * wrapper and network, and records the wrapper's events. Requests pass down through the Spy, which
 * sees each answer on the thread it arrives on, while the wrapper's own events must come out on
 * the main thread. Tests then move time with Wait or single frames and read the events, the Spy's
 * calls, the log and the ad stage. Start hands over a live fixture, so each test has to dispose
 * it.
 */
using System.Numerics;
using Tobrin.Ads;
using Tobrin.OrderAction;
using Vrumble.Engine;
using Net = Tobrin.Ads.Ads;

namespace Vrumble.Game.Tests.Ads;

/// <summary>The AdMob wrapper over the desktop's AdMob-like test network, started by the ad front.</summary>
[Collection("Game")]
public class GoogleAdsTests
{
    // AdMob first, house ads absent: what shows is AdMob's. Pacing: a run long past its first day, 5 s apart.
    public static string Config(string testAdMob = "", string reward = "test-reward") => $$"""
        { "_interestitialAndroidId": "test-interst", "_rewardAndroidId": "{{reward}}", "_bannerAndroidId": "test-banner",
          "_delayBetweenInterestitial": 5, "delayAdsFirst": 0, "delayOneDay": 0,
          "_defaultOrderAds": [1],
          "_testAdMob": { "startDelay": 1, "loadDelay": 1.5 {{testAdMob}} } }
        """;

    /// <summary>The real test network, watched: which thread each answer comes on and what each request carries.</summary>
    sealed class Spy(IAdMobSdk real) : IAdMobSdk
    {
        public readonly List<string> calls = new();
        public int answersOnMainThread, answersOnWorkers;

        void Note(bool onMain) { if (onMain) answersOnMainThread++; else answersOnWorkers++; }

        public void PrepareMainThreadExecutor() => real.PrepareMainThreadExecutor();
        public void RunOnMainThread(Action action) => real.RunOnMainThread(action);
        /// <summary>
        /// The thread is noted before the answer is passed on, because the wrapper may move the
        /// work to the main thread afterwards.
        /// </summary>
        public void Initialize(Action onComplete) => real.Initialize(() => { Note(MainThreadDispatcher.isMainThread); onComplete(); });

        public IAdMobBannerView CreateBannerView(string adUnitId, int width, int height, BannerPos anchor)
        {
            calls.Add($"banner {anchor} {width}x{height}");
            return new View(this, real.CreateBannerView(adUnitId, width, height, anchor));
        }

        public void LoadInterstitial(string adUnitId, AdMobRequest request, Action<IAdMobInterstitial?, string?> done)
        {
            calls.Add("interst" + Extras(request));
            real.LoadInterstitial(adUnitId, request, (ad, e) => { Note(MainThreadDispatcher.isMainThread); done(ad, e); });
        }

        public void LoadRewarded(string adUnitId, AdMobRequest request, Action<IAdMobRewarded?, string?> done)
        {
            calls.Add("reward" + Extras(request));
            real.LoadRewarded(adUnitId, request, (ad, e) => { Note(MainThreadDispatcher.isMainThread); done(ad, e); });
        }

        static string Extras(AdMobRequest r) => string.Concat(r.extras.Select(e => $" {e.Key}={e.Value}"));

        sealed class View(Spy spy, IAdMobBannerView real) : IAdMobBannerView
        {
            /// <summary>
            /// Each added handler gets its own wrapper that notes the thread, so two handlers on
            /// one event would count the same answer twice. The total of four answers expected at
            /// start-up relies on a single subscription.
            /// </summary>
            public event Action OnBannerAdLoaded { add => real.OnBannerAdLoaded += () => { spy.Note(MainThreadDispatcher.isMainThread); value(); }; remove { } }
            public event Action<string> OnBannerAdLoadFailed { add => real.OnBannerAdLoadFailed += m => { spy.Note(MainThreadDispatcher.isMainThread); value(m); }; remove { } }
            public void LoadAd(AdMobRequest request) { spy.calls.Add("banner load" + Extras(request)); real.LoadAd(request); }
            public void Show() => real.Show();
            public void Hide() => real.Hide();
        }
    }

    /// <summary>
    /// Wrapper and Spy are created inside Init, through the builder, so the event handlers can only
    /// be added afterwards. No frame has been stepped by then. The fixture's own builder stays
    /// unset, or Init would wrap the one assigned here.
    /// </summary>
    static (AdsFixture f, GoogleAds admob, Spy spy, List<string> events) Start(string config)
    {
        var f = new AdsFixture(config);
        f.host.frameSeconds = 0.25;
        Spy? spy = null;
        GoogleAds? admob = null;
        AdsController.buildWrapper = (n, c) => n == Net.AdMob
            ? admob = new GoogleAds(c.BannerId, c.InterestitialId, c.RewardId, spy = new Spy(new TestAdMobSdk(c.TestAdMob)))
            : null;
        f.Init();
        var events = new List<string>();
        void On(string name, IAdsWrapper w) { Assert.True(MainThreadDispatcher.isMainThread, name + " off the main thread"); events.Add(name); }
        admob!.OnLoadedBanner += w => On("banner loaded", w);
        admob.OnFailLoadedBanner += w => On("banner failed", w);
        admob.OnLoadedInterst += w => On("interst loaded", w);
        admob.OnInterstFailLoaded += w => On("interst failed", w);
        admob.OnRewardedLoaded += w => On("reward loaded", w);
        admob.OnFailLoadedRewarded += w => On("reward failed", w);
        admob.OnInterstShow += w => On("interst shown", w);
        admob.OnInterstClose += w => On("interst closed", w);
        admob.OnRewardShow += w => On("reward shown", w);
        admob.OnRewardClose += w => On("reward closed", w);
        admob.OnRewarded += w => On("rewarded", w);
        return (f, admob, spy!, events);
    }

    /// <summary>
    /// The prefix "ADS! step " is ten characters long, so the slice leaves only the step's name.
    /// </summary>
    static List<string> Steps(AdsFixture f) => f.log.Where(l => l.text.StartsWith("ADS! step ")).Select(l => l.text[10..]).ToList();

    [Fact]
    public void Start_up_runs_the_four_steps_in_order_each_on_the_last_ones_first_result_from_worker_threads()
    {
        var (f, admob, spy, events) = Start(Config());
        using var _ = f;

        // Frames are a quarter of a second here, so this looks half a second into the run, while
        // the first step is still waiting for its answer.
        f.host.Step(2);
        Assert.Equal(["IniAdmob"], Steps(f));
        Assert.True(admob.IsIni);
        f.Wait(12);

        Assert.Equal(["IniAdmob", "reqAdmobBan", "reqAdmobInt", "reqAdmobReward"], Steps(f));
        Assert.Equal(["banner loaded", "interst loaded", "reward loaded"], events);
        // Personalised ads allowed: the banner asks plainly; full-screen requests always carry "npa".
        Assert.Equal(["banner top 320x50", "banner load", "interst npa=1", "reward npa=1"], spy.calls);
        // The four answers are the initialisation and one load each for banner, interstitial and
        // reward.
        Assert.Equal(4, spy.answersOnWorkers);
        Assert.Equal(0, spy.answersOnMainThread);
        Assert.True(admob.IsBannerExist(BannerPos.top) && admob.IsInterstExist && admob.IsRewardedExist);
        Assert.Equal(OrderActionController.NameOrder.empty, OrderActionController.curState);
        // A load asked while one is held does nothing.
        admob.RequestInterst();
        admob.RequestRewarded();
        f.Wait(3);
        Assert.Equal(1, spy.calls.Count(c => c.StartsWith("interst")));
        Assert.Equal(1, spy.calls.Count(c => c.StartsWith("reward")));
    }

    [Fact]
    public void Failed_loads_at_start_up_end_their_steps_at_once_and_are_retried_a_minute_later()
    {
        // The extra text starts with a comma because Config puts it straight after loadDelay in
        // the same JSON object. The pattern fails the first load and fills the second, counted
        // separately for each kind of ad, so all three fail here.
        var (f, admob, spy, events) = Start(Config(""", "failPattern": "xo" """));
        using var _ = f;
        f.Wait(12);
        Assert.Equal(["IniAdmob", "reqAdmobBan", "reqAdmobInt", "reqAdmobReward"], Steps(f));
        Assert.Equal(["banner failed", "interst failed", "reward failed"], events);
        Assert.False(admob.IsBannerExist(BannerPos.top));
        Assert.False(admob.IsWaitInterst);
        var repeat = RepeatRequest.Instance();
        Assert.True(repeat.IsWork("Banner") && repeat.IsWork("Interst") && repeat.IsWork("Reward"));

        // A load asked during the wait is not a retry: the pending retry keeps its time.
        admob.RequestInterst();
        // This is 57 s into the run, and the first banner failure came a few seconds after the
        // start, so its retry is not due yet. The second interstitial call is the one asked for by
        // hand.
        f.Wait(45);
        Assert.Equal(2, spy.calls.Count(c => c.StartsWith("interst")));
        Assert.Equal(1, spy.calls.Count(c => c == "banner load"));
        // At 77 s the banner's minute is over and its second load, which the pattern fills, has
        // had time to finish. Success also ends the repeat record.
        f.Wait(20);
        Assert.Equal(2, spy.calls.Count(c => c == "banner load"));
        Assert.True(admob.IsBannerExist(BannerPos.top));
        Assert.False(repeat.IsWork("Banner"));
        // Later results leave the finished steps alone.
        Assert.Equal(4, Steps(f).Count);
    }

    [Fact]
    public void Without_a_rewarded_id_there_is_no_reward_step_key_or_video()
    {
        // An empty id must keep the reward step out of the queue. The key is checked as well,
        // because a leftover retry record would go on asking for an ad that has no id.
        var (f, admob, spy, events) = Start(Config(reward: ""));
        using var _ = f;
        f.Wait(12);
        Assert.Equal(["IniAdmob", "reqAdmobBan", "reqAdmobInt"], Steps(f));
        Assert.DoesNotContain(RepeatRequest.Instance().records, r => r.key == "Reward");
        Assert.False(admob.ShowReward());
        Assert.DoesNotContain(spy.calls, c => c.StartsWith("reward"));
    }

    [Fact]
    public void A_banner_for_a_new_position_is_loaded_on_the_first_ask_and_shown_on_the_next()
    {
        var (f, admob, spy, _) = Start(Config());
        using var __ = f;
        f.Wait(12);
        // The banner loaded at start-up is for the top, so this ask returns false and starts a
        // load for the bottom. Waiting 2 s covers the load delay of 1.5 s, and the caller has to
        // ask again to show it.
        Assert.False(admob.ShowBanner(BannerPos.bottom));
        Assert.True(admob.IsWaitBanner(BannerPos.bottom));
        Assert.Contains("banner bottom 320x50", spy.calls);
        f.Wait(2);
        Assert.True(admob.ShowBanner(BannerPos.bottom));
        f.host.Step();
        Assert.Contains(TestAdStage.Instance().visibleBanners, b => b.pos == BannerPos.bottom);
        admob.HideBanner();
        Assert.Empty(TestAdStage.Instance().visibleBanners);
    }

    [Fact]
    public void An_interstitial_closed_by_Escape_or_the_close_button_is_followed_by_the_next_load()
    {
        var (f, admob, spy, events) = Start(Config());
        using var _ = f;
        // Every screen of the game has one; the ad's cross takes clicks through it.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        f.Wait(12);
        var stage = TestAdStage.Instance();
        double gameTime = Time.timeAsDouble;

        Assert.True(AdsController.ShowInterst());
        f.host.Step(2);
        Assert.True(stage.isFullScreenOpen);
        Assert.Contains("interst shown", events);
        // The ad owns the screen: game time stands still beneath it, real time runs on.
        f.Wait(3);
        // Compared to three decimals with a reading taken before the ad was asked for, so not even
        // one quarter-second frame of game time may slip in.
        Assert.Equal(gameTime, Time.timeAsDouble, 3);
        Assert.False(admob.IsInterstExist);

        f.host.Tap(KeyCode.Escape);
        f.host.Step(2);
        Assert.False(stage.isFullScreenOpen);
        int closed = events.IndexOf("interst closed");
        Assert.True(closed >= 0);
        // Closing the ad starts the next load at once. The 2 s wait below then covers the 1.5 s it
        // takes.
        Assert.Equal(2, spy.calls.Count(c => c.StartsWith("interst")));
        Assert.True(Time.timeAsDouble > gameTime);
        f.Wait(2);
        Assert.Equal("interst loaded", events[^1]);

        // The second one, closed with the mouse on its cross.
        f.Wait(5);
        Assert.True(AdsController.ShowInterst());
        f.host.Step(2);
        // The button is found by its path under the stage object, so renaming a level of that
        // hierarchy breaks this lookup.
        var close = GameObject.Find(TestAdStage.ObjectName + "/TestAd/Panel/CloseButton");
        Assert.NotNull(close);
        f.host.Click(UiQueryCentre(close!));
        f.host.Step(2);
        Assert.False(stage.isFullScreenOpen);
        Assert.Equal(2, events.Count(e => e == "interst closed"));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(6, true)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(double watchSeconds, bool paid)
    {
        var (f, admob, _, events) = Start(Config(""", "rewardSeconds": 5"""));
        using var __ = f;
        f.Wait(12);
        int grants = 0;
        AdsController.ShowReward(() => grants++);
        // The video pays after 5 s. Two seconds end it early without a reward, while after six the
        // reward has already come before Escape closes the ad.
        f.Wait(watchSeconds);
        f.host.Tap(KeyCode.Escape);
        f.host.Step(3);

        Assert.Equal(paid ? 1 : 0, grants);
        var tail = events.SkipWhile(e => e != "reward shown").ToList();
        // Starts at "reward shown" to skip the load events, and takes only the expected number, as
        // the next load may add more. The reward must come before the close.
        Assert.Equal(paid ? ["reward shown", "rewarded", "reward closed"] : ["reward shown", "reward closed"], tail.Take(paid ? 3 : 2));
    }

    [Fact]
    public void A_reward_earned_after_its_screen_closed_is_not_paid()
    {
        var (f, _, _, events) = Start(Config(""", "rewardSeconds": 5"""));
        using var __ = f;
        SceneManager.Register("Shop", () => { });
        SceneManager.Register("Elsewhere", () => { });
        // A request belongs to the screen it was made on, so a named scene has to be loaded before
        // the reward is asked for.
        SceneManager.LoadScene("Shop");
        f.Wait(12);
        int grants = 0;
        AdsController.ShowReward(() => grants++);
        f.host.Step(2);
        // The scene changes while the video is open. The 8 s wait passes the 5 s mark, so the
        // network does report the reward, and it is the front that drops it.
        SceneManager.LoadScene("Elsewhere");
        f.Wait(8);
        f.host.Tap(KeyCode.Escape);
        f.host.Step(3);

        Assert.Contains("rewarded", events);
        Assert.Equal(0, grants);
        Assert.Contains(f.log, l => l.text == "ADS! reward asked on 'Shop' dropped: the screen closed");
    }

    [Fact]
    public void An_interstitial_that_cannot_show_over_another_full_screen_ad_reports_it_and_loads_the_next()
    {
        var (f, admob, spy, events) = Start(Config());
        using var _ = f;
        f.Wait(12);
        var stage = TestAdStage.Instance();
        // Another network takes the stage first, which makes it refuse AdMob's ad.
        Assert.True(stage.OpenFullScreen("UnityAds", false, 0, _ => { }, null));
        int showFails = 0;
        AdsController.OnShowInterstitialFail += () => showFails++;

        // True means only that a held ad was handed over to be shown. The refusal arrives later as
        // an event, so a caller cannot take this result as proof of a visible ad.
        Assert.True(admob.ShowInterst());
        f.host.Step(2);
        Assert.Equal(1, showFails);
        Assert.DoesNotContain("interst shown", events);
        // The refused ad is given up and a new one is requested while the other ad is still open.
        Assert.Equal(2, spy.calls.Count(c => c.StartsWith("interst")));
        stage.CloseFullScreen();
        f.Wait(2);
        Assert.True(admob.IsInterstExist);
    }

    [Fact]
    public void A_network_that_never_answers_leaves_the_queue_waiting_and_nothing_to_show()
    {
        var (f, admob, spy, events) = Start(Config(""", "startDelay": -1, "loadDelay": -1"""));
        using var _ = f;
        // Two minutes pass and the queue is still on its first step. A step ends on an answer, and
        // no time limit moves it on within this wait.
        f.Wait(120);
        Assert.Equal(["IniAdmob"], Steps(f));
        Assert.Empty(events);
        Assert.False(AdsController.ShowInterst());
        Assert.False(TestAdStage.Instance().isFullScreenOpen);
    }

    /// <summary>
    /// Gives the screen point that the host's Click expects, and fails the test if the object has
    /// none, so a click cannot land on a made-up position.
    /// </summary>
    static Vector2 UiQueryCentre(GameObject go)
    {
        Assert.True(UiQuery.TryGetScreenPoint(go, out var point));
        return point;
    }
}
