using System.Globalization;
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The small widgets every screen is built from: nodes, bold captions, sliced panels, the kit's
/// sprite buttons, tints and the shade under a pop-up window.
/// </summary>
internal static class UiKit
{
    /// <summary>Where the interface kit's pictures live.</summary>
    public const string Sprites = "Sprites/UI/";

    /// <summary>An interface child centred on its parent's centre.</summary>
    public static GameObject Ui(GameObject parent, string name, Vector2 size, Vector2 at)
    {
        var go = new GameObject(name, parent.transform, ui: true);
        var rect = (RectTransform)go.transform;
        rect.sizeDelta = size;
        rect.anchoredPosition = at;
        return go;
    }

    /// <summary>A caption that takes no taps; by default bold, dark, centred, on one line.</summary>
    public static Text Label(GameObject parent, string name, Vector2 size, Vector2 at, int fontSize, string text,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter,
        HorizontalWrapMode overflow = HorizontalWrapMode.Overflow, FontStyle style = FontStyle.Bold)
    {
        var t = Ui(parent, name, size, at).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.fontStyle = style;
        t.color = color ?? Palette.Ink;
        t.alignment = alignment;
        t.horizontalOverflow = overflow;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A caption that wraps and shrinks (down to 22) rather than spill out of its box.</summary>
    public static Text FittedLabel(GameObject parent, string name, Vector2 size, Vector2 at, int fontSize, string text)
    {
        var t = Label(parent, name, size, at, fontSize, text, overflow: HorizontalWrapMode.Wrap);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Min(fontSize, 22);
        t.resizeTextMaxSize = fontSize;
        return t;
    }

    /// <summary>A picture that takes no taps.</summary>
    public static Image Picture(GameObject parent, string name, Vector2 size, Vector2 at, string sprite)
    {
        var image = Ui(parent, name, size, at).AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(sprite);
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A square picture named "Icon", e.g. on a button beside its caption.</summary>
    public static Image Icon(GameObject parent, string sprite, Vector2 at, float size) =>
        Picture(parent, "Icon", new Vector2(size, size), at, sprite);

    /// <summary>Gives the image a nine-sliced picture with the same border on every side.</summary>
    public static Image Sliced(Image image, string sprite, float border, float? multiplier = null)
    {
        image.sprite = Resources.Load<Sprite>(sprite);
        image.type = Image.Type.Sliced;
        image.border = new Vector4(border, border, border, border);
        if (multiplier is float m) image.pixelsPerUnitMultiplier = m;
        return image;
    }

    /// <summary>
    /// A button drawn with one of the kit's button pictures: "" green, "Blue", "Orange". A selected
    /// button shows the hover picture unless told otherwise; the grey picture marks it disabled.
    /// </summary>
    public static Button SpriteButton(GameObject go, string colour, float border = 40,
        bool hoverWhenSelected = true, bool greyWhenDisabled = true)
    {
        var image = Sliced(go.AddComponent<Image>(), Sprites + "Button" + colour + "Normal", border);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.transition = Selectable.Transition.SpriteSwap;
        var hover = Resources.Load<Sprite>(Sprites + "Button" + colour + "Hover");
        button.spriteState = new SpriteState
        {
            highlightedSprite = hover,
            pressedSprite = Resources.Load<Sprite>(Sprites + "Button" + colour + "Pressed"),
            selectedSprite = hoverWhenSelected ? hover : null,
            disabledSprite = greyWhenDisabled ? Resources.Load<Sprite>(Sprites + "ButtonDisabled") : null,
        };
        return button;
    }

    /// <summary>The pop-up windows' tint: light on hover, darker pressed, plain once selected.</summary>
    public static ColorBlock Tints()
    {
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = Palette.Hover;
        colors.pressedColor = Palette.Pressed;
        colors.selectedColor = Color.white;
        return colors;
    }

    /// <summary>The menus' tint for picture buttons (arrows, icons); a selected one keeps the default look.</summary>
    public static ColorBlock IconTints()
    {
        var colors = ColorBlock.defaultColorBlock;
        colors.highlightedColor = Palette.IconHover;
        colors.pressedColor = Palette.IconPressed;
        return colors;
    }

    /// <summary>
    /// A one-line name field: the small panel, the pop-up tint, a grey placeholder and the text, both left-aligned
    /// and <paramref name="textWidth"/> wide (the rest is the field's margin). Returns the text so callers set how it fits.
    /// </summary>
    public static InputField NameField(GameObject parent, string name, Vector2 size, Vector2 position, float textWidth,
        int fontSize, string placeholderText, out Text text)
    {
        var field = Ui(parent, name, size, position);
        var background = field.AddComponent<Image>();
        Sliced(background, "Sprites/UI/PanelSmall", 34);
        background.color = Palette.White;
        var input = field.AddComponent<InputField>();
        var colors = Tints();
        colors.selectedColor = Palette.Hover;
        input.colors = colors;
        input.caretWidth = 3f;

        var placeholder = Label(field, "Placeholder", new Vector2(textWidth, size.Y), Vector2.Zero, fontSize, placeholderText);
        placeholder.alignment = TextAnchor.MiddleLeft;
        placeholder.color = Palette.Placeholder;
        text = Label(field, "Text", new Vector2(textWidth, size.Y), Vector2.Zero, fontSize, "");
        text.alignment = TextAnchor.MiddleLeft;
        input.textComponent = text;
        input.placeholder = placeholder;
        return input;
    }

    /// <summary>The kit's cross in a window's corner.</summary>
    public static Button CloseButton(GameObject panel, Vector2 at, Action onClick, float size = 88)
    {
        var close = Ui(panel, "CloseButton", new Vector2(size, size), at);
        close.AddComponent<Image>().sprite = Resources.Load<Sprite>(Sprites + "Close");
        var button = close.AddComponent<Button>();
        button.colors = Tints();
        button.onClick.AddListener(() => onClick());
        return button;
    }

    /// <summary>Covers the screen and takes every tap that misses the window.</summary>
    public static GameObject Shade(GameObject root, Color? color = null)
    {
        var shade = Ui(root, "Shade", Vector2.Zero, Vector2.Zero);
        ((RectTransform)shade.transform).Stretch();
        shade.AddComponent<Image>().color = color ?? Palette.Shade;
        return shade;
    }

    /// <summary>
    /// A menu's street: the backdrop's material layers as world renderers, layer i drifting sideways
    /// at <paramref name="speed"/> × i² texture widths a second, so far layers barely move.
    /// </summary>
    public static void ScrollingBackdrop(string backdrop, int layers, float speed)
    {
        var backgrounds = new GameObject("Backgrounds");
        for (int i = 1; i <= layers; i++)
        {
            var material = Resources.Load<Material>("Materials/Backgrounds/" + backdrop + "/" + i);
            if (material is null) continue;
            var layer = new GameObject(i.ToString(CultureInfo.InvariantCulture), backgrounds.transform, ui: false);
            var renderer = layer.AddComponent<MeshRenderer>();
            renderer.material = new Material(material);
            renderer.sortingOrder = i;
            layer.AddComponent<MenuBackdropScroller>().speed = speed * i * i;
        }
    }
}
