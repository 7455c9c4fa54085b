using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The star purchase dialog on its own canvas, hidden until <see cref="BuyingController.Buying"/> opens it:
/// the price beside a star, the balance, "not enough stars" and the buy and close buttons. Each scene
/// builds one and binds it to its own operations, e.g. the main menu:
/// <code>
/// var dialog = BuyingDialogBuilder.Build(menu.Buy, () => { }, "MainMenuSceneBuyCanvasText");
/// </code>
/// and the garage, whose Escape already closes the dialog:
/// <code>
/// var dialog = BuyingDialogBuilder.Build(garage.BuyPart, garage.CloseBuy, "GarageSceneBuyCanvasText", escapeCancels: false);
/// garage.buyingPartController = dialog.Buying;
/// garage.buyingDialogOpen = () => dialog.isOpen;
/// garage.closeBuyingDialog = dialog.Hide;
/// </code>
/// The buy button runs the purchase only while the balance covers the price, then closes the dialog;
/// the close button closes it and runs the cancel.
/// </summary>
public static class BuyingDialogBuilder
{
    public const string RootName = "BuyCanvas";

    /// <summary>Builds the hidden dialog and returns its controller.</summary>
    public static BuyingController Build(Action onBuy, Action onCancel, string descriptionKey = "",
        bool escapeCancels = true, int sortingOrder = 40)
    {
        var root = new Prefab(RootName, () => BuildTree(descriptionKey)).Instantiate();
        var c = root.GetComponent<BuyingController>()!;
        c.onBuy = onBuy;
        c.onCancel = onCancel;
        c.escapeCancels = escapeCancels;
        c.BuyCanvas!.sortingOrder = sortingOrder;
        return c;
    }

    private static GameObject BuildTree(string descriptionKey)
    {
        var root = new GameObject(RootName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.enabled = false;
        var c = root.AddComponent<BuyingController>();
        c.BuyCanvas = canvas;
        c.descriptionKey = descriptionKey;

        UiKit.Shade(root);
        var panel = UiKit.Ui(root, "Panel", new Vector2(900, 660), Vector2.Zero);
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);

        c.BuyCanvasText = UiKit.FittedLabel(panel, "Title", new Vector2(700, 90), new Vector2(0, 250), 60, "Purchase");
        var close = UiKit.CloseButton(panel, new Vector2(405, 285), c.Cancel);

        c.DescriptionText = UiKit.FittedLabel(panel, "Description", new Vector2(760, 70), new Vector2(0, 172), 48, "");
        c.DescriptionText.gameObject.SetActive(descriptionKey.Length > 0);

        var pill = UiKit.Ui(panel, "Price", new Vector2(400, 150), new Vector2(0, 52));
        var pillImage = UiKit.Sliced(pill.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34);
        pillImage.raycastTarget = false;
        Star(pill, "StarIcon", 104, new Vector2(-105, 0));
        c.PriceText = UiKit.FittedLabel(pill, "PriceText", new Vector2(230, 130), new Vector2(55, 2), 96, "0");
        c.PriceText.resizeTextMinSize = 48;

        var row = UiKit.Ui(panel, "Balance", new Vector2(760, 60), new Vector2(0, -58));
        c.BalanceText = UiKit.FittedLabel(row, "BalanceLabel", new Vector2(330, 60), Vector2.Zero, 36, "You have:");
        c.BalanceText.resizeTextForBestFit = false;
        Star(row, "BalanceStar", 52, Vector2.Zero);
        c.StarsCountText = UiKit.FittedLabel(row, "StarsCountText", new Vector2(200, 60), Vector2.Zero, 44, "0");
        c.StarsCountText.resizeTextForBestFit = false;
        row.AddComponent<CentredRow>();

        c.NotEnoughText = UiKit.FittedLabel(panel, "NotEnoughText", new Vector2(780, 96), new Vector2(0, -138), 34, "Not enough stars!");
        c.NotEnoughText.color = Palette.Short;
        c.NotEnoughText.gameObject.SetActive(false);

        var cancel = UiKit.Ui(panel, "CancelButton", new Vector2(330, 110), new Vector2(-190, -245));
        UiKit.SpriteButton(cancel, "Orange").onClick.AddListener(c.Cancel);
        c.CancelButtonText = Caption(cancel, "Cancel");

        var buy = UiKit.Ui(panel, "BuyButton", new Vector2(330, 110), new Vector2(190, -245));
        UiKit.SpriteButton(buy, "").onClick.AddListener(c.Confirm);
        c.BuyButtonText = Caption(buy, "Buy");
        Star(buy, "Star", 48, new Vector2(-110, 3));
        c.BuyButton = buy;

        // Where the buy button would be: grey, and a tap on it tells the player what is missing.
        var greyed = UiKit.Ui(panel, "BuyButtonDisabled", new Vector2(330, 110), new Vector2(190, -245));
        var greyedImage = UiKit.Sliced(greyed.AddComponent<Image>(), "Sprites/UI/ButtonDisabled", 40);
        var greyedButton = greyed.AddComponent<Button>();
        greyedButton.targetGraphic = greyedImage;
        greyedButton.colors = UiKit.Tints();
        greyedButton.onClick.AddListener(c.CheckBuyingPossibility);
        c.BuyButtonDisabledText = Caption(greyed, "Buy");
        c.BuyButtonDisabledText.color = Palette.DisabledCaption;
        greyed.SetActive(false);
        c.BuyButtonDisabled = greyed;

        c.PossibleBuyingUIHolder.AddRange([cancel, buy, close.gameObject]);
        c.ImpossibleBuyingUIHolder.AddRange([cancel, greyed, close.gameObject]);
        return root;
    }

    private static Text Caption(GameObject button, string text)
    {
        var caption = UiKit.FittedLabel(button, "Text", new Vector2(300, 96), new Vector2(0, 4), 44, text);
        caption.color = Color.white;
        return caption;
    }

    private static void Star(GameObject parent, string name, float size, Vector2 at) =>
        UiKit.Picture(parent, name, new Vector2(size, size), at, UiKit.Sprites + "StarIcon");
}
