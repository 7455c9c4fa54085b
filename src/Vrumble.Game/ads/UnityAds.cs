/*
 * Fits a placement-based ad SDK to the AdsWrapperBase contract. Ini creates a UnityAdsBehaviour
 * relay and passes it to the SDK as the listener; the relay's events come back to the private
 * handlers, which update _exist and then raise the base class's events. A ready answer sets a
 * placement to true, and a failed load, a failed show or a close sets it to false. Banners are
 * requested with direct callbacks instead, and the SDK itself is asked whether one is loaded. Ini
 * must come before interstitial and rewarded requests, because they hand the relay on.
 */
namespace Tobrin.Ads;

/// <summary>
/// The Unity Ads network. After the network reports its start it loads the interstitial and the
/// rewarded placement once; readiness is kept per placement id. Uses neither the step queue nor the
/// retry service.
/// </summary>
public sealed class UnityAds : AdsWrapperBase
{
    private readonly string _gameID, _bannerName, _interstName, _rewardedName;
    private readonly IUnityAdsSdk _sdk;
    private readonly Dictionary<string, bool?> _exist = new(StringComparer.Ordinal);
    private UnityAdsBehaviour? _untiyAdsBehavior;

    public UnityAds(string gameID, string bannerName, string interstName, string rewardName, IUnityAdsSdk sdk)
    {
        // Null names become empty strings, because the length checks and the dictionary lookups
        // would throw on null.
        _gameID = gameID ?? "";
        _bannerName = bannerName ?? "";
        _interstName = interstName ?? "";
        _rewardedName = rewardName ?? "";
        _sdk = sdk;
    }

    /// <summary>The readiness map (placement id → ready), for the log and tests.</summary>
    public IReadOnlyDictionary<string, bool?> exist => _exist;

    /// <summary>The relay of the network's callbacks, made on the first start.</summary>
    public UnityAdsBehaviour? listener => _untiyAdsBehavior;

    /// <summary>
    /// A placement with no entry counts as not ready, the same as one stored as false.
    /// </summary>
    public bool IsReady(string key) => _exist.TryGetValue(key, out var v) && v == true;

    public void IsReadySet(string key, bool val) => _exist[key] = val;

    public override Ads Name => Ads.UnityAds;
    public override bool IsIni => _sdk.isInitialized;
    /// <summary>
    /// The position makes no difference: the SDK reports one banner for top and bottom alike.
    /// </summary>
    public override bool IsBannerExist(BannerPos pos) => _sdk.bannerIsLoaded;
    public override bool IsInterstExist => IsReady(_interstName);
    public override bool IsRewardedExist => IsReady(_rewardedName);
    public override bool IsBannerShow => false;
    public override bool IsWaitBanner(BannerPos bannerPos) => IsWaiting(_bannerName);
    public override bool IsWaitInterst => IsWaiting(_interstName);
    public override bool IsWaitRewarded => IsWaiting(_rewardedName);

    // No unset value is ever stored, so this stays false; kept so the question reads as the map does.
    private bool IsWaiting(string key) => _exist.TryGetValue(key, out var v) && v is null;

    public override void Ini(bool PAAgree)
    {
        // A repeated Ini keeps the first relay, so the handlers are not subscribed twice and
        // events are not raised double; the SDK is still told to start again.
        if (_untiyAdsBehavior is null)
        {
            _untiyAdsBehavior = UnityAdsBehaviour.Create();
            _untiyAdsBehavior.OnIniRes += OnIniRes;
            _untiyAdsBehavior.OnAdsReady += OnAdsReady;
            _untiyAdsBehavior.OnAdsLoadFail += OnAdsLoadFail;
            _untiyAdsBehavior.OnShow += OnShow;
            _untiyAdsBehavior.onNotShow += OnNotShow;
            _untiyAdsBehavior.onClose += OnClose;
        }
        _sdk.SetMetaData("privacy", "mode", "app");
        _sdk.Initialize(_gameID, false, _untiyAdsBehavior);
    }

    private void OnIniRes(bool ok)
    {
        // Subscribers hear the result before the first loads are asked for. An empty name means
        // that format is not set up, so no load is sent for it.
        RaiseOnIni(ok);
        if (_interstName.Length > 0) RequestInterst();
        if (_rewardedName.Length > 0) RequestRewarded();
    }

