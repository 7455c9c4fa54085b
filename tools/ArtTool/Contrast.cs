using System.Globalization;
using System.Text;
using SkiaSharp;
using SQLitePCL;

namespace ArtTool;

/// Checks that every picture lying on the road stands out from every road it can appear on, for normal
/// sight and for the three full colour-vision deficiencies.
///
/// The measure is the WCAG contrast ratio of relative luminance, (L1 + 0.05) / (L2 + 0.05), between the
/// item's rim and the road under it. Luminance is what is left when hue is lost (to a deficiency, to
/// the corner of the eye at speed), and 3:1 is the usual floor for graphical objects. The picture is
/// drawn at its in-race size in the smallest window (100 px art at 1280×720 is 67 px), so a thin
/// outline gets no credit it loses when scaled. For each pixel on the silhouette's edge (alpha ≥ ½) the
/// best ratio among the pixels up to <see cref="RimDepth"/> px inside it counts; the item's score is
/// the 10th percentile over its edge, so at least nine tenths of its outline must read. Each lane's
/// road colour is the per-channel median of the road texture across the lane's item band.
static class Contrast
{
    public const double Threshold = 3.0;

    // The shipped pictures are what is checked, so a picture not made again after a change shows up too.
    static string Assets = "";
    const double Scale = 720.0 / 1080.0;
    const int RimDepth = 3;
    const double Percentile = 0.10;

    const string Outlined = "+Outline";

    /// Pictures the race lays on the road: the items, what a wall and a puddle leave behind, and the
    /// hazards as the "item outlines" setting draws them (ring behind the item).
    static readonly (string Picture, string Thing)[] OnRoad =
    [
        .. Items.Things.Select(t => ($"Sprites/Items/{t}", t)),
        ("Sprites/Items/WallUsed", "Wall"),
        ("Sprites/Items/OilUsed", "Oil"),
        .. Items.Hazards.Select(t => ($"Sprites/Items/{t}{Outlined}", t)),
    ];

    public sealed record Vision(string Name, double[]? M);

    /// Machado, Oliveira and Fernandes (2009) at full severity, applied to linear RGB.
    public static readonly Vision[] Visions =
    [
        new("normal", null),
        new("protanopia", [0.152286, 1.052583, -0.204868, 0.114503, 0.786281, 0.099216, -0.003882, -0.048116, 1.051998]),
        new("deuteranopia", [0.367322, 0.860646, -0.227968, 0.280085, 0.672501, 0.047413, -0.011820, 0.042940, 0.968881]),
        new("tritanopia", [1.255528, -0.076749, -0.178779, -0.078411, 0.930809, 0.147602, 0.004733, 0.691367, 0.303900]),
    ];

    public sealed record Row(string Picture, string Road, int Lane, string Vision, double Edge, double Body);

