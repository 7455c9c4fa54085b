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
    /// <summary>A second folded shade's area, as <see cref="clearBand"/>.</summary>
    public Rect clearBand2;
    public Tone clearBand2Tone;

    private CutPiece[] _pieces = new CutPiece[1024];

    /// <summary>Pieces of the commands cut round what hides them (<see cref="DrawCommand.pieceCount"/>).</summary>
    public int PieceCount { get; private set; }

    public ref readonly CutPiece Piece(int i) => ref _pieces[i];

    internal ref CutPiece PieceRef(int i) => ref _pieces[i];

    internal void AddPiece(Rect dest, Rect source, byte part)
    {
        if (PieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[PieceCount++] = new CutPiece { dest = dest, source = source, part = part };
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
        clearBand2 = default;
        clearBand2Tone = default;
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
        clearBand2 = other.clearBand2;
        clearBand2Tone = other.clearBand2Tone;
    }

    /// <summary>
    /// Whether two lists as built (before any cut) draw the same: the same commands with the same pictures, fonts,
    /// texts, places and colours, over the same background colour.
    /// </summary>
    public bool SameAs(DrawList other)
    {
        if (Count != other.Count || !clearColor.Equals(other.clearColor)) return false;
        var a = Items;
        var b = other.Items;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].SameAs(in b[i])) return false;
        return true;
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
        Span<Rect> pieceDest = stackalloc Rect[DrawCommand.MaxPieces], pieceSource = stackalloc Rect[DrawCommand.MaxPieces];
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
                case DrawKind.Texture or DrawKind.Rectangle when !c.skipped && c.IsCut && c.rotation == 0f:
                    for (int p = 0, n = c.Pieces(pieceDest, pieceSource); p < n; p++) sum += Area(Intersect(clips[depth], pieceDest[p]));
                    break;
                case DrawKind.Texture when !c.skipped:
                    var d = c.rotation == 0f ? new Rect(c.dest.x - c.origin.X, c.dest.y - c.origin.Y, c.dest.width, c.dest.height) : c.dest;
                    sum += c.rotation == 0f ? Area(Intersect(clips[depth], d)) : MathF.Abs(d.width * d.height);
                    break;
                case DrawKind.Rectangle when !c.skipped:
                    sum += Area(Intersect(clips[depth], c.dest));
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
    /// <summary>Which of the command's tones it is drawn with (<see cref="DrawCommand.PieceTone"/>): 0 its own, 1 or 2 a folded shade's.</summary>
    public byte part;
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
    /// <summary>Parts of an upright picture or rectangle hidden by what is drawn later, left out, largest first (empty: none).</summary>
    public HoleList holes;
    /// <summary>The largest hidden part left out (empty: none).</summary>
    public Rect hole { readonly get => holes[0]; set => holes[0] = value; }
    /// <summary>The next largest, hidden by another cover.</summary>
    public Rect hole2 { readonly get => holes[1]; set => holes[1] = value; }

    /// <summary>Most hidden parts one command goes round (a row of cards over a band of road).</summary>
    public const int MaxHoles = 8;

    [System.Runtime.CompilerServices.InlineArray(MaxHoles)]
    public struct HoleList
    {
        private Rect _first;
    }
    /// <summary>The part under a shade over part of the window that was folded away, drawn with <see cref="bandTone"/>.</summary>
    public Rect band;
    public Tone bandTone;
    /// <summary>The part under a second such shade (folded shades never overlap), drawn with <see cref="band2Tone"/>.</summary>
    public Rect band2;
    public Tone band2Tone;
    /// <summary>The command cannot be cut into pieces (text, a turned picture): it is drawn once clipped to each folded
    /// shade's area with that shade's tone and once clipped to the rest.</summary>
    public bool bandByClip;
    /// <summary>An upright picture drawn without its empty cells: each of its <see cref="Pieces"/> as its <see cref="CellPieces"/>.</summary>
    public bool cells;
    /// <summary>
    /// When above 0, an upright picture or rectangle cut round what hides it: drawn as the list's pieces
    /// <see cref="firstPiece"/> on (<see cref="DrawList.Piece"/>) instead of its <see cref="Pieces"/>.
    /// </summary>
    public int firstPiece, pieceCount;

    /// <summary>The same command as built (the fields the list's builders set; the cuts' own are not compared).</summary>
    public readonly bool SameAs(in DrawCommand o) =>
        kind == o.kind && ReferenceEquals(texture, o.texture) && ReferenceEquals(font, o.font)
        && string.Equals(text, o.text, StringComparison.Ordinal) && textStart == o.textStart && textLength == o.textLength
        && source.Equals(o.source) && dest.Equals(o.dest) && origin.Equals(o.origin) && rotation.Equals(o.rotation)
        && color.Equals(o.color);

    /// <summary>Most pieces a command is cut into; past that it gives up its smallest holes.</summary>
    public const int MaxPieces = 32;

    /// <summary>True when some of the <see cref="Pieces"/> lie under a folded shade.</summary>
    public readonly bool HasBand => !bandByClip && (NotEmpty(band) || NotEmpty(band2));

    /// <summary>True when the command is drawn as pieces rather than whole.</summary>
    public readonly bool IsCut
    {
        get
        {
            if (HasBand) return true;
            foreach (var h in holes)
                if (NotEmpty(h)) return true;
            return false;
        }
    }

    /// <summary>The tone of a piece by its part (<see cref="Pieces(Span{Rect}, Span{Rect}, Span{byte})"/>).</summary>
    public readonly Tone PieceTone(byte part) => part == 1 ? bandTone : part == 2 ? band2Tone : tone;

    /// <summary>The pieces to draw, as <see cref="Pieces(Span{Rect}, Span{Rect}, Span{byte})"/> without their parts.</summary>
    public readonly int Pieces(Span<Rect> dest, Span<Rect> source) => Pieces(dest, source, stackalloc byte[MaxPieces]);

    /// <summary>
    /// The pieces to draw (destination and, for pictures, source rectangles): the command whole, or the rectangles
    /// that tile it without its holes, each with the matching part of the source, cut along every hole's and folded
    /// shade's edges. Each piece's part tells its tone: 0 the command's own, 1 <see cref="bandTone"/>, 2
    /// <see cref="band2Tone"/>; pieces come grouped by part in that order, so the tone changes at most twice.
    /// </summary>
    public readonly int Pieces(Span<Rect> dest, Span<Rect> source, Span<byte> part)
    {
        int capacity = Math.Min(MaxPieces, Math.Min(dest.Length, Math.Min(source.Length, part.Length)));
        if (IsCut)
        {
            // Holes are a saving and may be given up for room, the smallest first; the folded shades' parts never are.
            int n = -1;
            for (int holes = MaxHoles; n < 0 && holes >= 0; holes--) n = Cut(dest, source, part, capacity, holes);
            if (n >= 0) return n;
        }
        dest[0] = this.dest;
        source[0] = this.source;
        part[0] = 0;
        return 1;
    }

    private static bool NotEmpty(in Rect r) => r.width > 0f && r.height > 0f;

    /// <summary>The grid the holes' and bands' edges make of the command, cells alike merged across then down; -1 when
    /// it takes more pieces than there is room for.</summary>
    private readonly int Cut(Span<Rect> dest, Span<Rect> source, Span<byte> part, int capacity, int holes)
    {
        var d = this.dest;
        bool byClip = bandByClip;
        const int most = 2 + MaxHoles;
        Span<Rect> cuts = stackalloc Rect[most];
        Span<byte> kinds = stackalloc byte[most];
        int k = 0;
        // Kinds: the bands' parts 1 and 2, and the holes.
        if (!byClip && NotEmpty(band)) { cuts[k] = band; kinds[k++] = 1; }
        if (!byClip && NotEmpty(band2)) { cuts[k] = band2; kinds[k++] = 2; }
        for (int h = 0, taken = 0; h < MaxHoles && taken < holes; h++)
            if (NotEmpty(this.holes[h])) { cuts[k] = this.holes[h]; kinds[k++] = Hidden; taken++; }
        Span<float> xs = stackalloc float[2 + 2 * most], ys = stackalloc float[2 + 2 * most];
        int nx = 0, ny = 0;
        Edge(xs, ref nx, d.x); Edge(xs, ref nx, d.x + d.width);
        Edge(ys, ref ny, d.y); Edge(ys, ref ny, d.y + d.height);
        for (int i = 0; i < k; i++)
        {
            var r = cuts[i];
            Edge(xs, ref nx, Math.Clamp(r.x, d.x, d.x + d.width)); Edge(xs, ref nx, Math.Clamp(r.x + r.width, d.x, d.x + d.width));
            Edge(ys, ref ny, Math.Clamp(r.y, d.y, d.y + d.height)); Edge(ys, ref ny, Math.Clamp(r.y + r.height, d.y, d.y + d.height));
        }
        xs[..nx].Sort();
        ys[..ny].Sort();
        // Pieces as x0, x1, y0, y1 and their part, kept in the grid's own edge values until they are mapped.
        Span<float> pieces = stackalloc float[4 * MaxPieces];
        Span<byte> kindOf = stackalloc byte[MaxPieces];
        int n = 0;
        for (int row = 0; row + 1 < ny; row++)
        {
            float y0 = ys[row], y1 = ys[row + 1], cy = 0.5f * (y0 + y1);
            int col = 0;
            while (col + 1 < nx)
            {
                byte kind = KindAt(cuts[..k], kinds[..k], 0.5f * (xs[col] + xs[col + 1]), cy);
                int end = col + 1;
                while (end + 1 < nx && KindAt(cuts[..k], kinds[..k], 0.5f * (xs[end] + xs[end + 1]), cy) == kind) end++;
                float x0 = xs[col], x1 = xs[end];
                col = end;
                if (kind == Hidden) continue;
                // The same run in the row above grows down into this one.
                int grown = -1;
                for (int i = 0; i < n && grown < 0; i++)
                    if (kindOf[i] == kind && pieces[4 * i] == x0 && pieces[4 * i + 1] == x1 && pieces[4 * i + 3] == y0) grown = i;
                if (grown >= 0) { pieces[4 * grown + 3] = y1; continue; }
                if (n == capacity) return -1;
                pieces[4 * n] = x0; pieces[4 * n + 1] = x1; pieces[4 * n + 2] = y0; pieces[4 * n + 3] = y1;
                kindOf[n++] = kind;
            }
        }
        int m = 0;
        for (byte kind = 0; kind <= 2; kind++)
            for (int i = 0; i < n; i++)
            {
                if (kindOf[i] != kind) continue;
                var piece = new Rect(pieces[4 * i], pieces[4 * i + 2], pieces[4 * i + 1] - pieces[4 * i], pieces[4 * i + 3] - pieces[4 * i + 2]);
                if (piece.width <= 0f || piece.height <= 0f) continue;
                Add(ref m, dest, source, piece);
                part[m - 1] = kind;
            }
        return m;
    }

    private const byte Hidden = 3;

    private static byte KindAt(ReadOnlySpan<Rect> cuts, ReadOnlySpan<byte> kinds, float x, float y)
    {
        byte kind = 0;
        for (int i = 0; i < cuts.Length; i++)
        {
            var r = cuts[i];
            if (x < r.x || x > r.x + r.width || y < r.y || y > r.y + r.height) continue;
            // What a cover hides is left out whatever lies over it.
            if (kinds[i] == Hidden) return Hidden;
            kind = kinds[i];
        }
        return kind;
    }

    private static void Edge(Span<float> edges, ref int n, float v)
    {
        for (int i = 0; i < n; i++)
            if (edges[i] == v) return;
        edges[n++] = v;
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
