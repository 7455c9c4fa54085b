using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// "GarageScene": sets up the texts and the music, gives the one-time star gift with its hints on
/// the first visit, runs the purchase of the part under the cursor, and guards every way out so
/// that an unowned part is never left fitted.
/// </summary>
public class GarageSceneController : Behaviour
{
    public static GarageSceneController? current;

    public int giftStarsNumber = 6;
    public bool _isFirstStart;

    public Text? PlayButtonText, StarsNumbText, BuyCanvasText, BuyText, BodysText, WeelsText, TitleText, PrizeText,
        StarsNumberText, GetMyPrizeButtonText, UPGRADEText;

    /// <summary>The garage menu; its animator's trigger "isSingle" switches to the one-player layout.</summary>
    public GameObject? GarageMenuCanvas;

    /// <summary>The first-visit gift window.</summary>
    public GameObject? CongratulationCanvas;

    /// <summary>The star purchase dialog: opens it for a price, tells whether it is open, closes it.</summary>
    public Action<int>? buyingPartController;
    public Func<bool>? buyingDialogOpen;
    public Action? closeBuyingDialog;

    /// <summary>
    /// The garage's controls for the highlight frame: home, the player switch, the car arrows, the part list switch,
    /// the list's arrows around the part under the cursor (element 6), buy and play.
    /// </summary>
    public UIHolder? GarageUIHolder;

    /// <summary>The gift window's button for the highlight frame.</summary>
    public UIHolder? GiftUIHolder;

    /// <summary>The garage's and the gift window's places on the focus stack.</summary>
    public FocusLayer? focus, giftFocus;


    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    static GarageSceneController() => StaticRegistry.Register("GarageSceneController", () => current = null);

    private static PartSwitcherController? parts => PartSwitcherController.current;

    private static int price => parts?.GetActivePartPrice() ?? 0;

    private int balance => services.app?.GetStarsNumber() ?? 0;

