/*
 * Gives ad network wrappers shared event plumbing, so that a derived class only reports what
 * happened and implements the abstract queries and requests. An event here is a private delegate
 * field, accessors that swap that field through AtomicEvent, and a protected Raise method that
 * reads the same field and passes the wrapper itself as sender. AppodealAds shows the path:
 * onInterstitialLoaded stops the retry, then calls RaiseOnLoadedInterst, which runs the
 * subscribers. The handler fields are the only state, and this class raises nothing on its own, so
 * the order of notifications is up to the derived class.
 */
namespace Tobrin.Ads;

/// <summary>
/// The sixteen wrapper events, subscribed atomically (<see cref="AtomicEvent"/>) so network callbacks
/// may (un)subscribe from any thread. Raising calls the handlers in subscription order; with none it
/// does nothing. Network wrappers derive from this and add the rest of <see cref="IAdsWrapper"/>.
/// </summary>
public abstract class AdsWrapperBase : IAdsWrapper
{
    /// <summary>
    /// Null means no subscribers, both at the start and after the last handler is removed. The
    /// fields are passed by ref to be swapped, so they cannot be readonly.
    /// </summary>
    private Action<IAdsWrapper, bool>? _onIni;
    private Action<IAdsWrapper>? _onLoadedInterst;
    private Action<IAdsWrapper>? _onInterstFailLoaded;
    private Action<IAdsWrapper>? _onRewardedLoaded;
    private Action<IAdsWrapper>? _onFailLoadedRewarded;
    private Action<IAdsWrapper>? _onLoadedBanner;
    private Action<IAdsWrapper>? _onFailLoadedBanner;
    private Action<IAdsWrapper>? _onInterstShow;
    private Action<IAdsWrapper>? _onInterstFailShow;
    private Action<IAdsWrapper>? _onInterstClose;
    private Action<IAdsWrapper>? _onRewardShow;
    private Action<IAdsWrapper>? _onFailShowReward;
    private Action<IAdsWrapper>? _onRewardClose;
    private Action<IAdsWrapper>? _onRewarded;
    private Action<IAdsWrapper>? _beforeShowInterst;
    private Action<IAdsWrapper>? _beforeShowReward;

    /// <summary>
    /// With explicit accessors the event cannot be invoked by its name, even in this class; raising
    /// has to go through the field, as RaiseOnIni does.
    /// </summary>
    public event Action<IAdsWrapper, bool> OnIni
    {
        // If two threads add B and C to a list holding A, both build from A. The first swap stores
        // A+B; the second finds A+B instead of A, rebuilds and stores A+B+C, so neither is lost. A
        // handler added twice runs twice.
        add => AtomicEvent.Add(ref _onIni, value);
        // Takes out the last matching entry only; a handler that was never added leaves the list
        // as it was.
        remove => AtomicEvent.Remove(ref _onIni, value);
    }

    public event Action<IAdsWrapper> OnLoadedInterst
    {
        add => AtomicEvent.Add(ref _onLoadedInterst, value);
        remove => AtomicEvent.Remove(ref _onLoadedInterst, value);
    }

    public event Action<IAdsWrapper> OnInterstFailLoaded
    {
        add => AtomicEvent.Add(ref _onInterstFailLoaded, value);
        remove => AtomicEvent.Remove(ref _onInterstFailLoaded, value);
    }

    public event Action<IAdsWrapper> OnRewardedLoaded
    {
        add => AtomicEvent.Add(ref _onRewardedLoaded, value);
        remove => AtomicEvent.Remove(ref _onRewardedLoaded, value);
    }

    public event Action<IAdsWrapper> OnFailLoadedRewarded
    {
        add => AtomicEvent.Add(ref _onFailLoadedRewarded, value);
        remove => AtomicEvent.Remove(ref _onFailLoadedRewarded, value);
    }

    public event Action<IAdsWrapper> OnLoadedBanner
    {
        add => AtomicEvent.Add(ref _onLoadedBanner, value);
        remove => AtomicEvent.Remove(ref _onLoadedBanner, value);
    }

    public event Action<IAdsWrapper> OnFailLoadedBanner
    {
        add => AtomicEvent.Add(ref _onFailLoadedBanner, value);
        remove => AtomicEvent.Remove(ref _onFailLoadedBanner, value);
    }

    public event Action<IAdsWrapper> OnInterstShow
    {
        add => AtomicEvent.Add(ref _onInterstShow, value);
        remove => AtomicEvent.Remove(ref _onInterstShow, value);
    }

    public event Action<IAdsWrapper> OnInterstFailShow
    {
        add => AtomicEvent.Add(ref _onInterstFailShow, value);
        remove => AtomicEvent.Remove(ref _onInterstFailShow, value);
    }

    public event Action<IAdsWrapper> OnInterstClose
    {
        add => AtomicEvent.Add(ref _onInterstClose, value);
        remove => AtomicEvent.Remove(ref _onInterstClose, value);
    }

    public event Action<IAdsWrapper> OnRewardShow
    {
        add => AtomicEvent.Add(ref _onRewardShow, value);
        remove => AtomicEvent.Remove(ref _onRewardShow, value);
    }

