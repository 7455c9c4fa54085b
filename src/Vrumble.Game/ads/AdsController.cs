using Vrumble.Engine;
using Vrumble.Game;

namespace Tobrin.Ads;

/// <summary>
/// The one way the game shows ads. Wrappers are asked in the network order and the first that serves
/// a request ends the walk, so the order is both priority and fallback. Interstitials are paced by
/// the time since the game's first run. Never throws at a caller: results are booleans and events.
/// </summary>
public static class AdsController
{
    public const string PathResourcesConfigAds = "Ads";
    public const string MoreAdsMarkKey = PlayerPrefsKeys.moreAdsmark;

    private static readonly string[] _initialOrder = ["AdMob", "Appodeal", "Our"];

    private static string[] _orderAds = _initialOrder;
    private static IAdsWrapper?[] _adsOrder = [];
    private static readonly List<Func<bool>> CheckCanShowBanner = new();
    private static ConfigAds? _config;
    private static DateTime _firstRunData;
    private static bool _moreAdsUser;
    private static bool _isInit;
    private static bool _isIniSdk;
    private static Action? _rewardCallback;
    private static float _timeLastShowInterstitial;

    /// <summary>A full-screen ad (interstitial or rewarded video) opened.</summary>
    public static event Action? OnShowInterstitial;

    /// <summary>A full-screen ad failed to show.</summary>
    public static event Action? OnShowInterstitialFail;

    /// <summary>A full-screen ad closed.</summary>
    public static event Action? OnCloseInterstitial;

    /// <summary>Some wrapper finished loading a rewarded video.</summary>
    public static event Action? OnRewardLoaded;

    /// <summary>A full-screen ad is about to be shown.</summary>
    public static event Action? BeforeShowInterst;

    /// <summary>
    /// Position of the current scene's house banner placeholder, or null when the scene has none (then
    /// no banner is shown at all). The house banner sets this while it lives.
    /// </summary>
    public static Func<BannerPos?> bannerPlaceholderPos = NoPlaceholder;

    /// <summary>Builds the wrapper for a network; null leaves its slot empty.</summary>
    internal static Func<Ads, ConfigAds, IAdsWrapper?> buildWrapper = BuildWrapper;

    static AdsController() => StaticRegistry.Register("Tobrin.Ads.AdsController", Reset);

    /// <summary>Whether any wrapper holds a loaded rewarded video.</summary>
    public static bool IsRewardExist
    {
        get
        {
            foreach (var w in _adsOrder)
                if (w is not null && w.IsRewardedExist) return true;
            return false;
        }
    }

    /// <summary>The player started the game in a session that stored the more-ads mark.</summary>
    public static bool IsMoreAdsUser => _moreAdsUser;

    /// <summary>The network names in priority order (as stored for the next start after <see cref="SetAdsOrder"/>).</summary>
    public static IReadOnlyList<string> orderAds => _orderAds;

    /// <summary>The built wrappers, one slot per name of the order this run started with; empty for unknown names.</summary>
    public static IReadOnlyList<IAdsWrapper?> adsOrder => _adsOrder;

    /// <summary>The loaded configuration (null before <see cref="Init"/>).</summary>
    public static ConfigAds? config => _config;

    /// <summary>
    /// Sets the front up once per process. Call it after the host has started (stored settings and
    /// resources are available) and before the first scene loads.
    /// </summary>
    public static void Init()
    {
        if (_isInit) return;
        _isInit = true;
        // Read before the first-run moment is created, so the very first run sets the mark.
        if (FirstRunData.IsFirstSession) PlayerPrefs.SetInt(MoreAdsMarkKey, 1);
        _firstRunData = FirstRunData.RunData;
        if (PlayerPrefs.HasKey(MoreAdsMarkKey)) _moreAdsUser = true;
        _config = ConfigAds.Load(PathResourcesConfigAds);
        if (OrderAds.Load(out var stored))
        {
            _orderAds = stored;
        }
        else
        {
            var defaults = _config.DefaultOrderAds;
            _orderAds = new string[defaults.Length];
            for (int i = 0; i < defaults.Length; i++) _orderAds[i] = defaults[i].ToString();
        }
        _adsOrder = new IAdsWrapper?[_orderAds.Length];
        // The first interstitial of a run is spaced from the start of the run.
        _timeLastShowInterstitial = Time.realtimeSinceStartup;
        // The test networks' stage first, so it updates before any screen and owns the keys under an ad.
        TestAdStage.Instance();
        SceneManager.sceneUnloaded -= DropRewardOfClosedScreen;
        SceneManager.sceneUnloaded += DropRewardOfClosedScreen;
        IniSDKs();
        // The start-up steps the wrappers registered run once per process, from the next frame on.
        var queue = new GameObject("OrderActionController");
        EngineObject.DontDestroyOnLoad(queue);
        queue.AddComponent<Tobrin.OrderAction.OrderActionController>();
    }

