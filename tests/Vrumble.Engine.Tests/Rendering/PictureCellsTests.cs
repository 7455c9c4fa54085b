using System.Numerics;

namespace Vrumble.Engine.Tests.Rendering;

public class PictureCellsTests
{
    const float W = Graphics.ReferenceWidth, H = Graphics.ReferenceHeight;
    const int S = PictureCells.Size;

    /// <summary>A clear picture with the given texels visible (alpha 200).</summary>
    static Texture2D Picture(int w, int h, bool repeat, params (int x, int y)[] visible)
    {
        var px = new byte[w * h * 4];
        foreach (var (x, y) in visible) px[(y * w + x) * 4 + 3] = 200;
        return FromPixels(px, w, h, repeat);
    }

    static Texture2D FromPixels(byte[] px, int w, int h, bool repeat)
    {
        var t = new Texture2D { width = w, height = h, wrapRepeat = repeat };
        t.ReadRows(px, w, h);
        return t;
    }

    [Fact]
    public void A_cell_is_empty_only_when_it_and_the_texel_round_it_are_clear()
    {
        // 70 × 40 texels: three columns of cells (the last 6 wide) and two rows (the last 8 tall).
        var cases = new (string why, (int x, int y) texel, (int r, int c)[] seen)[]
        {
            ("inside one cell", (40, 10), [(0, 1)]),
            ("first column of a cell: the left one reads it", (32, 10), [(0, 0), (0, 1)]),
            ("last column of a cell: the right one reads it", (31, 10), [(0, 0), (0, 1)]),
            ("first row of a cell: the one above reads it", (40, 32), [(0, 1), (1, 1)]),
            ("last row of a cell: the one below reads it", (40, 31), [(0, 1), (1, 1)]),
            ("left edge: wraps into the last column", (0, 10), [(0, 0), (0, 2)]),
            ("right edge of a short cell: wraps into the first", (69, 35), [(1, 2), (1, 0)]),
        };
        foreach (var (why, texel, seen) in cases)
        {
            var t = Picture(70, 40, false, texel);
            Assert.Equal((3, 2), (t.cellColumns, t.cellRows));
            var expected = new bool[6];
            Array.Fill(expected, true);
            foreach (var (r, c) in seen) expected[r * 3 + c] = false;
            Assert.True(expected.SequenceEqual(t.emptyCells!), why);
        }
    }

    static List<(Rect dest, Rect source)> Split(Texture2D t, Rect dest, Rect source)
    {
        var d = new Rect[PictureCells.MaxPieces];
        var s = new Rect[PictureCells.MaxPieces];
        int n = PictureCells.Split(t, dest, source, d, s);
        return n < 0 ? [] : Enumerable.Range(0, n).Select(i => (d[i], s[i])).ToList();
    }

    [Fact]
    public void Runs_of_cells_with_something_in_them_become_pieces_merged_down_alike_bands()
    {
        // 4 × 3 cells: the outer columns have something in the top two rows, the bottom row is clear.
        var t = Picture(128, 96, false, (5, 5), (5, 40), (120, 5), (120, 40));
        var pieces = Split(t, new Rect(100, 50, 256, 192), new Rect(0, 0, 128, 96));
        Assert.Equal(new[]
        {
            (new Rect(100, 50, 64, 128), new Rect(0, 0, 32, 64)),
            (new Rect(292, 50, 64, 128), new Rect(96, 0, 32, 64)),
        }, pieces);

        // Drawn small, the gap is not worth a piece of its own; the clear bottom row is still left out.
        Assert.Equal(new[] { (new Rect(0, 0, 32, 16), new Rect(0, 0, 128, 64)) }, Split(t, new Rect(0, 0, 32, 24), new Rect(0, 0, 128, 96)));

        // A clear picture has no pieces; past the most pieces it is drawn whole.
        Assert.Empty(Split(Picture(64, 64, false), new Rect(0, 0, 64, 64), new Rect(0, 0, 64, 64)));
        var comb = Enumerable.Range(0, 60).Select(i => (i * 2 * S + 8, 8)).ToArray();
        var d = new Rect[PictureCells.MaxPieces];
        Assert.Equal(-1, PictureCells.Split(Picture(120 * S, S, false, comb), new Rect(0, 0, 120 * S * 4, S * 4), new Rect(0, 0, 120 * S, S), d, d.ToArray()));
    }

