namespace Tobrin.Ads;

// Our own narrow view of what the Unity Ads wrapper needs from a Unity-Ads-like network. The desktop
// has no such SDK, so the game ships a test network behind it (TestUnityAdsSdk). Its listener
// callbacks come on the main thread.

/// <summary>How a show ended; only a completed video earns its reward.</summary>
public enum UnityAdsShowCompletionState { SKIPPED, COMPLETED, UNKNOWN }

public enum UnityBannerPosition { TOP_CENTER, BOTTOM_CENTER }

/// <summary>Receives the network's callbacks.</summary>
public interface IUnityAdsListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(string error, string message);
    void OnUnityAdsAdLoaded(string placementId);
    void OnUnityAdsFailedToLoad(string placementId, string error, string message);
    void OnUnityAdsShowClick(string placementId);
    void OnUnityAdsShowStart(string placementId);
    void OnUnityAdsShowComplete(string placementId, UnityAdsShowCompletionState state);
    void OnUnityAdsShowFailure(string placementId, string error, string message);
}

public interface IUnityAdsSdk
{
    /// <summary>Applies to the following initialisation.</summary>
    void SetMetaData(string category, string key, string value);
    void Initialize(string gameId, bool testMode, IUnityAdsListener listener);
    bool isInitialized { get; }
    void Load(string placementId, IUnityAdsListener listener);
    void Show(string placementId, IUnityAdsListener listener);

    bool bannerIsLoaded { get; }
    void BannerSetPosition(UnityBannerPosition position);
    void BannerShow(string placementId);
    /// <summary>Hides the banner without destroying it.</summary>
    void BannerHide();
    void BannerLoad(string placementId, Action loaded, Action<string> error);
}
