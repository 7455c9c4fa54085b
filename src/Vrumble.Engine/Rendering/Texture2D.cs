namespace Vrumble.Engine;

/// <summary>A picture. The headless host knows only its size; the window host holds it on the GPU.</summary>
public sealed class Texture2D : EngineObject
{
    public int width { get; internal set; }
    public int height { get; internal set; }

    /// <summary>Where it came from (a resource path, or "" for pictures made from bytes).</summary>
    public string path { get; internal set; } = "";

    /// <summary>Repeat the picture outside 0..1 (scrolling layers).</summary>
    public bool wrapRepeat { get; internal set; }

    /// <summary>The host's own handle.</summary>
    internal object? handle;

    /// <summary>
    /// Rows with any visible pixel (<see cref="contentTop"/> to <see cref="contentBottom"/>, exclusive) and the longest
    /// run of rows whose every pixel is fully opaque (empty when <see cref="opaqueBottom"/> ≤ <see cref="opaqueTop"/>).
    /// A window host reads them from the pixels at load; unknown, the whole picture counts as visible and none as opaque.
    /// </summary>
    internal int contentTop, contentBottom = int.MaxValue, opaqueTop, opaqueBottom;

    /// <summary>Each row's first run of fully opaque pixels, columns [left, right); null until read.</summary>
    internal ushort[]? opaqueLeft, opaqueRight;

    /// <summary>
    /// A grid of <see cref="PictureCells.Size"/>-texel cells, row by row, true where the cell and the one texel round
    /// it are fully transparent (nothing sampled inside it shows); null until read.
    /// </summary>
    internal bool[]? emptyCells;
    internal int cellColumns, cellRows;

    /// <summary>
    /// The same grid, true where the cell and the one texel round it are all fully opaque: wherever it lands, what is
    /// sampled inside it hides what lies beneath. Null until read.
    /// </summary>
    internal bool[]? opaqueCells;

    /// <summary>Takes row facts read from its pixels (on any thread).</summary>
    internal void SetRowFacts(RowFacts f)
    {
        contentTop = f.contentTop;
        contentBottom = f.contentBottom;
        opaqueTop = f.opaqueTop;
        opaqueBottom = f.opaqueBottom;
        opaqueLeft = f.opaqueLeft;
        opaqueRight = f.opaqueRight;
        cellColumns = f.cellColumns;
        cellRows = f.cellRows;
        emptyCells = f.emptyCells;
        opaqueCells = f.opaqueCells;
        _blockAsked = false;
    }

    /// <summary>True when every pixel of the columns [x0, x1) of the rows [y0, y1) is fully opaque.</summary>
    internal bool OpaqueArea(int x0, int x1, int y0, int y1)
    {
        if (opaqueLeft is null || opaqueRight is null || x1 <= x0 || y1 <= y0) return false;
        if (x0 < 0 || y0 < 0 || x1 > width || y1 > height || y1 > opaqueLeft.Length) return false;
        for (int y = y0; y < y1; y++)
            if (opaqueLeft[y] > x0 || opaqueRight[y] < x1) return false;
        return true;
    }

    /// <summary>
    /// A block of fully opaque texels inside what <paramref name="source"/> samples, grown from its middle row while
    /// that adds area (a panel's border less its rim, a bar less its rounded ends), as the sample points inside it whose
    /// bilinear texels all lie in the block, one texel in from its sides; false when there is none.
    /// </summary>
    internal bool OpaqueBlock(Rect source, out Rect samples)
    {
        // A picture is mostly drawn from the same part frame after frame (a row of cards, a panel): asked again, the
        // last answer stands.
        if (_blockAsked && _blockSource == source && _blockRepeat == wrapRepeat)
        {
            samples = _blockSamples;
            return _blockFound;
        }
        _blockFound = FindOpaqueBlock(source, out samples);
        (_blockAsked, _blockSource, _blockRepeat, _blockSamples) = (true, source, wrapRepeat, samples);
        return _blockFound;
    }

    private bool _blockAsked, _blockRepeat, _blockFound;
    private Rect _blockSource, _blockSamples;