    private static void IniSDKs()
    {
        if (_isIniSdk) return;
        _isIniSdk = true;
        var config = _config!;
        for (int i = 0; i < _orderAds.Length; i++)
        {
            if (ParseName(_orderAds[i]) is not Ads name) continue;
            var wrapper = buildWrapper(name, config);
            if (wrapper is null) continue;
            _adsOrder[i] = wrapper;
            wrapper.OnInterstShow += RaiseShowInterstitial;
            wrapper.OnRewardShow += RaiseShowInterstitial;
            wrapper.OnInterstClose += OnFullScreenClosed;
            wrapper.OnRewardClose += OnFullScreenClosed;
            wrapper.OnRewarded += OnRewarded;
            wrapper.OnRewardedLoaded += RaiseRewardLoaded;
            wrapper.BeforeShowInterst += RaiseBeforeShow;
            wrapper.BeforeShowReward += RaiseBeforeShow;
            wrapper.OnInterstFailShow += RaiseShowFail;
            wrapper.OnFailShowReward += RaiseShowFail;
            // No consent step asks for non-personalised ads, so personalised ones are allowed.
            wrapper.Ini(true);
        }
    }

    /// <summary>The network named exactly (case-sensitive) by <paramref name="name"/>, or null.</summary>
    public static Ads? ParseName(string? name) => name switch
    {
        "UnityAds" => Ads.UnityAds,
        "AdMob" => Ads.AdMob,
        "Our" => Ads.Our,
        "Appodeal" => Ads.Appodeal,
        "Appgallery" => Ads.Appgallery,
        _ => null,
    };

    // The desktop has neither network's SDK: each wrapper talks to our own test network.
    private static IAdsWrapper? BuildWrapper(Ads name, ConfigAds config) => name switch
    {
        Ads.AdMob => new GoogleAds(config.BannerId, config.InterestitialId, config.RewardId, new TestAdMobSdk(config.TestAdMob)),
        Ads.UnityAds => new UnityAds(config.UnityGameID, config.UntiyBannerName, config.UnityInterstName, config.UntiyRewarded,
            new TestUnityAdsSdk(config.TestUnityAds, config.UntiyRewarded)),
        Ads.Appodeal => new AppodealAds(config.AppodealId, true) { app_ID = config.AppodealAppKey },
        Ads.Appgallery => new HMSAds(),
        Ads.Our => new OurAds(config.interstitialPrefab ?? HouseAdsBuilder.Interstitial),
        _ => null,
    };

    /// <summary>
    /// Starts the AdMob banner load for <paramref name="pos"/> that a first <see cref="ShowBanner(BannerPos)"/>
    /// there would start, without showing anything, so a screen's banner is ready when the screen shows it.
    /// A position already loaded, loading or waiting for its retry is left alone.
    /// </summary>
    public static void PrepareBanner(BannerPos pos)
    {
        if (!_isIniSdk) return;
        foreach (var w in _adsOrder)
            if (w is GoogleAds admob && !admob.HasBanner(pos)) admob.RequestBanner(pos);
    }

    /// <summary>Shows a banner where the current scene's house banner placeholder is, if it has one.</summary>
    public static void ShowBanner()
    {
        if (!_isIniSdk) return;
        if (bannerPlaceholderPos() is BannerPos pos) ShowBanner(pos);
    }

    /// <summary>Asks the wrappers in order until one makes a banner visible at <paramref name="pos"/>.</summary>
    public static void ShowBanner(BannerPos pos)
    {
        if (!_isIniSdk || !InvokeCheckCanShowAds()) return;
        foreach (var w in _adsOrder)
            if (w is not null && w.ShowBanner(pos)) return;
    }

    public static void HideBanner()
    {
        if (!_isIniSdk) return;
        foreach (var w in _adsOrder) w?.HideBanner();
    }

