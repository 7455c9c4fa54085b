using System.Numerics;

namespace Vrumble.Engine;

/// <summary>How <see cref="GUI.DrawTexture(Rect, Texture2D?, ScaleMode)"/> fits a picture into a rectangle.</summary>
public enum ScaleMode { StretchToFill, ScaleAndCrop, ScaleToFit }

/// <summary>Text or a picture for an immediate control.</summary>
public sealed class GUIContent
{
    /// <summary>No text and no picture.</summary>
    public static readonly GUIContent none = new("");

    public string text { get; set; }
    public Texture2D? image { get; set; }

    public GUIContent(string text) => this.text = text ?? "";

    public GUIContent(Texture2D image)
    {
        text = "";
        this.image = image;
    }
}

/// <summary>Colours of one state of a <see cref="GUIStyle"/>.</summary>
public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;
    /// <summary>Fill behind the control; clear for none.</summary>
    public Color background { get; set; } = Color.clear;
}

/// <summary>The look of an immediate control.</summary>
public sealed class GUIStyle
{
    private static readonly GUIStyle _none = new() { isNone = true };
    internal bool isNone;

    /// <summary>Draws nothing: a control with this style is invisible but still works.</summary>
    public static GUIStyle none => _none;

    public GUIStyleState normal { get; set; } = new();
    /// <summary>Font size in reference pixels; 0 for the default.</summary>
    public int fontSize { get; set; }
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool wordWrap { get; set; }

    public GUIStyle() { }

    public GUIStyle(GUIStyle other)
    {
        normal = new GUIStyleState { textColor = other.normal.textColor, background = other.normal.background };
        fontSize = other.fontSize;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
    }
}

/// <summary>
/// The immediate GUI pass, run after the canvases while the frame is drawn (inside <c>OnGUI</c>). Rectangles are
/// reference pixels with y down from the top edge; controls are drawn in call order. A button returns true in the
/// frame the pointer is released over it after being pressed there.
/// </summary>
public static class GUI
{
    internal const int DefaultFontSize = 24;

    private static DrawList? _list;
    private static int _controlIndex;
    private static int _hot = -1;
    private static bool _down, _up;
    private static Vector2 _mouse;
    private static readonly TextLayout _layout = new();
    private static readonly GUIStyle _defaultButton = new()
    {
        alignment = TextAnchor.MiddleCenter,
        normal = new GUIStyleState { textColor = Color.white, background = new Color(0.2f, 0.2f, 0.2f, 0.8f) },
    };
    private static readonly GUIStyle _defaultLabel = new() { wordWrap = true };

    static GUI() => StaticRegistry.Register("Vrumble.Engine.GUI", Reset);

    /// <summary>Tint of everything drawn; reset to white each frame.</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>False makes buttons ignore the pointer.</summary>
    public static bool enabled { get; set; } = true;

    /// <summary>Kept for callers; controls are drawn in call order.</summary>
    public static int depth { get; set; }

    private static void Reset()
    {
        _list = null;
        _controlIndex = 0;
        _hot = -1;
        _down = _up = false;
        color = Color.white;
        enabled = true;
        depth = 0;
    }

    internal static void BeginFrame(DrawList list)
    {
        _list = list;
        _controlIndex = 0;
        color = Color.white;
        enabled = true;
        _down = Input.GetMouseButtonDown(0);
        _up = Input.GetMouseButtonUp(0);
        if (_down) _hot = -1;
        var m = Input.mousePosition;
        _mouse = new Vector2(m.X, Graphics.ReferenceHeight - m.Y);
    }

    internal static void EndFrame()
    {
        if (_up || !Input.GetMouseButton(0)) _hot = -1;
        _list = null;
    }

    /// <summary>Draws a texture stretched over a rectangle.</summary>
    public static void DrawTexture(Rect position, Texture2D? image) => DrawTexture(position, image, ScaleMode.StretchToFill);

