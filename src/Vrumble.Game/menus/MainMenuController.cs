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
        switchToMainMenuOnTv = _ => { };
    });

    /// <summary>The star purchase dialog found in the scene; its buy button calls <see cref="Buy"/>.</summary>
    public static BuyingController? buyingController;

    /// <summary>Hands the main menu's navigable controls to the TV navigation (element 2, the selected tile, active).</summary>
    public static Action<MainMenuController> switchToMainMenuOnTv = _ => { };

    public GameObject? choiceOpponentObj;
    public Text? moreGamesText, singleGameModeText, multiGameModeText, garageText, BuyCanvasText, StarsNumberText;
    public GameObject? loadCanvas;
    public GameObject? MenuCanvas;

    /// <summary>The menu's controls for the highlight frame: back, settings, the selected tile (element 2), garage, play.</summary>
    public UIHolder? MainMenuUIHolder;

    /// <summary>The menu's place on the focus stack: a window over it (purchase, opponent, settings) takes the keys.</summary>
    public FocusLayer? focus;

    private Action? _carouselPlay;
    private bool _leaving;

    // The track as the purchase dialog offered it, so that Buy pays for that one at that price.
    private (int pk, int price)? _offer;

    /// <summary>True while a window is over the menu or the menu is being left: the carousel hears no keys then.</summary>
    public bool keysHeld => _leaving || focus is not { hears: true };

    /// <summary>The carousel's selected tile (and its mask) become element 2 of the menu's controls.</summary>
    public void SetTile(GameObject tile, Image? mask)
    {
        var holder = MainMenuUIHolder;
        if (holder == null) return;
        if (holder.availableOnThisScreanUIElements.Count > 2 && holder.availableOnThisScreanUIElements[2] is { } old)
            holder.sideKeysToControl.Remove(old);
        holder.SetUIElement(tile, mask ?? tile.GetComponent<Image>(), 2);
        // Left and Right on the tile walk the carousel.
        holder.sideKeysToControl.Add(tile);
        if (TVMenuController.current is { } tv && ReferenceEquals(tv.availableOnThisScreanUIElements, holder.availableOnThisScreanUIElements))
            tv.HighlightActiveElement();
    }

    protected override void Start()
    {
        var app = GlobalController.current;
        app?.HideBanner();
        current = this;
        focus = TVMenuController.Open("MainMenu", gameObject, MainMenuUIHolder, 2);
        if (TrackScrollController.current?.SelectedTile() is { } selected) SetTile(selected.tile, selected.mask);
        Debug.LogError("GameMode:" + FirstMenuController.gameModeName);
        buyingController = FindObjectOfType<BuyingController>();

        if (app != null)
        {
            app.ShowInterstitial();
            Set(moreGamesText, "MoreGames");
            Set(singleGameModeText, "SingleModeSlaider");
            Set(multiGameModeText, "MultiModeSlaider");
            Set(garageText, "MainMenuGarageButton");
            Set(BuyCanvasText, "MainMenuSceneBuyCanvasText");
        }

        MusicSoundController.current?.PlayMenuBackgroundMusic();
        if (Device.isTV) MenuCanvas?.GetComponent<Animator>()?.SetTrigger("isTV");
        ShowStars();

        // A tap on the selected tile is the play action.
        _carouselPlay = TrackScrollHooks.play;
        TrackScrollHooks.play = Play;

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
        if (_carouselPlay is not null && TrackScrollHooks.play == (Action)Play) TrackScrollHooks.play = _carouselPlay;
    }

    private void ShowStars()
    {
        if (StarsNumberText != null)
            StarsNumberText.text = (GlobalController.current?.GetStarsNumber() ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The play button (and a tap on the selected tile).</summary>
    public void Play()
    {
        if (_leaving) return;
        var carousel = TrackScrollController.current;
        if (carousel is null) return;
        int price = carousel.GetCurrentTrackCost();
        if (price > 0)
        {
            _offer = (carousel.GetActiveTrackPK(), price);
            if (buyingController != null) buyingController.Buying(price);
            else TrackScrollHooks.offerPurchase(price);
            return;
        }
        if (!carousel.IsOpen()) return;
        PlaySound("pickItem003");
        if (FirstMenuController.gameModeName != "Single")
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
        if (TrackScrollController.current is not { } carousel || carousel.GetCurrentTrackCost() > 0 || !carousel.IsOpen())
        {
            Debug.LogWarning("MainMenu: the selected track is not playable; no race started");
            return;
        }
        _leaving = true;
        LoadingOverlay.ShowThen(loadCanvas, () => GlobalController.current?.Play(true));
    }

    /// <summary>
    /// The purchase dialog's buy button: pays for the track the dialog offered, at the price it showed,
    /// and makes it free and open. A purchase that could not be stored takes nothing and says so.
    /// </summary>
    public void Buy()
    {
        var carousel = TrackScrollController.current;
        if (carousel is null || _offer is not { } offer) return;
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
        AppHooks.returnTvFrame();
        LoadingOverlay.ShowThen(loadCanvas, () => ScenesLoader.LoadScene(SceneNames.GarageScene));
        var carousel = TrackScrollController.current;
        if (carousel is not null && carousel.GetCurrentTrackCost() > 0) carousel.SwitchToTheLastAvailableTrack();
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
            GameController.openAsMenu = true;
        });
    }

    /// <summary>On a TV, back from a sub-window: the remote moves over the main menu again.</summary>
    public void SwitchToMainMenu() => switchToMainMenuOnTv(this);

    // With no highlight frame (or while it is hidden) Return still plays; the frame, when there is one, presses the
    // highlighted control first.
    protected override void Update()
    {
        if (_leaving || focus is null) return;
        if (focus.GetDown(InputAction.Back))
        {
            goToFirst();
            return;
        }
        if (focus.GetDown(InputAction.Submit)) Play();
    }

    private static void PlaySound(string name) => MenuSounds.Play(name);
}
