using Tobrin.OrderAction;

namespace Tobrin.Ads;

/// <summary>
/// Holds Appodeal's place in the network order while that network is not connected: it talks to no
/// SDK, never serves, and so passes every request on to the next network. The notification handlers
/// show how the network's callbacks would map to the wrapper's events; nothing calls them yet.
/// </summary>
public sealed class AppodealAds : AdsWrapperBase
{
    public const string InterstKey = "Appod_Interst", RewardKey = "Appod_Reward";

    private bool _PAAgree = true;

    /// <summary>The Appodeal application key (48 lowercase hex characters); a setting, unused while not connected.</summary>
    public string app_ID = "";

    /// <summary>The key and flag are accepted for the day the network is connected; the placeholder uses neither.</summary>
    public AppodealAds(string appKey, bool needReward) { }

    public bool PAAgree => _PAAgree;

    public override Ads Name => Ads.Appodeal;
    public override void Ini(bool PAAgree) => _PAAgree = PAAgree;
    public override bool IsIni => false;
    public override bool IsBannerExist(BannerPos pos) => false;
    public override bool IsInterstExist => false;
    public override bool IsRewardedExist => false;
    public override bool IsBannerShow => false;
    // Not connected, so a load is forever "under way".
    public override bool IsWaitBanner(BannerPos bannerPos) => true;
    public override bool IsWaitInterst => true;
    public override bool IsWaitRewarded => true;
    public bool IsInterstitial => false;
    public override bool ShowInterst() => false;
    public override bool ShowBanner(BannerPos bannerpos) => false;
    public override void HideBanner() { }
    public override bool ShowReward() => false;
    public override void RequestInterst() { }
    public override void RequestBanner(BannerPos pos) { }
    public override void RequestRewarded() { }

    // Network notifications, mapped to the wrapper's events and the retry service. Nothing calls them
    // while the network is not connected; a connected wrapper would add its retry keys before the first
    // Repeat (without a record, Repeat and Stop do nothing).

    private RepeatRequest repeat => RepeatRequest.Instance();

    public void onInitializationFinished(IReadOnlyList<string>? errors)
    {
        // The network's errors, joined as it reports them; not used yet.
        _ = errors is null ? "" : string.Join("  |  ", errors);
    }

    public void onInterstitialLoaded(bool isPrecache)
    {
        repeat.Stop(InterstKey);
        RaiseOnLoadedInterst();
    }

    public void onInterstitialFailedToLoad()
    {
        repeat.Repeat(InterstKey, true, RequestInterst);
        RaiseOnInterstFailLoaded();
    }

    public void onInterstitialShowFailed()
    {
        repeat.Repeat(InterstKey, true, RequestInterst);
        RaiseOnInterstFailShow();
    }

    public void onInterstitialShown() => RaiseOnInterstShow();
    public void onInterstitialClosed() => RaiseOnInterstClose();
    public void onInterstitialClicked() { }
    public void onInterstitialExpired() { }

    public void onRewardedVideoLoaded(bool isPrecache)
    {
        repeat.Stop(RewardKey);
        RaiseOnRewardedLoaded();
    }

    public void onRewardedVideoFailedToLoad()
    {
        repeat.Repeat(RewardKey, true, RequestRewarded);
        RaiseOnFailLoadedRewarded();
    }

    public void onRewardedVideoShowFailed()
    {
        repeat.Repeat(RewardKey, true, RequestRewarded);
        RaiseOnFailShowReward();
    }

    public void onRewardedVideoShown() => RaiseOnRewardShow();
    public void onRewardedVideoFinished(double amount, string name) { }

    public void onRewardedVideoClosed(bool finished)
    {
        if (finished) RaiseOnRewarded();
        RaiseOnRewardClose();
    }

    public void onRewardedVideoExpired() { }
    public void onRewardedVideoClicked() { }

    public void onBannerLoaded(int height, bool isPrecache) => RaiseOnLoadedBanner();
    public void onBannerFailedToLoad() => RaiseOnFailLoadedBanner();
    public void onBannerShown() { }
    public void onBannerClicked() { }
    public void onBannerExpired() { }

    // Start-up step handlers a connected wrapper would subscribe in pairs: the first result of a format
    // ends its step.

    public void BannerStepDone(IAdsWrapper _)
    {
        OnLoadedBanner -= BannerStepDone;
        OnFailLoadedBanner -= BannerStepDone;
        OrderActionController.FinishStep(OrderActionController.NameOrder.reqAppodBan);
    }

    public void InterstStepDone(IAdsWrapper _)
    {
        OnLoadedInterst -= InterstStepDone;
        OnInterstFailLoaded -= InterstStepDone;
        OrderActionController.FinishStep(OrderActionController.NameOrder.reqAppodInt);
    }

    public void RewardStepDone(IAdsWrapper _)
    {
        OnRewardedLoaded -= RewardStepDone;
        OnFailLoadedRewarded -= RewardStepDone;
        OrderActionController.FinishStep(OrderActionController.NameOrder.reqAppodReward);
    }
}
