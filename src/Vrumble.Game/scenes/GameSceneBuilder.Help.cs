using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// The help windows before a race: a shaded panel over everything that holds the open windows, and the
// window template the race controller copies for each item kind met for the first time.
public static partial class GameSceneBuilder
{
    public const string HelpWindowTemplateName = "HelpWindow";

    /// <summary>The card in the middle of a help window, reference pixels.</summary>
    public static readonly Vector2 HelpPanelSize = new(1000, 880);

    /// <summary>The help canvas above the race's windows, its hidden panel and the window template.</summary>
    private static void BuildHelp(GameController c)
    {
        var help = new GameObject("HelpCanvas", ui: true);
        help.AddComponent<Canvas>().sortingOrder = 60;
        var helpPanel = Ui("HelpWindowPanel", help.transform);
        ((RectTransform)helpPanel.transform).Stretch();
        // Takes every tap, so nothing of the race reacts behind the windows.
        helpPanel.AddComponent<Image>().color = Palette.Shade;
        helpPanel.SetActive(false);
        c.helpWindowPanel = helpPanel;
        c.helpWindowPrefab = new Prefab(HelpWindowTemplateName, BuildHelpWindow);
    }

    private static GameObject BuildHelpWindow()
    {
        var window = new GameObject(HelpWindowTemplateName, ui: true);
        var rect = (RectTransform)window.transform;
        rect.sizeDelta = new Vector2(Graphics.ReferenceWidth, Graphics.ReferenceHeight);
        var h = window.AddComponent<HelpWindowController>();
        h.unlockOkButtonDelay = 1.5f;

        var panel = Ui("HelpPanel", window.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, HelpPanelSize, new Vector2(0.5f, 0.5f));
        UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/Panel", 40);

        h.helpTitleText = HelpLabel(panel, "HelpTitleText", new Vector2(900, 96), new Vector2(0, 356), 64);

        // The picture in a soft frame, so it reads as one card on the panel.
        var frame = Ui("HelpImageFrame", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, 118), new Vector2(600, 386), new Vector2(0.5f, 0.5f));
        var frameImage = frame.AddComponent<Image>();
        UiKit.Sliced(frameImage, "Sprites/UI/PanelSmall", 34);
        frameImage.raycastTarget = false;
        var picture = Ui("HelpImage", frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 350), new Vector2(0.5f, 0.5f));
        h.helpImage = picture.AddComponent<Image>();
        h.helpImage.preserveAspect = true;
        h.helpImage.raycastTarget = false;

        h.helpDescriptionText = HelpLabel(panel, "HelpDescriptionText", new Vector2(900, 180), new Vector2(0, -160), 34);
        h.helpDescriptionText.fontStyle = FontStyle.Normal;
        h.helpDescriptionText.horizontalOverflow = HorizontalWrapMode.Wrap;

        var ok = Ui("OKButton", panel.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -334), new Vector2(380, 116), new Vector2(0.5f, 0.5f));
        var button = UiKit.SpriteButton(ok, "");
        button.interactable = false;
        button.onClick.AddListener(h.CloseHelpWindow);
        h.OKButton = button;
        h.okButtonText = HelpLabel(ok, "Text", new Vector2(360, 106), new Vector2(0, 4), 44);
        h.okButtonText.text = "OK";
        h.okButtonText.color = Color.white;

        h.helpOilSprite = Resources.Load<Sprite>("Sprites/Help/Oil");
        h.helpBonusSprite = Resources.Load<Sprite>("Sprites/Help/Bonus");
        h.helpShildSprite = Resources.Load<Sprite>("Sprites/Help/Shild");
        h.helpConfuseSprite = Resources.Load<Sprite>("Sprites/Help/Confusion");
        h.helpBombSprite = Resources.Load<Sprite>("Sprites/Help/Bomb");
        h.helpIceSprite = Resources.Load<Sprite>("Sprites/Help/Ice");
        h.helpMagnetSprite = Resources.Load<Sprite>("Sprites/Help/Magnet");
        h.helpGoalSprite = Resources.Load<Sprite>("Sprites/Help/Goal");
        return window;
    }

    private static Text HelpLabel(GameObject parent, string name, Vector2 size, Vector2 at, int fontSize) =>
        UiKit.Label(parent, name, size, at, fontSize, "", Palette.Ink, overflow: HorizontalWrapMode.Wrap);
}
