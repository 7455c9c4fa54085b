/*
 * Builds a single scene in code and hands it to the engine's scene manager under a fixed name.
 * Registration passes the builder on as a callback; the builder then creates the camera, two
 * background layers, the car and a canvas of controls, using small helpers that turn rectangles
 * measured from the top-left corner into canvas positions. The layout and colour constants are
 * public so that checks can share them with the builder. After the build, the button and slider
 * listeners update their labels, and a per-frame behaviour on each background layer moves its
 * texture offset.
 */
using System.Numerics;
using Vrumble.Engine;

namespace SampleProgram;

/// <summary>
/// One screen that uses every kind of drawing: a world sprite, scrolling layers, a button with hover and pressed
/// looks, a slider, a scroll view with clipped rows, and Latin and Cyrillic text at two sizes. The end-to-end test
/// samples its colours at the places given here.
/// </summary>
public static class SampleScene
{
    /// <summary>
    /// Program passes this same constant to the command line, so the registered name and the
    /// requested one cannot drift apart.
    /// </summary>
    public const string Name = "SampleScene";

    // Places in reference pixels (1920×1080, y down from the top-left corner).
    public static readonly Rect PanelArea = new(1000, 40, 880, 1000);
    /// <summary>
    /// The button, slider and scroll areas must stay inside PanelArea, which spans x 1000 to 1880
    /// and y 40 to 1040; the lowest, ScrollArea, ends at y 980.
    /// </summary>
    public static readonly Rect ButtonArea = new(1060, 470, 360, 100);
    public static readonly Rect SliderArea = new(1060, 630, 600, 40);
    public static readonly Rect ScrollArea = new(1060, 730, 600, 250);
    public const float SliderValue = 0.7f;
    /// <summary>
    /// Distance from one row's top to the next, not the visible height: each row is drawn 6
    /// shorter, so 64 high with a 6 gap.
    /// </summary>
    public const float RowHeight = 70f;

    /// <summary>
    /// The colours here are opaque, so a sampled pixel shows the colour itself and not a blend with
    /// what lies behind it.
    /// </summary>
    public static readonly Color PanelColor = new(0.10f, 0.11f, 0.16f, 1f);
    public static readonly Color ButtonNormal = new(0.20f, 0.45f, 0.85f, 1f);
    public static readonly Color ButtonHover = new(0.40f, 0.80f, 1.00f, 1f);
    public static readonly Color ButtonPressed = new(0.95f, 0.55f, 0.15f, 1f);
    public static readonly Color SliderBack = new(0.30f, 0.30f, 0.34f, 1f);
    public static readonly Color SliderFill = new(0.20f, 0.80f, 0.30f, 1f);
    public static readonly Color RowA = new(0.85f, 0.25f, 0.45f, 1f);
    public static readonly Color RowB = new(0.95f, 0.80f, 0.20f, 1f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.36f, 0.62f, 0.86f, 1f);

        // Two scrolling layers: sky at the back, the road in front.
        foreach (var (index, speed) in new[] { (1, 0.02f), (5, 0.25f) })
        {
            var material = Resources.Load<Material>("Materials/Backgrounds/City/" + index);
            // A missing background only drops its own layer; the rest of the scene is still built.
            if (material is null) continue;
            var layer = new GameObject("Layer" + index);
            var mr = layer.AddComponent<MeshRenderer>();
            // Scroller writes the texture offset every frame, so each layer gets its own copy and
            // the loaded material keeps its offset.
            mr.material = new Material(material);
            // The index doubles as the depth: 1 lies behind 5, and the car at 10 is in front of
            // both.
            mr.sortingOrder = index;
            layer.AddComponent<Scroller>().speed = speed;
        }

        var body = Resources.Load<Sprite>("Sprites/CarBodys/CarType1/Body1");
        var car = new GameObject("Car");
        car.transform.position = new Vector3(-5.5f, -2.6f, 0f);
        car.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        var sr = car.AddComponent<SpriteRenderer>();
        sr.sprite = body;
        sr.sortingOrder = 10;

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();

