using Tobrin.Ads;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// What every screen needs from the rest of the game, made once at start-up and handed to the scene
/// builders, which put it into the controllers' fields: the application controller (stars and
/// progress, race start, pause), the track selection, sound, ads, the TV navigation and the
/// player's settings. The <c>current</c> statics of the controllers are doors onto it.
/// </summary>
public sealed class GameServices
{
    /// <summary>The run's services (a fresh set for every run of the engine loop).</summary>
    public static GameServices current { get; private set; } = new();

    static GameServices() => StaticRegistry.Register("GameServices", () => current = new GameServices());

    /// <summary>The application controller once "LoadScene" has made it: the balance and every change of progress go through it.</summary>
    public GlobalController? app { get; internal set; }

    public GameSettingsService settings { get; }
    public TrackSelection tracks { get; }
    public SoundService sound { get; set; } = new();
    public AdsService ads { get; set; } = new();
    public NavigationService navigation { get; set; } = new();

    /// <summary>Every race's recording, and the playback of one (<c>--replay</c>).</summary>
    public Replays replays { get; }

    /// <summary>Two-player head-to-head records (in the data folder).</summary>
    public RivalryBook rivalry { get; set; } = new();

    /// <summary>"GameScene" opened with this set shows the first menu over the idle road.</summary>
    public bool openAsMenu = true;

    private GameServices()
    {
        settings = new GameSettingsService(this);
        tracks = new TrackSelection(this);
        replays = new Replays(this);
    }
}

/// <summary>The player's settings: game mode, sound switch, volume, language and item outlines.</summary>
public sealed class GameSettingsService
{
    private readonly GameServices _services;

    internal GameSettingsService(GameServices services) => _services = services;

    /// <summary>The language the texts are in: the one picked in the settings, else the system's when the game has it.</summary>
    public string language
    {
        get
        {
            var app = _services.app;
            if (app != null && app.currLang.Length > 0) return app.currLang;
            return Device.systemLanguage is "Russian" ? "Russian" : "English";
        }
    }

    /// <summary>
    /// The game mode, 0 "Single" or 1 "Multi": the stored "gameMode" is the one record of it, and
    /// every screen reads it here. Start-up sets it back to "Single".
    /// </summary>
    public int gameMode
    {
        get => PlayerPrefs.GetInt(PlayerPrefsKeys.gameMode, 0) == 1 ? 1 : 0;
        set => PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, value == 1 ? 1 : 0);
    }

    /// <summary>The game mode by name, "Single" or "Multi".</summary>
    public string gameModeName
    {
        get => gameMode == 1 ? "Multi" : "Single";
        set => gameMode = value == "Multi" ? 1 : 0;
    }

    /// <summary>The name of a two-player race's first (1) or second (2) car, as typed and cleaned; "" when unnamed.</summary>
    public string MultiName(int player) =>
        RivalryBook.CleanName(PlayerPrefs.GetString(player == 1 ? PlayerPrefsKeys.multiPlayer1Name : PlayerPrefsKeys.multiPlayer2Name));

    public void SetMultiName(int player, string? name) =>
        PlayerPrefs.SetString(player == 1 ? PlayerPrefsKeys.multiPlayer1Name : PlayerPrefsKeys.multiPlayer2Name, RivalryBook.CleanName(name));

    /// <summary>Music and sounds together: 1 on, 0 off (stored "soundMode"; absent means on).</summary>
    public int soundMode
    {
        get => PlayerPrefs.HasKey(PlayerPrefsKeys.soundMode) ? PlayerPrefs.GetInt(PlayerPrefsKeys.soundMode) : 1;
        set => PlayerPrefs.SetInt(PlayerPrefsKeys.soundMode, value);
    }

    /// <summary>
    /// Hazards (walls, bombs, oil, ice, confusion) drawn with a high-contrast ring in the race (stored
    /// "itemOutlines"; absent means off: the items' own rims already pass the contrast check).
    /// </summary>
    public bool itemOutlines
    {
        get => PlayerPrefs.GetInt(PlayerPrefsKeys.itemOutlines, 0) == 1;
        set => PlayerPrefs.SetInt(PlayerPrefsKeys.itemOutlines, value ? 1 : 0);
    }

    /// <summary>Stored master volume, 0..1 (float; absent means full volume).</summary>
    public const string masterVolumeKey = "masterVolume";

    /// <summary>The master volume of every sound, 0..1, stored.</summary>
    public float volume
    {
        get => AudioListener.volume;
        set
        {
            AudioListener.volume = value;
            PlayerPrefs.SetFloat(masterVolumeKey, AudioListener.volume);
        }
    }

    /// <summary>Brings the stored volume back at start.</summary>
    public void RestoreVolume() => AudioListener.volume = PlayerPrefs.GetFloat(masterVolumeKey, 1f);
}

/// <summary>The run's sound: the one sound controller's tunes and one-shots.</summary>
public class SoundService
{
    /// <summary>The sound controller of the run (beside the application controller).</summary>
    public MusicSoundController? controller { get; internal set; }

    /// <summary>A one-shot by its name under "Sounds/"; nothing while the sound is switched off.</summary>
    public virtual void PlaySound(string name) => controller?.PlaySound(name);

    /// <summary>The interface pick sound of every button.</summary>
    public void PlayPick() => PlaySound("pickItem003");

    public virtual void PlayMenuMusic() => controller?.PlayMenuBackgroundMusic();

    public virtual void PlayRaceMusic(string name) => controller?.PlayGameBackgroundMusic(name);

    /// <summary>The game is paused: the tune goes on at half volume.</summary>
    public virtual void Pause() => controller?.Pause();

    public virtual void UnPause() => controller?.UnPause();
}

/// <summary>The ad front's requests, as the screens make them (the result of an interstitial request is not used).</summary>
public class AdsService
{
    public virtual void ShowInterstitial() => AdsController.ShowInterst();

    public virtual void ShowBanner() => AdsController.ShowBanner();

    public virtual void HideBanner() => AdsController.HideBanner();
}

/// <summary>
/// The TV remote's navigation over the open window's controls. Every screen calls it here; until
/// the remote has a focus to move, the calls do nothing.
/// </summary>
public class NavigationService
{
    /// <summary>Brings the highlight frame home before a scene closes.</summary>
    public virtual void ReturnToParent() { }

    /// <summary>A window's controls take the remote, with one element highlighted.</summary>
    public virtual void TakeControls(IReadOnlyList<GameObject> controls, int active) { }

    /// <summary>A window's group of buttons (the pause window's, say) takes the remote.</summary>
    public virtual void On(GameObject? holder, int active) { }

    /// <summary>The window closed: the remote goes back to the screen behind it.</summary>
    public virtual void Off() { }

    /// <summary>The carousel's selected tile and its mask take the remote's highlight; <paramref name="first"/> when the carousel is built.</summary>
    public virtual void SelectTile(GameObject tile, Image? mask, bool first) { }

    /// <summary>Back from a sub-window of the main menu.</summary>
    public virtual void SwitchToMainMenu() { }

    /// <summary>Back from a garage window.</summary>
    public virtual void SwitchToGarage() { }
}
