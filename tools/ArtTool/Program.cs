/*
 * Turns command-line options into picture files: Main parses the arguments, filters the Pic list
 * that Catalog chains together, and refuses duplicate paths. It then writes PNGs in parallel,
 * followed by the optional contact sheet and preview. Render is the common route from a Pic to a
 * bitmap, and Preview and Scenes call it too. The check and chart options leave Main from inside
 * the argument loop, so options after them are not parsed.
 */
using SkiaSharp;

namespace ArtTool;

/// One generated picture: its resource path (no extension) and how to draw it.
sealed record Pic(string Path, int W, int H, Action<SKCanvas> Draw, string Group);

static class Program
{
    /// <summary>
    /// Main sets this before it reads the arguments, because some options run their whole command
    /// from inside the loop.
    /// </summary>
    public static string RepoRoot { get; private set; } = Directory.GetCurrentDirectory();

    static int Main(string[] args)
    {
        RepoRoot = FindRepoRoot();
        string? outDir = null, sheet = null, previewFile = null, previewBg = null, only = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out": outDir = args[++i]; break;
                case "--contact-sheet": sheet = args[++i]; break;
                case "--preview": previewBg = args[++i]; previewFile = args[++i]; break;
                case "--only": only = args[++i]; break;
                case "--cell": ContactSheet.Cell = int.Parse(args[++i]); break;
                case "--check-seams": return Backgrounds.CheckSeams();
                // The report path must come directly after the option, and --assets directly after
                // that. With the arguments --check-contrast R --assets D, i is 0 and 3 < 4 holds,
                // so D is passed; otherwise the folder is null.
                case "--check-contrast":
                    return Contrast.Check(args[i + 1], i + 3 < args.Length && args[i + 2] == "--assets" ? args[i + 3] : null);
                case "--balance-chart": return BalanceChart.Draw(args[i + 1], args[i + 2]);
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    Console.Error.WriteLine("usage: ArtTool [--out DIR] [--contact-sheet FILE] [--preview BACKGROUND FILE] [--only PREFIX[,PREFIX...]] [--cell PX] | --check-contrast REPORT [--assets DIR]");
                    return 2;
            }
        }
        if (outDir == null && sheet == null && previewFile == null)
        {
            Console.Error.WriteLine("usage: ArtTool [--out DIR] [--contact-sheet FILE] [--preview BACKGROUND FILE] [--only PREFIX[,PREFIX...]] [--cell PX] | --check-contrast REPORT [--assets DIR]");
            return 2;
        }

        var prefixes = only?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var pics = Catalog.All().Where(p => prefixes == null || prefixes.Any(x => p.Path.StartsWith(x, StringComparison.Ordinal))).ToList();
        // A path doubles as the file name, so two equal ones would have parallel tasks writing the
        // same file. The test sees just the pictures that passed --only.
        var dup = pics.GroupBy(p => p.Path).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new InvalidOperationException($"picture {dup.Key} defined twice");

        if (outDir != null)
        {
            long total = 0;
            var rendered = new SKBitmap?[pics.Count];
            // Tasks have their own bitmap and file and share the byte total, hence Interlocked.
            Parallel.For(0, pics.Count, i =>
            {
                var p = pics[i];
                using var bmp = Render(p);
                var file = System.IO.Path.Combine(outDir, p.Path + ".png");
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
                using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
                File.WriteAllBytes(file, data.ToArray());
                Interlocked.Add(ref total, data.Size);
            });
            // Here the prefix itself is tested, not a picture path: --only Sprites/Items skips the
            // materials, while --only Textures writes them.
            if (prefixes == null || prefixes.Any(x => x.StartsWith("Materials", StringComparison.Ordinal) || x.StartsWith("Textures", StringComparison.Ordinal)))
                Backgrounds.WriteMaterials(outDir);
            Console.WriteLine($"wrote {pics.Count} pictures, {total / 1024.0 / 1024.0:F2} MB");
        }
        if (sheet != null)
        {
            ContactSheet.Write(pics, sheet);
            Console.WriteLine($"contact sheet {sheet}");
        }
        if (previewFile != null)
        {
            Preview.Write(previewBg!, previewFile);
            Console.WriteLine($"preview {previewFile}");
        }
        return 0;
    }

    /// <summary>
    /// The bitmap is new on every call and belongs to the caller, who must dispose it.
    /// </summary>
    public static SKBitmap Render(Pic p)
    {
        var bmp = new SKBitmap(new SKImageInfo(p.W, p.H, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        p.Draw(c);
        c.Flush();
        return bmp;
    }

    /// <summary>
    /// Climbs from the working directory to the nearest folder holding the solution file, so the
    /// tool can start in a subfolder. If none is found, the working directory is the answer.
    /// </summary>
    static string FindRepoRoot()
    {
        var d = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (d != null)
        {
            if (File.Exists(System.IO.Path.Combine(d.FullName, "Vrumble.sln"))) return d.FullName;
            d = d.Parent;
        }
        return Directory.GetCurrentDirectory();
    }
}

static class Catalog
{
    /// <summary>
    /// Lazy, and it builds new Pic objects on each enumeration. The order here is also the order in
    /// which Main hands pictures to the contact sheet.
    /// </summary>
    public static IEnumerable<Pic> All()
    {
        foreach (var p in Cars.Pictures()) yield return p;
        foreach (var p in Wheels.Pictures()) yield return p;
        foreach (var p in Backgrounds.Pictures()) yield return p;
        foreach (var p in Items.Pictures()) yield return p;
        foreach (var p in Icons.Pictures()) yield return p;
        foreach (var p in Scenes.Pictures()) yield return p;
        foreach (var p in Ui.Pictures()) yield return p;
        foreach (var p in Ads.Pictures()) yield return p;
    }
}
