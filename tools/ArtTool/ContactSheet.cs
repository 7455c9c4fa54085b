/*
 * Lays pictures out in rows under a header for each group and saves the result as one PNG. Write
 * first works out header and cell positions without drawing, because the sheet's height is known
 * only once the last row is placed. It then draws the headers, renders the pictures in parallel
 * and paints them one after another in layout order, each over a Checker backdrop with its label
 * below.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Every picture as a labelled thumbnail on a checkerboard, grouped, for a quick look.
static class ContactSheet
{
    public static int Cell = 150;
    const int SheetW = 2400, LabelH = 18, Pad = 8, GroupH = 34;

    public static void Write(IReadOnlyList<Pic> pics, string file)
    {
        var groups = pics.GroupBy(p => p.Group).ToList();
        // layout pass: wide pictures get wider cells
        var cells = new List<(Pic pic, SKRect rect)>();
        var headers = new List<(string name, float y)>();
        float y = Pad;
        foreach (var g in groups)
        {
            headers.Add((g.Key, y));
            y += GroupH;
            float x = Pad, rowH = 0;
            foreach (var p in g)
            {
                float aspect = (float)p.W / p.H;
                float ch = Cell, cw = Cell;
                // Pictures up to 1.6 times as wide as high keep the square cell. With Cell at 150,
                // an 800×20 bar gets min(6000, 800) = 800 px of width, and its height of 20 is
                // raised to 40.
                if (aspect > 1.6f)
                {
                    // wide pictures get a wide cell, but thin bars need not fill a row
                    cw = Math.Min(Cell * aspect, Math.Max(Cell, Math.Min(p.W, 1200)));
                    ch = Math.Max(cw / aspect, 40);
                }
                // Wrapping comes before the cell is placed, so y moves down by the finished row's
                // tallest cell plus its label strip.
                if (x + cw > SheetW - Pad) { x = Pad; y += rowH + LabelH + Pad; rowH = 0; }
                cells.Add((p, new SKRect(x, y, x + cw, y + ch)));
                x += cw + Pad;
                rowH = Math.Max(rowH, ch);
            }
            y += rowH + LabelH + Pad * 2;
        }
        int height = (int)y + Pad;
        using var sheet = new SKBitmap(SheetW, height);
        using var c = new SKCanvas(sheet);
        c.Clear(Hex("#3b3f4a"));
        foreach (var (name, hy) in headers)
            Text(c, name, Pad, hy + 24, 22, Hex("#ffffff"), 0, null, SKTextAlign.Left);

        var bitmaps = new SKBitmap[cells.Count];
        // Each iteration writes only its own slot, so no lock is needed; drawing on the shared
        // canvas stays in the sequential loop below.
        Parallel.For(0, cells.Count, i => bitmaps[i] = Program.Render(cells[i].pic));
        for (int i = 0; i < cells.Count; i++)
        {
            var (p, r) = cells[i];
            Checker(c, r);
            using var img = SKImage.FromBitmap(bitmaps[i]);
            float s = Math.Min(r.Width / p.W, r.Height / p.H);
            float w = p.W * s, h = p.H * s;
            var dst = new SKRect(r.MidX - w / 2, r.MidY - h / 2, r.MidX + w / 2, r.MidY + h / 2);
            c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            // Drops the first folder. Without a slash IndexOf gives -1, so the slice starts at 0
            // and keeps the whole path.
            string label = p.Path[(p.Path.IndexOf('/') + 1)..];
            float size = FitSize(label, 12, r.Width);
            Text(c, label, r.Left, r.Bottom + 14, size, Hex("#e8ecf4"), 0, null, SKTextAlign.Left);
            bitmaps[i].Dispose();
        }
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    static void Checker(SKCanvas c, SKRect r)
    {
        using var a = Fill(Hex("#9a9ea8"));
        using var b = Fill(Hex("#b4b8c1"));
        c.Save();
        c.ClipRect(r);
        c.DrawRect(r, a);
        for (float y = r.Top; y < r.Bottom; y += 12)
            for (float x = r.Left + (((int)((y - r.Top) / 12)) % 2) * 12; x < r.Right; x += 24)
                c.DrawRect(x, y, 12, 12, b);
        c.Restore();
    }
}
