using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The main menu: the track carousel, the star balance, the mode slider, the garage and the play
/// action, which offers a priced track for sale, starts a two-player race at once, or opens the
/// opponent choice before a one-player race.
/// </summary>
public class MainMenuController : Behaviour
{
    public static MainMenuController? current;

    static MainMenuController() => StaticRegistry.Register("MainMenuController", () =>
    {
        current = null;
        buyingController = null;
    });

    /// <summary>The star purchase dialog found in the scene; its buy button calls <see cref="Buy"/>.</summary>
    public static BuyingController? buyingController;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    /// <summary>The menu's track carousel (given by the builder).</summary>
    public TrackScrollController? carousel;

    public GameObject? choiceOpponentObj;
    public Text? moreGamesText, singleGameModeText, multiGameModeText, garageText, BuyCanvasText, StarsNumberText;
    public GameObject? loadCanvas;
    public GameObject? MenuCanvas;

    /// <summary>True while a window of the menu (purchase dialog, settings) is open: Return and Escape are theirs then.</summary>
    public Func<bool>? windowOpen;

    private bool _leaving;
    private bool _openLastFrame;

    // The track as the purchase dialog offered it, so that Buy pays for that one at that price.
    private (int pk, int price)? _offer;

    /// <summary>True while a window is open over the menu (or was, last frame) or the menu is being left: the carousel hears no keys then.</summary>
    public bool keysHeld => _leaving || _openLastFrame || windowIsOpen;

    private bool windowIsOpen => choiceOpponent.current is { isOpen: true } || (windowOpen?.Invoke() ?? false);

    protected override void Start()
    {
        var app = services.app;
        services.ads.HideBanner();
        current = this;
        Debug.LogError("GameMode:" + services.settings.gameModeName);
        buyingController = FindObjectOfType<BuyingController>();

        if (app != null)
        {
            services.ads.ShowInterstitial();
            Set(moreGamesText, "MoreGames");
            Set(singleGameModeText, "SingleModeSlaider");
            Set(multiGameModeText, "MultiModeSlaider");
            Set(garageText, "MainMenuGarageButton");
            Set(BuyCanvasText, "MainMenuSceneBuyCanvasText");
        }

        services.sound.PlayMenuMusic();
        if (Device.isTV) MenuCanvas?.GetComponent<Animator>()?.SetTrigger("isTV");
        ShowStars();

        void Set(Text? widget, string key)
        {
            if (widget != null) app!.SetText(widget, key);
        }
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        // The dialog goes with the scene.
        buyingController = null;
    }

    private void ShowStars()
    {
        if (StarsNumberText != null)
            StarsNumberText.text = (services.app?.GetStarsNumber() ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The play button (and a tap on the selected tile).</summary>
    public void Play()
    {
        if (_leaving) return;
        var carousel = this.carousel;
        if (carousel == null) return;
        int price = carousel.GetCurrentTrackCost();
        if (price > 0)
        {
            _offer = (carousel.GetActiveTrackPK(), price);
            if (buyingController != null) buyingController.Buying(price);
            else Debug.LogWarning("MainMenu: no purchase dialog to offer the track in");
            return;
        }
        if (!carousel.IsOpen()) return;
        PlaySound("pickItem003");
        if (services.settings.gameModeName != "Single")
        {
            StartRace();
            return;
        }
        var window = choiceOpponent.current;
        if (window == null)
        {
            StartRace();
            return;
        }
        window.OpenWindow(StartRace);
    }

    private void StartRace()
    {
        if (_leaving) return;
        // Whatever moved the selection since the play action, a race never starts on a track not yet paid for or still closed.
        if (carousel == null || carousel.GetCurrentTrackCost() > 0 || !carousel.IsOpen())
        {
            Debug.LogWarning("MainMenu: the selected track is not playable; no race started");
            return;
        }
        _leaving = true;
        LoadingOverlay.ShowThen(loadCanvas, () => services.app?.Play(true));
    }

    /// <summary>
    /// The purchase dialog's buy button: pays for the track the dialog offered, at the price it showed,
    /// and makes it free and open. A purchase that could not be stored takes nothing and says so.
    /// </summary>
    public void Buy()
    {
        if (carousel == null || _offer is not { } offer) return;
        _offer = null;
        carousel.BuyTrack(offer.pk, offer.price);
        ShowStars();
    }

    /// <summary>To the garage; a priced track is not left selected.</summary>
    public void Garage()
    {
        if (_leaving) return;
        _leaving = true;
        PlaySound("pickItem003");
        services.navigation.ReturnToParent();
        LoadingOverlay.ShowThen(loadCanvas, () => ScenesLoader.LoadScene(SceneNames.GarageScene));
        if (carousel != null && carousel.GetCurrentTrackCost() > 0) carousel.SwitchToTheLastAvailableTrack();
    }

    /// <summary>Back to the first menu over the idle road.</summary>
    public void goToFirst()
    {
        if (_leaving) return;
        _leaving = true;
        PlaySound("pickItem003");
        LoadingOverlay.ShowThen(loadCanvas, () =>
        {
            ScenesLoader.LoadScene(SceneNames.GameScene);
            services.openAsMenu = true;
        });
    }

    /// <summary>On a TV, back from a sub-window: the remote moves over the main menu again.</summary>
    public void SwitchToMainMenu() => services.navigation.SwitchToMainMenu();

    // Keys are read after every Update of the frame, so that a window's own handling of the same key
    // (the opponent choice closing on Escape, say) has happened; a window open at the end of the
    // previous frame keeps this frame's keys.
    protected override void LateUpdate()
    {
        bool open = windowIsOpen;
        bool held = open || _openLastFrame;
        _openLastFrame = open;
        if (_leaving || held) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            goToFirst();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            // A selected button takes Return itself.
            var selected = EventSystem.current?.currentSelectedGameObject;
            if (selected != null && selected.activeInHierarchy && selected.GetComponent<Button>() is not null) return;
            Play();
            _openLastFrame = choiceOpponent.current is { isOpen: true };
        }
    }

    private void PlaySound(string name) => services.sound.PlaySound(name);
}