    // Start: the switcher, the lists and the car type carousel have opened by now.
    protected override void Start()
    {
        current = this;
        // Off a TV the arrows keep their garage meaning (Up and Down the car, Tab the list); the frame walks with
        // Left and Right away from the parts list.
        if (GarageUIHolder != null && !TVMenuController.CheckTV())
            foreach (var a in new[] { InputAction.Up, InputAction.Down, InputAction.Next }) GarageUIHolder.keysToScreen.Add(a);
        focus = TVMenuController.Open("Garage", gameObject, GarageUIHolder, 6);
        var app = services.app;
        services.ads.ShowInterstitial();
        Set(PlayButtonText, "PlayButton");
        Set(BuyCanvasText, "GarageSceneBuyCanvasText");
        Set(BuyText, "BuyText");
        Set(BodysText, "BodysText");
        Set(WeelsText, "WeelsText");
        Set(TitleText, "TitleText");
        Set(PrizeText, "PrizeText");
        Set(GetMyPrizeButtonText, "GetMyPrizeButtonText");
        Set(UPGRADEText, "UPGRADEText");

        services.sound.PlayMenuMusic();
        services.ads.HideBanner();
        if (services.settings.gameMode == 0) GarageMenuCanvas?.GetComponent<Animator>()?.SetTrigger("isSingle");
        RefreshStars();

        // The gift is marked given only together with its stars (TakeGift): until that is stored, every visit offers it.
        if (PlayerPrefs.HasKey(PlayerPrefsKeys.FirsGarageStart)) return;
        if (StarsNumberText != null) StarsNumberText.text = giftStarsNumber.ToString(CultureInfo.InvariantCulture);
        CongratulationCanvas?.SetActive(true);
        _isFirstStart = true;
        CarTipeScrollController.current?.HighlightScrollButtonRight();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    private void Set(Text? text, string key)
    {
        if (text != null) services.app?.SetText(text, key);
    }

    private void RefreshStars()
    {
        if (StarsNumbText != null) StarsNumbText.text = balance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The gift window's prize button: the stars and the mark that the gift was given, in one change.
    /// False (the player told, the gift still on offer) when it could not be stored.
    /// </summary>
    public bool GiveGift()
    {
        var app = services.app;
        if (app == null) return false;
        var result = app.CommitProgress(new ProgressChange { stars = giftStarsNumber, garageGift = true, what = "garage gift" });
        RefreshStars();
        if (result.ok) return true;
        ProgressNotice.Show(ProgressNotice.GiftNotSaved);
        return false;
    }

    /// <summary>First visit only: the price and buy hint is on while the balance covers the part under the cursor.</summary>
    public void TryHighlightPriceAndBuyButton()
    {
        if (!_isFirstStart) return;
        var carousel = CarTipeScrollController.current;
        if (balance >= price) carousel?.HighlightPriceAndBuyButton();
        else carousel?.OffHighlightPriceAndBuyButton();
    }

    /// <summary>Offers the part under the cursor for stars; an owned part opens nothing.</summary>
    public void BuyingPart()
    {
        if (_isFirstStart)
        {
            CarTipeScrollController.current?.OffHighlightPriceAndBuyButton();
            _isFirstStart = false;
        }
        parts?.StopScroll();
        int cost = price;
        if (cost <= 0) return;
        _offer = parts?.activeScroll is { } list && list.ActivePartOffer() is { } part ? (list, part.type, part.name, cost) : null;
        buyingPartController?.Invoke(cost);
    }

    // The part as the dialog offered it: Buy pays for that one, at that price, wherever the list has moved since.
    private (PartsScrollController list, string type, string name, int price)? _offer;

    /// <summary>
    /// The dialog's buy button: the stars and the part's price of 0 in one change, which is refused when
    /// the part no longer costs what the dialog showed. Nothing is taken when it could not be stored.
    /// </summary>
    public void BuyPart()
    {
        var app = services.app;
        if (app == null || _offer is not { } offer) return;
        _offer = null;
        var result = app.CommitProgress(new ProgressChange
        {
            stars = -offer.price,
            rows = db => ProgressRows.BuyPart(db, offer.type, offer.name, offer.price),
            what = $"part {offer.type}/{offer.name} bought for {offer.price}",
        });
        RefreshStars();
        if (!result.ok)
        {
            ProgressNotice.Show(result.error == ProgressError.Refused ? ProgressNotice.OfferChanged : ProgressNotice.NotSaved);
            return;
        }
        offer.list.MarkOwned(offer.name);
        parts?.CheckPrice();
        // Bought while on the car: it is fitted now.
        CarTipeScrollController.current?.SaveFitted();
    }

    /// <summary>The dialog closed without buying: back to the fitted part.</summary>
    public void CloseBuy() => parts?.SetOriginalElementInActiveScroll();

    /// <summary>On to the main menu, unless an unowned part is under the cursor: then offer it and stay.</summary>
    public void Play()
    {
        if (price > 0)
        {
            BuyingPart();
            return;
        }
        services.navigation.ReturnToParent();
        ScenesLoader.LoadScene(SceneNames.MainMenuScene);
    }

    /// <summary>Home to the first menu, with the fitted part put back first.</summary>
    public void MainMenuScene()
    {
        if (price > 0) parts?.SetOriginalElementInActiveScroll();
        services.navigation.ReturnToParent();
        ScenesLoader.LoadScene(SceneNames.GameScene);
        services.openAsMenu = true;
    }

    /// <summary>Back from a garage window: on a TV the garage's controls take the remote again.</summary>
    public void SwitchToGarage() => services.navigation.SwitchToGarage();

    public void PlayPickSound() => services.sound.PlayPick();

    public void PlaySwitchSound() => services.sound.PlaySound("pickItem004");

    public void PlayScrollSound() => services.sound.PlaySound("carScrolling01");

    // ---------------- keys ----------------

    /// <summary>True while the purchase dialog or the gift window covers the garage.</summary>
    public bool windowOpen =>
        (CongratulationCanvas != null && CongratulationCanvas.activeInHierarchy) ||
        (buyingDialogOpen?.Invoke() ?? false);

    protected override void Update()
    {
        bool gift = CongratulationCanvas != null && CongratulationCanvas.activeInHierarchy;
        if (gift && giftFocus is not { isOpen: true }) giftFocus = TVMenuController.Open("GiftWindow", CongratulationCanvas!, GiftUIHolder, 0);
        if (gift && giftFocus!.GetDown(InputAction.Back))
        {
            if (_giftRefused) CongratulationCanvas!.SetActive(false);
            else TakeGift();
            return;
        }
        SyncPartEntry();
        if (focus is null) return;
        if (focus.GetDown(InputAction.Back))
        {
            MainMenuScene();
            return;
        }
        var carousel = CarTipeScrollController.current;
        if (focus.GetDown(InputAction.Left)) parts?.Scroll(1);
        else if (focus.GetDown(InputAction.Right)) parts?.Scroll(-1);
        else if (focus.GetDown(InputAction.Up)) { carousel?.Scroll(-1); PlayScrollSound(); }
        else if (focus.GetDown(InputAction.Down)) { carousel?.Scroll(1); PlayScrollSound(); }
        else if (focus.GetDown(InputAction.Next) && parts?.partToggle is { } toggle) toggle.value = toggle.value >= 0.5f ? 0f : 1f;
        else if (focus.GetDown(InputAction.Submit)) BuyingPart();
    }

    // Element 6 is the part under the cursor of the list on show: the frame sits behind it and Left and Right walk the list.
    private void SyncPartEntry()
    {
        var holder = GarageUIHolder;
        if (holder == null) return;
        var element = parts?.activeScroll?.activeElementObject;
        var old = holder.availableOnThisScreanUIElements.Count > 6 ? holder.availableOnThisScreanUIElements[6] : null;
        if (ReferenceEquals(old, element)) return;
        if (old != null) holder.sideKeysToControl.Remove(old);
        holder.SetUIElement(element, element?.GetComponent<Image>(), 6);
        if (element != null) holder.sideKeysToControl.Add(element);
        if (TVMenuController.current is { } tv && ReferenceEquals(tv.availableOnThisScreanUIElements, holder.availableOnThisScreanUIElements))
            tv.HighlightActiveElement();
    }

    /// <summary>
    /// The gift window's prize button: take the gift and close the window. When it could not be stored
    /// the window stays for another try; a second Escape then closes it, the gift kept for the next visit.
    /// </summary>
    public void TakeGift()
    {
        PlayPickSound();
        if (!GiveGift())
        {
            _giftRefused = true;
            return;
        }
        CongratulationCanvas?.SetActive(false);
    }

    private bool _giftRefused;

    /// <summary>The dialog's close button, as Escape presses it.</summary>
    public void CloseBuyingDialog()
    {
        closeBuyingDialog?.Invoke();
        CloseBuy();
    }
}
