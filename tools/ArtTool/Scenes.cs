/*
 * Composes the help pictures, the lesson cards and the win and lose banners from cars, items and
 * simple shapes. Pictures pairs each resource path with a callback, and nothing is drawn until
 * that callback runs. Help builds a little road scene with Stage and closes it with Frame; Lesson
 * draws the same scene again, shrunk, beside its item. Cars are composed from sprites rendered
 * through RenderPath, whose shared lookup is locked because Program renders in parallel.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Help windows, lesson pictures and the result banners.
static class Scenes
{
    /// <summary>
    /// Help places things at fixed coordinates inside 480 by 300, so a new size means moving them
    /// as well. Lesson derives the shrunken scene's proportions from these values.
    /// </summary>
    const int HelpW = 480, HelpH = 300;
    const int LessonW = 560, LessonH = 280;

    public static IEnumerable<Pic> Pictures()
    {
        foreach (var h in new[] { "Goal", "Oil", "Bonus", "Shild", "Confusion", "Bomb", "Ice", "Magnet" })
        {
            string name = h;
            yield return new Pic($"Sprites/Help/{h}", HelpW, HelpH, c => Help(c, name), "Help & lessons");
        }
        // Each lesson name must also be a case of Help, because Lesson passes it on. "Bonus" and
        // "Bomb" have a help picture but no lesson.
        foreach (var l in new[] { "Goal", "Oil", "Shild", "Confusion", "Ice", "Magnet" })
        {
            string name = l;
            yield return new Pic($"Sprites/Lessons/Lesson{l}", LessonW, LessonH, c => Lesson(c, name), "Help & lessons");
        }
        (string kind, string en, string ru)[] results =
        [
            ("Win", "YOU WIN!", "ПОБЕДА!"),
            ("Lose", "YOU LOSE", "ПОРАЖЕНИЕ"),
            ("MultiWin", "WINNER!", "ПОБЕДИТЕЛЬ!"),
        ];
        // The words are part of the picture, so every kind yields two, for example WinEN and
        // WinRU.
        foreach (var (kind, en, ru) in results)
        {
            string k = kind, e = en, r = ru;
            yield return new Pic($"Sprites/Results/{kind}EN", 800, 220, c => Result(c, k, e), "Results");
            yield return new Pic($"Sprites/Results/{kind}RU", 800, 220, c => Result(c, k, r), "Results");
        }
    }

    // ---- shared bits --------------------------------------------------------------------------

    static readonly Dictionary<string, Pic> ByPath = new();

    /// <summary>
    /// The first call fills the lookup with car, wheel and item pictures; the lock keeps parallel
    /// callers from reading it half filled. Any other path throws KeyNotFoundException. Rendering
    /// happens outside the lock, so callers don't wait for each other's drawing. Just the Pic is
    /// kept: every call renders a new bitmap, which the caller disposes.
    /// </summary>
    static SKBitmap RenderPath(string path)
    {
        Pic? p;
        lock (ByPath)
        {
            if (ByPath.Count == 0)
                foreach (var q in Cars.Pictures().Concat(Wheels.Pictures()).Concat(Items.Pictures())) ByPath[q.Path] = q;
            p = ByPath[path];
        }
        return Program.Render(p);
    }

    /// A car sprite with its wheels, centred at (cx, cy), scaled, optionally rotated.
    public static void Car(SKCanvas c, int type, int body, int wheel, float cx, float cy, float scale, float rot = 0)
    {
        using var b = RenderPath($"Sprites/CarBodys/CarType{type}/Body{body}");
        using var wh = RenderPath($"Sprites/Weels/{wheel}");
        // The wheel constants are fractions of the car: diameter and horizontal positions of its
        // width, WheelY of its height. They therefore hold at any scale.
        float w = Cars.W * scale, h = Cars.H * scale, left = cx - w / 2, top = cy - h / 2, d = Cars.WheelDiameter * w;
        c.Save();
        // Turning the canvas before anything is drawn tilts shadow, wheels and body as one piece
        // around the car's centre.
        c.RotateDegrees(rot, cx, cy);
        GroundShadow(c, cx, top + h * 0.98f, w * 0.48f, 8 * scale, 0.3f);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        using var wi = SKImage.FromBitmap(wh);
        using var bi = SKImage.FromBitmap(b);
        // The positions are wheel centres, while the rectangle wants a corner, hence d / 2. Wheels
        // precede the body so that the bodywork covers them where they overlap.
        foreach (var fx in new[] { Cars.WheelBackX, Cars.WheelFrontX })
            c.DrawImage(wi, SKRect.Create(left + fx * w - d / 2, top + Cars.WheelY * h - d / 2, d, d), sampling);
        c.DrawImage(bi, SKRect.Create(left, top, w, h), sampling);
        c.Restore();
    }

    static void Item(SKCanvas c, string thing, float cx, float cy, float size, bool used = false)
    {
        // Moves the origin to the item's top left corner, then scales, so that S units of
        // Items.Draw become size pixels. An item of size 130 at cx 220 starts at x 155. Scaling
        // first would scale the offset too.
        c.Save();
        c.Translate(cx - size / 2, cy - size / 2);
        c.Scale(size / Items.S);
        Items.Draw(c, thing, used);
        c.Restore();
    }

    /// A small road scene: sky, a strip of verge and two lanes.
    static void Stage(SKCanvas c, int w, int h, SKColor skyTop, SKColor skyBottom, SKColor road)
    {
        // The rounded clip stays on the canvas after Stage returns and trims everything the caller
        // adds. The caller must wrap the work in Save and Restore, as Help does.
        using var clip = RoundRect(0, 0, w, h, 24);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var sky = VGrad(0, h * 0.42f, skyTop, skyBottom);
        c.DrawRect(0, 0, w, h * 0.42f, sky);
        // The hills are full ovals centred on the horizon; verge and asphalt are painted over
        // their lower halves. For h = 300 the sky ends at 126, the verge covers 114 to 132 and the
        // road starts at 132.
        using var hills = Fill(Hex("#7fcf6a"));
        c.DrawOval(w * 0.2f, h * 0.42f, w * 0.35f, h * 0.12f, hills);
        c.DrawOval(w * 0.8f, h * 0.42f, w * 0.3f, h * 0.1f, hills);
        using var verge = Fill(Hex("#6cc455"));
        c.DrawRect(0, h * 0.38f, w, h * 0.06f, verge);
        using var asphalt = VGrad(h * 0.44f, h, Light(road, 0.08f), Dark(road, 0.1f));
        c.DrawRect(0, h * 0.44f, w, h * 0.56f, asphalt);
        using var line = Fill(Hex("#ffffff"));
        c.DrawRect(0, h * 0.455f, w, 4, line);
        for (float x = 10; x < w; x += 70) c.DrawRoundRect(x, h * 0.72f - 3, 40, 6, 3, 3, line);
        c.DrawRect(0, h - 10, w, 4, line);
    }

    /// <summary>
    /// A 4 px stroke lies half on either side of its path, so the 2 px inset keeps the border whole
    /// at the picture's edge.
    /// </summary>
    static void Frame(SKCanvas c, int w, int h)
    {
        using var clip = RoundRect(2, 2, w - 4, h - 4, 24);
        using var s = Stroke(Ink, 4);
        c.DrawPath(clip, s);
    }

    /// <summary>
    /// (x, y) is the middle of the tail, and the arrow turns around it. Degrees run clockwise, so
    /// 90 points down and -90 up. With len 70 and w 10 the head begins 56 px along and is 26 px
    /// wide.
    /// </summary>
    static void Arrow(SKCanvas c, float x, float y, float len, float angleDeg, SKColor col, float w = 10)
    {
        c.Save();
        c.RotateDegrees(angleDeg, x, y);
        using var p = new SKPath();
        p.MoveTo(x, y - w / 2); p.LineTo(x + len - w * 1.4f, y - w / 2); p.LineTo(x + len - w * 1.4f, y - w * 1.3f);
        p.LineTo(x + len, y); p.LineTo(x + len - w * 1.4f, y + w * 1.3f); p.LineTo(x + len - w * 1.4f, y + w / 2); p.LineTo(x, y + w / 2); p.Close();
        Shape(c, p, col, 3);
        c.Restore();
    }

    /// <summary>
    /// x is the right end of the first line; each further line sits 14 px lower and 8 px more to
    /// the left.
    /// </summary>
    static void SpeedLines(SKCanvas c, float x, float y, int n, float len)
    {
        using var s = Stroke(A(SKColors.White, 0.85f), 4);
        for (int i = 0; i < n; i++) c.DrawLine(x - len - i * 8, y + i * 14, x - i * 8, y + i * 14, s);
    }

    // ---- help pictures ------------------------------------------------------------------------

    static void Help(SKCanvas c, string h)
    {
        // Paired with the Restore after the switch, this lifts Stage's clip again before Frame
        // draws the border.
        c.Save();
        var road = h == "Ice" ? Hex("#8fc8ea") : Hex("#5b6072");
        var skyTop = h == "Ice" ? Hex("#5fa8e8") : Hex("#4fb6ff");
        Stage(c, HelpW, HelpH, skyTop, Hex("#d6f2ff"), road);
        const float laneA = 168, laneB = 250; // the two lane rows of this little stage
        switch (h)
        {
            case "Oil":
                // The puddle comes before the car, so the car stands on it.
                Item(c, "Oil", 220, laneB - 36, 130, true);
                Car(c, 1, 1, 1, 250, laneB - 42, 0.9f, -8);
                // The first arrow rises from 210 to 140 and the second falls from 140 to 210, so
                // they form an even pair pointing opposite ways.
                Arrow(c, 380, laneB - 40, 70, -90, Hex("#ffe14d"));
                Arrow(c, 420, laneB - 110, 70, 90, Hex("#ffe14d"));
                SkidSwirl(c, 110, laneB - 20);
                break;
            case "Goal":
            {
                // Your car (tagged) steers round a wall that knocks the rival's health down; stars are there to take.
                Car(c, 1, 1, 1, 110, laneA - 22, 0.78f);
                // the marker over your car, in the colour of its tag in the race (no words: both languages use it)
                Arrow(c, 110, 50, 46, 90, Hex("#ffd633"), 16);
                Car(c, 2, 1, 1, 120, laneB - 30, 0.78f, 8);
                Item(c, "Wall", 205, laneB - 40, 70);
                Impact(c, 175, laneB - 44);
                // the rival's health bar, nearly empty
                using (var bar = RoundRect(40, 268, 150, 18, 9)) Shape(c, bar, Hex("#2b2f3f"), 3);
                // Inside its 3 px margin the bar is 144 wide, so a fill of 26 shows about 18
                // percent health left.
                using (var fill = RoundRect(43, 271, 26, 12, 6)) Shape(c, fill, Hex("#ff3b3b"), 0);
                for (int i = 0; i < 3; i++) Item(c, "Star", 270 + i * 50, laneA - 24 - (i % 2) * 10, 44);
                // the keys
                Key(c, 330, 206, "↑");
                Key(c, 330, 250, "↓");
                Key(c, 410, 250, "Space", 96);
                break;
            }
            case "Bonus":
                Car(c, 3, 1, 1, 120, laneB - 34, 0.85f);
                SpeedLines(c, 30, laneB - 60, 3, 40);
                for (int i = 0; i < 4; i++) Item(c, "Star", 260 + i * 56, laneB - 40 - (i % 2) * 14, 58);
                Stopwatch(c, 400, 62, 40);
                break;
            case "Shild":
            {
                Car(c, 3, 1, 1, 190, laneB - 36, 0.95f);
                // Painted over the car and translucent, so the car shows through. The gradient
                // radius of 150 reaches beyond the oval's half width of 140.
                using var bubble = Radial(190, laneB - 40, 150, A(Hex("#bff0ff"), 0.15f), A(Hex("#5fd0ff"), 0.5f));
                c.DrawOval(190, laneB - 40, 140, 80, bubble);
                using var ring = Stroke(A(Hex("#8fe4ff"), 0.95f), 5);
                c.DrawOval(190, laneB - 40, 140, 80, ring);
                Item(c, "Wall", 390, laneB - 48, 100);
                // The bubble ends at x 330 and the wall, 100 wide around 390, starts at 340. The
                // burst at 336 sits on the gap between them.
                Impact(c, 336, laneB - 46);
                ShieldIcon(c, 190, 70, 60, 70, 4);
                break;
            }
            case "Confusion":
                Car(c, 2, 1, 1, 200, laneB - 36, 0.95f);
                Item(c, "Confusion", 200, 96, 90);
                // up and down swap places
                Arrow(c, 370, 150, 70, 90, Hex("#ff5fa8"));
                Arrow(c, 420, 220, 70, -90, Hex("#5fd6ff"));
                using (var swap = Stroke(Ink, 4))
                {
                    using var p = new SKPath();
                    // Angles are clockwise from the right, so -60 with a sweep of 120 gives just
                    // the right side of the oval.
                    p.AddArc(new SKRect(355, 120, 435, 250), -60, 120);
                    c.DrawPath(p, swap);
                }
                break;
            case "Bomb":
                Car(c, 2, 1, 1, 110, laneA - 20, 0.8f);
                Car(c, 1, 2, 1, 350, laneB - 30, 0.9f, 10);
                Items.Explosion(c, 350, laneB - 40, 70);
                Item(c, "BombSmall", 230, 110, 70);
                using (var trail = Stroke(A(SKColors.White, 0.9f), 4))
                {
                    trail.PathEffect = SKPathEffect.CreateDash([12, 10], 0);
                    using var p = new SKPath();
                    // The curve doesn't touch its control point: with ends at y 120 and control at
                    // 40, the top of the throw is at y 80.
                    p.MoveTo(140, 120); p.QuadTo(200, 40, 260, 120);
                    c.DrawPath(p, trail);
                }
                break;
            case "Ice":
            {
                // The car is drawn first and the half transparent block over it, which makes it
                // look frozen in.
                Car(c, 1, 1, 1, 220, laneB - 36, 0.95f);
                using var block = RoundRect(90, laneB - 120, 260, 140, 16);
                using var g = VGrad(laneB - 120, laneB + 20, A(Hex("#e8faff"), 0.75f), A(Hex("#7cc9f0"), 0.7f));
                Shape(c, block, g, 4, Hex("#3c86c4"));
                Highlight(c, 130, laneB - 96, 30, 8, 0.8f);
                Icons.Snowflake(c, 400, 80, 34, Hex("#ffffff"), 6);
                Items.Sparkle(c, 330, laneB - 100, 12);
                break;
            }
            // Any name without a case lands here as well, so a misspelt one gives a magnet picture
            // and no error.
            default: // Magnet
            {
                Car(c, 3, 1, 1, 150, laneB - 36, 0.9f);
                Magnet(c, 150, 76, 60, 4);
                for (int i = 0; i < 3; i++)
                {
                    // Stars step down to the right: (300, 90), (360, 130), (420, 170). Each trail
                    // starts 20 px from the star's centre, and the star, drawn after it, overlaps
                    // that end.
                    float x = 300 + i * 60, y = 90 + i * 40;
                    using var s = Stroke(A(Hex("#fff3a0"), 0.9f), 4);
                    c.DrawLine(x + 20, y, x + 60, y - 6, s);
                    Item(c, "Star", x, y, 56);
                }
                break;
            }
        }
        c.Restore();
        Frame(c, HelpW, HelpH);
    }

    /// A key cap with its label.
    static void Key(SKCanvas c, float cx, float cy, string label, float w = 40)
    {
        // (cx, cy) is the middle of the cap. The height is fixed at 36, so a longer label needs a
        // larger w and gets the smaller type.
        using var cap = RoundRect(cx - w / 2, cy - 18, w, 36, 8);
        using var g = VGrad(cy - 18, cy + 18, Hex("#ffffff"), Hex("#d8dce6"));
        Shape(c, cap, g, 3);
        Text(c, label, cx, cy + 8, label.Length > 1 ? 20 : 24, Ink);
    }

    static void SkidSwirl(SKCanvas c, float x, float y)
    {
        // Two equal curves 24 px apart make a pair of tyre marks, reaching from x - 90 to x + 10.
        using var s = Stroke(A(Ink, 0.7f), 4);
        using var p = new SKPath();
        p.MoveTo(x - 90, y); p.CubicTo(x - 60, y - 30, x - 30, y + 30, x + 10, y);
        c.DrawPath(p, s);
        using var p2 = new SKPath();
        p2.MoveTo(x - 90, y + 24); p2.CubicTo(x - 60, y - 6, x - 30, y + 54, x + 10, y + 24);
        c.DrawPath(p2, s);
    }

    static void Impact(SKCanvas c, float x, float y)
    {
        using var st = Star(x, y, 30, 0.45f, 8, 0);
        Shape(c, st, Hex("#fff36a"), 3);
    }

    static void Stopwatch(SKCanvas c, float cx, float cy, float r)
    {
        using var knob = RoundRect(cx - 8, cy - r - 14, 16, 14, 4);
        Shape(c, knob, Hex("#e8323c"), 3);
        Disc(c, cx, cy, r, Hex("#ffffff"), 4);
        // With width 6 on radius r - 5 the rim covers r - 8 to r - 2 and stays within the face.
        using var rim = Stroke(Hex("#e8323c"), 6);
        c.DrawCircle(cx, cy, r - 5, rim);
        using var hand = Stroke(Ink, 5);
        c.DrawLine(cx, cy, cx, cy - r * 0.6f, hand);
        c.DrawLine(cx, cy, cx + r * 0.4f, cy + r * 0.1f, hand);
    }

    // ---- lessons ------------------------------------------------------------------------------

    static void Lesson(SKCanvas c, string l)
    {
        // The item has its own name in two cases, "ShildSmall" for "Shild" and "Star" for "Goal";
        // the others share the lesson's name. Help still receives the lesson name.
        using var panel = RoundRect(2, 2, LessonW - 4, LessonH - 4, 28);
        using var g = VGrad(0, LessonH, Hex("#fff8e6"), Hex("#ffe9b8"));
        Shape(c, panel, g, 4);
        // the item on the left, what it does on the right
        var item = l switch { "Shild" => "ShildSmall", "Goal" => "Star", _ => l };
        using var disc = new SKPath();
        disc.AddCircle(100, LessonH / 2f, 76);
        using var dg = Radial(100, LessonH / 2f, 76, Hex("#ffffff"), Hex("#ffe08a"));
        Shape(c, disc, dg, 4);
        Item(c, item, 100, LessonH / 2f, 120);
        Arrow(c, 184, LessonH / 2f, 44, 0, Hex("#ff8a1f"), 14);
        // Help draws on a bitmap of its own at full size, so its fixed coordinates hold and the
        // scene shrinks as one image. The transparent corners let the card show through.
        using var help = new SKBitmap(HelpW, HelpH);
        using (var hc = new SKCanvas(help)) { hc.Clear(SKColors.Transparent); Help(hc, l); }
        using var img = SKImage.FromBitmap(help);
        // 316 * 300 / 480 gives a height of 197.5, so the scene starts at y 41.25 and ends at x
        // 552, inside the 560 px card.
        float hw = 316, hh = hw * HelpH / HelpW;
        c.DrawImage(img, SKRect.Create(236, (LessonH - hh) / 2, hw, hh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
    }

    // ---- result banners -----------------------------------------------------------------------

    static void Result(SKCanvas c, string kind, string text)
    {
        // These repeat the 800 by 220 given in Pictures and have to change together with it.
        const float w = 800, h = 220;
        bool lose = kind == "Lose";
        var main = lose ? Hex("#6b7fa8") : kind == "Win" ? Hex("#ff9f1a") : Hex("#9b4de0");
        // ribbon tails
        foreach (var side in new[] { -1f, 1f })
        {
            // x0 is the outer and x1 the inner end: 20 and 130 on the left, 780 and 670 on the
            // right. Subtracting side * 36 moves the notch inward on both sides, to 56 and 744.
            // The band, drawn later from 90 to 710, hides the inner ends.
            float x0 = side < 0 ? 20 : w - 20, x1 = side < 0 ? 130 : w - 130;
            using var tail = new SKPath();
            tail.MoveTo(x0, 96); tail.LineTo(x1, 96); tail.LineTo(x1, 186); tail.LineTo(x0, 186);
            tail.LineTo(x0 - side * 36, 141);
            tail.Close();
            Shape(c, tail, Dark(main, 0.25f), 5);
        }
        using var band = new SKPath();
        band.MoveTo(90, 70);
        // The middle of the curve lies halfway to the control point. A winning band arches up to y
        // 55 at the centre, while a losing one sags to 80; the lower edge bends the same way.
        band.QuadTo(w / 2, lose ? 90 : 40, w - 90, 70);
        band.LineTo(w - 90, 170);
        band.QuadTo(w / 2, lose ? 190 : 140, 90, 170);
        band.Close();
        using var bg = VGrad(40, 190, Light(main, 0.3f), main, Dark(main, 0.15f));
        Shape(c, band, bg, 5);
        using var shine = Stroke(A(SKColors.White, 0.5f), 4);
        using var sp = new SKPath();
        // Follows the band's upper edge 12 px further down, so its three y values must move with
        // those of the band.
        sp.MoveTo(110, 82); sp.QuadTo(w / 2, lose ? 102 : 52, w - 110, 82);
        c.DrawPath(sp, shine);

        if (!lose)
        {
            StarIcon(c, w / 2, 30, 28, 4);
            StarIcon(c, w / 2 - 70, 42, 20, 4);
            StarIcon(c, w / 2 + 70, 42, 20, 4);
            Confetti(c, w, h);
        }
        else
        {
            using var drop = Fill(A(Hex("#8fd0ff"), 0.9f));
            c.DrawOval(w / 2 - 140, 40, 6, 10, drop);
            c.DrawOval(w / 2 + 150, 34, 5, 8, drop);
        }
        float size = FitSize(text, 78, 560);
        // The added 0.36 of the size shifts the text down as the letters grow, keeping it centred
        // on the band. At size 78 that is 28, so y is about 140, or 156 on the sagging band.
        float ty = (lose ? 128 : 112) + size * 0.36f;
        using var tf = VGrad(ty - size, ty, Hex("#ffffff"), lose ? Hex("#dfe6f5") : Hex("#fff2b0"));
        // The faint copy 5 px lower is the shadow and has to be drawn before the outlined text.
        Text(c, text, w / 2, ty + 5, size, A(SKColors.Black, 0.3f));
        Text(c, text, w / 2, ty, size, SKColors.White, 10, Ink, SKTextAlign.Center, tf);
    }

    static void Confetti(SKCanvas c, float w, float h)
    {
        // The fixed seed gives the same scatter on each call, so both languages of a banner match.
        // A piece takes three numbers, x, y and angle; one draw more or less would move the pieces
        // after it.
        var rnd = new Random(21);
        SKColor[] cols = [Hex("#ff5fa8"), Hex("#5fd6ff"), Hex("#7ee05a"), Hex("#ffe14d"), Hex("#ff7a1a")];
        for (int i = 0; i < 26; i++)
        {
            // Even pieces fall in the top 60 px, odd ones from 170 down. That could reach 230 in a
            // picture 220 high, so anything below 214 is put at 210.
            float x = (float)rnd.NextDouble() * w, y = (float)rnd.NextDouble() * 60 + (i % 2 == 0 ? 0 : 170);
            if (y > h - 6) y = h - 10;
            using var f = Fill(cols[i % cols.Length]);
            c.Save();
            c.RotateDegrees((float)rnd.NextDouble() * 180, x, y);
            c.DrawRoundRect(x - 6, y - 3, 12, 6, 2, 2, f);
            c.Restore();
        }
    }
}
