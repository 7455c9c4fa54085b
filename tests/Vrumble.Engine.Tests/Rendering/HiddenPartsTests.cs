using System.Numerics;

namespace Vrumble.Engine.Tests.Rendering;

public class HiddenPartsTests
{
    const int S = PictureCells.Size;

    static Texture2D FromPixels(byte[] px, int w, int h, bool repeat)
    {
        var t = new Texture2D { width = w, height = h, wrapRepeat = repeat };
        t.ReadRows(px, w, h);
        return t;
    }

    [Fact]
    public void A_cell_is_opaque_only_when_it_and_the_texel_round_it_are_opaque()
    {
        // 70 × 40 texels, opaque but for one texel: three columns of cells (the last 6 wide), two rows (the last 8 tall).
        var cases = new (string why, (int x, int y) texel, (int r, int c)[] spoilt)[]
        {
            ("inside one cell", (40, 10), [(0, 1)]),
            ("first column of a cell: the left one reads it", (32, 10), [(0, 0), (0, 1)]),
            ("last row of a cell: the one below reads it", (40, 31), [(0, 1), (1, 1)]),
            ("left edge: the last column reads it across the seam", (0, 10), [(0, 0), (0, 2)]),
            ("right edge: the first column reads it", (69, 35), [(1, 2), (1, 0)]),
            ("bottom edge: clamped, read by its own row only", (40, 39), [(1, 1)]),
        };
        foreach (var (why, texel, spoilt) in cases)
        {
            var px = new byte[70 * 40 * 4];
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
            px[(texel.y * 70 + texel.x) * 4 + 3] = 254;
            var t = FromPixels(px, 70, 40, false);
            var expected = Enumerable.Repeat(true, 6).ToArray();
            foreach (var (r, c) in spoilt) expected[r * 3 + c] = false;
            Assert.True(expected.SequenceEqual(t.opaqueCells!), why);
        }
    }

    /// <summary>
    /// A skyline: opaque blocks, clear between. Half of them end just one texel past whole cells (their opaque cells
    /// then meet clear texels one texel further out), the rest anywhere, with soft rims and a see-through window.
    /// </summary>
    static byte[] Skyline(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        var rng = new Random(seed);
        for (int b = 0; b < w / 50; b++)
        {
            bool snug = b % 2 == 0;
            int bx = snug ? rng.Next(w / S) * S - 1 : rng.Next(w), bw = snug ? rng.Next(2, 5) * S + 2 : rng.Next(40, 140);
            int bh = snug ? rng.Next(2, h / S) * S + 1 : rng.Next(40, h), top = h - bh;
            for (int y = top; y < h; y++)
                for (int i = 0; i < bw; i++)
                {
                    int x = ((bx + i) % w + w) % w;
                    bool rim = !snug && (i == 0 || i == bw - 1 || y == top);
                    ref byte a = ref px[(y * w + x) * 4 + 3];
                    a = Math.Max(a, rim ? (byte)128 : (byte)255);
                }
            if (!snug) px[((top + bh / 2) * w + (bx + bw / 2) % w) * 4 + 3] = 90;
        }
        return px;
    }

    /// <summary>What bilinear sampling reads at a source point (wrapped sideways when repeating, clamped otherwise).</summary>
    static (bool any, bool opaque) Samples(byte[] px, int w, int h, bool repeat, float u, float v)
    {
        bool any = false, opaque = true;
        int x0 = (int)MathF.Floor(u - 0.5f), y0 = (int)MathF.Floor(v - 0.5f);
        for (int dy = 0; dy < 2; dy++)
            for (int dx = 0; dx < 2; dx++)
            {
                int x = x0 + dx, y = Math.Clamp(y0 + dy, 0, h - 1);
                x = repeat ? ((x % w) + w) % w : Math.Clamp(x, 0, w - 1);
                byte a = px[(y * w + x) * 4 + 3];
                any |= a != 0;
                opaque &= a == 255;
            }
        return (any, opaque);
    }