    private void OnAdsReady(string p)
    {
        // Stored before the event is raised, so a handler that calls ShowInterst or ShowReward at
        // once finds the ad ready.
        IsReadySet(p, true);
        // The first match wins: an id shared by the banner and the interstitial would raise only
        // the banner event.
        if (p == _bannerName) RaiseOnLoadedBanner();
        else if (p == _interstName) RaiseOnLoadedInterst();
        else if (p == _rewardedName) RaiseOnRewardedLoaded();
    }

    private void OnAdsLoadFail(string p)
    {
        // Nothing here asks for another load; that takes a new request from outside.
        IsReadySet(p, false);
        if (p == _bannerName) RaiseOnFailLoadedBanner();
        else if (p == _interstName) RaiseOnInterstFailLoaded();
        else if (p == _rewardedName) RaiseOnFailLoadedRewarded();
    }

    private void OnShow(string p)
    {
        if (p == _interstName) RaiseOnInterstShow();
        else if (p == _rewardedName) RaiseOnRewardShow();
    }

    private void OnNotShow(string p)
    {
        // Without this the entry would stay true, and the IsReady check in the request methods
        // would turn away the next load.
        IsReadySet(p, false);
        // Any id other than the rewarded one is reported as an interstitial, and OnClose does the
        // same.
        if (p == _rewardedName) RaiseOnFailShowReward();
        else RaiseOnInterstFailShow();
    }

    private void OnClose(string p, UnityAdsShowCompletionState state)
    {
        // Cleared before the events, so a close handler can request the next ad straight away.
        IsReadySet(p, false);
        if (p == _rewardedName)
        {
            // The reward is raised ahead of the close, so a close handler can tell whether it was
            // paid. A SKIPPED video raises only the close.
            if (state == UnityAdsShowCompletionState.COMPLETED) RaiseOnRewarded();
            RaiseOnRewardClose();
        }
        else RaiseOnInterstClose();
    }

    public override void RequestInterst()
    {
        // An ad already waiting to be shown is kept, and no second load is sent for it.
        if (IsReady(_interstName) || IsWaitInterst) return;
        _sdk.Load(_interstName, _untiyAdsBehavior!);
    }

    public override void RequestRewarded()
    {
        if (IsReady(_rewardedName) || IsWaitRewarded) return;
        _sdk.Load(_rewardedName, _untiyAdsBehavior!);
    }

    /// <summary>
    /// True means the show was handed to the SDK, not that the ad appeared; that is told later
    /// through OnShow or OnNotShow. False means nothing was raised or sent.
    /// </summary>
    public override bool ShowInterst()
    {
        if (!IsReady(_interstName)) return false;
        RaiseBeforeShowInterst();
        _sdk.Show(_interstName, _untiyAdsBehavior!);
        return true;
    }

    public override bool ShowReward()
    {
        if (!IsReady(_rewardedName)) return false;
        // Raised before the SDK is called, so subscribers can prepare before the video can open.
        RaiseBeforeShowReward();
        _sdk.Show(_rewardedName, _untiyAdsBehavior!);
        return true;
    }

    public override bool ShowBanner(BannerPos bannerpos)
    {
        if (!_sdk.bannerIsLoaded) return false;
        // Sent before BannerShow, since the test SDK reads the position at the moment of showing.
        _sdk.BannerSetPosition(bannerpos == BannerPos.top ? UnityBannerPosition.TOP_CENTER : UnityBannerPosition.BOTTOM_CENTER);
        _sdk.BannerShow(_bannerName);
        return true;
    }

    public override void HideBanner() => _sdk.BannerHide();

    public override void RequestBanner(BannerPos pos)
    {
        if (_sdk.bannerIsLoaded || IsWaitBanner(pos)) return;
        // The answer comes straight to these callbacks and leaves _exist untouched, which is why
        // banner checks ask the SDK for bannerIsLoaded.
        _sdk.BannerLoad(_bannerName, RaiseOnLoadedBanner, message =>
        {
            RaiseOnFailLoadedBanner();
            Vrumble.Engine.Debug.Log("ADS! Unity banner not loaded " + message);
        });
    }
}