    public event Action<IAdsWrapper> OnFailShowReward
    {
        add => AtomicEvent.Add(ref _onFailShowReward, value);
        remove => AtomicEvent.Remove(ref _onFailShowReward, value);
    }

    public event Action<IAdsWrapper> OnRewardClose
    {
        add => AtomicEvent.Add(ref _onRewardClose, value);
        remove => AtomicEvent.Remove(ref _onRewardClose, value);
    }

    /// <summary>
    /// Separate from OnRewardClose, because a video can close without earning anything: AppodealAds
    /// raises this one only when the video was finished, and before the close event.
    /// </summary>
    public event Action<IAdsWrapper> OnRewarded
    {
        add => AtomicEvent.Add(ref _onRewarded, value);
        remove => AtomicEvent.Remove(ref _onRewarded, value);
    }

    public event Action<IAdsWrapper> BeforeShowInterst
    {
        add => AtomicEvent.Add(ref _beforeShowInterst, value);
        remove => AtomicEvent.Remove(ref _beforeShowInterst, value);
    }

    public event Action<IAdsWrapper> BeforeShowReward
    {
        add => AtomicEvent.Add(ref _beforeShowReward, value);
        remove => AtomicEvent.Remove(ref _beforeShowReward, value);
    }

    /// <summary>
    /// One read serves both the null check and the call, so a concurrent unsubscribe cannot cause a
    /// null call. Delegates are immutable, so a handler may remove itself while running, as
    /// InterstStepDone does; the call under way still uses the old list, and a handler just removed
    /// elsewhere may run once more. Handlers run on the raising thread, and an exception in one
    /// skips the rest and reaches the caller.
    /// </summary>
    protected void RaiseOnIni(bool success) => Volatile.Read(ref _onIni)?.Invoke(this, success);
    protected void RaiseOnLoadedInterst() => Volatile.Read(ref _onLoadedInterst)?.Invoke(this);
    protected void RaiseOnInterstFailLoaded() => Volatile.Read(ref _onInterstFailLoaded)?.Invoke(this);
    protected void RaiseOnRewardedLoaded() => Volatile.Read(ref _onRewardedLoaded)?.Invoke(this);
    protected void RaiseOnFailLoadedRewarded() => Volatile.Read(ref _onFailLoadedRewarded)?.Invoke(this);
    protected void RaiseOnLoadedBanner() => Volatile.Read(ref _onLoadedBanner)?.Invoke(this);
    protected void RaiseOnFailLoadedBanner() => Volatile.Read(ref _onFailLoadedBanner)?.Invoke(this);
    protected void RaiseOnInterstShow() => Volatile.Read(ref _onInterstShow)?.Invoke(this);
    /// <summary>
    /// AppodealAds arranges the retry before raising a failure, so a throwing handler cannot
    /// prevent it.
    /// </summary>
    protected void RaiseOnInterstFailShow() => Volatile.Read(ref _onInterstFailShow)?.Invoke(this);
    protected void RaiseOnInterstClose() => Volatile.Read(ref _onInterstClose)?.Invoke(this);
    protected void RaiseOnRewardShow() => Volatile.Read(ref _onRewardShow)?.Invoke(this);
    protected void RaiseOnFailShowReward() => Volatile.Read(ref _onFailShowReward)?.Invoke(this);
    protected void RaiseOnRewardClose() => Volatile.Read(ref _onRewardClose)?.Invoke(this);
    protected void RaiseOnRewarded() => Volatile.Read(ref _onRewarded)?.Invoke(this);
    protected void RaiseBeforeShowInterst() => Volatile.Read(ref _beforeShowInterst)?.Invoke(this);
    protected void RaiseBeforeShowReward() => Volatile.Read(ref _beforeShowReward)?.Invoke(this);

    public abstract Ads Name { get; }
    /// <summary>
    /// Returns no result, so a caller cannot take its return as readiness: AppodealAds only stores
    /// the flag here and its IsIni stays false.
    /// </summary>
    public abstract void Ini(bool PAAgree);
    public abstract bool IsIni { get; }
    public abstract bool IsBannerExist(BannerPos pos);
    public abstract bool IsInterstExist { get; }
    public abstract bool IsRewardedExist { get; }
    public abstract bool IsBannerShow { get; }
    /// <summary>
    /// Answered separately from IsBannerExist, and true is no promise that a load will end:
    /// AppodealAds always reports waiting and never has a banner.
    /// </summary>
    public abstract bool IsWaitBanner(BannerPos bannerPos);
    public abstract bool IsWaitInterst { get; }
    public abstract bool IsWaitRewarded { get; }
    /// <summary>
    /// The result tells the caller whether this network took the request; false lets it pass to the
    /// next one.
    /// </summary>
    public abstract bool ShowInterst();
    public abstract bool ShowBanner(BannerPos bannerpos);
    public abstract void HideBanner();
    public abstract bool ShowReward();
    /// <summary>
    /// Takes no arguments so that it can be handed to RepeatRequest as the retry action, as
    /// AppodealAds does; an implementation must therefore stand being called again after a failure.
    /// </summary>
    public abstract void RequestInterst();
    public abstract void RequestBanner(BannerPos pos);
    public abstract void RequestRewarded();
}