    private bool FindOpaqueBlock(Rect source, out Rect samples)
    {
        samples = default;
        var left = opaqueLeft;
        var right = opaqueRight;
        if (left is null || right is null || wrapRepeat || source.width <= 0f || source.height <= 0f) return false;
        int cx0 = Math.Max(0, (int)MathF.Floor(source.x) - 1), cx1 = Math.Min(width, (int)MathF.Ceiling(source.x + source.width) + 1);
        int ry0 = Math.Max(0, (int)MathF.Floor(source.y) - 1), ry1 = Math.Min(Math.Min(height, left.Length), (int)MathF.Ceiling(source.y + source.height) + 1);
        if (cx1 <= cx0 || ry1 <= ry0) return false;
        int mid = (ry0 + ry1) / 2, top = mid, bottom = mid + 1;
        int l = Math.Max(cx0, left[mid]), r = Math.Min(cx1, (int)right[mid]);
        if (r - l < 3) return false;
        while (true)
        {
            long area = (long)(bottom - top) * (r - l);
            int ul = top > ry0 ? Math.Max(l, left[top - 1]) : 0, ur = top > ry0 ? Math.Min(r, (int)right[top - 1]) : 0;
            int dl = bottom < ry1 ? Math.Max(l, left[bottom]) : 0, dr = bottom < ry1 ? Math.Min(r, (int)right[bottom]) : 0;
            long up = top > ry0 ? (long)(bottom - top + 1) * Math.Max(0, ur - ul) : -1;
            long down = bottom < ry1 ? (long)(bottom - top + 1) * Math.Max(0, dr - dl) : -1;
            if (up < area && down < area) break;
            if (up >= down) { top--; l = ul; r = ur; }
            else { bottom++; l = dl; r = dr; }
        }
        float u0 = MathF.Max(source.x, l + 1f), u1 = MathF.Min(source.x + source.width, r - 1f);
        float v0 = MathF.Max(source.y, top + 1f), v1 = MathF.Min(source.y + source.height, bottom - 1f);
        if (u1 <= u0 || v1 <= v0) return false;
        samples = new Rect(u0, v0, u1 - u0, v1 - v0);
        return true;
    }

    internal Texture2D() { }

    /// <summary>Fills the row facts from 8-bit RGBA pixels, row by row.</summary>
    internal void ReadRows(ReadOnlySpan<byte> rgba, int w, int h) => SetRowFacts(RowFacts.Read(rgba, w, h));

    /// <summary>Makes a picture from PNG or JPEG bytes; false when the bytes are not a picture.</summary>
    public static Texture2D? FromImageBytes(byte[] data, string name = "")
    {
        var t = new Texture2D { name = name };
        return Graphics.backend.LoadTextureFromBytes(data, t) ? t : null;
    }

    /// <summary>Frees the host's copy.</summary>
    public void Release()
    {
        if (handle is not null) Graphics.backend.UnloadTexture(this);
        handle = null;
        destroyed = true;
    }
}

/// <summary>What a picture's rows hold (see <see cref="Texture2D.contentTop"/>), read from its pixels.</summary>
internal sealed class RowFacts
{
    public int contentTop, contentBottom, opaqueTop, opaqueBottom;
    public ushort[]? opaqueLeft, opaqueRight;
    public bool[]? emptyCells, opaqueCells;
    public int cellColumns, cellRows;

    public static RowFacts Read(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int top = h, bottom = 0, runTop = 0, bestTop = 0, bestBottom = 0;
        bool spans = w <= ushort.MaxValue;
        var left = spans ? new ushort[h] : null;
        var right = spans ? new ushort[h] : null;
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            bool any = false, full = true;
            int runStart = -1, runEnd = -1;
            for (int i = 3; i < row.Length; i += 4)
            {
                byte a = row[i];
                if (a != 0) any = true;
                if (a == 255) { if (runStart < 0) runStart = i >> 2; }
                else
                {
                    full = false;
                    if (runStart >= 0 && runEnd < 0) runEnd = i >> 2;
                }
                // The first opaque run is enough to know (panels: their rounded ends, then opaque across).
                if (any && !full && runEnd >= 0) break;
            }
            if (left is not null && right is not null)
            {
                if (runStart < 0) { left[y] = 0; right[y] = 0; }
                else { left[y] = (ushort)runStart; right[y] = (ushort)(runEnd < 0 ? w : runEnd); }
            }
            if (any) { top = Math.Min(top, y); bottom = y + 1; }
            if (!full) runTop = y + 1;
            else if (y + 1 - runTop > bestBottom - bestTop) { bestTop = runTop; bestBottom = y + 1; }
        }
        return new RowFacts
        {
            contentTop = top < bottom ? top : 0,
            contentBottom = top < bottom ? bottom : 0,
            opaqueTop = bestTop,
            opaqueBottom = bestBottom,
            opaqueLeft = left,
            opaqueRight = right,
            emptyCells = ReadCells(rgba, w, h, out int columns, out int rows),
            cellColumns = columns,
            cellRows = rows,
            opaqueCells = ReadOpaqueCells(rgba, w, h),
        };
    }

    /// <summary>
    /// Which cells are opaque through and through: every texel of the cell and of the ring round it (sideways both
    /// wrapped and clamped, since either may be how it is drawn) has alpha 255.
    /// </summary>
    private static bool[]? ReadOpaqueCells(ReadOnlySpan<byte> rgba, int w, int h)
    {
        const int S = PictureCells.Size;
        int columns = (w + S - 1) / S, rows = (h + S - 1) / S;
        if (w <= 0 || h <= 0 || rgba.Length < (long)w * h * 4) return null;
        // Per texel row, whether each cell's columns with their ring are all opaque.
        var rowOpaque = new bool[columns];
        var opaque = new bool[columns * rows];
        Array.Fill(opaque, true);
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            Array.Fill(rowOpaque, true);
            for (int x = 0; x < w; x++)
            {
                if (row[x * 4 + 3] == 255) continue;
                int c = x / S, inCell = x - c * S;
                rowOpaque[c] = false;
                if (inCell == 0 && c > 0) rowOpaque[c - 1] = false;
                if (inCell == S - 1 && c + 1 < columns) rowOpaque[c + 1] = false;
                if (x == 0) rowOpaque[columns - 1] = false;
                if (x == w - 1) rowOpaque[0] = false;
            }
            int r = y / S, inRow = y - r * S;
            for (int c = 0; c < columns; c++)
            {
                if (rowOpaque[c]) continue;
                opaque[r * columns + c] = false;
                if (inRow == 0 && r > 0) opaque[(r - 1) * columns + c] = false;
                if (inRow == S - 1 && r + 1 < rows) opaque[(r + 1) * columns + c] = false;
            }
        }
        return opaque;
    }

    /// <summary>
    /// Which cells show nothing: bilinear sampling reads one texel past a cell, so a cell counts as empty only when its
    /// border is clear too, across the left and right edges as well (a repeating layer wraps there).
    /// </summary>
    private static bool[]? ReadCells(ReadOnlySpan<byte> rgba, int w, int h, out int columns, out int rows)
    {
        const int S = PictureCells.Size;
        columns = (w + S - 1) / S;
        rows = (h + S - 1) / S;
        if (w <= 0 || h <= 0 || rgba.Length < (long)w * h * 4) return null;
        var seen = new bool[columns * rows];
        var rowSeen = new bool[columns];
        for (int y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * 4, w * 4);
            bool any = false;
            for (int x = 0; x < w; x++)
            {
                if (row[x * 4 + 3] == 0) continue;
                int c = x / S, inCell = x - c * S;
                if (!any) { Array.Clear(rowSeen); any = true; }
                rowSeen[c] = true;
                if (inCell == 0 && c > 0) rowSeen[c - 1] = true;
                if (inCell == S - 1 && c + 1 < columns) rowSeen[c + 1] = true;
                if (x == 0) rowSeen[columns - 1] = true;
                if (x == w - 1) rowSeen[0] = true;
            }
            if (!any) continue;
            int r = y / S, inRow = y - r * S;
            for (int c = 0; c < columns; c++)
            {
                if (!rowSeen[c]) continue;
                seen[r * columns + c] = true;
                if (inRow == 0 && r > 0) seen[(r - 1) * columns + c] = true;
                if (inRow == S - 1 && r + 1 < rows) seen[(r + 1) * columns + c] = true;
            }
        }
        for (int i = 0; i < seen.Length; i++) seen[i] = !seen[i];
        return seen;
    }
}

