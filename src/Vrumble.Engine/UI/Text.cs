/*
 * Turns a string into measured lines and draws them into a rectangle. Property setters only mark
 * the layout stale; EnsureLayout rebuilds it when a reader such as Draw, lineCount or CaretPoint
 * next needs it, so those call it before touching the line data. TextLayout does the line breaking
 * and stores start, length and width per line as indices into the text, in unscaled units. Draw
 * and the caret methods multiply these by the transform's scale and place them with the same align
 * helpers, which keeps the caret on the drawn glyphs.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// The order of the members is relied on: AlignTop takes the row as value / 3 and AlignLeft the
/// column as value % 3. MiddleRight is 5, so row 1 and column 2.
/// </summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold }

/// <summary>
/// A block of text: "\n" breaks lines, long lines wrap at spaces (a word wider than the box breaks between
/// letters). The layout is kept until the text, the font, the size or the rectangle changes.
/// </summary>
public sealed class Text : Graphic
{
    internal const string DefaultFontPath = "fonts/DejaVuSans.ttf";
    internal const string DefaultBoldFontPath = "fonts/DejaVuSans-Bold.ttf";
    private static Font? _defaultFont, _defaultBold;

    /// <summary>
    /// The registered action drops both cached fonts, so the next read of either property loads it
    /// again.
    /// </summary>
    static Text() => StaticRegistry.Register("Vrumble.Engine.Text.defaultFont", () => { _defaultFont = null; _defaultBold = null; });

    /// <summary>The engine's default font (DejaVu Sans), loaded once.</summary>
    public static Font? defaultFont => _defaultFont ??= Resources.LoadFont(DefaultFontPath);

    /// <summary>
    /// When the bold file gives no font, the regular one is cached in its place, so bold text is
    /// still drawn.
    /// </summary>
    private static Font? defaultBoldFont => _defaultBold ??= Resources.LoadFont(DefaultBoldFontPath) ?? defaultFont;

    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private HorizontalWrapMode _hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vWrap = VerticalWrapMode.Overflow;
    private bool _bestFit;
    private int _minSize = 10, _maxSize = 40;
    private float _lineSpacing = 1f;

    /// <summary>
    /// Each Text owns its layout because lines are read long after they were built; the preferred
    /// sizes use the shared scratch instead and leave this one untouched.
    /// </summary>
    private readonly TextLayout _layout = new();
    private bool _dirty = true;
    /// <summary>
    /// Rectangle size the layout was built for. Moving the rectangle without resizing it does not
    /// cause a rebuild.
    /// </summary>
    private float _laidWidth = -1, _laidHeight = -1;
    private int _laidSize;
    /// <summary>
    /// How many lines Draw emits, from 0 to _layout.count. It is lower than the count only when
    /// truncation cuts lines off, and lineCount still reports them all.
    /// </summary>
    private int _visibleLines;

    public Text() => color = new Color(50 / 255f, 50 / 255f, 50 / 255f, 1f);

    public string text
    {
        get => _text;
        // Null is stored as an empty string, so the rest of the class can use _text unchecked.
        // Assigning an equal string keeps the layout.
        set { value ??= ""; if (!ReferenceEquals(value, _text) && value != _text) { _text = value; _dirty = true; } }
    }

    /// <summary>The font; null means the default font.</summary>
    public Font? font
    {
        // An explicitly set font wins over the style: Bold only selects between the two default
        // fonts.
        get => _font ?? (_fontStyle == FontStyle.Bold ? defaultBoldFont : defaultFont);
        set { if (!ReferenceEquals(_font, value)) { _font = value; _dirty = true; } }
    }

    public int fontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle != value) { _fontStyle = value; _dirty = true; } } }
    public TextAnchor alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _dirty = true; } } }
    public HorizontalWrapMode horizontalOverflow { get => _hWrap; set { if (_hWrap != value) { _hWrap = value; _dirty = true; } } }
    public VerticalWrapMode verticalOverflow { get => _vWrap; set { if (_vWrap != value) { _vWrap = value; _dirty = true; } } }
    /// <summary>Picks the largest size between the min and max sizes at which the text fits its box.</summary>
    public bool resizeTextForBestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _dirty = true; } } }
    public int resizeTextMinSize { get => _minSize; set => Set(ref _minSize, value); }
    public int resizeTextMaxSize { get => _maxSize; set => Set(ref _maxSize, value); }
    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _dirty = true; } } }

    /// <summary>
    /// Shared by the integer setters: writes through the reference and marks the layout stale only
    /// on a real change.
    /// </summary>
    private void Set(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    public override void SetAllDirty() => _dirty = true;

    /// <summary>The size used after best fit (the font size otherwise).</summary>
    public int cachedFontSize { get { EnsureLayout(); return _laidSize; } }

    /// <summary>Number of lines laid out in the current rectangle.</summary>
    public int lineCount { get { EnsureLayout(); return _layout.count; } }

    /// <summary>The characters of one laid-out line.</summary>
    public string GetLine(int index)
    {
        EnsureLayout();
        // The unsigned cast makes a negative index huge, so one comparison rejects both ends of
        // the range.
        if ((uint)index >= (uint)_layout.count) throw new ArgumentOutOfRangeException(nameof(index));
        var l = _layout.lines[index];
        return _text.Substring(l.start, l.length);
    }

    /// <summary>Width of the widest line when nothing wraps.</summary>
    public float preferredWidth
    {
        get
        {
            var f = font;
            if (f is null) return 0f;
            var scratch = TextLayout.scratch;
            // Measured at fontSize, even when best fit would choose another size. The infinite
            // width leaves "\n" as the only line break.
            scratch.Build(_text, f, _fontSize, float.PositiveInfinity);
            return scratch.widest;
        }
    }

    /// <summary>Height of all lines, wrapped at the current width when wrapping is on.</summary>
    public float preferredHeight
    {
        get
        {
            var f = font;
            if (f is null) return 0f;
            var scratch = TextLayout.scratch;
            // The result must be read before anything else builds into the shared scratch.
            scratch.Build(_text, f, _fontSize, WrapWidth(rectTransform?.rect.width ?? float.PositiveInfinity));
            return scratch.count * LineHeight(f, _fontSize);
        }
    }

    private float WrapWidth(float width) => _hWrap == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity;

    private float LineHeight(Font f, float size) => f.LineHeight(size) * _lineSpacing;

    /// <summary>
    /// Brings _layout, _laidSize and _visibleLines up to date together, or returns at once when
    /// neither a property nor the rectangle's size has changed.
    /// </summary>
    private void EnsureLayout()
    {
        var rt = rectTransform;
        var r = rt?.rect ?? default;
        if (!_dirty && r.width == _laidWidth && r.height == _laidHeight) return;
        _dirty = false;
        _laidWidth = r.width;
        _laidHeight = r.height;
        var f = font;
        // Without a font the layout is emptied, so lineCount is 0 and no stale lines can be read.
        if (f is null) { _layout.count = 0; _visibleLines = 0; _laidSize = _fontSize; return; }
        float wrap = WrapWidth(r.width);
        int size = _fontSize;
        if (_bestFit)
        {
            // Largest size that fits; fit shrinks with size, so a binary search is enough.
            int lo = Math.Max(1, _minSize), hi = Math.Max(lo, _maxSize);
            size = lo;
            while (lo <= hi)
            {
                // With sizes 10 to 40 and 20 as the largest that fits, the probes are 25 (no), 17
                // (yes), 21 (no), 19 (yes) and 20 (yes).
                int mid = (lo + hi) / 2;
                _layout.Build(_text, f, mid, wrap);
                // A size also fails if it splits a word between letters, even when the height
                // would do. The 0.01 absorbs float rounding at an exact fit.
                bool fits = _layout.count * LineHeight(f, mid) <= r.height + 0.01f && !_layout.brokeWord
                            && (_hWrap == HorizontalWrapMode.Wrap || _layout.widest <= r.width + 0.01f);
                if (fits) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        _laidSize = size;
        // Needed after best fit too: the last probe may have been a rejected size, and its lines
        // are still in _layout.
        _layout.Build(_text, f, size, wrap);
        _visibleLines = _layout.count;
        if (_vWrap == VerticalWrapMode.Truncate)
        {
            float lh = LineHeight(f, size);
            // Only whole lines count: a height of 50 with lines of 16 gives 3. A line height of
            // zero or less cannot be divided by, so all lines stay visible.
            int fit = lh > 0 ? (int)MathF.Floor((r.height + 0.01f) / lh) : _layout.count;
            _visibleLines = Math.Clamp(fit, 0, _layout.count);
        }
    }

    internal override void Draw(DrawList list, in UiDrawState state)
    {
        var rt = rectTransform;
        if (rt is null || _text.Length == 0) return;
        var c = FinalColor(state.alpha);
        if (c.a <= 0f) return;
        EnsureLayout();
        var f = font;
        if (f is null || _visibleLines == 0) return;
        var box = CanvasSystem.ToDraw(rt.worldRect);
        // The layout is in local units, so sizes are scaled here. The absolute value keeps them
        // positive under a mirrored transform.
        float k = MathF.Abs(rt.lossyScale.X);
        float size = _laidSize * k;
        float lh = LineHeight(f, _laidSize) * k;
        // The block is aligned by its visible lines, so truncated text is centred or
        // bottom-aligned as if the cut lines did not exist.
        float top = TextLayout.AlignTop(_alignment, box, _visibleLines * lh);
        for (int i = 0; i < _visibleLines; i++)
        {
            ref readonly var line = ref _layout.lines[i];
            if (line.length == 0) continue;
            float w = line.width * k;
            float x = TextLayout.AlignLeft(_alignment, box, w);
            float y = top + i * lh;
            if (!state.Visible(new Rect(x, y, w, lh))) continue;
            list.Text(f, _text, line.start, line.length, new Vector2(x, y), size, 0f, c);
        }
    }

    /// <summary>Draw-list x of the caret before character <paramref name="index"/>, and the top of its line.</summary>
    internal bool CaretPoint(int index, out Vector2 topLeft, out float height)
    {
        topLeft = default;
        height = 0;
        var rt = rectTransform;
        var f = font;
        if (rt is null || f is null) return false;
        EnsureLayout();
        var box = CanvasSystem.ToDraw(rt.worldRect);
        float k = MathF.Abs(rt.lossyScale.X);
        float lh = LineHeight(f, _laidSize) * k;
        // Empty text has no lines, but counting one gives the caret a place in the box.
        int lines = Math.Max(1, _visibleLines);
        // Finds the last line starting at or before index. For "aa bb" wrapped into "aa" and "bb"
        // (starts 0 and 3), index 2 is the end of the first line and index 3 the start of the
        // second.
        int li = 0;
        for (int i = 0; i < _layout.count; i++)
            if (_layout.lines[i].start <= index) li = i;
        float top = TextLayout.AlignTop(_alignment, box, lines * lh);
        float lineW = 0, before = 0;
        if (_layout.count > 0)
        {
            var l = _layout.lines[li];
            lineW = l.width * k;
            // An index in the spaces or line break dropped after a line is clamped to that line's
            // end.
            int n = Math.Clamp(index - l.start, 0, Math.Min(l.length, _text.Length - l.start));
            before = f.MeasureWidth(_text.AsSpan(l.start, n), _laidSize) * k;
        }
        float x = TextLayout.AlignLeft(_alignment, box, lineW);
        topLeft = new Vector2(x + before, top + li * lh);
        height = lh;
        return true;
    }

    /// <summary>The character index nearest to a draw-list x on the first line.</summary>
    internal int IndexAt(float drawX)
    {
        // Caret 0 supplies the left edge of the first line and refreshes the layout. Success also
        // proves that the font and the transform exist, which the next two lines rely on.
        if (!CaretPoint(0, out var start, out _)) return 0;
        var f = font!;
        float k = MathF.Abs(rectTransform!.lossyScale.X);
        float x = start.X;
        int end = _layout.count > 0 ? _layout.lines[0].start + _layout.lines[0].length : 0;
        for (int i = 0; i < end; i++)
        {
            float adv = f.Advance(_text[i], _laidSize) * k;
            // The boundary is the middle of each letter. With the line at 100 and letters 10 wide,
            // 104 gives 0 and 106 gives 1; anything past the last middle gives the line's end.
            if (drawX < x + adv * 0.5f) return i;
            x += adv;
        }
        return end;
    }
}

/// <summary>
/// A range of the source string; it holds no text itself, so it is only meaningful with the string
/// it was built from.
/// </summary>
internal struct TextLine
{
    public int start, length;
    public float width;
}

/// <summary>Greedy line breaking into a reused buffer.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Shared for throwaway measurements: each Build overwrites the previous result.
    /// </summary>
    internal static readonly TextLayout scratch = new();

    /// <summary>
    /// Only the first count entries are valid; later ones are left over from earlier builds.
    /// </summary>
    public TextLine[] lines = new TextLine[4];
    public int count;
    public float widest;
    /// <summary>True when a word had to be broken between letters.</summary>
    public bool brokeWord;

    /// <summary>Top of a block of lines <paramref name="height"/> tall, placed in a box (y down) by the anchor's row.</summary>
    public static float AlignTop(TextAnchor anchor, Rect box, float height) => ((int)anchor / 3) switch
    {
        0 => box.y,
        1 => box.y + (box.height - height) * 0.5f,
        _ => box.yMax - height,
    };

    /// <summary>Left edge of a line <paramref name="width"/> wide, placed in a box by the anchor's column.</summary>
    public static float AlignLeft(TextAnchor anchor, Rect box, float width) => ((int)anchor % 3) switch
    {
        0 => box.x,
        1 => box.x + (box.width - width) * 0.5f,
        _ => box.xMax - width,
    };

    /// <summary>
    /// Splits at "\n" and wraps each paragraph on its own. Empty text gives no lines, while "a\n"
    /// gives two, the second one empty.
    /// </summary>
    public void Build(string text, Font font, float size, float maxWidth)
    {
        count = 0;
        widest = 0;
        brokeWord = false;
        if (text.Length == 0) return;
        int ps = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', ps);
            int pe = nl < 0 ? text.Length : nl;
            // Drops the "\r" of a "\r\n" pair. The pe > ps test keeps an empty paragraph from
            // looking at the character before it.
            int contentEnd = pe > ps && text[pe - 1] == '\r' ? pe - 1 : pe;
            BuildParagraph(text, ps, contentEnd, font, size, maxWidth);
            if (nl < 0) break;
            ps = nl + 1;
        }
    }

    private void BuildParagraph(string text, int ps, int pe, Font font, float size, float maxWidth)
    {
        if (ps == pe) { Add(text, ps, 0, font, size); return; }
        int i = ps;
        while (i < pe)
        {
            int lineStart = i;
            float w = 0;
            // Index of the latest space seen after a visible character, or -1 while the line has
            // none.
            int breakAt = -1;
            bool content = false;
            int end = pe, resume = pe;
            int j = i;
            while (j < pe)
            {
                char c = text[j];
                float adv = font.Advance(c, size);
                if (c == ' ')
                {
                    // Spaces hang past the edge; the line may end before them.
                    if (content) breakAt = j;
                    w += adv;
                    j++;
                    continue;
                }
                // The j > lineStart test puts at least one character on each line. Without it, a
                // box narrower than a letter would loop forever.
                if (w + adv > maxWidth && j > lineStart)
                {
                    // With every advance 10 and a width of 40, "aa bb" overflows at the last b, so
                    // the line ends at the space, index 2, and the next one starts at 3.
                    if (breakAt >= 0) { end = breakAt; resume = breakAt; }
                    else { end = j; resume = j; brokeWord = true; }
                    break;
                }
                content = true;
                w += adv;
                j++;
            }
            // Trims the rest of a run of spaces before a wrap. A paragraph's last line keeps its
            // trailing spaces, so they count in its width.
            int len = end - lineStart;
            while (len > 0 && text[lineStart + len - 1] == ' ' && end < pe) len--;
            Add(text, lineStart, len, font, size);
            if (end >= pe) break;
            // Skips the spaces at the wrap so the next line starts with its word.
            i = resume;
            while (i < pe && text[i] == ' ') i++;
        }
    }

    private void Add(string text, int start, int length, Font font, float size)
    {
        if (count == lines.Length) Array.Resize(ref lines, count * 2);
        // Measured again over the final range, because the running width may include spaces or
        // letters that did not stay on the line.
        float width = font.MeasureWidth(text.AsSpan(start, length), size);
        lines[count++] = new TextLine { start = start, length = length, width = width };
        if (width > widest) widest = width;
    }
}