    /// <summary>The texels bilinear sampling reads at a source point, wrapped sideways or clamped like the GPU.</summary>
    static bool SamplesSomething(byte[] px, int w, int h, bool repeat, float u, float v)
    {
        int x0 = (int)MathF.Floor(u - 0.5f), y0 = (int)MathF.Floor(v - 0.5f);
        for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                int x = x0 + dx, y = Math.Clamp(y0 + dy, 0, h - 1);
                x = repeat ? ((x % w) + w) % w : Math.Clamp(x, 0, w - 1);
                if (px[(y * w + x) * 4 + 3] != 0) return true;
            }
        return false;
    }

    [Theory]
    [InlineData(false, 0f, 0f, 300f, 200f, 1.5f)]       // clamped, scaled up, at odd window pixels
    [InlineData(true, 37.25f, 3.5f, 460f, 120f, 0.75f)] // a scrolling layer across its seam, scaled down
    [InlineData(true, 399.5f, 0f, 600f, 280f, 1f)]
    public void Pieces_fill_each_pixel_once_and_leave_out_only_pixels_that_sample_nothing(bool repeat, float sx, float sy, float sw, float sh, float scale)
    {
        // Blobs of a skyline: something in a few places, clear between them.
        const int w = 400, h = 280;
        var px = new byte[w * h * 4];
        var rng = new Random(5);
        for (int b = 0; b < 6; b++)
        {
            int bx = rng.Next(w), by = rng.Next(h), bw = rng.Next(1, 30), bh = rng.Next(1, 50);
            for (int y = by; y < Math.Min(h, by + bh); y++)
                for (int x = bx; x < Math.Min(w, bx + bw); x++) px[(y * w + x) * 4 + 3] = (byte)rng.Next(1, 256);
        }
        // Lone texels on cell edges, read from the cell beside them; one on the right edge, read from the left one
        // when repeating.
        foreach (var (x, y) in new[] { (64, 70), (95, 20), (150, 64), (170, 95), (399, 0) }) px[(y * w + x) * 4 + 3] = 255;
        var t = FromPixels(px, w, h, repeat);
        var source = new Rect(sx, sy, sw, sh);
        var dest = new Rect(10.3f, 20.7f, sw * scale, sh * scale);
        var pieces = Split(t, dest, source);
        Assert.InRange(pieces.Count, 2, PictureCells.MaxPieces);
        float filled = 0f;
        foreach (var (d, s) in pieces)
        {
            filled += d.width * d.height;
            // Each piece samples what the whole would at its corners.
            Assert.Equal(source.x + (d.x - dest.x) * sw / dest.width, s.x, 3);
            Assert.Equal(source.y + (d.y - dest.y) * sh / dest.height, s.y, 3);
            Assert.Equal(d.width * sw / dest.width, s.width, 3);
            Assert.Equal(d.height * sh / dest.height, s.height, 3);
        }
        Assert.True(filled < 0.8f * dest.width * dest.height, $"little left out: {filled}");

        // Pixel centres (and points between them): inside at most one piece, and in none only if nothing shows there.
        for (float y = dest.y + 0.25f; y < dest.y + dest.height; y += 0.5f)
            for (float x = dest.x + 0.25f; x < dest.x + dest.width; x += 0.5f)
            {
                int inside = pieces.Count(p => x >= p.dest.x && x < p.dest.x + p.dest.width && y >= p.dest.y && y < p.dest.y + p.dest.height);
                Assert.True(inside <= 1, $"({x}, {y}) drawn {inside} times");
                if (inside == 0)
                {
                    float u = sx + (x - dest.x) * sw / dest.width, v = sy + (y - dest.y) * sh / dest.height;
                    Assert.False(SamplesSomething(px, w, h, repeat, u, v), $"({x}, {y}) left out but samples ({u}, {v})");
                }
            }
    }

    [Fact]
    public void A_layer_is_drawn_as_its_cells_and_counted_so_also_around_a_hole_and_under_a_folded_band()
    {
        // A skyline layer: something only at its left edge, in the bottom row of cells (a repeating layer wraps there).
        var city = Picture(4 * S, 2 * S, true, (0, S + 1), (0, 2 * S - 1));
        var list = new DrawList();
        list.Rectangle(new Rect(0, 0, W, H), new Color(0.3f, 0.5f, 0.9f));                          // sky
        list.Texture(city, new Rect(0, 0, 4 * S, 2 * S), new Rect(0, 0, W, H), Vector2.Zero, 0f, Color.white);
        list.Rectangle(new Rect(0, 400, W, 200), new Color(0, 0, 0, 0.4f));                        // carousel band
        var opaque = new byte[S * S * 4];
        for (int i = 3; i < opaque.Length; i += 4) opaque[i] = 255;
        list.Texture(FromPixels(opaque, S, S, false), new Rect(0, 0, S, S), new Rect(100, 100, 200, 200), Vector2.Zero, 0f, Color.white);
        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.True(c[1].cells && c[1].HasBand);
        Assert.False(c[3].cells);
        Span<Rect> d = stackalloc Rect[DrawCommand.MaxPieces], s = stackalloc Rect[DrawCommand.MaxPieces];
        var filled = new List<Rect>();
        for (int p = 0, n = c[1].Pieces(d, s); p < n; p++)
        {
            var cd = new Rect[PictureCells.MaxPieces];
            for (int q = 0, m = c[1].CellPieces(d[p], s[p], cd, new Rect[PictureCells.MaxPieces]); q < m; q++) filled.Add(cd[q]);
        }
        // Row 1 of cells (540..1080): columns 0 and 3, split at the band's bottom edge (600).
        Assert.Equal(new[] { new Rect(0, 600, W / 4, 480), new Rect(3 * W / 4, 600, W / 4, 480), new Rect(0, 540, W / 4, 60), new Rect(3 * W / 4, 540, W / 4, 60) }
            .OrderBy(r => (r.y, r.x)), filled.OrderBy(r => (r.y, r.x)));
        // The sky once (less the part the opaque picture hides), the picture, the layer's cells.
        float expected = 1f + 0.5f * 0.5f;
        Assert.Equal(expected, list.Overdraw(), 3);
    }
}
