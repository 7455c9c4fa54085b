/*
 * Drives the purchase dialog inside a headless game and checks its prices, buttons, keys and
 * texts. A test first calls Begin, which starts the game with a chosen balance and loads a scene
 * built around the dialog, then Open, which shows it at a price. Clicks and key taps go in through
 * the host, and the outcome is read from the dialog's state and from two counters raised by its
 * purchase and cancel callbacks. xUnit makes a new instance for each case, so the counters start
 * at zero.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Garage;

[Collection("Game")]
public class BuyingTests : IDisposable
{
    const string Scene = "BuyingTest";
    const string Panel = BuyingDialogBuilder.RootName + "/Panel";

    /// <summary>
    /// Not started here, because the language has to be set before Restart creates the host; Begin
    /// does both.
    /// </summary>
    readonly GameFixture game = new(start: false);
    GlobalController app = null!;
    BuyingController dialog = null!;
    /// <summary>
    /// Raised by the callbacks given to the dialog builder. They add up over a whole test, so later
    /// assertions include earlier clicks.
    /// </summary>
    int bought, cancelled;

    /// <summary>
    /// The fixture also fails the test here if the run logged an exception that the test did not
    /// expect.
    /// </summary>
    public void Dispose() => game.Dispose();

    /// <summary>Starts a run with a balance and opens a bare scene holding only the dialog.</summary>
    void Begin(int balance, bool escapeCancels = true, string systemLanguage = "English", bool openOnEnter = false)
    {
        game.language = systemLanguage;
        game.Restart();
        app = game.StartGame();
        // ChangeStarsNumber takes a difference, not a total: a balance of 50 wanted from 20 passes
        // 30.
        app.ChangeStarsNumber(balance - app.GetStarsNumber());
        SceneManager.Register(Scene, () =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            // Made first, so it sees the key before the dialog does.
            if (openOnEnter) new GameObject("Screen").AddComponent<OpenOnEnter>();
            BuyingDialogBuilder.Build(() => bought++, () => cancelled++, "MainMenuSceneBuyCanvasText", escapeCancels);
        });
        SceneManager.LoadScene(Scene);
        game.host.Step(2);
        dialog = GameObject.Find(BuyingDialogBuilder.RootName)!.GetComponent<BuyingController>()!;
        Assert.False(dialog.isOpen);
    }

    void Open(int price)
    {
        // Drops sounds from earlier steps, so a test sees just those this opening makes.
        game.host.recordingAudio.events.Clear();
        dialog.Buying(price);
        game.host.Step();
    }

    void Click(string path)
    {
        // Clicks at the object's place on the screen instead of calling its handler, so the input
        // path is tested too. An object with no screen point fails the test by its path.
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
        game.host.Step();
    }

    /// <summary>
    /// A missing object and an inactive one both count as not shown; a hidden parent also makes it
    /// inactive.
    /// </summary>
    bool Shown(string name) => GameObject.Find(Panel + "/" + name) is { activeInHierarchy: true };

    /// <summary>
    /// The first two cases sit on the boundary: a balance equal to the price is enough, one star
    /// less is not.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    [InlineData(0, 1, false)]
    [InlineData(120, 30, true)]
    public void Opening_shows_the_price_and_offers_buy_only_when_the_balance_covers_it(int balance, int price, bool affordable)
    {
        Begin(balance);
        Open(price);

        Assert.True(dialog.isOpen);
        Assert.Equal(["star004"], game.host.recordingAudio.played);
        Assert.Equal((price.ToString(), balance.ToString()), (dialog.PriceText!.text, dialog.StarsCountText!.text));
        Assert.Equal((affordable, !affordable), (Shown("BuyButton"), Shown("BuyButtonDisabled")));
        // Short or not, the reason stays hidden until the dialog is refreshed.
        Assert.False(Shown("NotEnoughText"));

        // The refresh compares balance and price again; it reveals the reason when stars are short
        // and leaves the buy button as it was.
        dialog.CheckBuyingPossibility();
        Assert.Equal(!affordable, Shown("NotEnoughText"));
        Assert.Equal(affordable, Shown("BuyButton"));
        Assert.Equal(0, bought);
    }

    [Fact]
    public void Buy_runs_the_scenes_purchase_once_and_closes_and_close_runs_its_cancel()
    {
        Begin(30);
        Open(30);
        Click(Panel + "/BuyButton");
        Assert.Equal((1, 0, false), (bought, cancelled, dialog.isOpen));
        // The dialog takes no stars itself.
        Assert.Equal(30, app.GetStarsNumber());

        // The balance is still 30, so the dialog can open at the same price again; bought stays at
        // 1 while cancelled climbs.
        Open(30);
        Click(Panel + "/CloseButton");
        Assert.Equal((1, 1, false), (bought, cancelled, dialog.isOpen));

        Open(30);
        Click(Panel + "/CancelButton");
        Assert.Equal((1, 2, false), (bought, cancelled, dialog.isOpen));
    }

    [Fact]
    public void A_tap_on_the_greyed_buy_says_why_and_a_balance_that_fell_short_meanwhile_refuses_the_purchase()
    {
        Begin(20);
        Open(25);
        Click(Panel + "/BuyButtonDisabled");
        Assert.True(Shown("NotEnoughText"));
        Assert.Equal((0, true), (bought, dialog.isOpen));

        // Stars earned while the dialog is open: the refresh offers buy again.
        app.ChangeStarsNumber(5);
        dialog.CheckBuyingPossibility();
        Assert.Equal((true, false, "25"), (Shown("BuyButton"), Shown("NotEnoughText"), dialog.StarsCountText!.text));

        // Spent elsewhere before the tap: the purchase is refused and the dialog says so.
        app.ChangeStarsNumber(-1);
        // The balance is now 24 against a price of 25. No refresh runs in between, so Confirm has
        // to notice the shortfall itself.
        dialog.Confirm();
        Assert.Equal((0, true, true), (bought, dialog.isOpen, Shown("NotEnoughText")));
    }

    [Fact]
    public void Enter_buys_and_Escape_cancels_but_not_the_key_that_opened_the_dialog()
    {
        Begin(10, openOnEnter: true);
        // This press reaches OpenOnEnter first, which opens the dialog in the same frame. The
        // dialog then sees the same key still down and must not take it as a purchase.
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        Assert.Equal((0, true), (bought, dialog.isOpen));

        // A fresh press: OpenOnEnter has already fired once, so this one belongs to the dialog and
        // buys.
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        Assert.Equal((1, false), (bought, dialog.isOpen));

        Open(10);
        game.host.Tap(KeyCode.Escape);
        game.host.Step();
        Assert.Equal((1, false), (cancelled, dialog.isOpen));
    }

    [Fact]
    public void Escape_cancels_the_dialog_once_and_the_screen_under_it_hears_neither_Escape_nor_Return()
    {
        // Even with escapeCancels off, Escape has to cancel the open dialog, and exactly once.
        Begin(10, escapeCancels: false);
        var screen = new GameObject("Behind").AddComponent<KeysBehind>();
        // Lets the screen's Start run, so its focus layer is on the stack before the dialog opens
        // above it.
        game.host.Step();
        Open(10);
        game.host.Tap(KeyCode.Return);
        game.host.Step();
        Assert.Equal((1, 0), (bought, screen.heard));
        Open(10);
        game.host.Tap(KeyCode.Escape);
        game.host.Step();
        Assert.Equal((1, false, 0), (cancelled, dialog.isOpen, screen.heard));

        // Closed, the keys are the screen's again.
        game.host.Tap(KeyCode.Escape);
        // The closed dialog leaves cancelled at 1, while heard goes from 0 to 1.
        Assert.Equal((1, 1), (cancelled, screen.heard));
    }

    /// <summary>A screen on the focus stack under the dialog, counting the Escape and Return it hears.</summary>
    sealed class KeysBehind : Behaviour
    {
        /// <summary>
        /// Null until Start has opened it, hence the check in Update.
        /// </summary>
        FocusLayer? layer;
        public int heard;

        protected override void Start() => layer = FocusStack.Open("Behind", gameObject);

        protected override void Update()
        {
            if (layer is null) return;
            // Asks the layer, not the raw keyboard, so focus decides whether this screen hears the
            // key.
            if (layer.GetDown(InputAction.Back)) heard++;
            if (layer.GetDown(InputAction.Submit)) heard++;
        }
    }

    [Theory]
    [InlineData("English", "Purchase", "Unlock this track", "Buy", "Cancel", "You have:")]
    [InlineData("Russian", "Покупка", "Открыть трассу", "Купить", "Отмена", "У тебя:")]
    public void The_dialogs_texts_come_from_the_interface_language(string lang, string title, string what, string buy, string cancel, string balance)
    {
        // A balance of 5 against a price of 10 falls short, so the refresh below has a reason to
        // show.
        Begin(5, systemLanguage: lang);
        Open(10);
        // The buy text is expected twice because the enabled and greyed buttons carry the same
        // label.
        Assert.Equal((title, what, buy, buy, cancel, balance),
            (dialog.BuyCanvasText!.text, dialog.DescriptionText!.text, dialog.BuyButtonText!.text,
             dialog.BuyButtonDisabledText!.text, dialog.CancelButtonText!.text, dialog.BalanceText!.text));
        dialog.CheckBuyingPossibility();
        // Compares just the opening words, leaving the rest of the message free.
        Assert.StartsWith(lang == "English" ? "Not enough stars!" : "Не хватает звёзд!", dialog.NotEnoughText!.text);
    }

    /// <summary>A screen behind whose Enter opens the dialog once, as the garage's does.</summary>
    sealed class OpenOnEnter : Behaviour
    {
        bool done;

        protected override void Update()
        {
            // Reads the key directly, past the focus stack, so the done flag is what keeps a
            // second Return from opening the dialog again.
            if (done || !Input.GetKeyDown(KeyCode.Return)) return;
            done = true;
            // The price of 10 matches the balance the test begins with, so the purchase can go
            // through.
            GameObject.Find(BuyingDialogBuilder.RootName)!.GetComponent<BuyingController>()!.Buying(10);
        }
    }
}