    /// <summary>Draws a texture into a rectangle, stretched, cropped or fitted.</summary>
    public static void DrawTexture(Rect position, Texture2D? image, ScaleMode scaleMode, bool alphaBlend = true, float imageAspect = 0f)
    {
        var list = _list;
        if (list is null || image is null || image.destroyed || image.width <= 0 || image.height <= 0) return;
        if (position.width <= 0 || position.height <= 0 || color.a <= 0f) return;
        var src = new Rect(0, 0, image.width, image.height);
        var dest = position;
        float aspect = imageAspect > 0 ? imageAspect : image.width / (float)image.height;
        float boxAspect = position.width / position.height;
        if (scaleMode == ScaleMode.ScaleToFit) dest = CanvasSystem.FitAspect(position, aspect);
        else if (scaleMode == ScaleMode.ScaleAndCrop)
        {
            if (boxAspect > aspect) { float sh = image.width / boxAspect; src = new Rect(0, (image.height - sh) * 0.5f, image.width, sh); }
            else { float sw = image.height * boxAspect; src = new Rect((image.width - sw) * 0.5f, 0, sw, image.height); }
        }
        list.Texture(image, src, dest, Vector2.Zero, 0f, color);
    }

    public static bool Button(Rect position, string text) => Button(position, text, _defaultButton);

    public static bool Button(Rect position, GUIContent content) => Button(position, content.text, _defaultButton, content.image);

    public static bool Button(Rect position, GUIContent content, GUIStyle style) => Button(position, content.text, style, content.image);

    public static bool Button(Rect position, string text, GUIStyle style) => Button(position, text, style, null);

    private static bool Button(Rect position, string text, GUIStyle style, Texture2D? image)
    {
        int id = _controlIndex++;
        bool inside = position.Contains(_mouse);
        bool clicked = false;
        if (_list is not null && enabled)
        {
            if (_down && inside && _hot < 0) _hot = id;
            if (_up && _hot == id)
            {
                clicked = inside;
                _hot = -1;
            }
        }
        if (!style.isNone && _list is not null)
        {
            var bg = style.normal.background;
            if (_hot == id && inside) bg = new Color(bg.r * 0.8f, bg.g * 0.8f, bg.b * 0.8f, bg.a);
            bg *= color;
            if (bg.a > 0f) _list.Rectangle(position, bg);
            if (image is not null) DrawTexture(position, image, ScaleMode.ScaleToFit);
            DrawText(position, text, style);
        }
        return clicked;
    }

    public static void Label(Rect position, string text) => Label(position, text, _defaultLabel);

    public static void Label(Rect position, GUIContent content) => Label(position, content.text, _defaultLabel);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        if (_list is null || style.isNone) return;
        var bg = style.normal.background * color;
        if (bg.a > 0f) _list.Rectangle(position, bg);
        DrawText(position, text, style);
    }

    /// <summary>A filled box with a label.</summary>
    public static void Box(Rect position, string text) => Label(position, text, _defaultButton);

    private static void DrawText(Rect box, string text, GUIStyle style)
    {
        var list = _list;
        var font = Text.defaultFont;
        if (list is null || font is null || string.IsNullOrEmpty(text)) return;
        var c = style.normal.textColor * color;
        if (c.a <= 0f) return;
        float size = style.fontSize > 0 ? style.fontSize : DefaultFontSize;
        _layout.Build(text, font, size, style.wordWrap ? box.width : float.PositiveInfinity);
        float lh = font.LineHeight(size);
        float top = TextLayout.AlignTop(style.alignment, box, _layout.count * lh);
        for (int i = 0; i < _layout.count; i++)
        {
            var line = _layout.lines[i];
            if (line.length == 0) continue;
            float x = TextLayout.AlignLeft(style.alignment, box, line.width);
            list.Text(font, text, line.start, line.length, new Vector2(x, top + i * lh), size, 0f, c);
        }
    }
}