    [Theory]
    [InlineData(1366, 768)]   // letterboxed at a fractional scale: hidden parts end between reference pixels
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]  // bars above and below
    public void Layers_beneath_opaque_cells_leave_out_only_pixels_painted_over_later_with_the_same_samples(int windowWidth, int windowHeight)
    {
        var box = Letterbox.For(windowWidth, windowHeight);
        const int lw = 1024, lh = 160;
        var skyPx = new byte[64 * 64 * 4];
        for (int i = 3; i < skyPx.Length; i += 4) skyPx[i] = 255;
        var layers = new (byte[] px, int w, int h, bool repeat)[] { (skyPx, 64, 64, false), (Skyline(lw, lh, 1), lw, lh, true), (Skyline(lw, lh, 2), lw, lh, true), (Skyline(lw, lh, 3), lw, lh, true) };
        var pictures = layers.Select(l => FromPixels(l.px, l.w, l.h, l.repeat)).ToArray();
        var list = new DrawList();
        list.Texture(pictures[0], new Rect(0, 0, 64, 64), new Rect(0, 0, 1920, 520), Vector2.Zero, 0f, Color.white);    // sky
        list.Texture(pictures[1], new Rect(411.71f, 0, 800, lh), new Rect(0, 200, 1920, 200), Vector2.Zero, 0f, Color.white);
        list.Rectangle(new Rect(300.4f, 120.6f, 260, 180), Color.white);                                                  // a button
        // Drawn smaller than its texels: the half texel round an opaque cell is less than a window pixel.
        list.Texture(pictures[2], new Rect(37.3f, 0, 2100, lh), new Rect(0, 360, 1920, 160), Vector2.Zero, 0f, Color.white);
        // Seen through a little: hides nothing.
        list.Texture(pictures[3], new Rect(5.5f, 0, 960, lh), new Rect(0, 330, 1920, 190), Vector2.Zero, 0f, new Color(1, 1, 1, 0.9f));
        var cut = CheckPixels(list, box, layers, pictures, 100, 530, out var kept);
        Assert.True(cut[0].pieceCount > 1, "the sky is cut");
        Assert.Equal(0, cut[4].pieceCount);
        long skyBefore = kept[0].before, skyAfter = kept[0].after;
        Assert.True(skyAfter < 0.8 * skyBefore, $"the sky keeps {skyAfter} of {skyBefore} pixels");
    }
    /// <summary>
    /// Cuts the list and walks every window pixel of the reference rows [top, bottom): no pixel is filled twice by one
    /// command, each is sampled where the whole would sample it, one is left out only when it would show nothing or
    /// is painted over opaquely later, and nothing unblended is drawn where the picture is not opaque. A command
    /// inside a clip fills (and hides) only pixels inside it. Returns the cut commands and, per command, the pixels
    /// it filled before and after.
    /// </summary>
    static DrawCommand[] CheckPixels(DrawList list, Letterbox box, (byte[] px, int w, int h, bool repeat)[] layers, Texture2D[] pictures,
        float top, float bottom, out (long before, long after)[] kept)
    {
        var whole = list.Items.ToArray();
        var clipOf = new Rect?[whole.Length];
        Rect? open = null;
        for (int i = 0; i < whole.Length; i++)
        {
            if (whole[i].kind == DrawKind.BeginClip) open = whole[i].dest;
            else if (whole[i].kind == DrawKind.EndClip) open = null;
            else clipOf[i] = open;
        }
        OverdrawCuts.Apply(list, box);
        var cut = list.Items.ToArray();

        // What each command fills: its cut pieces, else its pieces as before.
        var filled = cut.Select(c =>
        {
            var parts = new List<(Rect dest, Rect source, bool opaque)>();
            if (c.skipped || c.kind is DrawKind.BeginClip or DrawKind.EndClip) return parts;
            if (c.pieceCount > 0)
            {
                for (int i = c.firstPiece; i < c.firstPiece + c.pieceCount; i++) parts.Add((list.Piece(i).dest, list.Piece(i).source, c.opaque));
                return parts;
            }
            var d = new Rect[5];
            var s = new Rect[5];
            for (int p = 0, n = c.Pieces(d, s); p < n; p++)
            {
                var cd = new Rect[PictureCells.MaxPieces];
                var cs = new Rect[PictureCells.MaxPieces];
                for (int q = 0, m = c.CellPieces(d[p], s[p], cd, cs); q < m; q++) parts.Add((cd[q], cs[q], c.opaque));
            }
            return parts;
        }).ToArray();
        float overdraw = filled.Sum(f => f.Sum(p => p.dest.width * p.dest.height)) / (1920f * 1080f);
        if (!clipOf.Any(k => k is not null)) Assert.Equal(overdraw, list.Overdraw(), 4);

        kept = new (long, long)[whole.Length];
        int rowTop = (int)(box.y + top * box.scale), rowBottom = (int)(box.y + bottom * box.scale);
        for (int py = rowTop; py < rowBottom; py++)
            for (int px = 0; px < box.x * 2 + 1920 * box.scale; px++)
            {
                float rx = (px + 0.5f - box.x) / box.scale, ry = (py + 0.5f - box.y) / box.scale;
                bool paintedOver = false;
                for (int i = whole.Length - 1; i >= 0; i--)
                {
                    ref readonly var c = ref whole[i];
                    if (c.kind is DrawKind.BeginClip or DrawKind.EndClip) continue;
                    var d = c.dest;
                    if (!(rx >= d.x && rx < d.x + d.width && ry >= d.y && ry < d.y + d.height)) continue;
                    if (clipOf[i] is { } k && !(rx >= k.x && rx < k.x + k.width && ry >= k.y && ry < k.y + k.height)) continue;
                    // Sampled as the whole would sample it.
                    (bool any, bool opaque) seen = (true, c.color.a >= 1f);
                    if (c.kind == DrawKind.Texture)
                    {
                        var l = layers[Array.IndexOf(pictures, c.texture)];
                        float u = c.source.x + (rx - d.x) * c.source.width / d.width, v = c.source.y + (ry - d.y) * c.source.height / d.height;
                        seen = Samples(l.px, l.w, l.h, l.repeat, u, v);
                        seen.opaque &= c.color.a >= 1f;
                    }
                    int hits = 0, hit = -1;
                    var f = filled[i];
                    for (int q = 0; q < f.Count; q++)
                    {
                        var r = f[q].dest;
                        if (rx >= r.x && rx < r.x + r.width && ry >= r.y && ry < r.y + r.height) { hits++; hit = q; }
                    }
                    if (hits > 1) Assert.Fail($"({px}, {py}) filled {hits} times by command {i}");
                    kept[i].before++;
                    kept[i].after += hits;
                    if (hits == 0)
                    {
                        if (seen.any && !paintedOver) Assert.Fail($"({px}, {py}) left out of command {i} but shows");
                    }
                    else
                    {
                        var (pd, ps, unblended) = f[hit];
                        if (c.kind == DrawKind.Texture)
                        {
                            // The piece maps this pixel to the same point of the picture as the whole.
                            float u = ps.x + (rx - pd.x) * ps.width / pd.width, v = ps.y + (ry - pd.y) * ps.height / pd.height;
                            float u0 = c.source.x + (rx - d.x) * c.source.width / d.width, v0 = c.source.y + (ry - d.y) * c.source.height / d.height;
                            if (MathF.Abs(u - u0) > 1e-2f || MathF.Abs(v - v0) > 1e-2f) Assert.Fail($"({px}, {py}) of command {i} samples ({u}, {v}), not ({u0}, {v0})");
                        }
                        if (unblended && !seen.opaque) Assert.Fail($"({px}, {py}) drawn unblended by command {i} but not opaque there");
                        paintedOver |= seen.opaque;
                    }
                }
            }
        return cut;
    }

    /// <summary>A panel: clear corners, a soft rim two texels wide, opaque inside but for a clear spot.</summary>
    static byte[] Panel(int w, int h, (int x, int y)? hole = null)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                bool corner = Math.Min(x, w - 1 - x) + Math.Min(y, h - 1 - y) < 6;
                px[(y * w + x) * 4 + 3] = corner || edge < 1 ? (byte)0 : edge < 3 ? (byte)128 : (byte)255;
            }
        if (hole is { } o) px[(o.y * w + o.x) * 4 + 3] = 0;
        return px;
    }

    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    public void Blended_panels_hide_with_their_opaque_block_and_pictures_in_a_clip_only_inside_it(int windowWidth, int windowHeight)
    {
        var box = Letterbox.For(windowWidth, windowHeight);
        var skyPx = new byte[64 * 64 * 4];
        for (int i = 3; i < skyPx.Length; i += 4) skyPx[i] = 255;
        var layers = new (byte[] px, int w, int h, bool repeat)[]
        {
            (skyPx, 64, 64, false), (Panel(120, 60), 120, 60, false), (Panel(256, 160, (128, 80)), 256, 160, false),
        };
        var pictures = layers.Select(l => FromPixels(l.px, l.w, l.h, l.repeat)).ToArray();
        var list = new DrawList();
        list.Texture(pictures[0], new Rect(0, 0, 64, 64), new Rect(0, 100, 1920, 300), Vector2.Zero, 0f, Color.white);
        // Scaled up at fractional places: a texel of the rim spans window pixels.
        list.Texture(pictures[1], new Rect(0, 0, 120, 60), new Rect(300.3f, 130.7f, 333.3f, 166.6f), Vector2.Zero, 0f, Color.white);
        // A panel's left border (as drawn in nine pieces), tinted.
        list.Texture(pictures[1], new Rect(0, 10, 12, 40), new Rect(700.7f, 140.4f, 30.3f, 200.9f), Vector2.Zero, 0f, new Color(0.8f, 0.9f, 1f, 1f));
        // A picture cut by a clip: its opaque block and cells hide nothing outside the clip.
        list.BeginClip(new Rect(1000.5f, 150.5f, 300, 150));
        list.Texture(pictures[2], new Rect(0, 0, 256, 160), new Rect(950.2f, 110.3f, 420.1f, 280.2f), Vector2.Zero, 0f, Color.white);
        list.EndClip();
        CheckPixels(list, box, layers, pictures, 100, 400, out var kept);
        // None of them is opaque edge to edge, yet together they hide most of their area.
        double hidden = (kept[0].before - kept[0].after) / (box.scale * box.scale);
        Assert.True(hidden > 0.6 * (333 * 166 + 30 * 200 + 300 * 150), $"the sky keeps {kept[0].after} of {kept[0].before} pixels");
        Assert.True(kept[0].after < kept[0].before - 20 * 190 * box.scale * box.scale, $"the fill keeps {kept[0].after} of {kept[0].before} pixels");
    }
}
