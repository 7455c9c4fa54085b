/*
 * Simulates an AdMob-style ad network on the desktop. A load settles its outcome at once through
 * NextFill, then Answer puts the callback on the shared TestAdStage, whose update delivers it from
 * a worker thread. A filled load hands out a one-shot ad object; its Show asks for the stage's
 * single full-screen slot, and the ad's later events come back through OnWorker. Banner views keep
 * their own loaded and visible flags and are drawn once both are true. RunOnMainThread is the way
 * back for code that receives these callbacks.
 */
using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// The desktop's AdMob-like test network. Reaches no server: starts and loads after the configured
/// delays and calls back on worker threads, as a real network does, so the wrapper's hand-over to the
/// main thread is exercised for real.
/// </summary>
public sealed class TestAdMobSdk : TestAdNetwork, IAdMobSdk
{
    private bool _executorReady;

    public TestAdMobSdk(TestNetworkConfig config) : base("AdMob", config) { }

    public void PrepareMainThreadExecutor() => _executorReady = true;

    public void RunOnMainThread(Action action)
    {
        // An early call is only logged; the action is posted all the same, so a wrong order shows
        // up without losing work.
        if (!_executorReady) Debug.LogWarning("ADS! AdMob test network: main-thread executor used before it was prepared");
        MainThreadDispatcher.Post(action);
    }

    public void Initialize(Action onComplete)
    {
        Debug.Log("ADS! AdMob test network starting");
        Answer(config.startDelay, onComplete, true, "start");
    }

    /// <summary>
    /// The width and height are not used: the stage draws its test banners at one fixed size.
    /// </summary>
    public IAdMobBannerView CreateBannerView(string adUnitId, int width, int height, BannerPos anchor) =>
        new Banner(this, adUnitId, anchor);

    public void LoadInterstitial(string adUnitId, AdMobRequest request, Action<IAdMobInterstitial?, string?> done)
    {
        // An empty id never reaches NextFill, so it uses up no place in the pattern. With
        // failPattern "xo" the first interstitial load fails, the second fills and the third is
        // drawn from fillRate.
        bool fill = adUnitId.Length > 0 && NextFill("interstitial");
        Answer(config.loadDelay, () =>
        {
            if (fill) done(new Interstitial(this), null);
            else done(null, adUnitId.Length == 0 ? "empty ad unit id" : "No fill");
        }, true, "interstitial load");
    }

    public void LoadRewarded(string adUnitId, AdMobRequest request, Action<IAdMobRewarded?, string?> done)
    {
        // Counted apart from interstitials, so the pattern starts from its first character for
        // this format too.
        bool fill = adUnitId.Length > 0 && NextFill("rewarded");
        Answer(config.loadDelay, () =>
        {
            if (fill) done(new Rewarded(this), null);
            else done(null, adUnitId.Length == 0 ? "empty ad unit id" : "No fill");
        }, true, "rewarded load");
    }

    /// <summary>
    /// Even with no delay the work waits for the stage's job run, so a listener is not called from
    /// inside Show.
    /// </summary>
    private void OnWorker(Action notify) => stage.Schedule(0, notify, true);

    private sealed class Banner(TestAdMobSdk sdk, string adUnitId, BannerPos anchor) : IAdMobBannerView
    {
        private Action? _loaded;
        private Action<string>? _failed;
        private bool _isLoaded, _visible;

        public event Action OnBannerAdLoaded { add => AtomicEvent.Add(ref _loaded, value); remove => AtomicEvent.Remove(ref _loaded, value); }
        public event Action<string> OnBannerAdLoadFailed { add => AtomicEvent.Add(ref _failed, value); remove => AtomicEvent.Remove(ref _failed, value); }

        public void LoadAd(AdMobRequest request)
        {
            bool fill = adUnitId.Length > 0 && sdk.NextFill("banner");
            sdk.Answer(sdk.config.loadDelay, () =>
            {
                // Handlers are read when the answer arrives, so one subscribed after LoadAd but
                // before the delay ends is still called.
                if (fill) Volatile.Read(ref _loaded)?.Invoke();
                else Volatile.Read(ref _failed)?.Invoke(adUnitId.Length == 0 ? "empty ad unit id" : "No fill");
            }, true, "banner load");
            // The view knows it has a picture once the load answers; showing before that shows nothing.
            if (fill) sdk.stage.Schedule(Math.Max(0, sdk.config.loadDelay), () =>
            {
                // Queued after the worker's answer with the same delay, so it runs after it. A
                // Show made earlier has only set _visible, and the picture appears here.
                _isLoaded = true;
                if (_visible) sdk.stage.ShowBanner(this, "AdMob", anchor);
            }, false);
        }

        public void Show()
        {
            _visible = true;
            if (_isLoaded) sdk.stage.ShowBanner(this, "AdMob", anchor);
        }

        public void Hide()
        {
            // Clearing the flag also keeps a load still under way from bringing the banner up.
            _visible = false;
            sdk.stage.HideBanner(this);
        }
    }

    private abstract class FullScreenAd(TestAdMobSdk sdk) : IAdMobFullScreenAd
    {
        protected readonly TestAdMobSdk sdk = sdk;
        private Action? _opened, _closed;
        private Action<string>? _failed;
        /// <summary>
        /// Volatile because the callbacks run on worker threads, where CanShowAd may be asked while
        /// Show sets this elsewhere.
        /// </summary>
        private volatile bool _shown;

        public bool CanShowAd() => !_shown;
        public event Action OnAdFullScreenContentOpened { add => AtomicEvent.Add(ref _opened, value); remove => AtomicEvent.Remove(ref _opened, value); }
        public event Action<string> OnAdFullScreenContentFailed { add => AtomicEvent.Add(ref _failed, value); remove => AtomicEvent.Remove(ref _failed, value); }
        public event Action OnAdFullScreenContentClosed { add => AtomicEvent.Add(ref _closed, value); remove => AtomicEvent.Remove(ref _closed, value); }

        protected void Open(bool rewarded, Action? onEarned)
        {
            if (_shown)
            {
                sdk.OnWorker(() => Volatile.Read(ref _failed)?.Invoke("The ad has already been shown"));
                return;
            }
            // Set before the stage is asked, so an ad refused because another is on screen is
            // spent as well.
            _shown = true;
            // The stage calls both callbacks on the main thread and each is passed on to a worker.
            // The watched flag is dropped, since a reward is told only through onEarned, which is
            // queued ahead of the close.
            bool open = sdk.stage.OpenFullScreen("AdMob", rewarded, sdk.config.rewardSeconds,
                _ => sdk.OnWorker(() => Volatile.Read(ref _closed)?.Invoke()),
                onEarned is null ? null : () => sdk.OnWorker(onEarned));
            // With rewardSeconds at 0 the stage can pay inside OpenFullScreen, and then onEarned
            // arrives before this opened event.
            if (open) sdk.OnWorker(() => Volatile.Read(ref _opened)?.Invoke());
            else sdk.OnWorker(() => Volatile.Read(ref _failed)?.Invoke("Another full-screen ad is on screen"));
        }
    }

    private sealed class Interstitial(TestAdMobSdk sdk) : FullScreenAd(sdk), IAdMobInterstitial
    {
        public void Show() => Open(false, null);
    }

    private sealed class Rewarded(TestAdMobSdk sdk) : FullScreenAd(sdk), IAdMobRewarded
    {
        public void Show(Action onEarned) => Open(true, onEarned);
    }
}
