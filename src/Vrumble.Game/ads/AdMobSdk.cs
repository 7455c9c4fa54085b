namespace Tobrin.Ads;

// Our own narrow view of what the AdMob wrapper needs from an AdMob-like network. The desktop has no
// such SDK, so the game ships a test network behind it (TestAdMobSdk).

/// <summary>An ad request: the extras the network should see (e.g. "npa" = "1").</summary>
public sealed class AdMobRequest
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> extras => _extras;

    public AdMobRequest AddExtra(string key, string value)
    {
        _extras[key] = value;
        return this;
    }
}

/// <summary>The AdMob-like network. Callbacks may come on any thread.</summary>
public interface IAdMobSdk
{
    /// <summary>Must run before <see cref="RunOnMainThread"/> is used.</summary>
    void PrepareMainThreadExecutor();

    /// <summary>Runs <paramref name="action"/> on the main thread during a later frame.</summary>
    void RunOnMainThread(Action action);

    /// <summary>Starts the network; <paramref name="onComplete"/> is called once, on any thread.</summary>
    void Initialize(Action onComplete);

    IAdMobBannerView CreateBannerView(string adUnitId, int width, int height, BannerPos anchor);

    /// <summary>Loads an interstitial; the callback gets the ad or an error text, on any thread.</summary>
    void LoadInterstitial(string adUnitId, AdMobRequest request, Action<IAdMobInterstitial?, string?> done);

    /// <summary>Loads a rewarded video; the callback gets the ad or an error text, on any thread.</summary>
    void LoadRewarded(string adUnitId, AdMobRequest request, Action<IAdMobRewarded?, string?> done);
}

/// <summary>A banner view; exactly one of its two notifications follows each load.</summary>
public interface IAdMobBannerView
{
    event Action OnBannerAdLoaded;
    event Action<string> OnBannerAdLoadFailed;
    void LoadAd(AdMobRequest request);
    void Show();
    void Hide();
}

/// <summary>What interstitials and rewarded videos share: a one-shot full-screen ad.</summary>
public interface IAdMobFullScreenAd
{
    /// <summary>True until the ad has been shown.</summary>
    bool CanShowAd();
    event Action OnAdFullScreenContentOpened;
    event Action<string> OnAdFullScreenContentFailed;
    event Action OnAdFullScreenContentClosed;
}

public interface IAdMobInterstitial : IAdMobFullScreenAd
{
    void Show();
}

public interface IAdMobRewarded : IAdMobFullScreenAd
{
    /// <summary>Shows the video; <paramref name="onEarned"/> fires when the user earns the reward.</summary>
    void Show(Action onEarned);
}
