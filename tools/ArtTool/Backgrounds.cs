/*
 * Renders the horizontally tiling background strips listed in All and hands them out as pictures,
 * JSON material files and raw bitmaps. The public methods all go through Get, which paints a layer
 * on first request and then serves the cached result, so they can be called in any order. Make
 * paints one layer on a full-size canvas and trims the empty rows, remembering the top row so the
 * strip can be put back at its height. The helpers further down supply tiling shapes and scenery,
 * and CheckSeams measures whether the finished strips really join.
 */
using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Parallax layers. Each layer is painted in screen coordinates of the 1920×1080 reference and then
/// cropped to the rows it actually covers, so the band drawn by the game is no taller than needed.
/// Everything is placed with wrap-around (and ridges use whole-period waves) so strips tile seamlessly.
static partial class Backgrounds
{
    public const int W = 1920, ScreenH = 1080;
    // lane centres (screen rows) and the road edges between them
    public static readonly float[] LaneRows = [972, 837, 702, 567];
    /// <summary>
    /// The 540 road rows hold four lanes of 135 each: the centres run from 567, 67 rows below
    /// RoadTop, to 972, 68 above RoadBottom. Change these edges and LaneRows together.
    /// </summary>
    public const float RoadTop = 500, RoadBottom = 1040;

    /// <summary>
    /// Layers are numbered from 1 and the count includes the road, which is the last one. Position
    /// in this list feeds the random seed in Make, so inserting or reordering entries repaints the
    /// ones that move; appending leaves the others as they are.
    /// </summary>
    public static readonly (string Name, int Layers)[] All =
        [("City", 5), ("Forest", 5), ("Desert", 4), ("Beach", 4), ("Arctic", 5), ("Fantasy", 6)];

    sealed record Band(SKBitmap Bitmap, int Y);

    /// <summary>
    /// GetOrAdd may run its factory twice when threads race for one key, but only one Lazy is
    /// stored and it runs Make once. An exception from Make is kept too, so asking again rethrows
    /// it instead of retrying.
    /// </summary>
    static readonly ConcurrentDictionary<(string, int), Lazy<Band>> Cache = new();

    static Band Get(string bg, int n) =>
        Cache.GetOrAdd((bg, n), k => new Lazy<Band>(() => Make(k.Item1, k.Item2))).Value;

    /// <summary>
    /// As an iterator, this does no work until the caller starts to enumerate; the first step then
    /// renders all layers before the first picture comes out.
    /// </summary>
    public static IEnumerable<Pic> Pictures()
    {
        // crop everything up front (in parallel) so each picture knows its size
        var keys = All.SelectMany(b => Enumerable.Range(1, b.Layers).Select(n => (b.Name, n))).ToList();
        Parallel.ForEach(keys, k => Get(k.Name, k.n));
        foreach (var (name, n) in keys)
        {
            var band = Get(name, n);
            yield return new Pic($"Textures/Backgrounds/{name}/{n}", band.Bitmap.Width, band.Bitmap.Height,
                c => c.DrawBitmap(band.Bitmap, 0, 0), $"Backgrounds/{name}");
        }
    }

