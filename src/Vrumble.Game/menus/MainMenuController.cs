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

    /// <summary>The menu's controls for the highlight frame: back, settings, the selected tile (element 2), garage, play.</summary>
    public UIHolder? MainMenuUIHolder;

    /// <summary>The menu's place on the focus stack: a window over it (purchase, opponent, settings) takes the keys.</summary>
    public FocusLayer? focus;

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
        // The frame rings the whole tile (its own picture), not only the mask in its middle.
        holder.SetUIElement(tile, tile.transform.Find("TrackSelected")?.gameObject.GetComponent<Image>() ?? mask, 2);
        // Left and Right on the tile walk the carousel.
        holder.sideKeysToControl.Add(tile);
        if (TVMenuController.current is { } tv && ReferenceEquals(tv.availableOnThisScreanUIElements, holder.availableOnThisScreanUIElements))
            tv.HighlightActiveElement();
    }

    protected override void Start()
    {
        var app = services.app;
        services.ads.HideBanner();
        current = this;
        focus = TVMenuController.Open("MainMenu", gameObject, MainMenuUIHolder, 2);
        if (TrackScrollController.current?.SelectedTile() is { } selected) SetTile(selected.tile, selected.mask);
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

    private void PlaySound(string name) => services.sound.PlaySound(name);
}