    /// <summary>
    /// Shows an interstitial when the vetoes and the pacing allow it. An attempt that passes the pacing
    /// uses up the spacing and hides the banner even when no wrapper has an ad.
    /// </summary>
    public static bool ShowInterst()
    {
        if (!InvokeCheckCanShowAds()) return false;
        int delay = chengeDelayTime();
        if (delay <= 0) return false;
        if (Time.realtimeSinceStartup - _timeLastShowInterstitial < delay) return false;
        if (!_isIniSdk) return false;
        _timeLastShowInterstitial = Time.realtimeSinceStartup;
        HideBanner();
        foreach (var w in _adsOrder)
            if (w is not null && w.ShowInterst()) return true;
        return false;
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="callback"/> runs once, when a wrapper reports the reward
    /// was earned. A later call replaces a callback that is still waiting.
    /// </summary>
    public static void ShowReward(Action? callback)
    {
        if (!_isIniSdk) return;
        _rewardCallback = callback;
        foreach (var w in _adsOrder)
            if (w is not null && w.ShowReward()) return;
    }

    public static void AddCheckShowAds(Func<bool> func) => CheckCanShowBanner.Add(func);

    public static void DelCheckShowAds(Func<bool> func) => CheckCanShowBanner.Remove(func);

    /// <summary>False as soon as a registered veto says no; true when all agree or none is registered.</summary>
    public static bool InvokeCheckCanShowAds()
    {
        foreach (var check in CheckCanShowBanner)
            if (!check()) return false;
        return true;
    }

    /// <summary>Stores a new network order. The wrappers of this run stay as built; the order is used from the next start.</summary>
    public static void SetAdsOrder(string[] ads)
    {
        if (ads is null)
        {
            Debug.LogWarning("ADS! SetAdsOrder without a list, order unchanged");
            return;
        }
        _orderAds = (string[])ads.Clone();
        OrderAds.Save(_orderAds);
    }

    /// <summary>Changes the normal interstitial spacing for this run only; the next run starts from the configuration again.</summary>
    public static void setDelayBetweenInterestitial(float val)
    {
        if (_config is not null) _config.DelayBetweenInterestitial = val;
    }

    /// <summary>
    /// Whole seconds between interstitials now: -1 (none) until <c>delayAdsFirst</c> after the first run,
    /// twice the spacing until <c>delayOneDay</c>, the spacing after that. 0 or less means none.
    /// </summary>
    public static int chengeDelayTime()
    {
        if (_config is null) return -1;
        double elapsed = (Clock.UtcNow() - _firstRunData).TotalSeconds;
        if (elapsed < WholeSeconds(_config.delayAdsFirst)) return -1;
        long spacing = WholeSeconds(_config.DelayBetweenInterestitial);
        if (elapsed < WholeSeconds(_config.delayOneDay)) spacing *= 2;
        return (int)Math.Clamp(spacing, int.MinValue, int.MaxValue);
    }

    // Drops the fraction; NaN counts as 0 (interstitials off rather than always on).
    private static long WholeSeconds(float seconds) => float.IsNaN(seconds) ? 0 : (long)Math.Truncate((double)seconds);

    private static void RaiseShowInterstitial(IAdsWrapper _) => OnShowInterstitial?.Invoke();

    private static void RaiseShowFail(IAdsWrapper _) => OnShowInterstitialFail?.Invoke();

    private static void RaiseRewardLoaded(IAdsWrapper _) => OnRewardLoaded?.Invoke();

    private static void RaiseBeforeShow(IAdsWrapper _) => BeforeShowInterst?.Invoke();

    private static void OnFullScreenClosed(IAdsWrapper _)
    {
        ShowBanner();
        OnCloseInterstitial?.Invoke();
    }

    private static void OnRewarded(IAdsWrapper _)
    {
        // Cleared before the grant so a callback that asks for another video keeps its new request.
        var callback = _rewardCallback;
        _rewardCallback = null;
        callback?.Invoke();
    }

    // A reward belongs to the screen that asked for it: once that screen is gone, paying it would act
    // on objects that no longer exist.
    private static void DropRewardOfClosedScreen(Scene scene)
    {
        if (_rewardCallback is null) return;
        _rewardCallback = null;
        Debug.Log("ADS! reward asked on '" + scene.name + "' dropped: the screen closed");
    }

    private static BannerPos? NoPlaceholder() => null;

    private static void Reset()
    {
        _orderAds = _initialOrder;
        _adsOrder = [];
        CheckCanShowBanner.Clear();
        _config = null;
        _firstRunData = default;
        _moreAdsUser = false;
        _isInit = false;
        _isIniSdk = false;
        _rewardCallback = null;
        _timeLastShowInterstitial = 0f;
        OnShowInterstitial = null;
        OnShowInterstitialFail = null;
        OnCloseInterstitial = null;
        OnRewardLoaded = null;
        BeforeShowInterst = null;
        bannerPlaceholderPos = NoPlaceholder;
        buildWrapper = BuildWrapper;
    }
}