/// <summary>A rectangle of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }

    /// <summary>Pixel rectangle inside the texture, y down from the top edge.</summary>
    public Rect rect { get; }

    /// <summary>Pivot as a fraction of the rectangle (0,0 bottom-left).</summary>
    public System.Numerics.Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = Graphics.PixelsPerUnit, string? name = null)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name ?? texture.name;
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new System.Numerics.Vector2(0.5f, 0.5f), Graphics.PixelsPerUnit, name);

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);
}

/// <summary>A texture with a scrolling offset, drawn over a horizontal band of the screen (background layers).</summary>
public sealed class Material : EngineObject
{
    public Texture2D? mainTexture { get; set; }

    /// <summary>Texture offset in texture widths/heights; the picture repeats.</summary>
    public System.Numerics.Vector2 mainTextureOffset { get; set; }

    /// <summary>Top row of the band in reference pixels (y down).</summary>
    public float bandTop { get; set; }

    /// <summary>Height of the band in reference pixels.</summary>
    public float bandHeight { get; set; } = Graphics.ReferenceHeight;

    public Color color { get; set; } = Color.white;

    public Material() { }

    /// <summary>A copy with its own offset.</summary>
    public Material(Material source)
    {
        name = source.name;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        bandTop = source.bandTop;
        bandHeight = source.bandHeight;
        color = source.color;
    }
}

/// <summary>A TTF font file; text is measured from its metrics the same way in every host.</summary>
public sealed class Font : EngineObject
{
    public string path { get; internal set; } = "";
    internal FontMetrics? metrics;
    internal object? handle;

    internal Font() { }

    /// <summary>Width of one line of text at a size, in pixels (with <paramref name="spacing"/> between glyphs).</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing = 0f) =>
        metrics?.MeasureWidth(text, size, spacing) ?? text.Length * size * 0.5f;

    /// <summary>Advance of one character at a size, in pixels.</summary>
    public float Advance(char c, float size) => metrics?.Advance(c, size) ?? size * 0.5f;

    /// <summary>Line height for a size.</summary>
    public float LineHeight(float size) => metrics?.LineHeight(size) ?? size * 1.2f;

    /// <summary>The ascent for a size (from the top of a line to the baseline).</summary>
    public float Ascent(float size) => metrics?.Ascent(size) ?? size * 0.9f;

    /// <summary>True when the font has a glyph for the character.</summary>
    public bool HasGlyph(char c) => metrics?.HasGlyph(c) ?? true;
}