    public static void WriteMaterials(string outDir)
    {
        foreach (var (name, layers) in All)
            for (int n = 1; n <= layers; n++)
            {
                var band = Get(name, n);
                var file = System.IO.Path.Combine(outDir, "Materials", "Backgrounds", name, $"{n}.json");
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
                // The y value puts the cropped strip back in place: a layer visible from row 300
                // to 559 is written with y 300 and height 260. The invariant culture keeps number
                // formatting independent of the machine's settings, and doubled braces print as
                // single ones.
                File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture,
                    $"{{\"texture\": \"Textures/Backgrounds/{name}/{n}\", \"y\": {band.Y}, \"height\": {band.Bitmap.Height}}}\n"));
            }
    }

    /// Compares the wrap-around column pair of every strip with its ordinary neighbour pairs;
    /// a seam shows up as an edge difference far above the strip's usual column-to-column change.
    public static int CheckSeams()
    {
        int bad = 0;
        foreach (var (name, layers) in All)
            for (int n = 1; n <= layers; n++)
            {
                var bmp = Get(name, n).Bitmap;
                // Mean difference per row between two columns, summed over the four channels, so
                // it ranges from 0 to 1020 whatever the band's height.
                double ColDiff(int a, int b)
                {
                    double sum = 0;
                    for (int y = 0; y < bmp.Height; y++)
                    {
                        var p = bmp.GetPixel(a, y); var q = bmp.GetPixel(b, y);
                        sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha);
                    }
                    return sum / bmp.Height;
                }
                double edge = ColDiff(W - 1, 0);
                double typical = 0;
                // Takes the largest difference, not the average, from every seventh column pair,
                // so a hard vertical edge such as a wall raises the limit when a sampled pair
                // falls on it.
                for (int x = 0; x < W - 1; x += 7) typical = Math.Max(typical, ColDiff(x, x + 1));
                // With a largest neighbour difference of 20, the edge may reach 22. The added 1
                // gives flat layers some room, since 5 percent of zero would allow none.
                bool ok = edge <= typical * 1.05 + 1;
                if (!ok) bad++;
                Console.WriteLine($"{name}/{n}: edge {edge:F1}, largest sampled neighbour {typical:F1} {(ok ? "ok" : "SEAM")}");
            }
        return bad == 0 ? 0 : 1;
    }

    /// The band's top row and height in the 1080 reference (used by the preview too).
    public static (SKBitmap Bitmap, int Y) Layer(string bg, int n)
    {
        var b = Get(bg, n);
        // This is the cached bitmap itself, not a copy, so a caller that disposes or paints on it
        // spoils the layer for everyone else.
        return (b.Bitmap, b.Y);
    }

    static Band Make(string bg, int n)
    {
        using var full = new SKBitmap(new SKImageInfo(W, ScreenH, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(full))
        {
            c.Clear(SKColors.Transparent);
            // The fixed seed gives a layer the same picture on each run: Forest layer 2 uses 1002.
            // Adding, removing or moving a random draw in a painter shifts all the values after
            // it.
            var rnd = new Random(1000 * Array.FindIndex(All, a => a.Name == bg) + n);
            // A name missing from All throws here. One that is listed but has no case below is
            // painted by Fantasy.
            int layers = All.First(a => a.Name == bg).Layers;
            if (n == layers) Road(c, bg, rnd);
            else
                switch (bg)
                {
                    case "City": City(c, n, rnd); break;
                    case "Forest": Forest(c, n, rnd); break;
                    case "Desert": Desert(c, n, rnd); break;
                    case "Beach": Beach(c, n, rnd); break;
                    case "Arctic": Arctic(c, n, rnd); break;
                    default: Fantasy(c, n, rnd); break;
                }
        }
        // crop to rows holding visible pixels
        int top = ScreenH, bottom = -1;
        var px = full.GetPixelSpan();
        for (int y = 0; y < ScreenH; y++)
        {
            int row = y * W * 4;
            // The fourth byte of a pixel is its alpha. Values of 2 or less count as empty, so a
            // barely visible fringe does not make the band taller. One visible pixel settles the
            // row.
            for (int x = 0; x < W; x++)
                if (px[row + x * 4 + 3] > 2) { top = Math.Min(top, y); bottom = y; break; }
        }
        // A layer with nothing visible becomes a single transparent row at 0, which avoids a
        // bitmap of zero or negative height.
        if (bottom < 0) { top = 0; bottom = 0; }
        var crop = new SKBitmap(new SKImageInfo(W, bottom - top + 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        full.ExtractSubset(crop, new SKRectI(0, top, W, bottom + 1));
        // The subset shares its pixels with the full canvas, which is disposed on return, so the
        // band needs its own copy.
        var copy = crop.Copy();
        crop.Dispose();
        return new Band(copy, top);
    }

    // ---- shared helpers -----------------------------------------------------------------------

    /// Draw at x and at its wrapped copies so shapes crossing an edge reappear on the other side.
    static void Wrap(SKCanvas c, Action draw)
    {
        // A shape at x 1900 that is 100 wide also gets drawn at -20, which fills the left edge.
        // The callback runs three times, so it must not draw random numbers itself, or the copies
        // would differ and the seam would show.
        for (int k = -1; k <= 1; k++)
        {
            c.Save();
            c.Translate(k * W, 0);
            draw();
            c.Restore();
        }
    }

    /// A hill or skyline ridge whose height is a sum of whole-period waves, so it tiles exactly.
    static SKPath Ridge(float baseY, float amp, Random rnd, int minK = 1, int maxK = 6, float bottom = 560)
    {
        int terms = 4;
        var ks = new int[terms]; var ph = new double[terms]; var am = new double[terms];
        for (int i = 0; i < terms; i++)
        {
            // Whole wave counts make the height at x 0 and x W equal. The upper limit of Next is
            // exclusive, hence the plus one.
            ks[i] = rnd.Next(minK, maxK + 1);
            ph[i] = rnd.NextDouble() * Math.PI * 2;
            am[i] = (0.4 + rnd.NextDouble()) / (1 + i * 0.6);
        }
        double norm = am.Sum();
        var p = new SKPath();
        p.MoveTo(0, bottom);
        // The step must divide W so that the last point lands exactly on the right edge; 1920 / 6
        // gives 320 steps.
        for (int x = 0; x <= W; x += 6)
        {
            double h = 0;
            for (int i = 0; i < terms; i++) h += am[i] * Math.Sin(2 * Math.PI * ks[i] * x / W + ph[i]);
            // Dividing by the sum of the weights keeps the ridge within amp above or below baseY,
            // whatever the random draws.
            p.LineTo(x, baseY - (float)(h / norm) * amp);
        }
        p.LineTo(W, bottom);
        p.Close();
        return p;
    }

    static void Sky(SKCanvas c, float bottom, params SKColor[] cols)
    {
        using var g = VGrad(0, bottom, cols);
        c.DrawRect(0, 0, W, bottom, g);
    }

    /// <summary>
    /// The x and y given are the centre of the leftmost puff, not of the cloud, which reaches from
    /// 30 left to 126 right at scale 1.
    /// </summary>
    static void Cloud(SKCanvas c, float x, float y, float s, SKColor col, float alpha = 1)
    {
        using var path = new SKPath();
        path.AddCircle(x, y, 30 * s);
        path.AddCircle(x + 36 * s, y - 14 * s, 38 * s);
        path.AddCircle(x + 78 * s, y - 4 * s, 30 * s);
        path.AddCircle(x + 104 * s, y + 6 * s, 22 * s);
        path.AddRoundRect(new SKRect(x - 20 * s, y, x + 120 * s, y + 28 * s), 14 * s, 14 * s);
        // Merges the overlapping puffs into one contour, falling back to a plain copy when
        // Simplify returns null.
        using var u = path.Simplify() ?? new SKPath(path);
        using var f = VGrad(y - 52 * s, y + 28 * s, A(col, alpha), A(Mix(col, Hex("#b9d3ee"), 0.45f), alpha));
        c.DrawPath(u, f);
    }

    static void Clouds(SKCanvas c, Random rnd, int count, float yMin, float yMax, SKColor col, float sMin = 0.7f, float sMax = 1.4f, float alpha = 1)
    {
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = yMin + (float)rnd.NextDouble() * (yMax - yMin);
            float s = sMin + (float)rnd.NextDouble() * (sMax - sMin);
            Wrap(c, () => Cloud(c, x, y, s, col, alpha));
        }
    }

    /// <summary>
    /// Not wrapped, so the glow is cut at the strip's edge unless x stays at least 3r from both
    /// sides: for r 60, between 180 and 1740.
    /// </summary>
    static void Sun(SKCanvas c, float x, float y, float r, SKColor core, SKColor glow)
    {
        using var g = Radial(x, y, r * 3, A(glow, 0.55f), A(glow, 0));
        c.DrawCircle(x, y, r * 3, g);
        using var f = Radial(x, y, r, Light(core, 0.4f), core);
        c.DrawCircle(x, y, r, f);
    }

    static void Speckles(SKCanvas c, Random rnd, float y0, float y1, int count, SKColor col, float rMin, float rMax)
    {
        using var f = Fill(col);
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = y0 + (float)rnd.NextDouble() * (y1 - y0);
            float r = rMin + (float)rnd.NextDouble() * (rMax - rMin);
            Wrap(c, () => c.DrawCircle(x, y, r, f));
        }
    }

    /// Evenly spaced positions with a little jitter: period divides the width so the strip tiles.
    static IEnumerable<float> Spaced(Random rnd, int count, float jitter)
    {
        float step = (float)W / count;
        // With count 8 and jitter 0.5 the step is 240 and the shift at most 60 either way, so the
        // first position can be negative and needs Wrap. Values are drawn lazily, so random draws
        // in the caller's loop interleave with these.
        for (int i = 0; i < count; i++)
            yield return i * step + ((float)rnd.NextDouble() - 0.5f) * jitter * step;
    }

    // ---- scenery pieces -------------------------------------------------------------------------

    static void RoundTree(SKCanvas c, float x, float groundY, float s, SKColor leaf, float outline)
    {
        // The trunk goes first so that the crown covers its top. Like the other pieces below, the
        // tree stands on groundY, grows upward with s and does not wrap itself.
        using var trunk = RoundRect(x - 7 * s, groundY - 60 * s, 14 * s, 60 * s, 4 * s);
        Shape(c, trunk, Hex("#8a5a34"), outline);
        using var crown = new SKPath();
        crown.AddCircle(x, groundY - 92 * s, 38 * s);
        crown.AddCircle(x - 30 * s, groundY - 66 * s, 28 * s);
        crown.AddCircle(x + 30 * s, groundY - 68 * s, 30 * s);
        using var cu = crown.Simplify() ?? new SKPath(crown);
        using var g = VGrad(groundY - 130 * s, groundY - 40 * s, Light(leaf, 0.2f), Dark(leaf, 0.15f));
        Shape(c, cu, g, outline);
        using var hl = Fill(A(Light(leaf, 0.45f), 0.8f));
        c.DrawCircle(x - 12 * s, groundY - 104 * s, 12 * s, hl);
    }

    static void Pine(SKCanvas c, float x, float groundY, float s, SKColor leaf, float outline, bool snow = false)
    {
        using var trunk = RoundRect(x - 6 * s, groundY - 26 * s, 12 * s, 26 * s, 3 * s);
        Shape(c, trunk, Hex("#7a4f2e"), outline);
        // Tiers go from the bottom up, each narrower and overlapping the one beneath. At scale 1
        // the tips lie 90, 124 and 158 above the ground, the last being the full height.
        for (int tier = 0; tier < 3; tier++)
        {
            float w = (64 - tier * 14) * s, top = groundY - (70 + tier * 34) * s, bot = groundY - (18 + tier * 32) * s;
            using var t = new SKPath();
            t.MoveTo(x, top - 20 * s);
            t.LineTo(x + w / 2, bot);
            t.QuadTo(x, bot + 8 * s, x - w / 2, bot);
            t.Close();
            var col = tier % 2 == 0 ? leaf : Light(leaf, 0.1f);
            Shape(c, t, col, outline);
            if (snow)
            {
                using var sn = new SKPath();
                sn.MoveTo(x, top - 20 * s);
                sn.LineTo(x + w * 0.22f, top + 6 * s);
                sn.QuadTo(x, top + 2 * s, x - w * 0.22f, top + 6 * s);
                sn.Close();
                using var sf = Fill(Hex("#ffffff"));
                c.DrawPath(sn, sf);
            }
        }
    }

    static void Bush(SKCanvas c, float x, float groundY, float s, SKColor col, float outline)
    {
        using var p = new SKPath();
        p.AddCircle(x - 22 * s, groundY - 14 * s, 18 * s);
        p.AddCircle(x, groundY - 24 * s, 24 * s);
        p.AddCircle(x + 24 * s, groundY - 14 * s, 18 * s);
        // Fills the gaps between the three circles down to the ground line, giving the bush a
        // solid base.
        p.AddRect(new SKRect(x - 40 * s, groundY - 14 * s, x + 42 * s, groundY));
        using var u = p.Simplify() ?? new SKPath(p);
        using var g = VGrad(groundY - 48 * s, groundY, Light(col, 0.2f), Dark(col, 0.15f));
        Shape(c, u, g, outline);
    }

    /// <summary>
    /// The outline is fixed, 62 wide and 30 high at scale 1, so rocks differ only by the arguments
    /// passed in.
    /// </summary>
    static void Rock(SKCanvas c, float x, float groundY, float s, SKColor col, float outline)
    {
        using var p = new SKPath();
        p.MoveTo(x - 30 * s, groundY);
        p.LineTo(x - 24 * s, groundY - 20 * s);
        p.LineTo(x - 6 * s, groundY - 30 * s);
        p.LineTo(x + 18 * s, groundY - 24 * s);
        p.LineTo(x + 32 * s, groundY);
        p.Close();
        using var g = VGrad(groundY - 30 * s, groundY, Light(col, 0.2f), Dark(col, 0.2f));
        Shape(c, p, g, outline);
    }
}
