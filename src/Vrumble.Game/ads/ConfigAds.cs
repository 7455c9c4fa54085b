using System.Text.Json.Serialization;
using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// The ad configuration, a resource edited by hand ("Ads.json"): network ids and placement names (all
/// of them settings, never real keys in the repository), the interstitial pacing and the default
/// network order. The window templates are code, so the house ads hand them in at run time.
/// </summary>
public sealed class ConfigAds
{
    [JsonInclude] private string _interestitialAndroidId = "";
    [JsonInclude] private string _rewardAndroidId = "";
    [JsonInclude] private string _bannerAndroidId = "";
    [JsonInclude] private string _interestitialIOSId = "";
    [JsonInclude] private string _rewardIOSId = "";
    [JsonInclude] private string _bannerIOSId = "";
    [JsonInclude] private float _delayBetweenInterestitial = 60f;
    [JsonInclude] public float delayAdsFirst;
    [JsonInclude] public float delayOneDay;
    [JsonInclude] private string _appodealId = "";
    [JsonInclude] private string _appodealAppKey = "";
    [JsonInclude] private string _unityBannerName = "";
    [JsonInclude] private string _unityInterstName = "";
    [JsonInclude] private string _unityRewardName = "";
    [JsonInclude] private string _unityGameIDAndroid = "";
    [JsonInclude] private string _unityGameIdIOS = "";
    [JsonInclude] private Ads[] _defaultOrderAds = [];
    [JsonInclude] private TestNetworkConfig _testAdMob = new();
    [JsonInclude] private TestNetworkConfig _testUnityAds = new();

    /// <summary>The house interstitial window.</summary>
    [JsonIgnore] public Prefab? interstitialPrefab;

    /// <summary>The consent window template; <see cref="GDPRWnd"/> builds a copy of it.</summary>
    [JsonIgnore] public Prefab? _gdprWnd;

    public string InterestitialId => _interestitialAndroidId;
    public string RewardId => _rewardAndroidId;
    public string BannerId => _bannerAndroidId;
    public string AppodealId => _appodealId;

    /// <summary>The key the Appodeal placeholder carries (a setting; the front does not read it).</summary>
    public string AppodealAppKey => _appodealAppKey;

    public float DelayBetweenInterestitial
    {
        get => _delayBetweenInterestitial;
        set => _delayBetweenInterestitial = value;
    }

    public Ads[] DefaultOrderAds => _defaultOrderAds;
    public string UnityGameID => _unityGameIDAndroid;
    public string UntiyBannerName => _unityBannerName;
    public string UnityInterstName => _unityInterstName;
    public string UntiyRewarded => _unityRewardName;

    /// <summary>How the desktop's AdMob-like test network behaves.</summary>
    public TestNetworkConfig TestAdMob => _testAdMob;

    /// <summary>How the desktop's Unity-Ads-like test network behaves.</summary>
    public TestNetworkConfig TestUnityAds => _testUnityAds;

    /// <summary>A new copy of the consent window on every read (none without a template).</summary>
    public GameObject? GDPRWnd => _gdprWnd?.Instantiate();

    /// <summary>Writes each AdMob id into both its Android and iOS field, and the Appodeal key; <paramref name="unityAds"/> is not kept.</summary>
    public void Fill(string admobInter, string admobReward, string admobbanner, string unityAds, string appodeal)
    {
        _interestitialAndroidId = _interestitialIOSId = admobInter;
        _rewardAndroidId = _rewardIOSId = admobReward;
        _bannerAndroidId = _bannerIOSId = admobbanner;
        _appodealId = appodeal;
    }

    /// <summary>
    /// Reads the configuration resource at <paramref name="path"/>. A missing or unreadable resource is
    /// logged and gives the constructor's values (no default order, so no network is built).
    /// </summary>
    public static ConfigAds Load(string path)
    {
        var config = Read(path);
        config.ApplyOverrides(GameSettings.Get(OverrideSetting));
        return config;
    }

    /// <summary>The program setting whose "name=value; …" pairs override the file for tests and demos.</summary>
    public const string OverrideSetting = "ads";

    /// <summary>
    /// Applies "name=value" pairs separated by ";": spacing, delayAdsFirst, delayOneDay, and for each test
    /// network ("admob." or "unity.") startDelay, loadDelay, fillRate, failPattern, rewardSeconds, seed.
    /// A pair that is not understood is logged and skipped; the others still apply.
    /// </summary>
    public void ApplyOverrides(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            string name = eq > 0 ? raw[..eq].Trim() : raw, value = eq > 0 ? raw[(eq + 1)..].Trim() : "";
            if (eq <= 0 || !ApplyOne(name, value))
                Debug.LogWarning("ADS! setting '" + raw + "' not understood, skipped");
        }
    }

    private bool ApplyOne(string name, string value)
    {
        static bool Num(string v, out float f) =>
            float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
        switch (name)
        {
            case "spacing": if (!Num(value, out var s)) return false; _delayBetweenInterestitial = s; return true;
            case "delayAdsFirst": if (!Num(value, out var a)) return false; delayAdsFirst = a; return true;
            case "delayOneDay": if (!Num(value, out var d)) return false; delayOneDay = d; return true;
        }
        int dot = name.IndexOf('.');
        if (dot <= 0) return false;
        var net = name[..dot] switch { "admob" => _testAdMob, "unity" => _testUnityAds, _ => null };
        return net is not null && net.Set(name[(dot + 1)..], value);
    }

    private static ConfigAds Read(string path)
    {
        var asset = Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            Debug.LogError("ADS! config '" + path + "' not found, ads stay off");
            return new ConfigAds();
        }
        try
        {
            var config = JsonUtility.FromJson<ConfigAds>(asset.text) ?? new ConfigAds();
            // Fields written as null in the file would otherwise break the string accessors.
            config._interestitialAndroidId ??= "";
            config._rewardAndroidId ??= "";
            config._bannerAndroidId ??= "";
            config._interestitialIOSId ??= "";
            config._rewardIOSId ??= "";
            config._bannerIOSId ??= "";
            config._appodealId ??= "";
            config._appodealAppKey ??= "";
            config._unityBannerName ??= "";
            config._unityInterstName ??= "";
            config._unityRewardName ??= "";
            config._unityGameIDAndroid ??= "";
            config._unityGameIdIOS ??= "";
            config._defaultOrderAds ??= [];
            config._testAdMob ??= new TestNetworkConfig();
            config._testUnityAds ??= new TestNetworkConfig();
            config._testAdMob.failPattern ??= "";
            config._testUnityAds.failPattern ??= "";
            return config;
        }
        catch (ArgumentException e)
        {
            Debug.LogError("ADS! config '" + path + "' is unreadable, ads stay off: " + e.Message);
            return new ConfigAds();
        }
    }
}
