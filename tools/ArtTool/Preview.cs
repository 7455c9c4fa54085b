using SkiaSharp;

namespace ArtTool;

/// A background's layers stacked at 1920×1080 with cars and items on the lanes, to judge depth and fit.
static class Preview
{
    public static void Write(string bg, string file)
    {
        using var bmp = new SKBitmap(Backgrounds.W, Backgrounds.ScreenH);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Magenta); // any hole in the opaque layers shows up at once
        int layers = Backgrounds.All.First(a => a.Name == bg).Layers;
        for (int n = 1; n <= layers; n++)
        {
            var (tex, y) = Backgrounds.Layer(bg, n);
            // scroll each layer by a different amount to show the seam, as the game would
            int off = (n * 537) % Backgrounds.W;
            c.DrawBitmap(tex, -off, y);
            c.DrawBitmap(tex, Backgrounds.W - off, y);
        }
        var all = Catalog.All().ToDictionary(p => p.Path);
        void Put(string path, float cx, float cy, float w, float h)
        {
            using var b = Program.Render(all[path]);
            c.DrawBitmap(b, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2));
        }
        void Car(int type, int body, int wheel, float cx, float laneRow)
        {
            float w = Cars.W, h = Cars.H;
            float left = cx - w / 2, top = laneRow - h / 2;
            float d = Cars.WheelDiameter * w;
            Put($"Sprites/Weels/{wheel}", left + Cars.WheelBackX * w, top + Cars.WheelY * h, d, d);
            Put($"Sprites/Weels/{wheel}", left + Cars.WheelFrontX * w, top + Cars.WheelY * h, d, d);
            Put($"Sprites/CarBodys/CarType{type}/Body{body}", cx, laneRow, w, h);
        }
        var rows = Backgrounds.LaneRows;
        Car(1, 1, 1, 520, rows[1]);
        Car(3, 8, 17, 960, rows[3]);
        Car(2, 12, 30, 1400, rows[0]);
        string[] things = ["Star", "Purse", "Wall", "Oil", "Ice", "Confusion", "Magnet", "Aid", "ShildSmall", "BombSmall"];
        for (int i = 0; i < things.Length; i++)
        {
            var path = $"Sprites/Items/{things[i]}";
            if (all.ContainsKey(path)) Put(path, 200 + i * 170, rows[i % 4] + (i % 4 == 1 ? 0 : 0), 100, 100);
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
