using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The star purchase dialog every scene uses: it shows a price against the balance and offers its buy
/// button only when the balance covers the price. It takes no stars itself; the scene binds the buy
/// and close buttons to its own purchase and cancel operations.
/// </summary>
public class BuyingController : Behaviour
{
    public Text? PriceText, NotEnoughText, BuyCanvasText, BuyButtonText, StarsCountText;

    /// <summary>What is on offer ("Unlock this track"), with the scene's own text key.</summary>
    public Text? DescriptionText;
    public string descriptionKey = "";

    /// <summary>The greyed buy button's caption, the close button's caption and the balance's label.</summary>
    public Text? BuyButtonDisabledText, CancelButtonText, BalanceText;

    public Canvas? BuyCanvas;
    public GameObject? BuyButton;

    /// <summary>Stands in the buy button's place, greyed, while the balance is short; a tap on it says why.</summary>
    public GameObject? BuyButtonDisabled;

    public List<GameObject> PossibleBuyingUIHolder = new(), ImpossibleBuyingUIHolder = new();

    /// <summary>The scene's purchase and cancel operations (bound by the builder's caller).</summary>
    public Action? onBuy, onCancel;

    /// <summary>Kept for the scenes that set it: Escape (back) always cancels now, as the screen behind no longer hears it.</summary>
    public bool escapeCancels = true;

    /// <summary>The dialog's place on the focus stack while open.</summary>
    public FocusLayer? focus;

    private UIHolder? _possibleHolder, _impossibleHolder;

    public int _price;

    // The key that opened the dialog must not also answer it.
    private int _openedFrame = -1;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public bool isOpen => BuyCanvas != null && BuyCanvas.enabled;

    private int balance => services.app?.GetStarsNumber() ?? 0;

    private bool Affordable(int price) => services.app?.CheckBuyingPossibility(price) ?? false;

    protected override void Start()
    {
        var app = services.app;
        if (app == null) return;
        if (NotEnoughText != null) Fill(app, NotEnoughText, "NotEnoughText");
        if (BuyButtonText != null) Fill(app, BuyButtonText, "BuyButtonText");
        if (BuyCanvasText != null) Fill(app, BuyCanvasText, "BuyCanvasText");
        if (BuyButtonDisabledText != null) Fill(app, BuyButtonDisabledText, "BuyButtonText");
        if (CancelButtonText != null) Fill(app, CancelButtonText, "CancelButtonText");
        if (BalanceText != null) Fill(app, BalanceText, "BalanceText");
        if (DescriptionText != null && descriptionKey.Length > 0) Fill(app, DescriptionText, descriptionKey);
    }

    protected override void Update()
    {
        if (!isOpen || Time.frameCount == _openedFrame || focus is null) return;
        if (focus.GetDown(InputAction.Back)) Cancel();
        else if (focus.GetDown(InputAction.Submit)) Confirm();
    }

    /// <summary>Opens the dialog for a price.</summary>
    public void Buying(int price)
    {
        PlayBuySound();
        if (PriceText != null) PriceText.text = price.ToString(CultureInfo.InvariantCulture);
        NotEnoughText?.gameObject.SetActive(false);
        bool affordable = Affordable(price);
        ShowBuyButton(affordable);
        tvHandOver(affordable ? PossibleBuyingUIHolder : ImpossibleBuyingUIHolder);
        ShowBalance();
        if (BuyCanvas != null)
        {
            BuyCanvas.enabled = true;
            focus = TVMenuController.Open("PurchaseDialog", BuyCanvas.gameObject, Holder(affordable), 1);
        }
        _price = price;
        _openedFrame = Time.frameCount;
    }

    /// <summary>Measures the open offer against the balance again, and says so when it is short.</summary>
    public void CheckBuyingPossibility()
    {
        bool affordable = Affordable(_price);
        ShowBuyButton(affordable);
        NotEnoughText?.gameObject.SetActive(!affordable);
        ShowBalance();
        if (focus is { isOpen: true }) focus.navigation = Holder(affordable);
    }

    // The buy button, or its greyed stand-in, is element 1.
    private UIHolder? Holder(bool affordable)
    {
        if (BuyCanvas == null) return null;
        var list = affordable ? PossibleBuyingUIHolder : ImpossibleBuyingUIHolder;
        if (list.Count == 0) return null;
        ref var holder = ref affordable ? ref _possibleHolder : ref _impossibleHolder;
        holder ??= BuyCanvas.gameObject.AddComponent<UIHolder>().Fill(list);
        return holder;
    }

    public void PlayBuySound() => services.sound.PlaySound("star004");

    /// <summary>The buy button: the scene's purchase, then the dialog closes. Refused when the balance fell short meanwhile.</summary>
    public void Confirm()
    {
        if (!isOpen) return;
        if (!Affordable(_price))
        {
            CheckBuyingPossibility();
            return;
        }
        services.sound.PlayPick();
        Hide();
        onBuy?.Invoke();
    }

    /// <summary>The close button: the scene's cancel, then the dialog closes.</summary>
    public void Cancel()
    {
        if (!isOpen) return;
        Hide();
        onCancel?.Invoke();
    }

    /// <summary>Closes the dialog without calling the scene (the scene cancels on its own).</summary>
    public void Hide()
    {
        if (BuyCanvas != null) BuyCanvas.enabled = false;
        FocusStack.Close(focus);
        focus = null;
    }

    private void ShowBuyButton(bool affordable)
    {
        BuyButton?.SetActive(affordable);
        BuyButtonDisabled?.SetActive(!affordable);
    }

    private void ShowBalance()
    {
        if (StarsCountText != null) StarsCountText.text = balance.ToString(CultureInfo.InvariantCulture);
    }

    private void tvHandOver(List<GameObject> holder)
    {
        if (Device.isTV && holder.Count > 0) services.navigation.TakeControls(holder, 1);
    }

    // The key's font size is the widget's largest; best fit only shrinks a text that would not fit.
    private static void Fill(GlobalController app, Text widget, string key)
    {
        app.SetText(widget, key);
        if (widget.resizeTextForBestFit) widget.resizeTextMaxSize = widget.fontSize;
    }
}
