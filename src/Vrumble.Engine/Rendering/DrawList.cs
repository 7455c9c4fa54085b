using System.Numerics;

namespace Vrumble.Engine;

/// <summary>What a frame draws, in reference pixels (1920×1080, y down). Built by the engine, executed by the host.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[512];

    public int Count { get; private set; }

    /// <summary>Background colour behind everything.</summary>
    public Color clearColor = new(0.08f, 0.09f, 0.12f, 1f);

    public ref readonly DrawCommand this[int i] => ref _items[i];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    internal Span<DrawCommand> MutableItems => _items.AsSpan(0, Count);

    /// <summary>True when opaque pictures hide the whole screen, so the background colour would never show.</summary>
    public bool clearHidden;

    /// <summary>The folded shades' effect on the background colour.</summary>
    public Tone clearTone;

    /// <summary>The area of a shade over part of the window that was folded, where the clear takes <see cref="clearBandTone"/>.</summary>
    public Rect clearBand;
    public Tone clearBandTone;

    private CutPiece[] _pieces = new CutPiece[1024];

    /// <summary>Pieces of the commands cut round what hides them (<see cref="DrawCommand.pieceCount"/>).</summary>
    public int PieceCount { get; private set; }

    public ref readonly CutPiece Piece(int i) => ref _pieces[i];

    internal ref CutPiece PieceRef(int i) => ref _pieces[i];

    internal void AddPiece(Rect dest, Rect source, bool band)
    {
        if (PieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[PieceCount++] = new CutPiece { dest = dest, source = source, band = band };
    }

    /// <summary>Drops the pieces from <paramref name="count"/> on (a cut given up).</summary>
    internal void TrimPieces(int count) => PieceCount = Math.Min(PieceCount, count);

    public void Clear()
    {
        Count = 0;
        PieceCount = 0;
        clearHidden = false;
        clearTone = default;
        clearBand = default;
        clearBandTone = default;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/> (commands, clear colour and flags).</summary>
    public void CopyFrom(DrawList other)
    {
        if (_items.Length < other.Count) _items = new DrawCommand[other._items.Length];
        other._items.AsSpan(0, other.Count).CopyTo(_items);
        Count = other.Count;
        if (_pieces.Length < other.PieceCount) _pieces = new CutPiece[other._pieces.Length];
        other._pieces.AsSpan(0, other.PieceCount).CopyTo(_pieces);
        PieceCount = other.PieceCount;
        clearColor = other.clearColor;
        clearHidden = other.clearHidden;
        clearTone = other.clearTone;
        clearBand = other.clearBand;
        clearBandTone = other.clearBandTone;
    }

    /// <summary>
    /// Pixels the commands not skipped would fill, in windows' worth (1 = the whole 1920×1080 picture once): pictures
    /// and rectangles by their area on screen inside their clip, text by its glyph boxes. The clear is not counted.
    /// </summary>
    public float Overdraw()
    {
        const float screen = Graphics.ReferenceWidth * Graphics.ReferenceHeight;
        double sum = 0;
        Span<Rect> clips = stackalloc Rect[16];
        Span<Rect> pieceDest = stackalloc Rect[5], pieceSource = stackalloc Rect[5];
        Span<Rect> cellDest = stackalloc Rect[PictureCells.MaxPieces], cellSource = stackalloc Rect[PictureCells.MaxPieces];
        int depth = 0;
        clips[0] = new Rect(0, 0, Graphics.ReferenceWidth, Graphics.ReferenceHeight);
        foreach (ref readonly var c in Items)
        {
            switch (c.kind)
            {
                case DrawKind.BeginClip:
                    if (depth + 1 < clips.Length) { clips[depth + 1] = Intersect(clips[depth], c.dest); depth++; }
                    break;
                case DrawKind.EndClip:
                    if (depth > 0) depth--;
                    break;
                case DrawKind.Texture or DrawKind.Rectangle when !c.skipped && c.pieceCount > 0:
                    for (int p = c.firstPiece; p < c.firstPiece + c.pieceCount; p++) sum += Area(Intersect(clips[depth], _pieces[p].dest));
                    break;
                case DrawKind.Texture when !c.skipped && c.cells && c.rotation == 0f:
                    // Only the parts with something in them are filled.
                    for (int p = 0, n = c.Pieces(pieceDest, pieceSource); p < n; p++)
                        for (int q = 0, m = c.CellPieces(pieceDest[p], pieceSource[p], cellDest, cellSource); q < m; q++)
                            sum += Area(Intersect(clips[depth], cellDest[q]));
                    break;
                case DrawKind.Texture when !c.skipped:
                    var d = c.rotation == 0f ? new Rect(c.dest.x - c.origin.X, c.dest.y - c.origin.Y, c.dest.width, c.dest.height) : c.dest;
                    sum += c.rotation == 0f ? Area(Intersect(clips[depth], d)) - Area(Intersect(clips[depth], c.hole)) : MathF.Abs(d.width * d.height);
                    break;
                case DrawKind.Rectangle when !c.skipped:
                    sum += Area(Intersect(clips[depth], c.dest)) - Area(Intersect(clips[depth], c.hole));
                    break;
                case DrawKind.RectangleLines when !c.skipped:
                    sum += 2f * c.rotation * (c.dest.width + c.dest.height);
                    break;
                case DrawKind.Text when !c.skipped && c.font is not null:
                    sum += c.font.MeasureWidth(c.TextSpan, c.dest.height, c.rotation) * c.font.LineHeight(c.dest.height);
                    break;
            }
        }
        return (float)(sum / screen);
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static float Area(Rect r) => r.width * r.height;

    private ref DrawCommand Next()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    /// <summary>
    /// A texture rectangle (<paramref name="source"/> in texture pixels, y down; a negative width or height flips)
    /// drawn at the size of <paramref name="dest"/>. The point <paramref name="origin"/> (pixels from the drawn
    /// picture's top-left corner) lands on dest's x, y, and the picture turns clockwise by <paramref name="rotation"/>
    /// degrees about it.
    /// </summary>
    public void Texture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint, string? label = null)
    {
        ref var c = ref Next();
        c.kind = DrawKind.Texture;
        c.texture = texture;
        c.source = source;
        c.dest = dest;
        c.origin = origin;
        c.rotation = rotation;
        c.color = tint;
        c.text = label;
    }

    /// <summary>A filled rectangle.</summary>
    public void Rectangle(Rect dest, Color color)
    {
        ref var c = ref Next();
        c.kind = DrawKind.Rectangle;
        c.dest = dest;
        c.color = color;
    }

    /// <summary>A rectangle outline.</summary>
    public void RectangleLines(Rect dest, float thickness, Color color)
    {
        ref var c = ref Next();
        c.kind = DrawKind.RectangleLines;
        c.dest = dest;
        c.rotation = thickness;
        c.color = color;
    }

    /// <summary>One line of text with its left edge and top at <paramref name="position"/>.</summary>
    public void Text(Font font, string text, int start, int length, Vector2 position, float size, float spacing, Color color)
    {
        ref var c = ref Next();
        c.kind = DrawKind.Text;
        c.font = font;
        c.text = text;
        c.textStart = start;
        c.textLength = length;
        c.dest = new Rect(position.X, position.Y, 0, size);
        c.rotation = spacing;
        c.color = color;
    }

    /// <summary>Clips what follows to a rectangle (within any enclosing clip) until the matching <see cref="EndClip"/>.</summary>
    public void BeginClip(Rect area)
    {
        ref var c = ref Next();
        c.kind = DrawKind.BeginClip;
        c.dest = area;
    }

    /// <summary>Ends the innermost clip; the enclosing one applies again.</summary>
    public void EndClip()
    {
        ref var c = ref Next();
        c.kind = DrawKind.EndClip;
    }
}

/// <summary>One piece of a command cut round what hides it (<see cref="DrawCommand.pieceCount"/>).</summary>
public struct CutPiece
{
    public Rect dest, source;
    /// <summary>Under the folded shade: drawn with the command's <see cref="DrawCommand.bandTone"/>.</summary>
    public bool band;
}

public enum DrawKind { Texture, Rectangle, RectangleLines, Text, BeginClip, EndClip }

/// <summary>One draw command.</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Texture2D? texture;
    public Font? font;
    public string? text;
    public int textStart, textLength;
    public Rect source;
    public Rect dest;
    public Vector2 origin;
    /// <summary>Degrees for textures; spacing for text; thickness for outlines.</summary>
    public float rotation;
    public Color color;
    /// <summary>Hidden or empty: not drawn.</summary>
    public bool skipped;
    /// <summary>Every pixel it samples is fully opaque and its tint too: drawn without blending.</summary>
    public bool opaque;
    /// <summary>What the full-window shades above it, folded away, do to its colour.</summary>
    public Tone tone;
    /// <summary>A part of an upright picture or rectangle hidden by what is drawn later, left out (empty: none).</summary>
    public Rect hole;
    /// <summary>The part under a shade over part of the window that was folded away, drawn with <see cref="bandTone"/>.</summary>
    public Rect band;
    public Tone bandTone;
    /// <summary>The command cannot be cut into pieces (text, a turned picture): it is drawn once clipped to the folded
    /// shade's area with <see cref="bandTone"/> and once clipped to the rest.</summary>
    public bool bandByClip;
    /// <summary>An upright picture drawn without its empty cells: each of its <see cref="Pieces"/> as its <see cref="CellPieces"/>.</summary>
    public bool cells;
    /// <summary>
    /// When above 0, an upright picture or rectangle cut round what hides it: drawn as the list's pieces
    /// <see cref="firstPiece"/> on (<see cref="DrawList.Piece"/>) instead of its <see cref="Pieces"/>.
    /// </summary>
    public int firstPiece, pieceCount;

    /// <summary>True when the last of the <see cref="Pieces"/> is the part under the folded shade.</summary>
    public readonly bool HasBand => !bandByClip && band.width > 0f && band.height > 0f;

    /// <summary>
    /// The pieces to draw (destination and, for pictures, source rectangles): the command whole, or the up to four
    /// bands around its hole, each with the matching part of the source; with a folded shade's part, that part last
    /// (five at most).
    /// </summary>
    public readonly int Pieces(Span<Rect> dest, Span<Rect> source)
    {
        var hole = HasBand ? band : this.hole;
        if (hole.width <= 0f || hole.height <= 0f)
        {
            dest[0] = this.dest;
            source[0] = this.source;
            return 1;
        }
        var d = this.dest;
        float holeBottom = hole.y + hole.height, holeRight = hole.x + hole.width;
        int n = 0;
        Add(ref n, dest, source, new Rect(d.x, d.y, d.width, hole.y - d.y));
        Add(ref n, dest, source, new Rect(d.x, hole.y, hole.x - d.x, hole.height));
        Add(ref n, dest, source, new Rect(holeRight, hole.y, d.x + d.width - holeRight, hole.height));
        Add(ref n, dest, source, new Rect(d.x, holeBottom, d.width, d.y + d.height - holeBottom));
        if (HasBand) Add(ref n, dest, source, band);
        return n;
    }

    /// <summary>
    /// One of the <see cref="Pieces"/> as the parts of it with something to show (<see cref="PictureCells"/>): none when
    /// it is all clear, itself when the command is not cut into cells or would need too many.
    /// </summary>
    public readonly int CellPieces(Rect pieceDest, Rect pieceSource, Span<Rect> dest, Span<Rect> source)
    {
        int n = cells && texture is not null ? PictureCells.Split(texture, pieceDest, pieceSource, dest, source) : -1;
        if (n >= 0) return n;
        dest[0] = pieceDest;
        source[0] = pieceSource;
        return 1;
    }

    private readonly void Add(ref int n, Span<Rect> dest, Span<Rect> source, Rect piece)
    {
        if (piece.width <= 0f || piece.height <= 0f) return;
        dest[n] = piece;
        var d = this.dest;
        float kx = this.source.width / d.width, ky = this.source.height / d.height;
        source[n] = new Rect(this.source.x + (piece.x - d.x) * kx, this.source.y + (piece.y - d.y) * ky, piece.width * kx, piece.height * ky);
        n++;
    }

    public readonly ReadOnlySpan<char> TextSpan => text is null ? default : text.AsSpan(textStart, textLength);
}

