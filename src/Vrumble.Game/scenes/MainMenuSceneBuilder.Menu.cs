/*
 * Puts the main menu's controls on a canvas that already exists and wires them to one
 * MainMenuController. BuildMenu adds that controller first, because the carousel, the buttons and
 * the dialogs built after it all bind to its methods or are stored in its fields. It calls
 * BuildModeSlider for the one/two player switch, which in turn uses Side for the icons and Tap for
 * the clickable halves. Nothing is kept here between calls: the finished pieces are reached
 * through the controller and the canvas.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

// The main menu's own controls: the mode slider under the logo, and along the bottom the way back,
// the garage and play; then the opponent choice and the loading overlay over everything.
public static partial class MainMenuSceneBuilder
{
    /// <summary>Vertical place of the bottom row of buttons, canvas pixels.</summary>
    public const float ButtonRowY = -420f;

    /// <summary>
    /// The carousel must exist before this call, since its play and keysHeld hooks are filled in
    /// here. The order inside matters too: services goes onto the controller before BuildModeSlider
    /// copies it from there.
    /// </summary>
    private static void BuildMenu(GameObject canvas, TrackScrollController carousel, GameServices services)
    {
        var menu = canvas.AddComponent<MainMenuController>();
        menu.services = services;
        menu.carousel = carousel;
        // A tap on the selected tile is the play action.
        carousel.play = menu.Play;
        // A lambda rather than a plain copy, so the carousel reads the menu's current value each
        // time it asks.
        carousel.keysHeld = () => menu.keysHeld;
        menu.MenuCanvas = canvas;
        // Looked up by path, so the stars counter has to be on the canvas by now; if it is
        // missing, the field stays null without an error.
        menu.StarsNumberText = canvas.transform.Find("StarsCounter/StarsNumberText")?.gameObject.GetComponent<Text>();

        // The slider names the mode itself; the plain label would only repeat it.
        canvas.transform.Find("ModePanel")?.gameObject.SetActive(false);
        BuildModeSlider(canvas, menu);

        var back = UiKit.Ui(canvas, "BackButton", new Vector2(120, 120), new Vector2(-860, ButtonRowY));
        var backImage = back.AddComponent<Image>();
        backImage.sprite = Resources.Load<Sprite>("Sprites/UI/Back");
        var backButton = back.AddComponent<Button>();
        backButton.targetGraphic = backImage;
        backButton.colors = UiKit.IconTints();
        backButton.onClick.AddListener(menu.goToFirst);
        FirstMenuBuilder.KeyHint(back, "Esc");

        // Places are button centres: at 400 wide around -470 this one spans -670 to -270, and
        // play, 520 wide around 0, starts at -260. Only 10 pixels part them, so widening either
        // means moving one.
        var garage = FirstMenuBuilder.MenuButton(canvas, "GarageButton", "Blue", new Vector2(400, 120), new Vector2(-470, ButtonRowY),
            "GarageText", "Garage", 44, out var garageText);
        menu.garageText = garageText;
        UiKit.Icon(garage, "Sprites/UI/Garage", new Vector2(-130, 0), 76);
        ((RectTransform)garageText.transform).anchoredPosition = new Vector2(36, 2);
        garage.GetComponent<Button>()!.onClick.AddListener(menu.Garage);

        var play = FirstMenuBuilder.MenuButton(canvas, "PlayButton", "", new Vector2(520, 150), new Vector2(0, ButtonRowY),
            "PlayText", "Play", 56, out var playText);
        UiKit.Icon(play, "Sprites/UI/Play", new Vector2(-185, 0), 88);
        ((RectTransform)playText.transform).anchoredPosition = new Vector2(40, 2);
        // With no GlobalController yet, the call is skipped and the caption stays "Play".
        GlobalController.current?.SetText(playText, "PlayButton");
        play.GetComponent<Button>()!.onClick.AddListener(menu.Play);
        FirstMenuBuilder.KeyHint(play, "Enter");

        HouseAdsBuilder.MoreGamesButton(canvas, new Vector2(180, 180), new Vector2(-770, 380), out var moreGamesText);
        menu.moreGamesText = moreGamesText;

        var settings = SettingsPanelBuilder.Build(services: services);
        // Closed, the gear must not keep Return: Return plays again.
        settings.onClosed = () => EventSystem.current?.SetSelectedGameObject(null);
        var settingsButton = SettingsPanelBuilder.BuildOpenButton(canvas.transform, settings, new Vector2(860, ButtonRowY), 120);
        var dialog = BuyingDialogBuilder.Build(menu.Buy, () => { }, "MainMenuSceneBuyCanvasText");
        dialog.services = services;
        menu.BuyCanvasText = dialog.DescriptionText;
        var holder = canvas.AddComponent<UIHolder>();
        // The order of these calls is the order of the entries. The null keeps third place for the
        // tile, so garage, play and the rivalry panel come fourth, fifth and sixth; a control
        // inserted earlier would shift them.
        holder.Add(back, backImage);
        holder.Add(settingsButton.gameObject);
        holder.Add(null); // the selected tile, set by the carousel
        holder.Add(garage);
        holder.Add(play);
        holder.Add(RivalryPanelBuilder.Build(canvas, services));
        menu.MainMenuUIHolder = holder;

        // Built after the other controls because later siblings draw over earlier ones; the
        // loading overlay comes last for the same reason.
        var window = OpponentChoiceBuilder.Build(canvas.transform);
        window.GetComponent<choiceOpponent>()!.services = services;
        menu.choiceOpponentObj = window;

        menu.loadCanvas = LoadingOverlay.Build(canvas.transform);
    }

    /// <summary>
    /// Reads menu.services and hands both captions back to the menu, so the menu and the slider's
    /// controller share the same Text objects.
    /// </summary>
    private static void BuildModeSlider(GameObject canvas, MainMenuController menu)
    {
        var row = UiKit.Ui(canvas, "GameModeSlider", new Vector2(860, 96), new Vector2(0, 250));
        UiKit.Sliced(row.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34, 1.4f).raycastTarget = false;

        var control = row.AddComponent<GameModeSliderController>();
        control.services = menu.services;

        control.singleplayerIcon = Side(row, "SingleplayerIcon", "Sprites/UI/SinglePlayer", -355f);
        control.singleplayerText = UiKit.Label(row, "SingleplayerText", new Vector2(240, 80), new Vector2(-200, 0), 44, "1 Player", Palette.Ink);
        control.multiplayerText = UiKit.Label(row, "MultiplayerText", new Vector2(240, 80), new Vector2(200, 0), 44, "2 Players", Palette.Ink);
        control.multiplayerIcon = Side(row, "MultiplayerIcon", "Sprites/UI/MultiPlayer", 355f);
        menu.singleGameModeText = control.singleplayerText;
        menu.multiGameModeText = control.multiplayerText;

        // A tap on either side's caption or icon moves the slider there.
        Tap(row, "SingleplayerSide", -280f, () => control.Choose(0));
        // The tap areas are 300 wide around -280 and 280, so they cover -430 to -130 and 130 to
        // 430. They end at the edges of the 860 wide row and leave the middle free for the 150
        // wide track.
        Tap(row, "MultiplayerSide", 280f, () => control.Choose(1));

        var track = UiKit.Ui(row, "Slider", new Vector2(150, 44), Vector2.Zero);
        UiKit.Sliced(track.AddComponent<Image>(), "Sprites/UI/SliderBackground", 18);

        // Anchored to the whole track, the -44 becomes an inset: 150 - 44 leaves 106 pixels for
        // the handle's centre to travel, 53 to either side of the middle.
        var area = UiKit.Ui(track, "Handle Slide Area", new Vector2(-44, 0), Vector2.Zero);
        var areaRect = (RectTransform)area.transform;
        areaRect.anchorMin = Vector2.Zero;
        areaRect.anchorMax = Vector2.One;
        var handle = UiKit.Ui(area, "Handle", new Vector2(60, 60), Vector2.Zero);
        var handleImage = handle.AddComponent<Image>();
        handleImage.sprite = Resources.Load<Sprite>("Sprites/UI/SliderHandle");
        // The arrow on the handle points to the other side: where a tap will take it.
        var arrow = UiKit.Ui(handle, "Arrow", new Vector2(34, 34), Vector2.Zero).AddComponent<Image>();
        arrow.sprite = Resources.Load<Sprite>("Sprites/UI/ArrowRight");
        arrow.color = Palette.Ink;
        arrow.raycastTarget = false;

        // Before the slider, so that it sees the value as it was when the press began.
        var flips = track.AddComponent<SliderTapFlips>();
        var slider = track.AddComponent<Slider>();
        // Whole numbers from 0 to 1 leave just two stops, matching the 0 and 1 that the side taps
        // pass to Choose.
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.wholeNumbers = true;
        slider.targetGraphic = handleImage;
        slider.colors = UiKit.IconTints();
        slider.handleRect = (RectTransform)handle.transform;
        control.slider = slider;
        control.Handle = (RectTransform)handle.transform;
        // Added after the range is set and the controller has its slider and handle, so
        // SwitchGameMode can't be called on a half-wired control. The new value isn't passed on.
        slider.onValueChanged.AddListener(_ => control.SwitchGameMode());
        // Can only be set now, as flips was added before the slider existed.
        flips.slider = slider;
    }

    private static Image Side(GameObject row, string name, string sprite, float x) =>
        UiKit.Picture(row, name, new Vector2(72, 72), new Vector2(x, 0), sprite);

    /// <summary>
    /// Adds a see-through button, 300 by 96 and centred on x, that runs onTap when clicked.
    /// </summary>
    private static void Tap(GameObject row, string name, float x, Action onTap)
    {
        var area = UiKit.Ui(row, name, new Vector2(300, 96), new Vector2(x, 0));
        var image = area.AddComponent<Image>();
        image.color = Palette.Clear;
        var button = area.AddComponent<Button>();
        button.targetGraphic = image;
        // A faint light under the pointer says the caption can be tapped.
        var colors = ColorBlock.defaultColorBlock;
        colors.normalColor = Palette.Clear;
        colors.highlightedColor = Palette.ArrowHover;
        colors.pressedColor = Palette.ArrowPressed;
        // Without this, a side that holds the selection could keep a different tint after the
        // pointer has left.
        colors.selectedColor = colors.normalColor;
        button.colors = colors;
        button.onClick.AddListener(() =>
        {
            onTap();
            EventSystem.current?.SetSelectedGameObject(null);
        });
        // Moved to the back of the row, so the captions and icons made earlier draw over the
        // highlight instead of under it. The second call lands in front of the first in sibling
        // order, which is harmless because the two areas don't overlap.
        area.transform.SetAsFirstSibling();
    }
}