        var panel = Box(canvas, "Panel", PanelArea, PanelColor);
        Label(canvas, "Title", new Rect(1040, 60, 800, 80), "Vrumble — Пример", 56, Color.white, FontStyle.Bold);
        Label(canvas, "Latin", new Rect(1040, 160, 820, 40), "The quick brown fox jumps over the lazy dog.", 28, Color.white);
        Label(canvas, "Cyrillic", new Rect(1040, 210, 820, 40), "Съешь же ещё этих мягких французских булок!", 28, Color.white);
        Label(canvas, "CyrillicLarge", new Rect(1040, 270, 820, 70), "Гонка: звёзды ★ 3 из 5", 48, new Color(1f, 0.85f, 0.3f, 1f));
        Label(canvas, "Mixed", new Rect(1040, 360, 820, 80), "Line one, строка два:\nwraps «по словам» — and breaks.", 24, new Color(0.8f, 0.85f, 0.95f, 1f));
        _ = panel;

        // Button: plain white image tinted by state.
        var buttonGo = Box(canvas, "PlayButton", ButtonArea, Color.white);
        var button = buttonGo.AddComponent<Button>();
        button.targetGraphic = buttonGo.GetComponent<Image>();
        var colors = ColorBlock.defaultColorBlock;
        colors.normalColor = ButtonNormal;
        colors.highlightedColor = ButtonHover;
        colors.pressedColor = ButtonPressed;
        // Same as the normal colour, so a button left selected after a click does not take on a
        // third look.
        colors.selectedColor = ButtonNormal;
        // No fade: a state's colour applies at once, and a sample taken just after a hover or
        // press does not catch an in-between shade.
        colors.fadeDuration = 0f;
        button.colors = colors;
        var caption = Label(buttonGo, "Label", default, "Play · Играть", 36, Color.white, FontStyle.Bold, stretch: true);
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;
        int clicks = 0;
        var counter = Label(canvas, "Clicks", new Rect(1450, 495, 400, 50), "Clicks: 0", 28, Color.white);
        button.onClick.AddListener(() =>
        {
            clicks++;
            counter.text = "Clicks: " + clicks;
            Debug.Log("Sample: button clicked " + clicks);
        });

        // Slider: background, fill area with fill, handle.
        var sliderGo = Node(canvas, "Slider", SliderArea);
        Stretched(sliderGo, "Background", SliderBack);
        var fillArea = Node(sliderGo, "Fill Area", default, stretch: true);
        var fill = Stretched(fillArea, "Fill", SliderFill);
        var handleArea = Node(sliderGo, "Handle Slide Area", default, stretch: true);
        var handle = Stretched(handleArea, "Handle", Color.white);
        var hrt = (RectTransform)handle.transform;
        hrt.sizeDelta = new Vector2(24, 24);
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = (RectTransform)fill.transform;
        slider.handleRect = hrt;
        slider.targetGraphic = handle.GetComponent<Image>();
        // Set before the listener is added, so this assignment does not reach the label. The
        // label's starting "70%" is therefore a literal that has to be changed together with
        // SliderValue.
        slider.value = SliderValue;
        var sliderLabel = Label(canvas, "SliderValue", new Rect(1690, 625, 180, 50), "70%", 28, Color.white);
        slider.onValueChanged.AddListener(v => sliderLabel.text = Mathf.RoundToInt(v * 100) + "%");

