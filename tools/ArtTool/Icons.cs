/*
 * Lists the badges, ability tiles, car overlays and track cards as Pic entries, each made of a
 * path, a size, a drawing callback and a group name. Pictures is a lazy iterator and paints
 * nothing itself: the art appears when a callback is handed a canvas, and it then relies on fixed
 * coordinates that suit the size declared in the same entry. Ability, Cup and Lock also take a
 * scale, so they can be drawn at other sizes and places. Common shapes come from Gfx through the
 * static import and from Items, while TrackCard also draws on Backgrounds, Catalog, Program and
 * Cars to compose a small race scene.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Effect badges over a car, ability icons, track cards and their status badges.
static class Icons
{
    /// <summary>
    /// The sizes given here and the numbers inside the drawing methods belong together. ShieldGlow,
    /// for instance, is centred on (150, 90) because its entry says 300 by 180, so changing one
    /// without the other leaves the art off centre or cut at the edge.
    /// </summary>
    public static IEnumerable<Pic> Pictures()
    {
        foreach (var e in new[] { "Shild", "Magnet", "Oil", "Confusion", "Ice" })
        {
            string name = e;
            yield return new Pic($"Sprites/Effects/{e}", 64, 64, c => Effect(c, name), "Effects & abilities");
        }
        foreach (var a in new[] { "Aid", "Bomb", "Shild" })
        {
            string name = a;
            yield return new Pic($"Sprites/Abilities/{a}", 128, 128, c => Ability(c, name, 128), "Effects & abilities");
        }
        // overlays for the car's effect animations
        yield return new Pic("Sprites/Effects/ShieldGlow", 300, 180, ShieldGlow, "Effects & abilities");
        yield return new Pic("Sprites/Effects/Frozen", 270, 160, Frozen, "Effects & abilities");
        yield return new Pic("Sprites/Effects/Heal", 128, 128, Heal, "Effects & abilities");
        // Radius 74 about the middle of a 160 canvas leaves 6 pixels on each side for the outline.
        yield return new Pic("Sprites/Effects/Explosion", 160, 160, c => Items.Explosion(c, 80, 80, 74), "Effects & abilities");
        yield return new Pic("Sprites/Effects/ConfusionStars", 160, 80, ConfusionStars, "Effects & abilities");
        yield return new Pic("Sprites/Effects/Sparks", 96, 96, Sparks, "Effects & abilities");
        yield return new Pic("Sprites/TrackStatus/Cup", 96, 96, c => Cup(c, 48, 48, 1), "Tracks");
        yield return new Pic("Sprites/TrackStatus/Lock", 96, 96, c => Lock(c, 48, 50, 1), "Tracks");
        // One card per background, so a name added to Backgrounds.All gets its card here without
        // further work, as long as TrackCard finds the car sprites it works out from that name.
        foreach (var (bg, _) in Backgrounds.All)
        {
            string name = bg;
            yield return new Pic($"Sprites/Tracks/{bg}", 360, 220, c => TrackCard(c, name), "Tracks");
        }
    }

    static void ShieldGlow(SKCanvas c)
    {
        using var bubble = Radial(150, 90, 150, A(Hex("#bff0ff"), 0.05f), A(Hex("#7fdcff"), 0.22f), A(Hex("#4fc8ff"), 0.55f));
        c.Save();
        // Squashing by 170/290 about the centre turns the circle of radius 145 into an ellipse 290
        // wide and 170 high, which leaves 5 pixels free all round the 300 by 180 canvas.
        c.Scale(1, 170f / 290f, 150, 90);
        c.DrawCircle(150, 90, 145, bubble);
        using var ring = Stroke(A(Hex("#b8f0ff"), 0.95f), 6);
        // A stroke 6 wide at radius 142 covers 139 to 145, so its outer edge ends flush with the
        // bubble. It is squashed too, and so is thinner at top and bottom than at the sides.
        c.DrawCircle(150, 90, 142, ring);
        c.Restore();
        // Drawn after Restore, so the highlight keeps its own proportions instead of being
        // flattened with the bubble.
        Highlight(c, 90, 40, 40, 10, 0.5f);
    }

    static void Frozen(SKCanvas c)
    {
        using var block = RoundRect(4, 4, 262, 152, 18);
        // Both ends of the gradient are translucent, so whatever lies under this overlay stays
        // visible through the ice.
        using var g = VGrad(4, 156, A(Hex("#f0fcff"), 0.7f), A(Hex("#8fd3f5"), 0.65f));
        Shape(c, block, g, 4, Hex("#3c86c4"));
        using var crack = Stroke(A(SKColors.White, 0.9f), 3);
        c.DrawLine(30, 20, 54, 50, crack);
        c.DrawLine(54, 50, 46, 80, crack);
        c.DrawLine(220, 120, 240, 96, crack);
        Highlight(c, 60, 26, 36, 8, 0.8f);
        Items.Sparkle(c, 236, 26, 12);
        Items.Sparkle(c, 24, 130, 9);
    }

    static void Heal(SKCanvas c)
    {
        Items.Burst(c, 64, 64, 62, Hex("#7ee05a"), 12);
        CrossIcon(c, 64, 64, 56, Hex("#2fbf62"), 4);
        Heart(c, 30, 30, 24, Hex("#ff4d6d"), 3);
        Heart(c, 100, 36, 18, Hex("#ff7a95"), 3);
    }

    static void ConfusionStars(SKCanvas c)
    {
        using var orbit = Stroke(A(Hex("#e0b8ff"), 0.8f), 3);
        // The orbit spans y 26 to 62, so the star at (80, 62) sits on its lowest point. That star
        // is also the largest, which makes it read as the nearest one.
        c.DrawOval(80, 44, 66, 18, orbit);
        StarIcon(c, 24, 46, 14, 3);
        StarIcon(c, 80, 62, 16, 3);
        StarIcon(c, 136, 40, 14, 3);
        Items.Swirl(c, 80, 26, 16, Hex("#c77dff"), 4);
    }

    static void Sparks(SKCanvas c)
    {
        using var s = Stroke(Hex("#ffb020"), 5);
        using var t = Stroke(Hex("#fff6b0"), 2.5f);
        // The fixed seed gives the same sparks on every render. Each pass takes two numbers, first
        // the angle and then the length, so adding or reordering draws changes the whole picture.
        var rnd = new Random(8);
        for (int i = 0; i < 9; i++)
        {
            // The angle runs from -π to 0, which is the upper half because y grows downwards. With
            // r1 between 26 and 46 the sparks rise from (48, 60) to no higher than about y 14 and
            // stay within the 96 pixel canvas.
            double a = -Math.PI + rnd.NextDouble() * Math.PI;
            float r0 = 8, r1 = 26 + (float)rnd.NextDouble() * 20;
            float x0 = 48 + (float)Math.Cos(a) * r0, y0 = 60 + (float)Math.Sin(a) * r0;
            float x1 = 48 + (float)Math.Cos(a) * r1, y1 = 60 + (float)Math.Sin(a) * r1;
            c.DrawLine(x0, y0, x1, y1, s);
            // The thin pale line goes over the wide orange one, leaving 1.25 of orange showing
            // along each side.
            c.DrawLine(x0, y0, x1, y1, t);
        }
        Items.Sparkle(c, 48, 60, 14);
    }

    static void Badge(SKCanvas c, float cx, float cy, float r, SKColor col)
    {
        using var p = new SKPath();
        p.AddCircle(cx, cy, r);
        using var g = VGrad(cy - r, cy + r, Light(col, 0.3f), Dark(col, 0.15f));
        Shape(c, p, g, 3.5f);
        using var ring = Stroke(A(SKColors.White, 0.7f), 2.5f);
        // The white ring lies 5 inside the edge: a badge of radius 29 has it at 24, clear of the
        // outline. The radius must therefore be well above 5.
        c.DrawCircle(cx, cy, r - 5, ring);
    }

    static void Effect(SKCanvas c, string e)
    {
        const float cx = 32, cy = 32;
        switch (e)
        {
            case "Shild":
                Badge(c, cx, cy, 29, Hex("#2d8cf0"));
                ShieldIcon(c, cx, cy + 1, 30, 34, 3);
                break;
            case "Magnet":
                Badge(c, cx, cy, 29, Hex("#ffb020"));
                Magnet(c, cx, cy - 6, 30, 3);
                break;
            case "Oil":
                Badge(c, cx, cy, 29, Hex("#6b7086"));
                using (var drop = new SKPath())
                {
                    drop.MoveTo(cx, 12);
                    drop.CubicTo(cx + 4, 22, cx + 14, 30, cx + 14, 38);
                    drop.CubicTo(cx + 14, 50, cx - 14, 50, cx - 14, 38);
                    // The right side is mirrored about cx, control point by control point, so a
                    // change to one side has to be repeated on the other.
                    drop.CubicTo(cx - 14, 30, cx - 4, 22, cx, 12);
                    drop.Close();
                    using var g = VGrad(12, 50, Hex("#5a5f7c"), Hex("#16171f"));
                    Shape(c, drop, g, 3);
                    Highlight(c, cx - 5, 36, 3, 6, 0.7f);
                }
                break;
            case "Confusion":
                Badge(c, cx, cy, 29, Hex("#9b4de0"));
                Items.Swirl(c, cx, cy, 17, Hex("#ffffff"), 4);
                break;
            // "Ice" arrives here, and so does any name without a case of its own: an unknown
            // effect gets the snowflake and raises no error.
            default:
                Badge(c, cx, cy, 29, Hex("#5fc8f5"));
                Snowflake(c, cx, cy, 18, Hex("#ffffff"), 4);
                break;
        }
    }

    public static void Snowflake(SKCanvas c, float cx, float cy, float r, SKColor col, float w)
    {
        using var s = Stroke(col, w);
        for (int i = 0; i < 6; i++)
        {
            c.Save();
            // One upward arm is drawn six times, turned 60 degrees further each time. Save and
            // Restore keep the turns from adding up. For r = 18 the twigs leave the arm 10.8 from
            // the centre and end 15.3 along it and 5.4 to the side.
            c.RotateDegrees(i * 60, cx, cy);
            c.DrawLine(cx, cy, cx, cy - r, s);
            c.DrawLine(cx, cy - r * 0.6f, cx - r * 0.3f, cy - r * 0.85f, s);
            c.DrawLine(cx, cy - r * 0.6f, cx + r * 0.3f, cy - r * 0.85f, s);
            c.Restore();
        }
    }

    public static void Ability(SKCanvas c, string a, float size)
    {
        // The art is laid out on a 128 grid and scaled as a whole, line widths included; size 64
        // gives k = 0.5 and halves a 5 pixel outline to 2.5.
        float k = size / 128f;
        c.Save();
        c.Scale(k);
        // The colour here and the symbol in the switch below are chosen separately from the same
        // name. A new ability needs a case in both, or it falls back to the blue tile with the
        // shield.
        var col = a switch { "Aid" => Hex("#2fbf62"), "Bomb" => Hex("#ff7a1a"), _ => Hex("#2d8cf0") };
        using var tile = RoundRect(6, 6, 116, 116, 28);
        using var g = VGrad(6, 122, Light(col, 0.3f), Dark(col, 0.15f));
        Shape(c, tile, g, 5);
        using var inner = RoundRect(14, 14, 100, 100, 22);
        using var ring = Stroke(A(SKColors.White, 0.5f), 3);
        c.DrawPath(inner, ring);
        Highlight(c, 40, 28, 22, 8, 0.35f);
        switch (a)
        {
            case "Aid":
                Heart(c, 64, 70, 70, Hex("#ff4d6d"), 5);
                using (var plus = Cross(64, 62, 30, 0.34f)) Shape(c, plus, Hex("#ffffff"), 3);
                break;
            case "Bomb":
                BombIcon(c, 58, 72, 30, 5, true);
                break;
            default:
                ShieldIcon(c, 64, 66, 70, 80, 5);
                break;
        }
        c.Restore();
    }

    public static void Cup(SKCanvas c, float cx, float cy, float k)
    {
        c.Save();
        // Moves the art so that its point (48, 48) lands on (cx, cy). With k = 0.5 and cx = 20 the
        // shift is -4, and 48 * 0.5 - 4 gives 20 again. Translate must come before Scale, or the
        // shift would be scaled as well.
        c.Translate(cx - 48 * k, cy - 48 * k);
        c.Scale(k);
        using var glow = Radial(48, 44, 46, A(Hex("#fff3a0"), 0.7f), A(Hex("#fff3a0"), 0));
        c.DrawCircle(48, 44, 46, glow);
        using var handles = Stroke(Ink, 11);
        using var handlesIn = Stroke(Hex("#f2b81c"), 5);
        using var hp = new SKPath();
        // Two half ellipses, the left one from bottom to top and the right one from top to bottom.
        // They are stroked in ink at 11 and in gold at 5, leaving 3 of ink on each side, and the
        // bowl painted later covers their open ends.
        hp.AddArc(new SKRect(14, 20, 40, 50), 90, 180);
        hp.AddArc(new SKRect(56, 20, 82, 50), -90, 180);
        c.DrawPath(hp, handles);
        c.DrawPath(hp, handlesIn);
        using var bowl = new SKPath();
        bowl.MoveTo(24, 16); bowl.LineTo(72, 16);
        bowl.CubicTo(72, 50, 60, 62, 48, 62);
        bowl.CubicTo(36, 62, 24, 50, 24, 16);
        bowl.Close();
        using var g = HGrad(24, 72, Hex("#fff0a0"), Hex("#f6c534"), Hex("#c98a10"));
        Shape(c, bowl, g, 4);
        using var stem = RoundRect(42, 60, 12, 14, 2);
        Shape(c, stem, Hex("#d9a020"), 4);
        using var b = RoundRect(28, 72, 40, 14, 4);
        Shape(c, b, Hex("#8a5a34"), 4);
        StarIcon(c, 48, 36, 11, 2.5f);
        c.Restore();
    }

    public static void Lock(SKCanvas c, float cx, float cy, float k)
    {
        c.Save();
        // The pivot is (48, 50) and not (48, 48) as in Cup, because the lock's art runs from about
        // y 10 to y 90.
        c.Translate(cx - 48 * k, cy - 50 * k);
        c.Scale(k);
        using var shackle = new SKPath();
        shackle.AddArc(new SKRect(28, 10, 68, 54), 180, 180);
        // The arc ends at (68, 32), so this line carries on down the right leg. The left leg needs
        // a MoveTo back to the arc's start. Both legs stop at y 44, behind the body that begins at
        // 40.
        shackle.LineTo(68, 44);
        shackle.MoveTo(28, 32);
        shackle.LineTo(28, 44);
        using var so = Stroke(Ink, 16);
        using var si = Stroke(Hex("#b7bfcc"), 8);
        c.DrawPath(shackle, so);
        c.DrawPath(shackle, si);
        using var body = RoundRect(16, 40, 64, 50, 10);
        using var g = VGrad(40, 90, Hex("#ffd45a"), Hex("#e09a12"));
        Shape(c, body, g, 4);
        using var hole = new SKPath();
        hole.AddCircle(48, 60, 7);
        hole.AddRect(new SKRect(45, 62, 51, 78));
        // Simplify merges the circle and the slot into one outline and gives null when it fails.
        // The fallback is a copy, so that hu and hole remain two objects, each disposed by its own
        // using.
        using var hu = hole.Simplify() ?? new SKPath(hole);
        using var hf = Fill(Ink);
        c.DrawPath(hu, hf);
        Highlight(c, 30, 50, 8, 4, 0.55f);
        c.Restore();
    }

    static void TrackCard(SKCanvas c, string bg)
    {
        const int w = 360, h = 220;
        // the background's own layers, scaled into the card
        using var full = new SKBitmap(Backgrounds.W, Backgrounds.ScreenH);
        using (var fc = new SKCanvas(full))
        {
            // First throws when no background has this name, so bg must be one of the names in
            // Backgrounds.All.
            int layers = Backgrounds.All.First(a => a.Name == bg).Layers;
            // Layers are numbered from 1 and painted in that order, so a higher number covers a
            // lower one.
            for (int n = 1; n <= layers; n++)
            {
                var (tex, y) = Backgrounds.Layer(bg, n);
                fc.DrawBitmap(tex, 0, y);
            }
            // a car on the road so the card reads as a race
            var type = bg switch { "City" or "Arctic" => 3, "Forest" or "Beach" => 1, _ => 2 };
            // The body number is the name's length modulo 4, plus 2, so it lies between 2 and 5:
            // "City" gives CarType3/Body2 and "Forest" gives CarType1/Body4. First throws if the
            // catalog has no such path, so renaming car sprites affects these cards.
            using var body = Program.Render(Catalog.All().First(p => p.Path == $"Sprites/CarBodys/CarType{type}/Body{(bg.Length % 4) + 2}"));
            using var wheel = Program.Render(Catalog.All().First(p => p.Path == "Sprites/Weels/1"));
            float k = 2.0f, cx = 900, row = Backgrounds.LaneRows[3] + 40;
            // The 40 added to row is taken off again in top, so the body's box ends up centred
            // vertically on LaneRows[3].
            float bw = Cars.W * k, bh = Cars.H * k, left = cx - bw / 2, top = row - bh / 2 - 40;
            float d = Cars.WheelDiameter * bw;
            // Wheel positions are fractions of the body's box and the diameter is a fraction of
            // its width, so the wheels follow k. They are painted before the body, which overlaps
            // them.
            foreach (var fx in new[] { Cars.WheelBackX, Cars.WheelFrontX })
                fc.DrawBitmap(wheel, SKRect.Create(left + fx * bw - d / 2, top + Cars.WheelY * bh - d / 2, d, d));
            fc.DrawBitmap(body, SKRect.Create(left, top, bw, bh));
        }
        using var clip = RoundRect(4, 4, w - 8, h - 8, 22);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // show the scenery and the top lanes
        var src = SKRect.Create(360, 80, 1100, 1100f * (h - 8) / (w - 8));
        using var img = SKImage.FromBitmap(full);
        c.DrawImage(img, src, SKRect.Create(4, 4, w - 8, h - 8), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        using var vignette = VGrad(4, h, A(SKColors.White, 0.15f), A(SKColors.Black, 0), A(SKColors.Black, 0.25f));
        c.DrawRect(0, 0, w, h, vignette);
        c.Restore();
        using var frame = Stroke(SKColors.White, 8);
        // Stroked after Restore, otherwise the clip would cut off the outer half. The white covers
        // 0 to 8 from the edge and the ink drawn next covers 0 to 3, leaving 5 of white.
        c.DrawPath(clip, frame);
        using var ol = Stroke(Ink, 3);
        using var outer = RoundRect(1.5f, 1.5f, w - 3, h - 3, 24);
        c.DrawPath(outer, ol);
    }
}
