namespace Tobrin.Ads;

/// <summary>
/// What every ad network wrapper offers the front. A wrapper serves only what it has loaded, so the
/// front can walk wrappers in priority order and stop at the first that serves. Events deliver the
/// wrapper itself; subscriptions are atomic (see <see cref="AtomicEvent"/>).
/// </summary>
public interface IAdsWrapper
{
    event Action<IAdsWrapper, bool> OnIni;
    event Action<IAdsWrapper> OnLoadedInterst;
    event Action<IAdsWrapper> OnInterstFailLoaded;
    event Action<IAdsWrapper> OnRewardedLoaded;
    event Action<IAdsWrapper> OnFailLoadedRewarded;
    event Action<IAdsWrapper> OnLoadedBanner;
    event Action<IAdsWrapper> OnFailLoadedBanner;
    event Action<IAdsWrapper> OnInterstShow;
    event Action<IAdsWrapper> OnInterstFailShow;
    event Action<IAdsWrapper> OnInterstClose;
    event Action<IAdsWrapper> OnRewardShow;
    event Action<IAdsWrapper> OnFailShowReward;
    event Action<IAdsWrapper> OnRewardClose;
    event Action<IAdsWrapper> OnRewarded;
    /// <summary>Raised by <see cref="ShowInterst"/> just before the ad goes to the network.</summary>
    event Action<IAdsWrapper> BeforeShowInterst;
    event Action<IAdsWrapper> BeforeShowReward;

    Ads Name { get; }

    /// <summary>Starts the network; <paramref name="PAAgree"/> true allows personalised ads.</summary>
    void Ini(bool PAAgree);

    bool IsIni { get; }
    bool IsBannerExist(BannerPos pos);
    bool IsInterstExist { get; }
    bool IsRewardedExist { get; }

    /// <summary>Whether this wrapper's banner is on screen; no wrapper tracks it, so always false.</summary>
    bool IsBannerShow { get; }

    bool IsWaitBanner(BannerPos bannerPos);
    bool IsWaitInterst { get; }
    bool IsWaitRewarded { get; }

    /// <summary>True only when an interstitial is now being shown.</summary>
    bool ShowInterst();

    /// <summary>True only when a banner is now visible at the position.</summary>
    bool ShowBanner(BannerPos bannerpos);

    void HideBanner();

    /// <summary>True only when a rewarded video is now being shown.</summary>
    bool ShowReward();

    void RequestInterst();
    void RequestBanner(BannerPos pos);
    void RequestRewarded();
}
