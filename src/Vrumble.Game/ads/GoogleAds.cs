/*
 * Serves AdMob banners, interstitials and rewarded videos through the common wrapper events. Ini
 * registers one start-up step for the SDK and one for each format that has an ad id;
 * OrderActionController copies the registered steps once in its Start, so Ini has to run before
 * that. A load then goes from a Request method to the SDK callback and on to the main thread,
 * where the waiting state is cleared, the retry is stopped or scheduled and the event is raised.
 * Interstitial and rewarded share this pattern, while banners keep one group per position.
 */
using Tobrin.OrderAction;
using static Tobrin.OrderAction.OrderActionController;

namespace Tobrin.Ads;

/// <summary>A banner view and where its load stands: null while loading, then loaded or failed.</summary>
public sealed class BannerViewGroup(IAdMobBannerView bannerView, bool? isLoaded)
{
    public readonly IAdMobBannerView _bannerView = bannerView;
    public bool? isLoaded = isLoaded;
}

/// <summary>
/// The AdMob network. Starts through the start-up step queue, keeps one interstitial and one rewarded
/// video ready, loads the next after each close and retries failed loads through the retry service.
/// Network callbacks come on any thread: they keep the loaded ad where they arrive and hand everything
/// else to the main thread before an event is raised.
/// </summary>
public sealed class GoogleAds : AdsWrapperBase
{
    public const string InterstKey = "Interst", RewardKey = "Reward", BannerKey = "Banner";
    /// <summary>
    /// The wait is multiplied after each scheduled retry: 60 s, then 72 s, then 86.4 s. A
    /// successful load calls Stop, which brings it back to 60 s.
    /// </summary>
    public const float RetrySeconds = 60f, RetryFactor = 1.2f;

    private readonly string _bannerID, _interstID, _rewardedID;
    private readonly IAdMobSdk _sdk;
    /// <summary>
    /// The newest request for each position. A failed group stays here until the next request
    /// replaces it.
    /// </summary>
    private readonly Dictionary<BannerPos, BannerViewGroup> _banners = new();
    /// <summary>
    /// Volatile because the load callback writes these on its own thread while the main thread
    /// reads them.
    /// </summary>
    private volatile IAdMobInterstitial? _interst;
    private volatile IAdMobRewarded? _rewarderdAd;
    /// <summary>
    /// Set when the start-up step runs, right after Initialize is called, without waiting for the
    /// SDK to report back.
    /// </summary>
    private bool _isIni;
    /// <summary>
    /// True from the request until its result is handled on the main thread, which keeps a second
    /// load of the same format from starting meanwhile.
    /// </summary>
    private bool _interstWait, _rewardWait;
    private bool _PAAgree;
    private RepeatRequest? _repeatReq;

    public GoogleAds(string bannerID, string interstID, string rewardedID, IAdMobSdk sdk)
    {
        // A missing id becomes empty, and Ini gives a format with an empty id neither a retry
        // record nor a start-up step.
        _bannerID = bannerID ?? "";
        _interstID = interstID ?? "";
        _rewardedID = rewardedID ?? "";
        _sdk = sdk;
    }

    public override Ads Name => Ads.AdMob;
    public override bool IsIni => _isIni;
    public override bool IsBannerExist(BannerPos pos) => _banners.TryGetValue(pos, out var b) && b.isLoaded == true;
    /// <summary>
    /// The pattern copies the field once, so the null test and CanShowAd look at the same ad even
    /// if a callback stores another in between.
    /// </summary>
    public override bool IsInterstExist => _interst is { } ad && ad.CanShowAd();
    public override bool IsRewardedExist => _rewarderdAd is { } ad && ad.CanShowAd();
    public override bool IsBannerShow => false;

    /// <summary>Whether a banner for <paramref name="pos"/> was ever asked for (loaded, loading or failed).</summary>
    public bool HasBanner(BannerPos pos) => _banners.ContainsKey(pos);
    public override bool IsWaitBanner(BannerPos bannerPos) => _banners.TryGetValue(bannerPos, out var b) && b.isLoaded is null;
    public override bool IsWaitInterst => _interstWait;
    public override bool IsWaitRewarded => _rewardWait;

