/*
 * Simulates a Unity-Ads-style network on the desktop, with placements known by their string ids
 * and callbacks delivered on the main thread through TestAdStage. A load can fill only after
 * Initialize has succeeded; it marks the placement as loaded, and Show uses up that mark to open
 * the stage's full-screen ad. The banner runs beside this with one loaded flag, one visible flag
 * and one position for the whole network.
 */
using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// The desktop's Unity-Ads-like test network. Reaches no server: starts and loads after the configured
/// delays and calls its listener on the main thread. The placement named as the rewarded one plays as
/// a video that pays only when watched to the end; every other placement is an interstitial.
/// </summary>
public sealed class TestUnityAdsSdk(TestNetworkConfig config, string rewardedPlacement) : TestAdNetwork("UnityAds", config), IUnityAdsSdk
{
    /// <summary>
    /// Placements holding an ad not shown yet. Being a set, two loads of one placement still allow
    /// only one show.
    /// </summary>
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private bool _initialized, _bannerLoaded, _bannerVisible;
    private UnityBannerPosition _bannerPosition = UnityBannerPosition.BOTTOM_CENTER;
    /// <summary>
    /// The stage keys banner views by owner, so one lasting object makes it reuse the same view.
    /// </summary>
    private readonly object _bannerOwner = new();

    /// <summary>The metadata set so far, "category.key" → value.</summary>
    public readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);

    public bool isInitialized => _initialized;
    public bool bannerIsLoaded => _bannerLoaded;

    public void SetMetaData(string category, string key, string value) => metaData[category + "." + key] = value;

    public void Initialize(string gameId, bool testMode, IUnityAdsListener listener)
    {
        Debug.Log("ADS! Unity Ads test network starting");
        Answer(config.startDelay, () =>
        {
            if (string.IsNullOrEmpty(gameId)) listener.OnInitializationFailed("INVALID_ARGUMENT", "empty game id");
            else
            {
                _initialized = true;
                listener.OnInitializationComplete();
            }
        }, false, "start");
    }

    public void Load(string placementId, IUnityAdsListener listener)
    {
        // Attempts are counted per placement id, so each placement walks the pattern by itself. A
        // load before the start has succeeded uses up no place in it.
        bool fill = _initialized && NextFill(placementId);
        Answer(config.loadDelay, () =>
        {
            if (fill)
            {
                // Marked before the listener hears of it, so it can call Show from inside the
                // callback.
                _loaded.Add(placementId);
                listener.OnUnityAdsAdLoaded(placementId);
            }
            else listener.OnUnityAdsFailedToLoad(placementId, "NO_FILL", _initialized ? "No fill for " + placementId : "not initialised");
        }, false, "load " + placementId);
    }

    public void Show(string placementId, IUnityAdsListener listener)
    {
        // Tests and uses up the mark in one step, so a show refused below because another ad is
        // open also needs a new load.
        if (!_loaded.Remove(placementId))
        {
            stage.Schedule(0, () => listener.OnUnityAdsShowFailure(placementId, "NOT_READY", "placement " + placementId + " is not ready"), false);
            return;
        }
        bool rewarded = placementId == rewardedPlacement;
        // Closing a rewarded ad early gives SKIPPED, while an interstitial gives COMPLETED
        // whatever the stage reports. No earned callback is passed, because the listener learns of
        // the reward from this state.
        bool open = stage.OpenFullScreen("UnityAds", rewarded, config.rewardSeconds,
            watched => listener.OnUnityAdsShowComplete(placementId,
                !rewarded || watched ? UnityAdsShowCompletionState.COMPLETED : UnityAdsShowCompletionState.SKIPPED),
            null);
        if (open) stage.Schedule(0, () => listener.OnUnityAdsShowStart(placementId), false);
        else stage.Schedule(0, () => listener.OnUnityAdsShowFailure(placementId, "ALREADY_SHOWING", "another full-screen ad is on screen"), false);
    }

    public void BannerSetPosition(UnityBannerPosition position) => _bannerPosition = position;

    public void BannerShow(string placementId)
    {
        _bannerVisible = true;
        // The position is read now, so BannerSetPosition has to come first; anything but
        // TOP_CENTER goes to the bottom.
        if (_bannerLoaded) stage.ShowBanner(_bannerOwner, "UnityAds", _bannerPosition == UnityBannerPosition.TOP_CENTER ? BannerPos.top : BannerPos.bottom);
    }

    public void BannerHide()
    {
        _bannerVisible = false;
        stage.HideBanner(_bannerOwner);
    }

    public void BannerLoad(string placementId, Action loaded, Action<string> error)
    {
        // The prefix keeps banner attempts apart from those Load counts for the same id.
        bool fill = _initialized && NextFill("banner:" + placementId);
        Answer(config.loadDelay, () =>
        {
            if (!fill) { error("No fill for " + placementId); return; }
            // Set before loaded() runs, so a handler that calls BannerShow gets the picture at
            // once; the check after it serves a BannerShow made before the load ended.
            _bannerLoaded = true;
            loaded();
            if (_bannerVisible) BannerShow(placementId);
        }, false, "banner " + placementId);
    }
}
