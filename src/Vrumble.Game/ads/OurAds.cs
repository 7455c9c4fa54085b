/*
 * Puts the game's own banner and interstitial behind the same interface as the ad networks, with
 * no loading and no rewarded video. Banner calls go straight to the scene's placeholder, while
 * ShowInterst creates a window and hands it a picture and link. The window's static open and close
 * events come back through this class as the wrapper's show and close events.
 */
using Vrumble.Engine;
using Vrumble.Game;

namespace Tobrin.Ads;

/// <summary>
/// The game's own ads, for the network name "Our": always ready, never loading. The banner is drawn by the
/// scene's house banner placeholder; the interstitial is a window made from the configured template.
/// </summary>
public sealed class OurAds : AdsWrapperBase
{
    private readonly Prefab? _interstPref;

    public OurAds(Prefab? interstPref)
    {
        _interstPref = interstPref;
        // These events are static, and the registered reset of InterstitialBannerController
        // empties them, so a wrapper hears windows only if it was constructed after the last
        // reset.
        InterstitialBannerController.OnOpen += Opened;
        InterstitialBannerController.OnClose += Closed;
    }

    public override Ads Name => Ads.Our;
    public override void Ini(bool PAAgree) { }
    public override bool IsIni => true;
    public override bool IsBannerExist(BannerPos pos) => true;
    public override bool IsInterstExist => true;
    /// <summary>
    /// There is no house rewarded video, so this and ShowReward stay false and the front moves on
    /// to another network.
    /// </summary>
    public override bool IsRewardedExist => false;
    public override bool IsBannerShow => false;
    public override bool IsWaitBanner(BannerPos bannerPos) => false;
    public override bool IsWaitInterst => false;
    public override bool IsWaitRewarded => false;
    public override void RequestInterst() { }
    public override void RequestBanner(BannerPos pos) { }
    public override void RequestRewarded() { }
    public override bool ShowReward() => false;

    public override bool ShowBanner(BannerPos bannerpos)
    {
        Debug.Log("ADS! our show banner");
        if (BannerController.instance is { } placeholder) placeholder.show(true);
        return true;
    }

    public override void HideBanner()
    {
        if (BannerController.instance is { } placeholder) placeholder.show(false);
    }

    public override bool ShowInterst()
    {
        Debug.Log("ADS! our show interstitial");
        RaiseBeforeShowInterst();
        if (_interstPref is null)
        {
            Debug.LogWarning("ADS! no house interstitial template");
            return true;
        }
        // One of the ini calls below has to come before the window's Start, which copies the
        // chosen picture onto the image.
        var window = EngineObject.Instantiate(_interstPref).GetComponent<InterstitialBannerController>();
        if (window is null) return true;
        // Picture and link are used only as a pair: a catalogue picture with an empty link falls
        // back to the window's own default picture and default link.
        if (MoreGamesController.ourInterstitial is { } picture && !string.IsNullOrEmpty(MoreGamesController.ourinterstitialUrl))
            window.ini(picture, MoreGamesController.ourinterstitialUrl);
        else
            window.ini();
        return true;
    }

    /// <summary>
    /// Raised from the window's Start, once it has laid itself out, so BeforeShowInterst comes
    /// first; Closed follows from the window's OnDestroy.
    /// </summary>
    private void Opened() => RaiseOnInterstShow();
    private void Closed() => RaiseOnInterstClose();
}