/// <summary>
/// A colour change, colour × (1 − dim) + lift (alpha untouched), that stands for translucent full-window shades drawn
/// later: blending is linear, so changing every colour beneath this way gives the same picture as filling the window
/// with the shade. The default changes nothing.
/// </summary>
public struct Tone : IEquatable<Tone>
{
    public float dim, liftR, liftG, liftB;

    public readonly bool IsNone => dim == 0f && liftR == 0f && liftG == 0f && liftB == 0f;

    public readonly float Keep => 1f - dim;

    /// <summary>This tone after a shade of <paramref name="shade"/> (its alpha the cover) drawn beneath what it stands for.</summary>
    public readonly Tone Under(Color shade)
    {
        float keep = Keep, a = shade.a;
        return new Tone
        {
            dim = 1f - keep * (1f - a),
            liftR = liftR + keep * shade.r * a,
            liftG = liftG + keep * shade.g * a,
            liftB = liftB + keep * shade.b * a,
        };
    }

    public readonly Color Apply(Color c) => new(c.r * Keep + liftR, c.g * Keep + liftG, c.b * Keep + liftB, c.a);

    public readonly bool Equals(Tone o) => dim == o.dim && liftR == o.liftR && liftG == o.liftG && liftB == o.liftB;

    public override readonly bool Equals(object? obj) => obj is Tone t && Equals(t);

    public override readonly int GetHashCode() => HashCode.Combine(dim, liftR, liftG, liftB);
}
