using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// "MainMenuScene": the track carousel over a slowly scrolling city, with the logo, the current
/// mode and the star balance. The menu's own controls (play, mode slider, garage, settings) are
/// added to <see cref="MenuCanvasName"/> by the main menu.
/// </summary>
public static partial class MainMenuSceneBuilder
{
    public const string MenuCanvasName = "MenuCanvas";

    /// <summary>
    /// Horizontal distance between two tiles, reference pixels: the selected tile and one whole tile either side
    /// fit between the arrows; the next ones wait off screen instead of hiding under an arrow.
    /// </summary>
    public const float DistanceBetweenTracks = 560f;

    /// <summary>
    /// Where the first tile sits from the content's left edge. The content is as wide as the view
    /// plus the tiles' spread, so half the view's width puts the selected tile in the middle.
    /// </summary>
    public const float StartDistance = Graphics.ReferenceWidth * 0.5f;

    /// <summary>Vertical place of the carousel's middle, canvas pixels (y up from the screen centre).</summary>
    public const float CarouselY = -30f;

    private const string Backdrop = "City";
    private const int BackdropLayers = 5;

    public static void Build(GameServices services)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = Palette.MenuSky;
        new GameObject("EventSystem").AddComponent<EventSystem>();

        BuildBackdrop();

        var canvasObject = new GameObject(MenuCanvasName, ui: true);
        canvasObject.AddComponent<Canvas>();

        var shade = UiKit.Ui(canvasObject, "CarouselShade", new Vector2(Graphics.ReferenceWidth, 470), new Vector2(0, CarouselY - 40));
        shade.AddComponent<Image>().color = Palette.CarouselShade;
        shade.GetComponent<Image>()!.raycastTarget = false;

        UiKit.Picture(canvasObject, "Logo", new Vector2(720, 208), new Vector2(0, 400), "Sprites/UI/Logo");

        BuildModeLabel(canvasObject, services);
        BuildStarCounter(canvasObject);
        var carousel = BuildCarousel(canvasObject, services);
        BuildArrows(canvasObject, carousel);
        BuildMenu(canvasObject, carousel, services);
    }

    // Far layers barely move; the road drifts past as if the cars were idling forward.
    private static void BuildBackdrop() => UiKit.ScrollingBackdrop(Backdrop, BackdropLayers, 0.004f);

    private static void BuildModeLabel(GameObject canvas, GameServices services)
    {
        var pill = UiKit.Ui(canvas, "ModePanel", new Vector2(360, 84), new Vector2(0, 262));
        UiKit.Sliced(pill.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34, 1.4f).raycastTarget = false;

        var text = UiKit.Label(pill, "ModeText", new Vector2(340, 84), Vector2.Zero, 44,
            services.settings.gameModeName == "Single" ? "1 Player" : "2 Players", Palette.Ink);
        services.app?.SetText(text, services.settings.gameModeName == "Single" ? "SingleModeSlaider" : "MultiModeSlaider");
    }

    private static void BuildStarCounter(GameObject canvas)
    {
        var counter = UiKit.Picture(canvas, "StarsCounter", new Vector2(260, 78), new Vector2(790, 476), "Sprites/UI/StarCounter").gameObject;

        var number = UiKit.Label(counter, "StarsNumberText", new Vector2(170, 78), new Vector2(36, 1), 44, "", Color.white);
        number.gameObject.AddComponent<MenuStarsCounter>();
    }

    private static TrackScrollController BuildCarousel(GameObject canvas, GameServices services)
    {
        // The view spans the whole width so that tiles slide in from the screen edges.
        var scroll = UiKit.Ui(canvas, "TrackScroll", new Vector2(Graphics.ReferenceWidth, 380), new Vector2(0, CarouselY));
        // A clear graphic so that a drag may start between two tiles.
        scroll.AddComponent<Image>().color = Palette.Clear;
        var scrollRect = scroll.AddComponent<ScrollRect>();
        scrollRect.horizontal = true;
        scrollRect.vertical = false;
        scrollRect.movementType = ScrollRect.MovementType.Elastic;
        scrollRect.inertia = true;
        // The wheel steps through tracks (the carousel takes it), not pixels.
        scrollRect.scrollSensitivity = 0f;

        var content = UiKit.Ui(scroll, "Content", Vector2.Zero, Vector2.Zero);
        var contentRect = (RectTransform)content.transform;
        contentRect.anchorMin = Vector2.Zero;
        contentRect.anchorMax = Vector2.One;
        scrollRect.content = contentRect;

        // The companion strip follows the carousel; it takes no pointer input of its own.
        var strip = UiKit.Ui(canvas, "KickStartBannerScroll", new Vector2(Graphics.ReferenceWidth, 70), new Vector2(0, CarouselY - 205));
        var stripRect = strip.AddComponent<ScrollRect>();
        stripRect.horizontal = true;
        stripRect.vertical = false;
        stripRect.movementType = ScrollRect.MovementType.Unrestricted;
        stripRect.inertia = false;
        var stripContent = UiKit.Ui(strip, "Content", Vector2.Zero, Vector2.Zero);
        var stripContentRect = (RectTransform)stripContent.transform;
        stripContentRect.anchorMin = Vector2.Zero;
        stripContentRect.anchorMax = Vector2.One;
        stripRect.content = stripContentRect;

        var controller = scroll.AddComponent<TrackScrollController>();
        controller.services = services;
        controller.distanceBetweenTracks = DistanceBetweenTracks;
        controller.startDistance = StartDistance;
        controller.MaskLarge = Resources.Load<Sprite>("Sprites/UI/TrackMaskLarge");
        controller.trackTemplate = TrackTileTemplate.Create();
        controller.KickStartBannerScrollContent = stripContentRect;
        controller.kickStarterScrollRect = stripRect;
        scrollRect.onValueChanged.AddListener(_ => controller.CheckActiveTrack());

        var numbers = stripContent.AddComponent<TrackNumbersStrip>();
        numbers.carousel = controller;
        numbers.services = services;
        return controller;
    }

    private static void BuildArrows(GameObject canvas, TrackScrollController carousel)
    {
        Arrow(canvas, "LeftArrow", "Sprites/UI/ArrowLeft", -880, () => carousel.Scroll(-1));
        Arrow(canvas, "RightArrow", "Sprites/UI/ArrowRight", 880, () => carousel.Scroll(1));
    }

    private static void Arrow(GameObject canvas, string name, string sprite, float x, Action onClick)
    {
        var arrow = UiKit.Ui(canvas, name, new Vector2(104, 104), new Vector2(x, CarouselY));
        var image = arrow.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(sprite);
        var button = arrow.AddComponent<Button>();
        button.colors = UiKit.IconTints();
        button.onClick.AddListener(() => onClick());
    }
}

