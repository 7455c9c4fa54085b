using Tobrin.OrderAction;

namespace Tobrin.Ads;

/// <summary>
/// Holds AppGallery's place in the network order while that network is not connected: it talks to no
/// SDK, never serves, and so passes every request on to the next network. The notification handlers
/// show how the network's callbacks would map to the wrapper's events; nothing calls them yet.
/// </summary>
public sealed class HMSAds : AdsWrapperBase
{
    public const string InterstKey = "HMSInterst", RewardKey = "HMSReward", BannerKey = "HMSBanner";

    private bool _NPAAgree = true;
    private bool _waitBanner;
    private bool _waitInterst;
    private bool _waitReward;

    public bool NPAAgree => _NPAAgree;

    public override Ads Name => Ads.Appgallery;
    public override void Ini(bool PAAgree) => _NPAAgree = PAAgree;
    public void IniHMS() { }
    public override bool IsIni => false;
    public override bool IsBannerExist(BannerPos pos) => false;
    public override bool IsInterstExist => false;
    public override bool IsRewardedExist => false;
    public override bool IsBannerShow => false;
    // Only a load result would touch these, and it clears them: never connected, never waiting.
    public override bool IsWaitBanner(BannerPos bannerPos) => _waitBanner;
    public override bool IsWaitInterst => _waitInterst;
    public override bool IsWaitRewarded => _waitReward;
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

    public void OnInterstitialAdLoaded()
    {
        _waitInterst = false;
        RaiseOnLoadedInterst();
        repeat.Stop(InterstKey);
    }

    public void OnInterstitialAdFailed()
    {
        _waitInterst = false;
        RaiseOnInterstFailLoaded();
        repeat.Repeat(InterstKey, true, RequestInterst);
    }

    public void OnInterstitialAdOpened() => RaiseOnInterstShow();
    public void OnInterstitialAdClosed() => RaiseOnInterstClose();

    public void OnRewardAdLoaded()
    {
        _waitReward = false;
        RaiseOnRewardedLoaded();
        repeat.Stop(RewardKey);
    }

    public void OnRewardAdFailedToLoad()
    {
        _waitReward = false;
        RaiseOnFailLoadedRewarded();
        repeat.Repeat(RewardKey, true, RequestRewarded);
    }

    public void OnRewardAdFailedToShow()
    {
        RaiseOnFailShowReward();
        repeat.Repeat(RewardKey, true, RequestRewarded);
    }

    public void OnRewardAdOpened() => RaiseOnRewardShow();
    public void OnRewardAdClosed() => RaiseOnRewardClose();

    public void OnBannerLoaded()
    {
        _waitBanner = false;
        RaiseOnLoadedBanner();
        repeat.Stop(BannerKey);
    }

    public void OnBannerFailedToLoad()
    {
        _waitBanner = false;
        RaiseOnFailLoadedBanner();
        repeat.Repeat(BannerKey, true, () => { });
    }
}