        // Scroll view: viewport clips eight rows.
        var scrollGo = Box(canvas, "Scroll View", ScrollArea, new Color(0.05f, 0.05f, 0.08f, 1f));
        var viewport = Node(scrollGo, "Viewport", default, stretch: true);
        // With an empty area and no stretch, Node leaves the rectangle untouched; the anchors and
        // size are set here instead.
        var content = Node(viewport, "Content", default);
        var crt = (RectTransform)content.transform;
        // Anchored along the viewport's top edge with the pivot at the top: the width follows the
        // viewport and the content hangs downwards, 8 × 70 = 560 high.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1f);
        crt.anchoredPosition = Vector2.Zero;
        crt.sizeDelta = new Vector2(0, RowHeight * 8);
        for (int i = 0; i < 8; i++)
        {
            var row = new GameObject("Row" + (i + 1), content.transform, ui: true);
            var rrt = (RectTransform)row.transform;
            rrt.anchorMin = new Vector2(0, 1);
            rrt.anchorMax = new Vector2(1, 1);
            rrt.pivot = new Vector2(0.5f, 1f);
            // Canvas y points up, so lower rows get negative offsets: the third row (i = 2) sits
            // at -140.
            rrt.anchoredPosition = new Vector2(0, -i * RowHeight);
            // On side-to-side anchors the x value is added to the parent's width, so -8 makes a
            // row 592 wide in the 600 wide view.
            rrt.sizeDelta = new Vector2(-8, RowHeight - 6);
            row.AddComponent<Image>().color = i % 2 == 0 ? RowA : RowB;
            var t = Label(row, "Text", default, $"Row {i + 1} — строка {i + 1}", 28, new Color(0.1f, 0.1f, 0.12f, 1f), stretch: true);
            t.alignment = TextAnchor.MiddleLeft;
            t.raycastTarget = false;
            var trt = (RectTransform)t.transform;
            trt.sizeDelta = new Vector2(-32, 0);
        }
        var scroll = scrollGo.AddComponent<ScrollRect>();
        scroll.viewport = (RectTransform)viewport.transform;
        scroll.content = crt;
        scroll.horizontal = false;
        // Stops the content at its ends: 560 of rows in a 250 high view leaves 310 to scroll.
        scroll.movementType = ScrollRect.MovementType.Clamped;
    }

    /// <summary>An interface object at a reference rectangle (y down) under the root canvas, or stretched over its parent.</summary>
    private static GameObject Node(GameObject parent, string name, Rect area, bool stretch = false)
    {
        var go = new GameObject(name, parent.transform, ui: true);
        var rt = (RectTransform)go.transform;
        // Stretch wins over the area, which is why stretched callers pass default.
        if (stretch) rt.Stretch();
        else if (area.width > 0)
        {
            // Positions are given against the root canvas, whose centre is the reference screen's centre.
            var parentRect = parent.transform is RectTransform prt ? prt.worldRect : default;
            // Moves the origin to the screen's centre and flips y. ButtonArea (1060, 470, 360,
            // 100) gives x = 1060 + 180 - 960 = 280 and y = 540 - 520 = 20.
            var centre = new Vector2(area.x + area.width * 0.5f - 960f, 540f - (area.y + area.height * 0.5f));
            // Makes the position relative to the parent's centre, so the parent must already be in
            // its final place when a child with an area is created.
            rt.anchoredPosition = centre - parentRect.center;
            rt.sizeDelta = new Vector2(area.width, area.height);
        }
        return go;
    }

    private static GameObject Box(GameObject parent, string name, Rect area, Color color)
    {
        var go = Node(parent, name, area);
        go.AddComponent<Image>().color = color;
        return go;
    }

    private static GameObject Stretched(GameObject parent, string name, Color color)
    {
        var go = Node(parent, name, default, stretch: true);
        go.AddComponent<Image>().color = color;
        return go;
    }

    private static Text Label(GameObject parent, string name, Rect area, string text, int size, Color color,
        FontStyle style = FontStyle.Normal, bool stretch = false)
    {
        var go = Node(parent, name, area, stretch);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.fontStyle = style;
        // Text stays out of pointer hit tests, so a caption lying over the button leaves hover and
        // press to the button's image.
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>Scrolls a layer's texture sideways (texture widths per second).</summary>
public sealed class Scroller : Behaviour
{
    /// <summary>
    /// Build sets this after adding the component. At 0.25 the texture comes round every 4 seconds,
    /// at 0.02 every 50.
    /// </summary>
    public float speed;
    private MeshRenderer? _renderer;

    /// <summary>
    /// The renderer has to be on the object before this runs, so Build adds it first; without one,
    /// Update does nothing.
    /// </summary>
    protected override void Awake() => _renderer = gameObject.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var m = _renderer?.material;
        if (m is null) return;
        var off = m.mainTextureOffset;
        // The remainder keeps the offset below one texture width, so it does not grow and lose
        // float precision over a long run: 0.998 + 0.004 becomes 0.002, the same place on a
        // repeating texture.
        m.mainTextureOffset = new Vector2((off.X + speed * Time.deltaTime) % 1f, off.Y);
    }
}
