using Tobrin.Ads;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The calls the application controller makes into screens that belong to other parts of the game
/// (race, menus, music, TV navigation) and the ad front. Each part that comes later points its hook
/// at itself when it is added; until then the defaults below keep start-up and the services working.
/// </summary>
public static class AppHooks
{
    static AppHooks()
    {
        StaticRegistry.Register("AppHooks", Reset);
        Reset();
    }

    /// <summary>The race scene's menu flag (<c>GameController.openAsMenu</c>).</summary>
    public static Action<bool> setOpenAsMenu = null!;

    /// <summary>Reads the menu flag back.</summary>
    public static Func<bool> getOpenAsMenu = null!;

    /// <summary>The current mode name, "Single" or "Multi" (<c>FirstMenuController.gameModeName</c>).</summary>
    public static Func<string> gameModeName = null!;

    /// <summary>The carousel's active track index, from 0 (<c>TrackScrollController</c>).</summary>
    public static Func<int> activeTrackIndex = null!;

    /// <summary>Brings the TV highlight frame home before a scene closes (<c>TVMenuController.ReturnToParent</c>).</summary>
    public static Action returnTvFrame = null!;

    /// <summary>Music down to half while paused, and back (<c>MusicSoundController.Pause</c> / <c>UnPause</c>).</summary>
    public static Action musicPause = null!, musicUnPause = null!;

    /// <summary>The interface pick sound (<c>MusicSoundController</c>).</summary>
    public static Action playPickSound = null!;

    /// <summary>The ad front's interstitial and banner requests (the result of an interstitial request is not used).</summary>
    public static Action showInterstitial = null!, showBanner = null!, hideBanner = null!;

    private static bool _openAsMenu;

    private static bool IsMulti() => PlayerPrefs.GetInt(PlayerPrefsKeys.gameMode) == 1;

    private static void Reset()
    {
        _openAsMenu = true;
        setOpenAsMenu = value => _openAsMenu = value;
        getOpenAsMenu = () => _openAsMenu;
        // The menus keep the name and the stored mode in agreement, so the stored mode stands in for the name.
        gameModeName = () => IsMulti() ? "Multi" : "Single";
        activeTrackIndex = () => PlayerPrefs.GetInt(IsMulti() ? PlayerPrefsKeys.MultiplayerActiveTrack : PlayerPrefsKeys.SingleplayerActiveTrack);
        returnTvFrame = () => { };
        musicPause = () => MusicSoundController.current?.Pause();
        musicUnPause = () => MusicSoundController.current?.UnPause();
        playPickSound = () => MusicSoundController.current?.PlaySound("pickItem003");
        showInterstitial = () => AdsController.ShowInterst();
        showBanner = AdsController.ShowBanner;
        hideBanner = AdsController.HideBanner;
    }
}