    private RepeatRequest repeat => _repeatReq ??= RepeatRequest.Instance();

    public override void Ini(bool PAAgree)
    {
        _sdk.PrepareMainThreadExecutor();
        _PAAgree = PAAgree;
        // The queue stays on this step until the SDK calls back. FinishStep may be called from any
        // thread, so the callback needs no hop to the main thread.
        AddToOrderOnIni(NameOrder.IniAdmob, () =>
        {
            _sdk.Initialize(() => FinishStep(NameOrder.IniAdmob));
            _isIni = true;
            RaiseOnIni(true);
        });
        _repeatReq = RepeatRequest.Instance();
        if (_interstID.Length > 0)
        {
            // The record has to exist before the first failure, because Repeat ignores a key it
            // does not know.
            _repeatReq.Add(InterstKey, RetrySeconds, RetryFactor);
            // The order of registration here does not matter: the controller's own list runs SDK
            // start, banner, interstitial, rewarded.
            AddToOrderOnIni(NameOrder.reqAdmobInt, RequestInterst);
        }
        if (_rewardedID.Length > 0)
        {
            _repeatReq.Add(RewardKey, RetrySeconds, RetryFactor);
            AddToOrderOnIni(NameOrder.reqAdmobReward, RequestRewarded);
        }
        if (_bannerID.Length > 0)
        {
            _repeatReq.Add(BannerKey, RetrySeconds, RetryFactor);
            AddToOrderOnIni(NameOrder.reqAdmobBan, () => RequestBanner(BannerPos.top));
        }
        // Success and failure both end a step, so a failed first load does not hold up the
        // networks queued behind it.
        OnLoadedBanner += BannerStepDone;
        OnFailLoadedBanner += BannerStepDone;
        OnLoadedInterst += InterstStepDone;
        OnInterstFailLoaded += InterstStepDone;
        OnRewardedLoaded += RewardStepDone;
        OnFailLoadedRewarded += RewardStepDone;
    }

    // Each start-up step ends at the first load result of its format; later results leave the queue alone.
    private void BannerStepDone(IAdsWrapper _)
    {
        OnLoadedBanner -= BannerStepDone;
        OnFailLoadedBanner -= BannerStepDone;
        FinishStep(NameOrder.reqAdmobBan);
    }

    private void InterstStepDone(IAdsWrapper _)
    {
        OnLoadedInterst -= InterstStepDone;
        OnInterstFailLoaded -= InterstStepDone;
        FinishStep(NameOrder.reqAdmobInt);
    }

    private void RewardStepDone(IAdsWrapper _)
    {
        OnRewardedLoaded -= RewardStepDone;
        OnFailLoadedRewarded -= RewardStepDone;
        FinishStep(NameOrder.reqAdmobReward);
    }

    // ----- banner -----

    public override void RequestBanner(BannerPos pos)
    {
        // Only a load still under way blocks a new one; a loaded or failed banner is asked for
        // again with a new view.
        if (_banners.TryGetValue(pos, out var current) && current.isLoaded is null) return;
        var view = _sdk.CreateBannerView(_bannerID, 320, 50, pos);
        // Both handlers capture this group, so a late result marks the view it belongs to and not
        // whichever group holds the position by then.
        var group = new BannerViewGroup(view, null);
        _banners[pos] = group;
        view.OnBannerAdLoaded += () => _sdk.RunOnMainThread(() =>
        {
            repeat.Stop(BannerKey);
            group.isLoaded = true;
            RaiseOnLoadedBanner();
        });
        view.OnBannerAdLoadFailed += _ => _sdk.RunOnMainThread(() =>
        {
            // With noRestart true, a retry already pending keeps its due time and its callback.
            repeat.Repeat(BannerKey, true, () => RequestBanner(pos));
            group.isLoaded = false;
            RaiseOnFailLoadedBanner();
        });
        var request = new AdMobRequest();
        if (!_PAAgree) request.AddExtra("npa", "1");
        view.LoadAd(request);
        // Loaded hidden: only ShowBanner makes it visible.
        view.Hide();
    }

