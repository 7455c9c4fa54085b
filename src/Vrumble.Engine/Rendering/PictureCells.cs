namespace Vrumble.Engine;

/// <summary>
/// Draws an upright picture without its empty cells (<see cref="Texture2D.emptyCells"/>): a layer of buildings or
/// clouds is mostly clear between its shapes. Each band of cell rows becomes one piece per run of cells with
/// something in them, and bands alike are merged, so the pieces stay few. Inner edges fall on cell edges in the
/// source and the outer ones are the picture's own, so the pieces fill the same window pixels with the same samples
/// as the whole would, less those that would have blended nothing.
/// </summary>
public static class PictureCells
{
    /// <summary>Cell side in texels.</summary>
    public const int Size = 32;

    /// <summary>Most pieces one picture (or one piece of it) is drawn as; past that it is drawn whole.</summary>
    public const int MaxPieces = 48;

    /// <summary>A gap inside a band smaller than this (reference pixels²) is drawn over rather than split round.</summary>
    private const float MinGap = 2f * Size * Size;

    /// <summary>
    /// The pieces of a picture drawn from <paramref name="source"/> (texels, y down) onto <paramref name="dest"/>;
    /// -1 when it cannot be cut (no cells read, flipped, or too many pieces).
    /// </summary>
    public static int Split(Texture2D t, Rect dest, Rect source, Span<Rect> pieceDest, Span<Rect> pieceSource)
    {
        var empty = t.emptyCells;
        int columns = t.cellColumns, rows = t.cellRows, tw = t.width, th = t.height;
        if (empty is null || columns <= 0 || rows <= 0 || empty.Length != columns * rows) return -1;
        if (source.width <= 0f || source.height <= 0f || dest.width <= 0f || dest.height <= 0f) return -1;
        float sx0 = source.x, sx1 = source.x + source.width, sy0 = source.y, sy1 = source.y + source.height;
        bool repeat = t.wrapRepeat;
        if (repeat && source.width > 4f * tw) return -1;
        int capacity = Math.Min(MaxPieces, Math.Min(pieceDest.Length, pieceSource.Length));
        float kx = dest.width / source.width, ky = dest.height / source.height;
        // Past a clamped edge the sampler reads the edge texels, which belong to the edge cells.
        int firstPeriod = repeat ? (int)MathF.Floor(sx0 / tw) : 0, lastPeriod = repeat ? (int)MathF.Ceiling(sx1 / tw) : 1;
        int r0 = Math.Clamp((int)MathF.Floor(sy0 / Size), 0, rows - 1), r1 = Math.Clamp((int)MathF.Ceiling(sy1 / Size), r0 + 1, rows);
        // Pieces as their source edges (x0, x1, y0, y1), kept exact until they are mapped.
        Span<float> edges = stackalloc float[4 * MaxPieces];
        Span<float> runs = stackalloc float[2 * MaxPieces];
        int n = 0, bandStart = 0, bandCount = 0;
        for (int r = r0; r < r1; r++)
        {
            float y0 = r == 0 ? sy0 : MathF.Max(sy0, r * Size), y1 = r == rows - 1 ? sy1 : MathF.Min(sy1, (r + 1) * Size);
            if (y1 <= y0) continue;
            float gapLimit = MinGap / ((y1 - y0) * ky * kx);
            int count = 0;
            bool over = false;
            for (int p = firstPeriod; !over && p < lastPeriod; p++)
            {
                // Columns wholly left of the source are passed over without a look (a column of slack for rounding).
                for (int c = FirstColumn(sx0 - (float)p * tw, columns); c < columns; c++)
                {
                    float x0 = !repeat && c == 0 ? float.NegativeInfinity : (float)p * tw + c * Size;
                    float x1 = !repeat && c == columns - 1 ? float.PositiveInfinity : (float)p * tw + Math.Min(tw, (c + 1) * Size);
                    if (x1 <= sx0) continue;
                    if (x0 >= sx1) break;
                    if (empty[r * columns + c]) continue;
                    x0 = MathF.Max(x0, sx0);
                    x1 = MathF.Min(x1, sx1);
                    if (count > 0 && x0 - runs[2 * count - 1] < gapLimit) runs[2 * count - 1] = x1;
                    else if (count == MaxPieces) { over = true; break; }
                    else { runs[2 * count] = x0; runs[2 * count + 1] = x1; count++; }
                }
            }
            if (over) return -1;
            if (count == 0) { bandCount = 0; continue; }
            if (count == bandCount && SameRuns(runs[..(2 * count)], edges.Slice(4 * bandStart, 4 * bandCount)))
            {
                // Alike the band above: its pieces grow down into this one.
                for (int i = bandStart; i < n; i++) edges[4 * i + 3] = y1;
                continue;
            }
            if (n + count > capacity) return -1;
            bandStart = n;
            bandCount = count;
            for (int i = 0; i < count; i++, n++)
            {
                edges[4 * n] = runs[2 * i];
                edges[4 * n + 1] = runs[2 * i + 1];
                edges[4 * n + 2] = y0;
                edges[4 * n + 3] = y1;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float u0 = edges[4 * i], u1 = edges[4 * i + 1], v0 = edges[4 * i + 2], v1 = edges[4 * i + 3];
            pieceSource[i] = new Rect(u0, v0, u1 - u0, v1 - v0);
            float dx0 = X(u0), dy0 = Y(v0);
            pieceDest[i] = new Rect(dx0, dy0, X(u1) - dx0, Y(v1) - dy0);
        }
        return n;

        // The picture's own edges stay exactly where they were; inner ones are mapped from their texel.
        float X(float u) => u == sx0 ? dest.x : u == sx1 ? dest.x + dest.width : dest.x + (u - sx0) * kx;
        float Y(float v) => v == sy0 ? dest.y : v == sy1 ? dest.y + dest.height : dest.y + (v - sy0) * ky;
    }

    /// <summary>The first column that may reach right of <paramref name="x"/> texels into a period, less one.</summary>
    internal static int FirstColumn(float x, int columns) => (int)Math.Clamp(MathF.Floor(x / Size) - 1f, 0f, columns - 1);

    /// <summary>One past the last column that may start left of <paramref name="x"/> texels into a period, plus one.</summary>
    internal static int EndColumn(float x, int columns) => (int)Math.Clamp(MathF.Ceiling(x / Size) + 1f, 0f, columns);

    private static bool SameRuns(ReadOnlySpan<float> runs, ReadOnlySpan<float> band)
    {
        for (int i = 0; 4 * i < band.Length; i++)
            if (runs[2 * i] != band[4 * i] || runs[2 * i + 1] != band[4 * i + 1]) return false;
        return true;
    }
}
