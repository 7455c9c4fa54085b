/*
 * Turns the ad network's listener callbacks into C# events. Create builds the scene object that
 * carries the listener; that instance is then handed to the SDK calls that take an
 * IUnityAdsListener. Each callback reads its event's delegate field once and invokes what it
 * finds, so with no subscriber the callback is only logged. Nothing is stored or replayed, so
 * handlers must be attached before the SDK call whose result they await.
 */
using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// Receives the Unity Ads network's callbacks, writes them to the log and relays them to the wrapper
/// as plain events by placement id. One object, kept across scenes.
/// </summary>
public sealed class UnityAdsBehaviour : Behaviour, IUnityAdsListener
{
    public const string ObjectName = "unityBehavior";

    /// <summary>
    /// Backing fields for the events below: AtomicEvent changes them by reference, and the
    /// callbacks take one volatile snapshot, so a handler removed during a raise still gets that
    /// call.
    /// </summary>
    private Action<bool>? _onIniRes;
    private Action<string>? _onAdsReady;
    private Action<string>? _onAdsLoadFail;
    private Action<string>? _onShow;
    private Action<string>? _onNotShow;
    private Action<string, UnityAdsShowCompletionState>? _onClose;

    public event Action<bool> OnIniRes { add => AtomicEvent.Add(ref _onIniRes, value); remove => AtomicEvent.Remove(ref _onIniRes, value); }
    public event Action<string> OnAdsReady { add => AtomicEvent.Add(ref _onAdsReady, value); remove => AtomicEvent.Remove(ref _onAdsReady, value); }
    public event Action<string> OnAdsLoadFail { add => AtomicEvent.Add(ref _onAdsLoadFail, value); remove => AtomicEvent.Remove(ref _onAdsLoadFail, value); }
    public event Action<string> OnShow { add => AtomicEvent.Add(ref _onShow, value); remove => AtomicEvent.Remove(ref _onShow, value); }
    public event Action<string> onNotShow { add => AtomicEvent.Add(ref _onNotShow, value); remove => AtomicEvent.Remove(ref _onNotShow, value); }
    public event Action<string, UnityAdsShowCompletionState> onClose { add => AtomicEvent.Add(ref _onClose, value); remove => AtomicEvent.Remove(ref _onClose, value); }

    /// <summary>
    /// Every call makes another object without looking for an existing one, so the caller should
    /// keep the returned instance.
    /// </summary>
    public static UnityAdsBehaviour Create()
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<UnityAdsBehaviour>();
    }

    public void OnInitializationComplete()
    {
        Debug.Log("!unityAds on Ini");
        Volatile.Read(ref _onIniRes)?.Invoke(true);
    }

    /// <summary>
    /// Shares OnIniRes with the success callback, passing false; the error code is dropped and only
    /// the message reaches the log.
    /// </summary>
    public void OnInitializationFailed(string error, string message)
    {
        Debug.Log("!unityAds on failed: " + message);
        Volatile.Read(ref _onIniRes)?.Invoke(false);
    }

    public void OnUnityAdsAdLoaded(string placementId)
    {
        // Handlers run before the log line here, so an exception thrown by one also loses the log
        // entry.
        Volatile.Read(ref _onAdsReady)?.Invoke(placementId);
        Debug.Log("!unityAdLoaded: " + placementId);
    }

    public void OnUnityAdsFailedToLoad(string placementId, string error, string message)
    {
        Volatile.Read(ref _onAdsLoadFail)?.Invoke(placementId);
        Debug.Log("!unityAds failed: " + message);
    }

    public void OnUnityAdsShowClick(string placementId) => Debug.Log("!unityAds showClick: " + placementId);

    public void OnUnityAdsShowStart(string placementId)
    {
        Debug.Log("!unityAds ShowStart: " + placementId);
        Volatile.Read(ref _onShow)?.Invoke(placementId);
    }

    public void OnUnityAdsShowComplete(string placementId, UnityAdsShowCompletionState state)
    {
        Debug.Log("!unityAds ShowComplete: " + placementId);
        // A skipped video arrives here too, so handlers must check for COMPLETED before granting a
        // reward.
        Volatile.Read(ref _onClose)?.Invoke(placementId, state);
    }

    public void OnUnityAdsShowFailure(string placementId, string error, string message)
    {
        Debug.Log("!unityAds ShowFailure: " + message);
        Volatile.Read(ref _onNotShow)?.Invoke(placementId);
    }
}