    /// <summary>
    /// Shows only a loaded banner. One that is loading or failed gives false without a new request;
    /// a position never asked for starts its load and also gives false, so the caller has to call
    /// again once it has loaded.
    /// </summary>
    public override bool ShowBanner(BannerPos bannerpos)
    {
        if (_banners.TryGetValue(bannerpos, out var group))
        {
            if (group.isLoaded != true) return false;
            group._bannerView.Show();
            return true;
        }
        RequestBanner(bannerpos);
        return false;
    }

    public override void HideBanner()
    {
        foreach (var group in _banners.Values) group._bannerView.Hide();
    }

    // ----- interstitial -----

    public override void RequestInterst()
    {
        // Close, failed show, retry and outside callers all come through here, so this guard is
        // what makes repeated calls harmless.
        if (IsInterstExist || _interstWait) return;
        _interstWait = true;
        var request = new AdMobRequest().AddExtra("npa", "1");
        _sdk.LoadInterstitial(_interstID, request, (ad, error) =>
        {
            if (ad is null)
            {
                _sdk.RunOnMainThread(() =>
                {
                    // Cleared before the event, so a handler that requests again at once is not
                    // turned away by the guard.
                    _interstWait = false;
                    repeat.Repeat(InterstKey, true, RequestInterst);
                    RaiseOnInterstFailLoaded();
                });
                return;
            }
            // Stored before the hop to the main thread, so IsInterstExist can turn true a little
            // earlier than the loaded event.
            _interst = ad;
            ad.OnAdFullScreenContentOpened += () => _sdk.RunOnMainThread(RaiseOnInterstShow);
            // An ad that failed to show may be spent: load the next (nothing happens while it can still show).
            ad.OnAdFullScreenContentFailed += _ => _sdk.RunOnMainThread(() =>
            {
                RaiseOnInterstFailShow();
                RequestInterst();
            });
            ad.OnAdFullScreenContentClosed += () => _sdk.RunOnMainThread(() =>
            {
                RaiseOnInterstClose();
                RequestInterst();
            });
            _sdk.RunOnMainThread(() =>
            {
                _interstWait = false;
                repeat.Stop(InterstKey);
                RaiseOnLoadedInterst();
            });
        });
    }

    public override bool ShowInterst()
    {
        var ad = _interst;
        // Nothing is requested from here; a missing or spent ad just lets the front try the next
        // network.
        if (ad is null || !ad.CanShowAd()) return false;
        RaiseBeforeShowInterst();
        ad.Show();
        return true;
    }

    // ----- rewarded video -----

    public override void RequestRewarded()
    {
        if (IsRewardedExist || _rewardWait) return;
        _rewardWait = true;
        var request = new AdMobRequest().AddExtra("npa", "1");
        _sdk.LoadRewarded(_rewardedID, request, (ad, error) =>
        {
            if (ad is null)
            {
                _sdk.RunOnMainThread(() =>
                {
                    _rewardWait = false;
                    repeat.Repeat(RewardKey, true, RequestRewarded);
                    RaiseOnFailLoadedRewarded();
                });
                return;
            }
            _rewarderdAd = ad;
            ad.OnAdFullScreenContentOpened += () => _sdk.RunOnMainThread(RaiseOnRewardShow);
            ad.OnAdFullScreenContentFailed += _ => _sdk.RunOnMainThread(() =>
            {
                // Unlike the interstitial, a failed show does not load at once but goes through
                // the retry service, 60 s later if the wait has not grown since the last Stop.
                repeat.Repeat(RewardKey, true, RequestRewarded);
                RaiseOnFailShowReward();
            });
            ad.OnAdFullScreenContentClosed += () => _sdk.RunOnMainThread(() =>
            {
                RaiseOnRewardClose();
                RequestRewarded();
            });
            _sdk.RunOnMainThread(() =>
            {
                repeat.Stop(RewardKey);
                _rewardWait = false;
                RaiseOnRewardedLoaded();
            });
        });
    }

    public override bool ShowReward()
    {
        var ad = _rewarderdAd;
        if (ad is null || !ad.CanShowAd()) return false;
        RaiseBeforeShowReward();
        // OnRewarded comes only from this callback. The close event is raised separately and does
        // not by itself mean that the reward was earned.
        ad.Show(() => _sdk.RunOnMainThread(RaiseOnRewarded));
        return true;
    }
}
