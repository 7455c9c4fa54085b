namespace Vrumble.Engine;

/// <summary>Window pixels [x0, x1) × [y0, y1).</summary>
internal struct PixelRect
{
    public int x0, y0, x1, y1;

    public readonly bool IsEmpty => x1 <= x0 || y1 <= y0;

    public readonly long Area => IsEmpty ? 0 : (long)(x1 - x0) * (y1 - y0);
}

/// <summary>
/// Leaves out of what is drawn beneath the window pixels that opaque parts drawn later hide: layers of a backdrop
/// scroll at their own speeds, so the opaque cells of one (<see cref="Texture2D.opaqueCells"/>) fall anywhere over
/// the one behind. Works in whole window pixels: a hidden area is the set of pixels whose centres lie inside an
/// opaque part, so the pieces of what is beneath meet on pixel edges, fill every pixel they filled before with the
/// same samples (the source mapping is the whole's), and leave out only pixels painted over later.
/// </summary>
// Stack space here is written before it is read; clearing it first cost more than the cutting (every piece asked
// for room for every hidden area).
[System.Runtime.CompilerServices.SkipLocalsInit]
internal static class HiddenParts
{
    /// <summary>Most pieces one command is cut into; past that it is drawn as before.</summary>
    public const int MaxPieces = 320;

    /// <summary>
    /// What an extra piece costs, in window pixels of fill it must save to pay: a quad's setup and binning into the
    /// rasteriser's tiles, measured in the software rasteriser at about as much as filling this many pixels.
    /// </summary>
    private const float PieceCost = 1000f;

    /// <summary>Hidden areas smaller than this (window pixels) are not kept.</summary>
    private const long MinCover = 24 * 24;

    /// <summary>Pulls edges in by this much (window pixels): a pixel centre this close to one may go either way.</summary>
    private const float Margin = 1f / 32f;

    /// <summary>The window pixels whose centres lie inside a reference rectangle (with a margin), inside the picture area.</summary>
    public static PixelRect Inside(in Letterbox box, Rect r)
    {
        var w = box.ReferenceToWindow(r);
        var a = box.PixelArea();
        return new PixelRect
        {
            x0 = Math.Max(a.x, (int)MathF.Floor(w.x + Margin - 0.5f) + 1),
            y0 = Math.Max(a.y, (int)MathF.Floor(w.y + Margin - 0.5f) + 1),
            x1 = Math.Min(a.x + a.width, (int)MathF.Ceiling(w.x + w.width - Margin - 0.5f)),
            y1 = Math.Min(a.y + a.height, (int)MathF.Ceiling(w.y + w.height - Margin - 0.5f)),
        };
    }

    /// <summary>Keeps a hidden area if it is worth it and there is room.</summary>
    public static void Add(PixelRect r, Span<PixelRect> into, ref int count)
    {
        if (r.Area < MinCover || count >= into.Length) return;
        into[count++] = r;
    }

