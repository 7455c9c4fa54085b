/*
 * Assembles the garage screen in code: Build creates the controllers, the camera, the menu canvas
 * and the overlays, and the private methods fill these in and hand the finished widgets to the
 * controllers through their fields. Once the scene stands, control passes through the listeners
 * and delegates wired here, which send clicks and slider changes to the garage, the carousel or
 * the part switcher. Object names are part of the contract, because animation clips and the
 * highlight list find objects by path. A method that searches for objects therefore has to run
 * after the ones that create them. StrongestBody reads from the database the scale that the body
 * lists share.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// "GarageScene": the car on show, large, on a slowly passing street; the car type carousel with
/// its arrows, indicator and ability panel; the body/wheels toggle, the central price and buy
/// button and the endless parts list below; the balance, home and play; in the Multi mode the
/// player switch. The first-visit gift window and the purchase dialog lie on top.
/// </summary>
public static class GarageSceneBuilder
{
    public const string MenuCanvasName = "GarageMenuCanvas";

    /// <summary>Width of one car type's place in the carousel, reference pixels.</summary>
    public const float CarSlotWidth = 1000f;

    /// <summary>The car on show: body picture scale (a body picture is 240 × 120).</summary>
    public const float CarScale = 2.4f;

    /// <summary>Distance between two parts in a list, reference pixels.</summary>
    public const int PartSpacing = 230;

    /// <summary>
    /// These four positions are measured from the centre of the menu. CarStageX also places the
    /// player switch, so the switch stays above the car when the stage is moved sideways. Objects
    /// inside the parts panel cannot use the two Y values as they stand, see BuildPartsPanel.
    /// </summary>
    public const float CarStageX = -200f;
    public const float CarStageY = 110f;
    public const float PartsBarY = -185f;
    public const float PartsListY = -385f;

    private const string Ui = "Sprites/UI/";
    private const string Backdrop = "City";
    private const int BackdropLayers = 5;

    /// <summary>
    /// The order is the car type's index throughout: carousel place, indicator value, icon and body
    /// list all count along this array. Each name also serves as the picture folder under CarBodys
    /// and as the ending of the part type, so "CarType2" leads to "BodyCarType2". The indicator
    /// assigns exactly three icons, so another car type needs more than a new entry here.
    /// </summary>
    private static readonly string[] CarTypeNames = ["CarType1", "CarType2", "CarType3"];

    /// <summary>
    /// Creation order matters at both ends: the controllers come first because the widget builders
    /// write into their fields, and BuildHolders comes last because it looks up finished objects by
    /// path.
    /// </summary>
    public static void Build(GameServices services)
    {
        // The controllers' holder is the first root, so it is torn down first and writes the edited
        // slot back while the widgets still stand. The carousel comes before the garage on it, so it
        // has dressed the cars when the garage opens.
        var controllers = new GameObject("GarageControllers");
        var carousel = controllers.AddComponent<CarTipeScrollController>();
        var garage = controllers.AddComponent<GarageSceneController>();
        // The services arrive only after AddComponent has returned, so controller code that runs
        // during AddComponent cannot count on them.
        carousel.services = services;
        garage.services = services;
        // Room for a banner along the bottom edge, under the garage's own buttons.
        HouseAdsBuilder.BannerPlaceholder(Tobrin.Ads.BannerPos.bottom, new System.Numerics.Vector2(480, 60));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Palette.MenuSky;
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        // The garage reads the arrow keys itself; a clicked slider must not move with them as well.
        events.sendNavigationEvents = false;

        BuildBackdrop();

        var canvasObject = new GameObject(MenuCanvasName, ui: true);
        canvasObject.AddComponent<Canvas>();
        // There are two animators, one on the canvas and one on the menu below it. Clip paths
        // start at the object that holds the animator, so the layout clip says
        // "GarageMenu/PlayerSwitch" while the hint clips begin at "CarStage" or "PartsPanel".
        var layout = canvasObject.AddComponent<Animator>();
        layout.controller = LayoutController();
        // Unscaled time keeps the layout animation running even if the game's time scale is 0; the
        // hints and the idling cars use the same mode.
        layout.updateMode = AnimatorUpdateMode.UnscaledTime;
        garage.GarageMenuCanvas = canvasObject;

        // The name "GarageMenu" is the first step of the path in LayoutController; renaming the
        // object here alone would leave that clip without its target.
        var menu = UiKit.Ui(canvasObject, "GarageMenu", new Vector2(Graphics.ReferenceWidth, Graphics.ReferenceHeight), Vector2.Zero);
        var hints = menu.AddComponent<Animator>();
        hints.controller = HintController();
        hints.updateMode = AnimatorUpdateMode.UnscaledTime;
        carousel.animator = hints;

        BuildTitle(menu, garage);
        var switcher = BuildPartsPanel(menu, garage);
        BuildCarStage(menu, garage, carousel);
        BuildAbilityPanel(menu, carousel);
        BuildTopBar(menu, garage);
        BuildPlayerSwitch(menu, garage);
        BuildPlayButton(menu, garage);
        BuildGiftWindow(garage);
        BuildBuyingDialog(garage);
        // Has to follow the builders above: it finds the buttons by path and reads
        // garage.CongratulationCanvas, which BuildGiftWindow sets.
        BuildHolders(menu, garage);
        _ = switcher;
    }

    // ---------------- backdrop ----------------

    // The street drifts past the car on show as if it were idling forward.
    private static void BuildBackdrop() => UiKit.ScrollingBackdrop(Backdrop, BackdropLayers, 0.006f);

    // ---------------- top bar ----------------

    private static void BuildTitle(GameObject menu, GarageSceneController garage)
    {
        // A height of 130 around y = 475 covers 410 to 540. The home button and the star counter
        // are centred on the same 475, so the three have to be moved together.
        var band = UiKit.Ui(menu, "TitleBand", new Vector2(Graphics.ReferenceWidth, 130), new Vector2(0, 475));
        Raycastless(band.AddComponent<Image>()).color = Palette.GarageBand;
        var title = UiKit.Label(menu, "UPGRADEText", new Vector2(900, 110), new Vector2(0, 478), 64, "UPGRADE", Color.white);
        garage.UPGRADEText = title;
    }

    private static void BuildTopBar(GameObject menu, GarageSceneController garage)
    {
        var home = IconButton(menu, "HomeButton", Ui + "Home", new Vector2(104, 104), new Vector2(-880, 475));
        // Added before the scene change, so the click sound is asked for before the garage starts
        // to leave.
        home.onClick.AddListener(garage.PlayPickSound);
        home.onClick.AddListener(garage.MainMenuScene);

        var counter = UiKit.Ui(menu, "StarsCounter", new Vector2(280, 84), new Vector2(790, 475));
        Raycastless(counter.AddComponent<Image>()).sprite = Resources.Load<Sprite>(Ui + "StarCounter");
        // The text is 190 wide and centred at 40, so it covers -55 to 135 of a counter reaching
        // from -140 to 140. The left 85 pixels stay clear of digits.
        var number = UiKit.Label(counter, "StarsNumbText", new Vector2(190, 84), new Vector2(40, 1), 46, "0", Color.white);
        garage.StarsNumbText = number;
    }

    // ---------------- player switch ----------------

    private static void BuildPlayerSwitch(GameObject menu, GarageSceneController garage)
    {
        // A slider limited to the whole numbers 0 and 1 serves as a two-way switch, 0 for player 1
        // and 1 for player 2. Its own tinting is off, so the look of the two sides comes from the
        // handle and from the icon and text colours.
        var holder = UiKit.Ui(menu, "PlayerSwitch", new Vector2(600, 90), new Vector2(CarStageX, 362));
        var back = holder.AddComponent<Image>();
        UiKit.Sliced(back, Ui + "PanelSmall", 34, 1.6f);
        var slider = holder.AddComponent<Slider>();
        slider.transition = Selectable.Transition.None;

        // The handle's centre travels the width of this area, from -150 to 150. With a width of
        // 292 the handle covers -296 to -4 at one end and 4 to 296 at the other, which frames one
        // player's icon and text each time. Changing either width alone would spoil that fit.
        var area = UiKit.Ui(holder, "HandleArea", new Vector2(300, 90), Vector2.Zero);
        var handle = UiKit.Ui(area, "Handle", new Vector2(292, 76), Vector2.Zero);
        UiKit.Sliced(Raycastless(handle.AddComponent<Image>()), Ui + "ButtonNormal", 40, 1.3f);
        slider.handleRect = (RectTransform)handle.transform;
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.wholeNumbers = true;

        var controller = holder.AddComponent<SwitchPlayerController>();
        controller.playerSwitch = slider;
        controller.Player1Icon = Raycastless(UiKit.Ui(holder, "Player1Icon", new Vector2(52, 52), new Vector2(-235, 0)).AddComponent<Image>());
        controller.Player1Icon.sprite = Resources.Load<Sprite>(Ui + "SinglePlayer");
        // The starting colours are set by hand, dark for player 1 and grey for player 2, to agree
        // with the slider's starting value 0. No change event is raised for that value, so they
        // would not correct themselves.
        controller.Player1IconText = UiKit.Label(holder, "Player1IconText", new Vector2(200, 70), new Vector2(-105, 0), 36, "Player 1", Palette.Ink, style: FontStyle.Normal);
        controller.Player2Icon = Raycastless(UiKit.Ui(holder, "Player2Icon", new Vector2(52, 52), new Vector2(65, 0)).AddComponent<Image>());
        controller.Player2Icon.sprite = Resources.Load<Sprite>(Ui + "SinglePlayer");
        controller.Player2IconText = UiKit.Label(holder, "Player2IconText", new Vector2(200, 70), new Vector2(195, 0), 36, "Player 2", Palette.Grey, style: FontStyle.Normal);
        controller.Player1IconText.fontStyle = FontStyle.Bold;
        controller.Player2IconText.fontStyle = FontStyle.Bold;
        // Without a GlobalController the call is skipped and the English text given above remains.
        GlobalController.current?.SetText(controller.Player1IconText, "Player1Text");
        GlobalController.current?.SetText(controller.Player2IconText, "Player2Text");
        // Connected last, when the icons and texts that the controller holds are in place, so
        // setting up the slider's range cannot call SwitchPlayer too early.
        slider.onValueChanged.AddListener(_ => controller.SwitchPlayer());
        _ = garage;
    }

    // ---------------- car stage ----------------

    private static void BuildCarStage(GameObject menu, GarageSceneController garage, CarTipeScrollController carousel)
    {
        var stage = UiKit.Ui(menu, "CarStage", new Vector2(1240, 520), new Vector2(CarStageX, CarStageY));

        // The view is exactly one car place wide, so at rest it shows a single car. Inertia and
        // wheel scrolling are turned off below, which leaves dragging and the carousel's own code
        // to move it.
        var view = UiKit.Ui(stage, "CarScroll", new Vector2(CarSlotWidth, 400), new Vector2(0, 10));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 0f;

        var content = UiKit.Ui(view, "Content", new Vector2(CarSlotWidth * CarTypeNames.Length, 400), Vector2.Zero);
        var contentRect = (RectTransform)content.transform;
        // Anchor and pivot sit on the left edge, so position 0 shows the first car and each
        // further car lies 1000 pixels further left: the content stands at -1000 for the second
        // and -2000 for the third. Centring the pivot would shift these stops.
        contentRect.anchorMin = contentRect.anchorMax = new Vector2(0, 0.5f);
        contentRect.pivot = new Vector2(0, 0.5f);
        contentRect.anchoredPosition = Vector2.Zero;
        scroll.content = contentRect;
        carousel.scrollRect = scroll;

        // One controller asset serves the three car widgets; each widget gets its own Animator in
        // CarWidget to play it.
        var idle = CarIdleController();
        for (int i = 0; i < CarTypeNames.Length; i++)
        {
            var widget = CarWidget(content, CarTypeNames[i], idle);
            var widgetRect = (RectTransform)widget.transform;
            widgetRect.anchorMin = widgetRect.anchorMax = new Vector2(0, 0.5f);
            // The half step puts a car in the middle of its place: 500, 1500 and 2500 from the
            // left edge of the 3000 wide content.
            widgetRect.anchoredPosition = new Vector2(CarSlotWidth * (i + 0.5f), 0);
            // CarWidget always adds a Car, which is why the result can be taken as not null.
            widget.GetComponent<Car>()!.Buyingpart.AddListener(garage.BuyingPart);
            // Added in the order of CarTypeNames, so the list index equals the indicator's value
            // for the same car.
            carousel.carTypes.Add(widget);
        }

        var left = IconButton(stage, "LeftButton", Ui + "ArrowLeft", new Vector2(120, 120), new Vector2(-560, 10));
        var right = IconButton(stage, "RightButton", Ui + "ArrowRight", new Vector2(120, 120), new Vector2(560, 10));
        // The glow hangs below "RightButton" because the first-visit hint animates
        // "CarStage/RightButton/Glow". The left arrow has no hint and so no glow.
        Glow(right.gameObject, new Vector2(170, 170));
        left.onClick.AddListener(() => { carousel.Scroll(-1); garage.PlayScrollSound(); });
        right.onClick.AddListener(() => { carousel.Scroll(1); garage.PlayScrollSound(); });
        carousel.leftBtn = left;
        carousel.rightBtn = right;

        BuildIndicator(stage, carousel, garage);
    }

    private static GameObject CarWidget(GameObject content, string name, AnimatorController idle)
    {
        // The body picture measures 240 by 120, so at scale 2.4 the widget is 576 by 288. The
        // wheels are scaled by the same factor, 56 to 134.4, and stay in proportion when CarScale
        // changes.
        var size = new Vector2(240 * CarScale, 120 * CarScale);
        var widget = UiKit.Ui(content, name, size, Vector2.Zero);
        widget.AddComponent<Image>().preserveAspect = true;
        widget.AddComponent<Car>();
        float wheel = 56 * CarScale;
        // The wheel centres are given as fractions of the body picture, from its left and top
        // edges, and turned into offsets from its middle. For the back wheel, (0.22 - 0.5) * 576 =
        // -161.28 and (0.5 - 0.75) * 288 = -72; the front wheel mirrors it at +161.28. The names
        // "BackWeel" and "FrontWeel" are also the paths in the idle clip.
        var back = UiKit.Ui(widget, "BackWeel", new Vector2(wheel, wheel), new Vector2((0.22f - 0.5f) * size.X, (0.5f - 0.75f) * size.Y));
        Raycastless(back.AddComponent<Image>());
        var front = UiKit.Ui(widget, "FrontWeel", new Vector2(wheel, wheel), new Vector2((0.78f - 0.5f) * size.X, (0.5f - 0.75f) * size.Y));
        Raycastless(front.AddComponent<Image>());
        var animator = widget.AddComponent<Animator>();
        animator.controller = idle;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        return widget;
    }

    private static void BuildIndicator(GameObject stage, CarTipeScrollController carousel, GarageSceneController garage)
    {
        var holder = UiKit.Ui(stage, "CarTypes", new Vector2(480, 86), new Vector2(0, -195));
        UiKit.Sliced(holder.AddComponent<Image>(), Ui + "PanelSmall", 34, 1.6f);
        var slider = holder.AddComponent<Slider>();
        slider.transition = Selectable.Transition.None;
        slider.minValue = 0;
        // With three car types the slider runs over 0, 1 and 2, the same numbers as the indexes of
        // the carousel's car list.
        slider.maxValue = CarTypeNames.Length - 1;
        slider.wholeNumbers = true;
        var area = UiKit.Ui(holder, "HandleArea", new Vector2(320, 86), Vector2.Zero);
        var handle = UiKit.Ui(area, "Handle", new Vector2(130, 74), Vector2.Zero);
        Raycastless(handle.AddComponent<Image>()).color = Palette.HandleGlow;
        slider.handleRect = (RectTransform)handle.transform;

        var images = new Image[CarTypeNames.Length];
        for (int i = 0; i < images.Length; i++)
        {
            // The icons stand at -160, 0 and 160, which are the two ends and the middle of the 320
            // wide handle area, so the handle rests on the icon of the chosen type. Spacing and
            // area width have to change together.
            var icon = UiKit.Ui(holder, "carType" + (i + 1), new Vector2(110, 55), new Vector2(-160 + 160 * i, 0));
            images[i] = Raycastless(icon.AddComponent<Image>());
            images[i].sprite = Resources.Load<Sprite>("Sprites/CarBodys/" + CarTypeNames[i] + "/Body1");
            images[i].preserveAspect = true;
            // Only the first icon starts dark, in step with the slider's starting value 0 and the
            // body list that BuildPartsPanel leaves visible.
            images[i].color = i == 0 ? Palette.Ink : Palette.Grey;
        }
        carousel.CarTypes = slider;
        (carousel.carType1, carousel.carType2, carousel.carType3) = (images[0], images[1], images[2]);
        // Connected after the range, the handle and the three icons are set, so ChengeCarType is
        // not called while the carousel still lacks them.
        slider.onValueChanged.AddListener(_ => carousel.ChengeCarType());
        _ = garage;
    }

    // ---------------- ability panel ----------------

    private static void BuildAbilityPanel(GameObject menu, CarTipeScrollController carousel)
    {
        var panel = UiKit.Ui(menu, "AbilityPanel", new Vector2(500, 440), new Vector2(690, 150));
        UiKit.Sliced(Raycastless(panel.AddComponent<Image>()), Ui + "Panel", 40, 1.3f);

        var badge = UiKit.Ui(panel, "AbilityBadge", new Vector2(120, 120), new Vector2(-170, 135));
        Raycastless(badge.AddComponent<Image>()).sprite = Resources.Load<Sprite>(Ui + "AbilityButton");
        var icon = Raycastless(UiKit.Ui(badge, "carAbilityDescriptionIcon", new Vector2(84, 84), Vector2.Zero).AddComponent<Image>());
        carousel.carAbilityDescriptionIcon = icon;
        // The three ability pictures are loaded while the scene is built and kept on the carousel,
        // so a change of car type only has to assign a sprite that is already there.
        carousel.aidAbilityIcon = Resources.Load<Sprite>("Sprites/Abilities/Aid");
        carousel.bombAbilityIcon = Resources.Load<Sprite>("Sprites/Abilities/Bomb");
        carousel.shildAbilityIcon = Resources.Load<Sprite>("Sprites/Abilities/Shild");
        icon.sprite = carousel.shildAbilityIcon;

        var name = UiKit.Label(panel, "AbilityNameText", new Vector2(326, 140), new Vector2(68, 135), 30, "", Palette.Ink, style: FontStyle.Normal);
        name.alignment = TextAnchor.MiddleLeft;
        name.horizontalOverflow = HorizontalWrapMode.Wrap;
        name.fontStyle = FontStyle.Bold;
        carousel.carAbilityNameText = name;

        (carousel.carAbilityPowerSlider, carousel.CarAbilityPercentDescriptionText) =
            Bar(panel, "Power", "AbilityPowerText", "Power", "PowerBarFill", -15);
        (carousel.carHPSlider, carousel.CarHPDescriptionText) =
            Bar(panel, "HP", "CarHPText", "Health", "HpBarFill", -140);
    }

    /// <summary>
    /// Builds one captioned bar and returns its slider with the text for the number, which the
    /// caller stores on the carousel. The texts sit 42 above y and the bar 8 below it: y = -15
    /// gives 27 and -23, y = -140 gives -98 and -148.
    /// </summary>
    private static (Slider, Text) Bar(GameObject panel, string name, string key, string fallback, string fill, float y)
    {
        var caption = UiKit.Label(panel, name + "Caption", new Vector2(300, 48), new Vector2(-60, y + 42), 32, fallback, Palette.Ink, style: FontStyle.Normal);
        caption.alignment = TextAnchor.MiddleLeft;
        GlobalController.current?.SetText(caption, key);

        // Only "Power" selects the power names here and for the bar below; any other name gets the
        // hit point names, so a third bar would need its own case.
        var value = UiKit.Label(panel, name == "Power" ? "CarAbilityPercentDescriptionText" : "CarHPDescriptionText",
            new Vector2(160, 48), new Vector2(140, y + 42), 40, "", Palette.Ink, style: FontStyle.Normal);
        value.alignment = TextAnchor.MiddleRight;
        value.fontStyle = FontStyle.Bold;

        var bar = UiKit.Ui(panel, name == "Power" ? "carAbilityPowerSlider" : "carHPSlider", new Vector2(420, 40), new Vector2(0, y - 8));
        var back = Raycastless(bar.AddComponent<Image>());
        back.sprite = Resources.Load<Sprite>(Ui + "AbilityBarBackground");
        var fillObject = UiKit.Ui(bar, "Fill", new Vector2(420, 40), Vector2.Zero);
        var fillImage = Raycastless(fillObject.AddComponent<Image>());
        fillImage.sprite = Resources.Load<Sprite>(Ui + fill);
        // A horizontally filled image is cut off at the slider's value instead of being squeezed,
        // so the picture keeps its shape on a nearly empty bar.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = Image.FillMethod.Horizontal;
        var slider = bar.AddComponent<Slider>();
        // The bar only displays: players cannot drag it, and it shows no disabled tint because the
        // transition is off as well.
        slider.interactable = false;
        slider.transition = Selectable.Transition.None;
        slider.fillRect = (RectTransform)fillObject.transform;
        // With this range the bar takes a share rather than a raw amount: 0.75 fills three
        // quarters, while a raw 30 would be clamped to a full bar.
        slider.minValue = 0;
        slider.maxValue = 1;
        return (slider, value);
    }

    // ---------------- parts ----------------

    private static PartSwitcherController BuildPartsPanel(GameObject menu, GarageSceneController garage)
    {
        // The panel is centred at y = -260, so its children add 260 to the menu positions they are
        // given. The list, for example, stands at -385 + 260 = -125 inside the panel, which is
        // -385 in the menu again. Moving the panel means changing that 260 in the other places
        // too.
        var panel = UiKit.Ui(menu, "PartsPanel", new Vector2(Graphics.ReferenceWidth, 560), new Vector2(0, -260));
        var switcher = panel.AddComponent<PartSwitcherController>();

        var strip = UiKit.Ui(panel, "PartsStrip", new Vector2(Graphics.ReferenceWidth, 250), new Vector2(0, PartsListY + 260));
        Raycastless(strip.AddComponent<Image>()).color = Palette.GarageStrip;
        // The cursor stays in the middle while the list moves past it. It is 230 + 44 = 274 wide
        // and 246 high, enough for a 200 by 150 card enlarged by the active scale of 1.3, which
        // measures 260 by 195.
        var cursor = UiKit.Ui(panel, "Cursor", new Vector2(PartSpacing + 44, 246), new Vector2(0, PartsListY + 260));
        UiKit.Sliced(Raycastless(cursor.AddComponent<Image>()), Ui + "TrackSelected", 40);

        // The three body lists share this template; the wheel list gets its own because its
        // pictures are square.
        var bodyTemplate = PartTemplate(body: true);
        // The power and health bars read on one scale for every car type, so two types can be compared:
        // each body list starts from the strongest body of any type.
        var (power, hp) = StrongestBody();
        for (int i = 0; i < CarTypeNames.Length; i++)
        {
            // For the first type this gives the object "BodyScrollCarType1", the part type
            // "BodyCarType1" and the folder "Sprites/CarBodys/CarType1/". Only that list starts
            // visible, to match the carousel's first car and the toggle's starting side.
            var list = PartsList(panel, "BodyScroll" + CarTypeNames[i], "Body" + CarTypeNames[i],
                "Sprites/CarBodys/" + CarTypeNames[i] + "/", bodyTemplate, visible: i == 0);
            // The two maxima are found separately and may belong to different bodies: bodies with
            // power 5 and 90 points, and power 8 and 60 points, give 8 and 90. With no body rows
            // both are 0, because IFNULL replaces the empty result. The pattern "Body%" leaves out
            // the wheels, whose list is given no maxima.
            list.maxCarAbilityPower = power;
            list.maxCarHP = hp;
            switcher.bodyTypesScrolls.Add(list);
        }
        switcher.weelScroll = PartsList(panel, "WeelScroll", "Weel", "Sprites/Weels/", PartTemplate(body: false), visible: false);

        var left = IconButton(panel, "PartsLeftButton", Ui + "ArrowLeft", new Vector2(96, 96), new Vector2(-900, PartsListY + 260));
        var right = IconButton(panel, "PartsRightButton", Ui + "ArrowRight", new Vector2(96, 96), new Vector2(900, PartsListY + 260));
        // The signs are the reverse of the car carousel's: here the left arrow passes 1 and the
        // right arrow -1. The two Scroll methods belong to different controllers, so a sign cannot
        // be copied from one pair to the other.
        left.onClick.AddListener(() => switcher.Scroll(1));
        right.onClick.AddListener(() => switcher.Scroll(-1));

        BuildPartToggle(panel, switcher, garage);
        BuildPriceLable(panel, switcher, garage);
        return switcher;
    }

    /// <summary>The largest ability power and hit points among the bodies of all car types.</summary>
    public static (float power, float hp) StrongestBody() => GameDatabase.Use(db => (
        db.ExecuteScalar<float>("SELECT IFNULL(MAX(CarAbilityPower), 0) FROM CarPartsParameters WHERE CarPartType LIKE ?", "Body%"),
        db.ExecuteScalar<float>("SELECT IFNULL(MAX(CarHP), 0) FROM CarPartsParameters WHERE CarPartType LIKE ?", "Body%")));

    private static PartsScrollController PartsList(GameObject panel, string name, string partType, string path, Prefab template, bool visible)
    {
        var view = UiKit.Ui(panel, name, new Vector2(Graphics.ReferenceWidth - 220, 250), new Vector2(0, PartsListY + 260));
        // The content's small size does not limit the scrolling, because the movement is
        // unrestricted. The places of the parts follow from distanceBetweenContentElements, not
        // from this rectangle.
        var content = UiKit.Ui(view, "Content", new Vector2(10, 10), Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.horizontal = true;
        scroll.vertical = false;
        // The list never ends: no edges to spring back from.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = true;
        scroll.decelerationRate = 0.2f;
        scroll.scrollSensitivity = 0f;
        scroll.content = (RectTransform)content.transform;
        var list = view.AddComponent<PartsScrollController>();
        list.carPartType = partType;
        list.path = path;
        list.partPrefab = template;
        list.content = (RectTransform)content.transform;
        list.distanceBetweenContentElements = PartSpacing;
        list.scaleOfActiveElement = 1.3f;
        // Connected once path, template and spacing are set, since OnScroll belongs to the list
        // that holds them.
        scroll.onValueChanged.AddListener(_ => list.OnScroll());
        // Hiding switches off the content and the ScrollRect but leaves the view and its
        // PartsScrollController active. Both switches belong together: content alone would show a
        // list that cannot be dragged, and the ScrollRect alone would let an invisible list take
        // the drag.
        content.SetActive(visible);
        scroll.enabled = visible;
        return list;
    }

    private static Prefab PartTemplate(bool body)
    {
        // The two pictures are loaded outside the lambda and captured by it, so each part built
        // from the template reuses them. Objects and components have to be created inside the
        // lambda, or several parts would share them.
        var card = Resources.Load<Sprite>(Ui + "PanelSmall");
        var tag = Resources.Load<Sprite>(Ui + "PriceTag");
        return new Prefab("Part", () =>
        {
            var element = new GameObject("Part", ui: true);
            var rect = (RectTransform)element.transform;
            rect.sizeDelta = new Vector2(PartSpacing, 220);
            // The whole place is the hit area, so a drag may start anywhere along the list.
            element.AddComponent<Image>().color = Palette.Clear;
            var part = element.AddComponent<Part>();

            var cardObject = UiKit.Ui(element, "Card", new Vector2(200, 150), new Vector2(0, 12));
            var cardImage = Raycastless(cardObject.AddComponent<Image>());
            cardImage.sprite = card;
            cardImage.type = Image.Type.Sliced;
            cardImage.border = new Vector4(34, 34, 34, 34);
            cardImage.pixelsPerUnitMultiplier = 1.8f;

            // Bodies get a 2:1 frame like their pictures, wheels a square one. This is the only
            // difference between the two templates.
            var picture = UiKit.Ui(element, "Picture", body ? new Vector2(184, 92) : new Vector2(112, 112), new Vector2(0, 12));
            part.partImage = Raycastless(picture.AddComponent<Image>());
            part.partImage.preserveAspect = true;

            var label = UiKit.Ui(element, "PriceLable", new Vector2(126, 47), new Vector2(0, -78));
            Raycastless(label.AddComponent<Image>()).sprite = tag;
            var text = UiKit.Label(label, "PriceLableText", new Vector2(80, 47), new Vector2(18, 0), 30, "", Palette.Ink);
            part.priceLable = label;
            part.PriceLableText = text;

            var button = element.AddComponent<Button>();
            // The tint goes to the card because the element's own image is fully transparent and
            // would show no change. That clear image still receives the pointer, as the pictures
            // above it let it through.
            button.targetGraphic = cardImage;
            var colors = ColorBlock.defaultColorBlock;
            colors.highlightedColor = Palette.Hover;
            colors.pressedColor = Palette.Pressed;
            button.colors = colors;
            button.onClick.AddListener(part.Buy);
            return element;
        });
    }

    private static void BuildPartToggle(GameObject panel, PartSwitcherController switcher, GarageSceneController garage)
    {
        // The same two-way slider as the player switch: 0 stands for bodies, 1 for wheels. The
        // colours set below, white for bodies and grey for wheels, agree with the starting value
        // 0.
        var holder = UiKit.Ui(panel, "PartToggle", new Vector2(600, 90), new Vector2(-600, PartsBarY + 260));
        UiKit.Sliced(holder.AddComponent<Image>(), Ui + "PanelSmall", 34, 1.6f);
        // Before the slider: it must see the value the press started from.
        var tap = holder.AddComponent<SwitchTap>();
        var slider = holder.AddComponent<Slider>();
        tap.slider = slider;
        slider.transition = Selectable.Transition.None;
        var area = UiKit.Ui(holder, "HandleArea", new Vector2(300, 90), Vector2.Zero);
        var handle = UiKit.Ui(area, "Handle", new Vector2(292, 76), Vector2.Zero);
        UiKit.Sliced(Raycastless(handle.AddComponent<Image>()), Ui + "ButtonBlueNormal", 40, 1.3f);
        slider.handleRect = (RectTransform)handle.transform;
        slider.minValue = 0;
        slider.maxValue = 1;
        slider.wholeNumbers = true;

        switcher.bodyIcon = Raycastless(UiKit.Ui(holder, "BodyIcon", new Vector2(76, 38), new Vector2(-235, 0)).AddComponent<Image>());
        switcher.bodyIcon.sprite = Resources.Load<Sprite>("Sprites/CarBodys/CarType1/Body1");
        switcher.bodyIcon.preserveAspect = true;
        switcher.bodyText = UiKit.Label(holder, "BodysText", new Vector2(190, 70), new Vector2(-100, 0), 40, "Bodies", Color.white, style: FontStyle.Normal);
        switcher.bodyText.fontStyle = FontStyle.Bold;
        switcher.weelIcon = Raycastless(UiKit.Ui(holder, "WeelIcon", new Vector2(46, 46), new Vector2(65, 0)).AddComponent<Image>());
        switcher.weelIcon.sprite = Resources.Load<Sprite>("Sprites/Weels/1");
        switcher.weelIcon.color = Palette.Grey;
        switcher.weelText = UiKit.Label(holder, "WeelsText", new Vector2(190, 70), new Vector2(185, 0), 40, "Wheels", Palette.Grey, style: FontStyle.Normal);
        switcher.weelText.fontStyle = FontStyle.Bold;
        switcher.partToggle = slider;
        // Switcher and garage hold the same two Text objects, so a change of wording, colour or
        // style by one is seen by the other.
        garage.BodysText = switcher.bodyText;
        garage.WeelsText = switcher.weelText;
        // Connected after the icons, texts and slider have been handed over, so setting the range
        // above cannot start a switch on a half-filled controller.
        slider.onValueChanged.AddListener(_ => switcher.SwitchCarPart());
    }

    private static void BuildPriceLable(GameObject panel, PartSwitcherController switcher, GarageSceneController garage)
    {
        var label = UiKit.Ui(panel, "PriceLable", new Vector2(470, 96), new Vector2(0, PartsBarY + 260));
        // The price hint animates this glow as "PartsPanel/PriceLable/Glow". As a child of the
        // label it can only be seen while the label itself is active.
        Glow(label, new Vector2(520, 140));
        var tag = UiKit.Ui(label, "Tag", new Vector2(210, 78), new Vector2(-120, 0));
        Raycastless(tag.AddComponent<Image>()).sprite = Resources.Load<Sprite>(Ui + "PriceTag");
        var price = UiKit.Label(label, "PriceLableText", new Vector2(120, 78), new Vector2(-92, 0), 44, "", Palette.Ink);

        var buy = UiKit.Ui(label, "BuyButton", new Vector2(230, 86), new Vector2(115, 0));
        var button = PlainKitButton(buy, "Orange");
        var text = UiKit.Label(buy, "BuyText", new Vector2(220, 80), new Vector2(0, 2), 44, "Buy", Color.white);
        garage.BuyText = text;
        button.onClick.AddListener(garage.PlayPickSound);
        button.onClick.AddListener(garage.BuyingPart);
        switcher.priceLable = label;
        // The label starts hidden, and the buy button inside it with it. The switcher keeps the
        // reference through which it can be shown.
        label.SetActive(false);
    }

    // ---------------- play ----------------

    private static void BuildPlayButton(GameObject menu, GarageSceneController garage)
    {
        // The button hangs directly below the menu, so it takes PartsBarY unchanged and lines up
        // with the toggle and the price, which reach the same height through the panel's offset.
        var play = UiKit.Ui(menu, "PlayButton", new Vector2(340, 104), new Vector2(730, PartsBarY));
        var button = PlainKitButton(play, "");
        var icon = UiKit.Ui(play, "Icon", new Vector2(64, 64), new Vector2(-110, 2));
        Raycastless(icon.AddComponent<Image>()).sprite = Resources.Load<Sprite>(Ui + "Play");
        var text = UiKit.Label(play, "PlayButtonText", new Vector2(220, 90), new Vector2(30, 2), 48, "Play", Color.white);
        garage.PlayButtonText = text;
        button.onClick.AddListener(garage.PlayPickSound);
        button.onClick.AddListener(garage.Play);
    }

    // ---------------- gift window ----------------

    private static void BuildGiftWindow(GarageSceneController garage)
    {
        var root = new GameObject("CongratulationCanvas", ui: true);
        // A separate root canvas with order 20 lies above the menu canvas, whose order is left at
        // its default.
        root.AddComponent<Canvas>().sortingOrder = 20;
        var shade = UiKit.Ui(root, "Shade", new Vector2(Graphics.ReferenceWidth, Graphics.ReferenceHeight), Vector2.Zero);
        // This image keeps its raycast target, unlike the window and the star pack, so clicks
        // beside the prize button end here and do not reach the garage behind.
        shade.AddComponent<Image>().color = Palette.GiftShade;

        var window = UiKit.Ui(root, "Window", new Vector2(860, 640), new Vector2(0, 10));
        UiKit.Sliced(Raycastless(window.AddComponent<Image>()), Ui + "Panel", 40, 1f);
        var title = UiKit.Label(window, "TitleText", new Vector2(800, 100), new Vector2(0, 232), 60, "Welcome to the garage!", Palette.Ink);
        // Best fit shrinks a long text from size 60 down to 30 at the least; the button text below
        // does the same between 44 and 24.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 30;
        title.resizeTextMaxSize = 60;
        var prize = UiKit.Label(window, "PrizeText", new Vector2(760, 120), new Vector2(0, 130), 34, "", Palette.Ink, style: FontStyle.Normal);
        prize.horizontalOverflow = HorizontalWrapMode.Wrap;

        var pack = UiKit.Ui(window, "StarPack", new Vector2(200, 200), new Vector2(-70, -40));
        Raycastless(pack.AddComponent<Image>()).sprite = Resources.Load<Sprite>(Ui + "StarPack");
        var amount = UiKit.Label(window, "StarsNumberText", new Vector2(200, 140), new Vector2(110, -40), 96, "6", Palette.Yellow);
        var plus = UiKit.Label(window, "Plus", new Vector2(80, 140), new Vector2(40, -40), 96, "+", Palette.Yellow);

        var take = UiKit.Ui(window, "GetMyPrizeButton", new Vector2(500, 112), new Vector2(0, -230));
        var button = PlainKitButton(take, "Orange");
        var text = UiKit.Label(take, "GetMyPrizeButtonText", new Vector2(450, 100), new Vector2(0, 2), 44, "Get my prize", Color.white);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 24;
        text.resizeTextMaxSize = 44;
        // The gift is taken before the switch to the garage, so whatever the garage shows on
        // opening can already count it.
        button.onClick.AddListener(garage.TakeGift);
        button.onClick.AddListener(garage.SwitchToGarage);

        garage.CongratulationCanvas = root;
        garage.TitleText = title;
        garage.PrizeText = prize;
        garage.StarsNumberText = amount;
        garage.GetMyPrizeButtonText = text;
        // Switched off only after its parts are built and handed over. The garage holds the root
        // and can switch the whole window on with it.
        root.SetActive(false);
    }

    // ---------------- highlight frame ----------------

    // Element 6, the part under the cursor, follows the list on show (the garage keeps it current).
    private static void BuildHolders(GameObject menu, GarageSceneController garage)
    {
        // The position in this list is the element's number, from 0 for the home button to 9 for
        // play. The empty path adds null to keep number 6 free, and a path that is not found adds
        // null too, so later numbers do not shift. Insert new entries with care, since they
        // renumber those behind them.
        var holder = menu.AddComponent<UIHolder>();
        foreach (var path in new[] { "HomeButton", "PlayerSwitch", "CarStage/LeftButton", "CarStage/RightButton", "PartsPanel/PartToggle",
                     "PartsPanel/PartsLeftButton", "", "PartsPanel/PartsRightButton", "PartsPanel/PriceLable/BuyButton", "PlayButton" })
            holder.Add(path.Length > 0 ? menu.transform.Find(path)?.gameObject : null);
        garage.GarageUIHolder = holder;
        // The prize button lies one level down, inside "Window", so it is searched for by name
        // through the whole tree. If the canvas or the button is missing, GiftUIHolder stays
        // unset.
        if (garage.CongratulationCanvas is { } gift && FindDeep(gift.transform, "GetMyPrizeButton") is { } prize)
            garage.GiftUIHolder = gift.AddComponent<UIHolder>().Fill([prize.gameObject]);
    }

    /// <summary>
    /// Searches depth first: a child is tested, then everything below it, before its next sibling.
    /// The first match wins when names repeat, the starting object itself is not tested, and null
    /// means that nothing matched.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    // ---------------- purchase dialog ----------------

    private static void BuildBuyingDialog(GarageSceneController garage)
    {
        // The garage's Escape already closes the dialog, so the dialog leaves that key alone.
        var dialog = BuyingDialogBuilder.Build(garage.BuyPart, garage.CloseBuy, "GarageSceneBuyCanvasText", escapeCancels: false);
        garage.buyingPartController = dialog.Buying;
        // A delegate rather than a copied value, so each call reads the dialog's state at that
        // moment.
        garage.buyingDialogOpen = () => dialog.isOpen;
        garage.closeBuyingDialog = dialog.Hide;
    }

    // ---------------- animators ----------------

    /// <summary>The menu's layouts: both players (default) and one player, without the player switch.</summary>
    private static AnimatorController LayoutController()
    {
        var c = new AnimatorController("GarageMenu");
        c.AddTrigger("isSingle");
        var multi = c.AddState("Multi", AnimationClip.Build(0.1f, true, "Multi"));
        // The single key at 0 holds for the whole looping clip, so the player switch stays hidden
        // as long as this state plays.
        var single = c.AddState("Single", AnimationClip.Build(0.1f, true, "Single").Active("GarageMenu/PlayerSwitch", (0f, false)));
        // This is the only transition. Once "isSingle" has fired, the controller has no way back
        // to the layout with the player switch.
        c.AddTransition(multi, single).When("isSingle");
        return c;
    }

    /// <summary>The first-visit hints: a pulse around the right arrow, and one around the price and buy button.</summary>
    private static AnimatorController HintController()
    {
        var c = new AnimatorController("GarageHints");
        c.AddTrigger("highlightScrollButtonRight");
        c.AddBool("highlightPriceAndBuyButton");
        const string right = "CarStage/RightButton/Glow", price = "PartsPanel/PriceLable/Glow";
        var idle = c.AddState("Idle", AnimationClip.Build(0.1f, true, "Idle"));
        // The arrow hint plays three beats of 1.2 seconds once and returns to idle by exit time.
        // The price hint below is a single looping beat that lasts as long as its bool is true,
        // and since it starts from any state it can also cut the arrow hint short.
        var arrow = c.AddState("HighlightRight", Pulse(AnimationClip.Build(3.6f, false, "HighlightRight"), right, 3));
        var buy = c.AddState("HighlightPrice", Pulse(AnimationClip.Build(1.2f, true, "HighlightPrice"), price, 1));
        c.AddTransition(idle, arrow).When("highlightScrollButtonRight");
        c.AddTransition(arrow, idle).ExitTime(1f);
        c.AddAnyStateTransition(buy).When("highlightPriceAndBuyButton", true);
        c.AddTransition(buy, idle).When("highlightPriceAndBuyButton", false);
        return c;
    }

    /// <summary>
    /// Adds a swelling and brightening glow to the clip, beats times over its length; beats has to
    /// be at least 1. For 3.6 seconds and 3 beats the low keys fall at 0, 1.2 and 2.4 and the peaks
    /// at 0.6, 1.8 and 3.0.
    /// </summary>
    private static AnimationClip Pulse(AnimationClip clip, string path, int beats)
    {
        float beat = clip.length / beats;
        var scale = new List<(float, float)>();
        var alpha = new List<(float, float)>();
        for (int i = 0; i < beats; i++)
        {
            float t = i * beat;
            scale.Add((t, 0.9f)); scale.Add((t + beat * 0.5f, 1.12f));
            alpha.Add((t, 0.25f)); alpha.Add((t + beat * 0.5f, 1f));
        }
        // The closing key repeats the first value, so the last beat fades out fully and a looping
        // clip restarts without a jump.
        scale.Add((clip.length, 0.9f));
        alpha.Add((clip.length, 0.25f));
        return clip.Active(path, (0f, true)).Scale(path, scale.ToArray()).Alpha(path, alpha.ToArray());
    }

    /// <summary>The car on show idles: wheels turning and the body rocking gently on its springs.</summary>
    private static AnimatorController CarIdleController()
    {
        var c = new AnimatorController("GarageCar");
        // The clip starts and ends in the same pose, since -360 degrees looks like 0 and the
        // height returns to 0, so the loop shows no seam. The wheels turn clockwise, as on a car
        // rolling to the right. The empty path means the widget itself, so the wheels below it
        // rock along with the body.
        var clip = AnimationClip.Build(0.8f, true, "Idle")
            .Rotation("FrontWeel", (0f, 0f), (0.8f, -360f))
            .Rotation("BackWeel", (0f, 0f), (0.8f, -360f))
            .PositionY("", (0f, 0f), (0.2f, 2.5f), (0.4f, 0f), (0.6f, 2f), (0.8f, 0f));
        c.AddState("Idle", clip);
        return c;
    }

    // ---------------- helpers ----------------

    private static void Glow(GameObject target, Vector2 size)
    {
        // The name "Glow" is the last step of the hint clips' paths. The object starts inactive
        // and those clips switch it on.
        var glow = UiKit.Ui(target, "Glow", size, Vector2.Zero);
        UiKit.Sliced(Raycastless(glow.AddComponent<Image>()), Ui + "TrackSelected", 40).color = Palette.Yellow;
        glow.SetActive(false);
    }

    private static Button IconButton(GameObject parent, string name, string sprite, Vector2 size, Vector2 position)
    {
        var go = UiKit.Ui(parent, name, size, position);
        // The image keeps its raycast target because it is the button's hit area. The caller adds
        // the listeners.
        go.AddComponent<Image>().sprite = Resources.Load<Sprite>(sprite);
        var button = go.AddComponent<Button>();
        button.colors = UiKit.IconTints();
        return button;
    }

    // The garage's buttons show the kit's pictures whole, not nine-sliced.
    private static Button PlainKitButton(GameObject go, string colour)
    {
        // The picture name is built from the colour: "Orange" gives "ButtonOrangeNormal" and an
        // empty string gives "ButtonNormal". A new colour needs its Normal, Hover and Pressed
        // pictures under the same scheme.
        go.AddComponent<Image>().sprite = Resources.Load<Sprite>(Ui + "Button" + colour + "Normal");
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState
        {
            highlightedSprite = Resources.Load<Sprite>(Ui + "Button" + colour + "Hover"),
            pressedSprite = Resources.Load<Sprite>(Ui + "Button" + colour + "Pressed"),
        };
        return button;
    }

    /// <summary>
    /// Lets the pointer pass through a decorative image to the control behind it, and returns the
    /// same image so that the call can be chained.
    /// </summary>
    private static Image Raycastless(Image image)
    {
        image.raycastTarget = false;
        return image;
    }
}