    /// Writes the report and returns 0, or 1 when any picture is below the threshold somewhere.
    public static int Check(string report, string? assets = null)
    {
        Assets = assets ?? Path.Combine(Program.RepoRoot, "assets", "Resources");
        var roads = RoadsOfThings();
        var rows = Measure(roads);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(report))!);
        File.WriteAllText(report, Report(rows, roads));
        var low = rows.Where(r => r.Edge < Threshold).ToList();
        foreach (var g in low.GroupBy(r => (r.Picture, r.Road)))
        {
            var r = g.MinBy(x => x.Edge)!;
            Console.Error.WriteLine($"low contrast: {r.Picture} on {r.Road}, worst lane {r.Lane} ({r.Vision}) {r.Edge:F2}:1 < {Threshold:F1}:1");
        }
        Console.WriteLine($"contrast: {rows.Count} cases, worst {rows.Min(r => r.Edge):F2}:1, {low.Count} below {Threshold:F1}:1; report {report}");
        return low.Count == 0 ? 0 : 1;
    }

    /// Which backgrounds each item kind can be met on, from the tracks and their generators in the content.
    static Dictionary<string, SortedSet<string>> RoadsOfThings()
    {
        var content = Path.Combine(Program.RepoRoot, "content");
        byte[] bytes = Vrumble.Tools.DbBuilder.Program.BuildDatabase(Vrumble.Tools.DbBuilder.Program.SqlFilesInOrder(content));
        string file = Path.Combine(Path.GetTempPath(), $"arttool-contrast-{Environment.ProcessId}-{Guid.NewGuid():N}.db3");
        File.WriteAllBytes(file, bytes);
        var map = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        try
        {
            Batteries_V2.Init();
            if (raw.sqlite3_open_v2(file, out sqlite3 db, raw.SQLITE_OPEN_READONLY, null) != raw.SQLITE_OK)
                throw new InvalidOperationException("cannot open the content database");
            using (db)
            {
                const string sql = "SELECT DISTINCT a.Thing, t.Background FROM ThingsAppearChance a " +
                    "JOIN GeneratorsParams g ON g.GeneratorPK = a.GeneratorFK JOIN Tracks t ON t.PK = g.TrackFK " +
                    "WHERE a.AppearChance > 0";
                if (raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt st) != raw.SQLITE_OK)
                    throw new InvalidOperationException(raw.sqlite3_errmsg(db).utf8_to_string());
                using (st)
                    while (raw.sqlite3_step(st) == raw.SQLITE_ROW)
                    {
                        string thing = raw.sqlite3_column_text(st, 0).utf8_to_string();
                        string bg = raw.sqlite3_column_text(st, 1).utf8_to_string();
                        if (!map.TryGetValue(thing, out var set)) map[thing] = set = new SortedSet<string>(StringComparer.Ordinal);
                        set.Add(bg);
                    }
            }
        }
        finally { File.Delete(file); }
        return map;
    }

    static List<Row> Measure(Dictionary<string, SortedSet<string>> roads)
    {
        var cases = new List<(string pic, string road)>();
        foreach (var (pic, thing) in OnRoad)
            if (roads.TryGetValue(thing, out var set))
                foreach (var bg in set) cases.Add((pic, bg));
        var lanes = roads.Values.SelectMany(s => s).Distinct().ToDictionary(bg => bg, LaneColours);
        var result = new List<Row>[cases.Count];
        Parallel.For(0, cases.Count, i =>
        {
            var (pic, bg) = cases[i];
            using var small = Shrunk(pic);
            var list = new List<Row>();
            for (int lane = 0; lane < lanes[bg].Length; lane++)
                foreach (var v in Visions)
                {
                    var (edge, body) = Score(small, lanes[bg][lane], v);
                    list.Add(new Row(pic, bg, lane + 1, v.Name, edge, body));
                }
            result[i] = list;
        });
        return result.SelectMany(r => r).ToList();
    }

    /// The picture at the size the race draws it in a 1280×720 window, filtered as the GPU would.
    static SKBitmap Shrunk(string path)
    {
        using var full = Composed(path);
        int w = (int)Math.Round(full.Width * Scale), h = (int)Math.Round(full.Height * Scale);
        var small = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        full.ScalePixels(small, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return small;
    }

    static SKBitmap Load(string path)
    {
        var file = Path.Combine(Assets, path + ".png");
        using var decoded = SKBitmap.Decode(file) ?? throw new FileNotFoundException("no picture " + file, file);
        var bmp = new SKBitmap(new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.DrawBitmap(decoded, 0, 0);
        }
        return bmp;
    }

    /// A hazard with its ring behind it, as the race draws them with outlines on.
    static SKBitmap Composed(string path)
    {
        if (!path.EndsWith(Outlined, StringComparison.Ordinal)) return Load(path);
        var ring = Load(path.Replace(Outlined, "Outline"));
        using var item = Load(path[..^Outlined.Length]);
        using var c = new SKCanvas(ring);
        c.DrawBitmap(item, (ring.Width - item.Width) / 2f, (ring.Height - item.Height) / 2f);
        c.Flush();
        return ring;
    }

    /// Median road colour of each lane's item band, lane 1 (bottom) first.
    static SKColor[] LaneColours(string bg)
    {
        // the road is the background's last layer; its material says where its band starts
        int layers = Backgrounds.All.First(a => a.Name == bg).Layers;
        using var road = Load($"Textures/Backgrounds/{bg}/{layers}");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "Materials", "Backgrounds", bg, $"{layers}.json")));
        int top = json.RootElement.GetProperty("y").GetInt32();
        const int half = 50;
        return Backgrounds.LaneRows.Select(row =>
        {
            var r = new List<byte>(); var g = new List<byte>(); var b = new List<byte>();
            for (int y = (int)row - half; y < row + half; y++)
            {
                int by = y - top;
                if (by < 0 || by >= road.Height) continue;
                for (int x = 0; x < road.Width; x += 3)
                {
                    var c = road.GetPixel(x, by);
                    r.Add(c.Red); g.Add(c.Green); b.Add(c.Blue);
                }
            }
            return new SKColor(Median(r), Median(g), Median(b));
        }).ToArray();
    }

    static byte Median(List<byte> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    /// The rim score (see the class notes) and, for the report, the ratio of the silhouette's mean luminance.
    public static (double Edge, double Body) Score(SKBitmap item, SKColor road, Vision v)
    {
        int w = item.Width, h = item.Height;
        double roadL = Luminance(Linear(road), v);
        var inside = new bool[w * h];
        var lum = new double[w * h];
        double sumL = 0; int count = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = item.GetPixel(x, y);
                double a = c.Alpha / 255.0;
                inside[y * w + x] = a >= 0.5;
                // blended over the road in linear light, as the screen mixes it
                var lc = Linear(c); var lr = Linear(road);
                var mix = (lc.r * a + lr.r * (1 - a), lc.g * a + lr.g * (1 - a), lc.b * a + lr.b * (1 - a));
                lum[y * w + x] = Luminance(mix, v);
                if (inside[y * w + x]) { sumL += lum[y * w + x]; count++; }
            }
        bool In(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && inside[y * w + x];
        var edge = new List<double>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (!In(x, y) || (In(x - 1, y) && In(x + 1, y) && In(x, y - 1) && In(x, y + 1))) continue;
                double best = 1;
                for (int dy = -RimDepth; dy <= RimDepth; dy++)
                    for (int dx = -RimDepth; dx <= RimDepth; dx++)
                        if (dx * dx + dy * dy <= RimDepth * RimDepth && In(x + dx, y + dy))
                            best = Math.Max(best, Ratio(lum[(y + dy) * w + x + dx], roadL));
                edge.Add(best);
            }
        if (edge.Count == 0) return (1, 1);
        edge.Sort();
        return (edge[(int)(edge.Count * Percentile)], Ratio(sumL / count, roadL));
    }

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    static (double r, double g, double b) Linear(SKColor c) => (ToLinear(c.Red), ToLinear(c.Green), ToLinear(c.Blue));

    static double ToLinear(byte v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    static double Luminance((double r, double g, double b) c, Vision v)
    {
        if (v.M is { } m)
            c = (Clamp(m[0] * c.r + m[1] * c.g + m[2] * c.b), Clamp(m[3] * c.r + m[4] * c.g + m[5] * c.b), Clamp(m[6] * c.r + m[7] * c.g + m[8] * c.b));
        return 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;
    }

    static double Clamp(double x) => Math.Clamp(x, 0, 1);

    static string Report(List<Row> rows, Dictionary<string, SortedSet<string>> roads)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("# Item contrast against the roads");
        sb.AppendLine();
        sb.AppendLine("Made by `dotnet run --project tools/ArtTool -- --check-contrast docs/art/contrast-report.md`; the tool");
        sb.AppendLine("fails when any case is below the threshold.");
        sb.AppendLine();
        sb.AppendLine($"- Measure: WCAG contrast ratio of relative luminance between the item's rim and the road under it;");
        sb.AppendLine($"  threshold {Threshold.ToString("F1", inv)}:1 (the usual floor for graphical objects). Luminance rather than a colour");
        sb.AppendLine("  difference (CIE ΔE): hue is what the deficiencies take away, and at a glance at speed it is lightness");
        sb.AppendLine("  that separates a shape from its ground; ΔE counts hue the eye may not have.");
        sb.AppendLine("- Pictures: the shipped PNGs under assets/Resources: every road item, the rubble and the puddle a wall and");
        sb.AppendLine("  an oil leave on the road, and each hazard with its ring behind it (`+Outline`, as the \"item outlines\"");
        sb.AppendLine("  setting draws it). The other `…Used` pictures are never drawn on the road and are not checked.");
        sb.AppendLine($"- The item is drawn at its in-race size in a 1280×720 window ({Scale.ToString("F3", inv)} of the art), blended over the");
        sb.AppendLine($"  lane's road colour (per-channel median of the road texture across the lane's item band).");
        sb.AppendLine($"- Rim score: for each pixel on the silhouette's edge (alpha ≥ ½), the best ratio among the pixels up to");
        sb.AppendLine($"  {RimDepth} px inside it; the score is the {Percentile * 100:F0}th percentile over the edge (nine tenths of the outline reads).");
        sb.AppendLine("- Sight: normal, and protanopia, deuteranopia and tritanopia simulated with the Machado, Oliveira and");
        sb.AppendLine("  Fernandes (2009) matrices at full severity on linear RGB.");
        sb.AppendLine("- Roads: every background of a track whose generators can lay that item (from the content database).");
        sb.AppendLine("  The body column (the silhouette's mean luminance against the road) is shown for the eye, not checked.");
        sb.AppendLine();
        int low = rows.Count(r => r.Edge < Threshold);
        sb.AppendLine($"**{(low == 0 ? "Pass" : "FAIL")}**: {rows.Count} cases, worst rim {rows.Min(r => r.Edge).ToString("F2", inv)}:1, {low} below the threshold.");
        sb.AppendLine();
        sb.AppendLine("Worst case of each picture on each road (over its four lanes and four kinds of sight):");
        sb.AppendLine();
        sb.AppendLine("| picture | road | worst rim | lane | sight | normal rim | body (normal) |");
        sb.AppendLine("| --- | --- | ---: | ---: | --- | ---: | ---: |");
        foreach (var g in rows.GroupBy(r => (r.Picture, r.Road)))
        {
            var worst = g.MinBy(r => r.Edge)!;
            double normal = g.Where(r => r.Vision == "normal").Min(r => r.Edge);
            double body = g.Where(r => r.Vision == "normal").Min(r => r.Body);
            string pic = g.Key.Picture["Sprites/Items/".Length..];
            sb.AppendLine(string.Create(inv, $"| {pic} | {g.Key.Road} | {worst.Edge:F2}{(worst.Edge < Threshold ? " **low**" : "")} | {worst.Lane} | {worst.Vision} | {normal:F2} | {body:F2} |"));
        }
        sb.AppendLine();
        sb.AppendLine("Roads each item kind can be met on:");
        sb.AppendLine();
        foreach (var (thing, set) in roads.OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.AppendLine($"- {thing}: {string.Join(", ", set)}");
        return sb.ToString();
    }
}
