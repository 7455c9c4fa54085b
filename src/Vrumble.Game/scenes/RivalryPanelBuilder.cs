/*
 * Assembles the two-player score panel on the caller's canvas and, on a canvas of its own, the
 * window where both names are typed. Build makes the window first, because the names button and
 * the refresh hook both refer to it. Control then runs in a loop: the button opens the window, and
 * the window's onChanged callback runs the panel controller's Refresh. The score and detail texts
 * start empty and reach the controller as fields.
 */
using System.Numerics;
using Vrumble.Engine;
using static Vrumble.Game.UiKit;

namespace Vrumble.Game;

/// <summary>
/// The main menu's head-to-head panel (right of play, two-player mode only) and the names window it opens.
/// </summary>
public static class RivalryPanelBuilder
{
    public static readonly Vector2 PanelSize = new(500, 164);
    /// <summary>
    /// Centred on x 535 and 500 wide, the panel spans 285 to 785, so its neighbours in the button
    /// row must stay outside that range.
    /// </summary>
    public static readonly Vector2 PanelAt = new(535, MainMenuSceneBuilder.ButtonRowY);

    /// <summary>Builds both into <paramref name="canvas"/>'s scene; returns the names button (for the menu's key order).</summary>
    public static GameObject Build(GameObject canvas, GameServices services)
    {
        var window = BuildWindow(services);

        var root = Ui(canvas, "Rivalry", Vector2.Zero, Vector2.Zero);
        // The controller sits on an empty parent and not on the panel itself, so hiding the panel
        // leaves the controller's own object active.
        var controller = root.AddComponent<RivalryPanel>();
        controller.services = services;
        var panel = Ui(root, "RivalryPanel", PanelSize, PanelAt);
        Sliced(panel.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34, 1.4f).raycastTarget = false;
        controller.panel = panel;

        controller.title = Label(panel, "Title", new Vector2(290, 44), new Vector2(-85, 46), 28, "Head to head", Palette.FinePrint, TextAnchor.MiddleLeft);
        var button = Ui(panel, "NamesButton", new Vector2(170, 64), new Vector2(145, 44));
        SpriteButton(button, "Blue", 30, greyWhenDisabled: false).onClick.AddListener(() =>
        {
            services.sound.PlayPick();
            window.Open();
        });
        controller.namesCaption = Label(button, "Text", new Vector2(140, 56), new Vector2(0, 3), 28, "Names", Color.white);

        controller.score = Label(panel, "ScoreText", new Vector2(460, 50), new Vector2(0, -10), 36, "");
        controller.detail = Label(panel, "DetailText", new Vector2(460, 38), new Vector2(0, -52), 26, "", Palette.ResultInk,
            overflow: HorizontalWrapMode.Wrap, style: FontStyle.Normal);
        // The detail line may wrap and also shrink from 26 down to 20 to stay inside its 460 × 38
        // box.
        controller.detail.resizeTextForBestFit = true;
        controller.detail.resizeTextMinSize = 20;
        controller.detail.resizeTextMaxSize = 26;

        // Plain assignment: it replaces whatever handler the window had, so a second listener has
        // to be combined with this one.
        window.onChanged = controller.Refresh;
        return button;
    }

    private static PlayerNamesWindow BuildWindow(GameServices services)
    {
        var root = new GameObject("PlayerNamesCanvas", ui: true);
        var canvas = root.AddComponent<Canvas>();
        // Above the settings canvas, whose default order is 30. The canvas starts disabled, which
        // hides the window while its object stays active.
        canvas.sortingOrder = 35;
        canvas.enabled = false;
        Shade(root);
        var c = root.AddComponent<PlayerNamesWindow>();
        c.services = services;
        c.canvas = canvas;

        var panel = Ui(root, "NamesPanel", new Vector2(900, 560), Vector2.Zero);
        Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 44);
        var title = Label(panel, "Title", new Vector2(700, 90), new Vector2(0, 196), 60, "Who is racing?");
        title.gameObject.AddComponent<LocalisedText>().key = "RivalryNamesTitle";
        CloseButton(panel, new Vector2(392, 222), c.Close, 80);

        c.name1 = Field(panel, c, 1, 70, Palette.NameA);
        c.name2 = Field(panel, c, 2, -50, Palette.NameB);

        var done = Ui(panel, "DoneButton", new Vector2(340, 110), new Vector2(0, -190));
        SpriteButton(done, "", greyWhenDisabled: false).onClick.AddListener(() =>
        {
            services.sound.PlayPick();
            c.Done();
        });
        var caption = Label(done, "Text", new Vector2(320, 100), new Vector2(0, 4), 44, "Done", Color.white);
        caption.gameObject.AddComponent<LocalisedText>().key = "RivalryNamesDone";

        // Filled last, since it needs both fields and the done button to exist; they are listed
        // from top to bottom.
        c.holder = root.AddComponent<UIHolder>().Fill([c.name1.gameObject, c.name2.gameObject, done]);
        return c;
    }

    /// <summary>
    /// Lays out one player's row at height y: the mark spans x -421 to -403, the caption -395 to
    /// -145 and the field -130 to 370, all within the panel's half width of 450.
    /// </summary>
    private static InputField Field(GameObject panel, PlayerNamesWindow c, int player, float y, Color mark)
    {
        var caption = Label(panel, "Player" + player + "Caption", new Vector2(250, 80), new Vector2(-270, y), 36,
            player == 1 ? "Player 1" : "Player 2", Palette.Ink, TextAnchor.MiddleLeft);
        caption.gameObject.AddComponent<LocalisedText>().key = player == 1 ? "Player1Text" : "Player2Text";
        // The car's own name colour, as on the road.
        var dot = Ui(panel, "Player" + player + "Mark", new Vector2(18, 60), new Vector2(-412, y)).AddComponent<Image>();
        dot.color = mark;
        dot.raycastTarget = false;

        var input = NameField(panel, "Name" + player + "Field", new Vector2(500, 90), new Vector2(120, y), 460, 40,
            player == 1 ? "P1" : "P2", out var text);
        input.characterLimit = RivalryBook.MaxNameLength;
        // Twenty of the widest letters still fit, written smaller.
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 40;
        text.resizeTextMinSize = 20;
        // The handler ignores the typed text and passes the field itself, so one EndEdit serves
        // both rows and can tell them apart.
        input.onEndEdit.AddListener(_ => c.EndEdit(input));
        return input;
    }
}