    /// <summary>
    /// The window pixels an upright picture hides with its opaque cells: runs of them along each row of cells, rows
    /// alike merged, each as the pixels whose centres lie inside it (sampled there, every texel read is opaque).
    /// </summary>
    public static int OpaqueCells(in DrawCommand c, in Letterbox box, Span<PixelRect> into)
    {
        var t = c.texture;
        var cells = t?.opaqueCells;
        if (t is null || cells is null || c.rotation != 0f || c.color.a < 1f) return 0;
        int columns = t.cellColumns, rows = t.cellRows, tw = t.width, th = t.height;
        if (columns <= 0 || rows <= 0 || cells.Length != columns * rows) return 0;
        var src = c.source;
        if (src.width <= 0f || src.height <= 0f || c.dest.width <= 0f || c.dest.height <= 0f) return 0;
        float x = c.dest.x - c.origin.X, y = c.dest.y - c.origin.Y;
        float kx = c.dest.width / src.width, ky = c.dest.height / src.height;
        float sx0 = src.x, sx1 = src.x + src.width, sy0 = src.y, sy1 = src.y + src.height;
        bool repeat = t.wrapRepeat;
        if (repeat && src.width > 4f * tw) return 0;
        // Clamped, the sampler reads edge texels past the picture: only what lies on it counts.
        if (!repeat) { sx0 = MathF.Max(sx0, 0f); sx1 = MathF.Min(sx1, tw); }
        sy0 = MathF.Max(sy0, 0f);
        sy1 = MathF.Min(sy1, th);
        int firstPeriod = repeat ? (int)MathF.Floor(sx0 / tw) : 0, lastPeriod = repeat ? (int)MathF.Ceiling(sx1 / tw) : 1;
        int r0 = Math.Max(0, (int)MathF.Floor(sy0 / PictureCells.Size)), r1 = Math.Min(rows, (int)MathF.Ceiling(sy1 / PictureCells.Size));
        const int MaxRuns = 64;
        Span<float> runs = stackalloc float[2 * MaxRuns], open = stackalloc float[2 * MaxRuns];
        int openCount = 0, n = 0;
        float openTop = 0f, openBottom = 0f;
        for (int r = r0; r <= r1; r++)
        {
            int count = 0;
            float v0 = 0f, v1 = 0f;
            if (r < r1)
            {
                v0 = MathF.Max(sy0, r * PictureCells.Size);
                v1 = MathF.Min(sy1, (r + 1) * PictureCells.Size);
                for (int p = firstPeriod; v1 > v0 && p < lastPeriod && count <= MaxRuns; p++)
                    for (int col = PictureCells.FirstColumn(sx0 - (float)p * tw, columns), end = PictureCells.EndColumn(sx1 - (float)p * tw, columns); col < end; col++)
                    {
                        if (!cells[r * columns + col]) continue;
                        float u0 = MathF.Max(sx0, (float)p * tw + col * PictureCells.Size);
                        float u1 = MathF.Min(sx1, (float)p * tw + Math.Min(tw, (col + 1) * PictureCells.Size));
                        if (u1 <= u0) continue;
                        if (count > 0 && runs[2 * count - 1] == u0) runs[2 * count - 1] = u1;
                        else if (count == MaxRuns) { count++; break; }
                        else { runs[2 * count] = u0; runs[2 * count + 1] = u1; count++; }
                    }
                if (count > MaxRuns) count = 0;
            }
            if (r < r1 && count == openCount && count > 0 && runs[..(2 * count)].SequenceEqual(open[..(2 * count)]))
            {
                openBottom = v1;
                continue;
            }
            // This row differs from the one above: the runs so far end there.
            for (int i = 0; i < openCount && n < into.Length; i++)
            {
                var px = Inside(in box, new Rect(x + (open[2 * i] - src.x) * kx, y + (openTop - src.y) * ky,
                    (open[2 * i + 1] - open[2 * i]) * kx, (openBottom - openTop) * ky));
                if (px.Area >= MinCover) into[n++] = px;
            }
            runs[..(2 * count)].CopyTo(open);
            openCount = count;
            openTop = v0;
            openBottom = v1;
        }
        return n;
    }

    /// <summary>A run of a band: window x from, to, and whether something above hides it.</summary>
    private struct Run
    {
        public float x0, x1;
        public bool hidden;
    }

