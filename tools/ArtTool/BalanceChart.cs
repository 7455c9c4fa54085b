/*
 * Reads the balance CSV and paints three stacked panels that share one track axis into a single
 * PNG. Draw loads the rows once, and its local functions then work on the shared rows, header,
 * track list and canvas. Panel sets up the title, grid and vertical scale, then hands that scale
 * to a callback, which plots its data through Line, Legend or direct rectangles. The bitmap is
 * encoded only after the last panel and the footer are painted.
 */
using System.Globalization;
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// <summary>
/// The balancing report as a picture: per single track, the win rate of the new and the good player, the race
/// length, and the stars a race pays beside the price of the next track. Drawn from BotBalance's balance.csv.
/// </summary>
static class BalanceChart
{
    const int W = 1600, PanelH = 320, Top = 70, Left = 110, Right = 40, Gap = 60;

    /// <summary>
    /// Returns 0 once the picture is written; a missing file, an unparsable number or a CSV without
    /// data rows surfaces as an exception, before the PNG file is created.
    /// </summary>
    public static int Draw(string csv, string png)
    {
        // A plain split on commas, so no field may contain a quoted comma. Blank lines are
        // dropped.
        var rows = File.ReadAllLines(csv).Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
        var header = File.ReadLines(csv).First().Split(',');
        // Columns are found by header name, so their order in the CSV is free. An absent name
        // gives -1, which makes the row lookup throw.
        int Col(string name) => Array.IndexOf(header, name);
        double D(string[] r, string name) => double.Parse(r[Col(name)], CultureInfo.InvariantCulture);
        var tracks = rows.Select(r => (int)D(r, "track_number")).Distinct().OrderBy(n => n).ToList();
        var drivers = new[] { ("new", Hex("#ff8a1f"), "new player"), ("good", Hex("#2d8cf0"), "good player") };
        // Takes the first row for the track and driver, and 0 when there is none, so a missing
        // pair plots at the baseline.
        double Of(int track, string driver, string col) =>
            rows.Where(r => (int)D(r, "track_number") == track && r[Col("driver")] == driver).Select(r => D(r, col)).DefaultIfEmpty(0).First();

        int h = Top + 3 * PanelH + 2 * Gap + 70;
        using var bmp = new SKBitmap(W, h);
        using var c = new SKCanvas(bmp);
        c.Clear(Hex("#fffaf0"));
        Text(c, "Vrumble balance: scripted players against each track's bot", W / 2f, 44, 34, Ink);

        float plotW = W - Left - Right;
        // Centre of the track's slot: with 10 tracks a slot is 145 px wide and the first centre is
        // 110 + 72.5 = 182.5.
        float X(int i) => Left + plotW * (i + 0.5f) / tracks.Count;

        void Panel(int index, string title, double max, string unit, Action<float, float, Func<double, float>> body)
        {
            float top = Top + index * (PanelH + Gap), bottom = top + PanelH - 40;
            // Maps 0 to the bottom and max to 60 px under the top, which keeps the title and
            // legend clear. Panel 0 runs from 70 to 350, so max lands at 130.
            float Y(double v) => bottom - (float)(v / max) * (bottom - top - 60);
            Text(c, title, Left, top + 18, 24, Ink, align: SKTextAlign.Left);
            using var grid = Stroke(Hex("#e2d8c4"), 1);
            for (int g = 0; g <= 4; g++)
            {
                double v = max * g / 4;
                c.DrawLine(Left, Y(v), W - Right, Y(v), grid);
                // The "0%" format multiplies by 100 itself, so a panel with max 1 is labelled 0%
                // to 100% in steps of 25.
                Text(c, v.ToString(max <= 1 ? "0%" : "0", CultureInfo.InvariantCulture) + unit, Left - 10, Y(v) + 7, 18, Hex("#6b6256"), align: SKTextAlign.Right);
            }
            for (int i = 0; i < tracks.Count; i++) Text(c, tracks[i].ToString(CultureInfo.InvariantCulture), X(i), bottom + 26, 18, Hex("#6b6256"));
            // The body runs after the grid so that its data lies on top of the grid lines.
            body(top, bottom, Y);
        }

        void Line(Func<double, float> y, string driver, string col, SKColor colour)
        {
            using var pen = Stroke(colour, 4);
            using var path = new SKPath();
            for (int i = 0; i < tracks.Count; i++)
            {
                float py = y(Of(tracks[i], driver, col));
                if (i == 0) path.MoveTo(X(i), py); else path.LineTo(X(i), py);
            }
            c.DrawPath(path, pen);
            using var dot = Fill(colour);
            for (int i = 0; i < tracks.Count; i++) c.DrawCircle(X(i), y(Of(tracks[i], driver, col)), 6, dot);
        }

        void Legend(float top, params (string name, SKColor colour)[] items)
        {
            // Right-aligned under the panel's title, so a long title never runs into it.
            float x = W - Right - 20;
            // Items are placed from the right edge leftwards, so reversing them makes the legend
            // read in the order passed.
            foreach (var (name, colour) in items.Reverse())
            {
                using var font = new SKFont(Font, 20);
                float w = font.MeasureText(name);
                Text(c, name, x, top + 44, 20, Ink, align: SKTextAlign.Right);
                using var sw = Fill(colour);
                c.DrawRect(x - w - 34, top + 30, 22, 16, sw);
                // The swatch starts 34 px left of the name, so a step of w + 60 leaves 26 px
                // before the next entry.
                x -= w + 60;
            }
        }

        Panel(0, "Win rate per track", 1, "", (top, bottom, y) =>
        {
            foreach (var (d, col, _) in drivers) Line(y, d, "win_rate", col);
            Legend(top, drivers.Select(d => (d.Item3, d.Item2)).ToArray());
        });
        // The axis covers at least 60 s and gets 5% headroom, then rounds up to a multiple of 10:
        // a longest race of 82 s gives 86.1 and an axis of 90.
        double maxLen = Math.Max(60, rows.Max(r => D(r, "max_seconds")) * 1.05);
        Panel(1, "Race length per track (mean, seconds; the band is the range played)", Math.Ceiling(maxLen / 10) * 10, " s", (top, bottom, y) =>
        {
            foreach (var (d, col, _) in drivers)
            {
                using var band = Fill(A(col, 0.15f));
                for (int i = 0; i < tracks.Count; i++)
                {
                    // The longest time has the smaller y, so y1 - y0 is a positive height.
                    float y0 = y(Of(tracks[i], d, "max_seconds")), y1 = y(Of(tracks[i], d, "min_seconds"));
                    c.DrawRect(X(i) - 10 + (d == "new" ? -6 : 6), y0, 8, y1 - y0, band);
                }
                Line(y, d, "mean_seconds", col);
            }
            Legend(top, drivers.Select(d => (d.Item3, d.Item2)).ToArray());
        });
        // The scale must hold both the dearest price and the highest payout. A peak of 400 becomes
        // 440 with headroom and then 450.
        double maxStars = Math.Max(rows.Max(r => D(r, "next_track_cost")), rows.Max(r => D(r, "mean_stars") * Math.Ceiling(D(r, "rounds") * 0.5))) * 1.1;
        Panel(2, "Stars: paid for a won track (bars) against the price of the next track (line)", Math.Ceiling(maxStars / 50) * 50, "", (top, bottom, y) =>
        {
            float bw = plotW / tracks.Count * 0.32f;
            foreach (var (d, col, _) in drivers)
            {
                using var bar = Fill(A(col, 0.8f));
                for (int i = 0; i < tracks.Count; i++)
                {
                    // A won competition pays every round it took to win: the wins needed times a race's stars.
                    double rounds = rows.Where(r => (int)D(r, "track_number") == tracks[i]).Select(r => D(r, "rounds")).First();
                    // Half the rounds, rounded up: 3 rounds need 2 wins, so a mean of 12 stars
                    // pays 24.
                    double paid = Of(tracks[i], d, "mean_stars") * Math.Ceiling(rounds * 0.5);
                    // The new player's bar ends at the slot's centre and the good player's starts
                    // there, so the pair stands side by side.
                    float x = X(i) + (d == "new" ? -bw : 0);
                    c.DrawRect(x, y(paid), bw, bottom - y(paid), bar);
                }
            }
            using var pen = Stroke(Ink, 3);
            using var path = new SKPath();
            bool started = false;
            // Stops one short, because the last track has no next track to price.
            for (int i = 0; i < tracks.Count - 1; i++)
            {
                float py = y(Of(tracks[i], "new", "next_track_cost"));
                if (!started) { path.MoveTo(X(i), py); started = true; } else path.LineTo(X(i), py);
            }
            c.DrawPath(path, pen);
            Legend(top, ("stars, new player", A(drivers[0].Item2, 0.8f)), ("stars, good player", A(drivers[1].Item2, 0.8f)), ("next track's price", Ink));
        });
        Text(c, "single tracks, in carousel order", W / 2f, h - 18, 20, Hex("#6b6256"));

        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using (var f = File.Create(png)) data.SaveTo(f);
        Console.WriteLine($"wrote {png}");
        return 0;
    }
}