    /// <summary>
    /// Cuts an upright picture or rectangle into the list's pieces: its own pieces (whole, round its hole, its cells)
    /// less the pixels <paramref name="hidden"/> holds, each piece only where that saves more fill than its extra
    /// quads cost. Skipped when nothing of it is left; left as it was when nothing pays.
    /// </summary>
    public static void Cut(DrawList list, ref DrawCommand c, ReadOnlySpan<PixelRect> hidden, in Letterbox box)
    {
        if (hidden.Length == 0) return;
        Span<Rect> pd = stackalloc Rect[DrawCommand.MaxPieces], ps = stackalloc Rect[DrawCommand.MaxPieces];
        Span<byte> parts = stackalloc byte[DrawCommand.MaxPieces];
        Span<Rect> cd = stackalloc Rect[PictureCells.MaxPieces], cs = stackalloc Rect[PictureCells.MaxPieces];
        bool picture = c.kind == DrawKind.Texture;
        int start = list.PieceCount;
        bool changed = false;
        int n = c.Pieces(pd, ps, parts);
        // Only what reaches over the command can reach over a piece of it: the rest is left behind once, here, not
        // for every piece (a pixel of slack for the pieces' edges mapped back and forth).
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int p = 0; p < n; p++)
        {
            var w = box.ReferenceToWindow(pd[p]);
            x0 = MathF.Min(x0, w.x); y0 = MathF.Min(y0, w.y);
            x1 = MathF.Max(x1, w.x + w.width); y1 = MathF.Max(y1, w.y + w.height);
        }
        Span<PixelRect> near = stackalloc PixelRect[Math.Min(hidden.Length, MostOver)];
        near = near[..Gather(hidden, x0 - 1f, x1 + 1f, y0 - 1f, y1 + 1f, near)];
        for (int p = 0; p < n; p++)
        {
            byte band = c.HasBand ? parts[p] : (byte)0;
            int m;
            if (picture) m = c.CellPieces(pd[p], ps[p], cd, cs);
            else { cd[0] = pd[p]; cs[0] = ps[p]; m = 1; }
            for (int q = 0; q < m; q++)
            {
                if (list.PieceCount - start + MaxPiecesOfOne > MaxPieces)
                {
                    list.TrimPieces(start);
                    return;
                }
                changed |= CutOne(list, cd[q], cs[q], band, near, in box);
            }
        }
        int pieces = list.PieceCount - start;
        if (pieces == 0) c.skipped = true;
        if (!changed || pieces == 0)
        {
            list.TrimPieces(start);
            return;
        }
        c.firstPiece = start;
        c.pieceCount = pieces;
    }

    /// <summary>True when the hidden areas leave no pixel of the picture area uncovered.</summary>
    public static bool CoverAll(DrawList list, ReadOnlySpan<PixelRect> hidden, in Letterbox box)
    {
        long area = 0;
        foreach (ref readonly var r in hidden) area += r.Area;
        var (_, _, aw, ah) = box.PixelArea();
        if (area < (long)aw * ah) return false;
        var all = new Rect(0, 0, Graphics.ReferenceWidth, Graphics.ReferenceHeight);
        int start = list.PieceCount;
        Span<PixelRect> over = stackalloc PixelRect[Math.Min(hidden.Length, MostOver)];
        var w = box.ReferenceToWindow(all);
        int k = Gather(hidden, w.x, w.x + w.width, w.y, w.y + w.height, over);
        // Every run that is not hidden is a piece; narrow ones are not given up here.
        Bands(list, all, all, 0, over[..k], in box, 0f, out _);
        bool covered = list.PieceCount == start;
        list.TrimPieces(start);
        return covered;
    }

    private const int MostOver = 256;

    /// <summary>Most pieces one piece is cut into.</summary>
    private const int MaxPiecesOfOne = 160;

    /// <summary>One piece less what is hidden where that pays, else whole. True when it was cut.</summary>
    private static bool CutOne(DrawList list, Rect dest, Rect source, byte band, ReadOnlySpan<PixelRect> hidden, in Letterbox box)
    {
        var w = box.ReferenceToWindow(dest);
        Span<PixelRect> over = stackalloc PixelRect[Math.Min(hidden.Length, MostOver)];
        int k = Gather(hidden, w.x, w.x + w.width, w.y, w.y + w.height, over);
        int start = list.PieceCount;
        if (k > 0)
        {
            bool fits = Bands(list, dest, source, band, over[..k], in box, PieceCost, out double saved);
            if (fits && saved > 0 && saved >= (list.PieceCount - start - 1) * PieceCost) return true;
            list.TrimPieces(start);
        }
        list.AddPiece(dest, source, band);
        return false;
    }

    /// <summary>
    /// The pieces of one piece as bands of window rows, one run per change of what lies over it, bands alike merged;
    /// hidden runs smaller than <paramref name="minArea"/> (window pixels) are drawn after all. False when it takes
    /// too many pieces; <paramref name="saved"/> is the fill it saves, in window pixels.
    /// </summary>
    private static bool Bands(DrawList list, Rect dest, Rect source, byte band, ReadOnlySpan<PixelRect> over, in Letterbox box,
        float minArea, out double saved)
    {
        saved = 0;
        var w = box.ReferenceToWindow(dest);
        float wx0 = w.x, wx1 = w.x + w.width, wy0 = w.y, wy1 = w.y + w.height;
        int k = over.Length, start = list.PieceCount;
        // Sized to what reaches over it.
        Span<float> ys = stackalloc float[2 * k + 2];
        int ny = 0;
        ys[ny++] = wy0;
        ys[ny++] = wy1;
        for (int i = 0; i < k; i++)
        {
            if (over[i].y0 > wy0 && over[i].y0 < wy1) ys[ny++] = over[i].y0;
            if (over[i].y1 > wy0 && over[i].y1 < wy1) ys[ny++] = over[i].y1;
        }
        ny = SortUnique(ys[..ny]);

        Span<float> xs = stackalloc float[2 * k + 2];
        Span<Run> runs = stackalloc Run[2 * k + 2], last = stackalloc Run[2 * k + 2];
        Span<int> active = stackalloc int[k];
        int lastCount = -1, lastFirst = 0;
        for (int b = 0; b + 1 < ny; b++)
        {
            float ya = ys[b], yb = ys[b + 1];
            int nx = 0, na = 0;
            xs[nx++] = wx0;
            xs[nx++] = wx1;
            for (int i = 0; i < k; i++)
            {
                ref readonly var o = ref over[i];
                if (o.y0 > ya || o.y1 < yb) continue;
                active[na++] = i;
                if (o.x0 > wx0 && o.x0 < wx1) xs[nx++] = o.x0;
                if (o.x1 > wx0 && o.x1 < wx1) xs[nx++] = o.x1;
            }
            nx = SortUnique(xs[..nx]);
            int count = 0;
            for (int s = 0; s + 1 < nx; s++)
            {
                float mid = 0.5f * (xs[s] + xs[s + 1]);
                bool hidden = false;
                for (int j = 0; j < na && !hidden; j++) hidden = over[active[j]].x0 < mid && over[active[j]].x1 > mid;
                Append(runs, ref count, xs[s], xs[s + 1], hidden);
            }
            count = Simplify(runs, count, minArea / (yb - ya));
            if (count == lastCount && Same(runs[..count], last[..count]))
            {
                // Alike the band above: its pieces grow down.
                for (int i = lastFirst; i < list.PieceCount; i++) list.PieceRef(i).dest.height = yb - list.PieceRef(i).dest.y;
            }
            else
            {
                lastFirst = list.PieceCount;
                for (int i = 0; i < count; i++)
                {
                    if (runs[i].hidden) continue;
                    if (list.PieceCount - start >= MaxPiecesOfOne) return false;
                    list.AddPiece(new Rect(runs[i].x0, ya, runs[i].x1 - runs[i].x0, yb - ya), default, band);
                }
                runs[..count].CopyTo(last);
                lastCount = count;
            }
            for (int i = 0; i < count; i++)
                if (runs[i].hidden) saved += (runs[i].x1 - runs[i].x0) * (yb - ya);
        }
        // The pieces back into reference pixels and their samples, the piece's own edges kept exactly.
        float kx = source.width / dest.width, ky = source.height / dest.height;
        float bx = box.x, by = box.y, scale = box.scale;
        for (int i = start; i < list.PieceCount; i++)
        {
            ref var piece = ref list.PieceRef(i);
            var win = piece.dest;
            float x0 = X(win.x), x1 = X(win.x + win.width), y0 = Y(win.y), y1 = Y(win.y + win.height);
            piece.dest = new Rect(x0, y0, x1 - x0, y1 - y0);
            float u0 = x0 == dest.x ? source.x : source.x + (x0 - dest.x) * kx;
            float u1 = x1 == dest.x + dest.width ? source.x + source.width : source.x + (x1 - dest.x) * kx;
            float v0 = y0 == dest.y ? source.y : source.y + (y0 - dest.y) * ky;
            float v1 = y1 == dest.y + dest.height ? source.y + source.height : source.y + (y1 - dest.y) * ky;
            piece.source = new Rect(u0, v0, u1 - u0, v1 - v0);
        }
        return true;

        float X(float v) => v == wx0 ? dest.x : v == wx1 ? dest.x + dest.width : (v - bx) / scale;
        float Y(float v) => v == wy0 ? dest.y : v == wy1 ? dest.y + dest.height : (v - by) / scale;
    }

    private static int Gather(ReadOnlySpan<PixelRect> from, float x0, float x1, float y0, float y1, Span<PixelRect> over)
    {
        int k = 0;
        foreach (ref readonly var r in from)
            if (r.x0 < x1 && r.x1 > x0 && r.y0 < y1 && r.y1 > y0 && k < over.Length) over[k++] = r;
        return k;
    }

    private static void Append(Span<Run> runs, ref int count, float x0, float x1, bool hidden)
    {
        if (count > 0 && runs[count - 1].hidden == hidden) { runs[count - 1].x1 = x1; return; }
        runs[count++] = new Run { x0 = x0, x1 = x1, hidden = hidden };
    }

    /// <summary>Hidden runs too narrow to pay for the quads round them are drawn after all (merged with their neighbours).</summary>
    private static int Simplify(Span<Run> runs, int count, float minWidth)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            bool hidden = runs[i].hidden && (count == 1 || runs[i].x1 - runs[i].x0 >= minWidth);
            Append(runs, ref n, runs[i].x0, runs[i].x1, hidden);
        }
        return n;
    }

    private static bool Same(ReadOnlySpan<Run> a, ReadOnlySpan<Run> b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i].x0 != b[i].x0 || a[i].x1 != b[i].x1 || a[i].hidden != b[i].hidden) return false;
        return true;
    }

    private static int SortUnique(Span<float> v)
    {
        // A handful of edges: straight insertion beats the general sort's set-up.
        for (int i = 1; i < v.Length; i++)
        {
            float x = v[i];
            int j = i - 1;
            for (; j >= 0 && v[j] > x; j--) v[j + 1] = v[j];
            v[j + 1] = x;
        }
        int n = 0;
        for (int i = 0; i < v.Length; i++)
            if (n == 0 || v[i] != v[n - 1]) v[n++] = v[i];
        return n;
    }
}
