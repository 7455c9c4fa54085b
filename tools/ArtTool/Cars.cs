/*
 * Produces the side-view body pictures for three car types in twelve liveries each. Pictures pairs
 * a type with a livery and wraps DrawBody in a callback, so painting happens when the callback is
 * invoked. DrawBody builds the outline with BodyPath, then layers paint, pattern, panel lines,
 * details, windows, arch lips, badge and outline, in that order. The shapes, windows and trim are
 * separate sets of fixed coordinates on the same 240 by 120 grid, so moving one part of a car
 * usually means adjusting the others.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Car bodies seen from the side, front to the right, drawn without wheels.
/// The game puts the wheel sprites at the arches, so the arch geometry here is shared with it.
static class Cars
{
    /// <summary>
    /// The silhouettes and trim use literal coordinates for this size, so changing W or H alone
    /// does not rescale the car.
    /// </summary>
    public const int W = 240, H = 120;
    // Wheel centres and size as fractions of the body picture (also quoted to the game side).
    public const float WheelBackX = 0.22f, WheelFrontX = 0.78f, WheelY = 0.75f, WheelDiameter = 56f / W;
    /// <summary>
    /// A wheel has a radius of 28 px here, so an arch of 32 leaves a 4 px gap around it.
    /// </summary>
    const float ArchR = 32f;

    static float BackX => WheelBackX * W;
    static float FrontX => WheelFrontX * W;
    /// <summary>
    /// The wheel centres work out at x 52.8 and 187.2, with y 90.
    /// </summary>
    static float WY => WheelY * H;

    /// <summary>
    /// Picks the base gradient in DrawBody and the overlay in DrawPattern. A new value without a
    /// case there gets ordinary paint and no overlay, as Plain does.
    /// </summary>
    enum Pattern { Plain, Stripes, TwoTone, Checker, Flames, TwoToneStripe, Chrome, Gold, GoldFlames }

    /// <summary>
    /// Main colours the body and the arch lips, though Chrome and Gold use fixed colours for both.
    /// Second feeds the overlay patterns, and Accent the driver's helmet and the badges of types 1
    /// and 2.
    /// </summary>
    sealed record Livery(SKColor Main, SKColor Second, SKColor Accent, Pattern Pattern);

    /// <summary>
    /// An iterator: nothing is built until the caller enumerates it, and it then yields 36
    /// pictures.
    /// </summary>
    public static IEnumerable<Pic> Pictures()
    {
        foreach (var type in new[] { 1, 2, 3 })
        {
            var liveries = LiveriesFor(type);
            for (int n = 1; n <= 12; n++)
            {
                // Body numbers start at 1 and the array at 0, so Body12 uses entry 11.
                var lv = liveries[n - 1];
                int t = type;
                // The callback captures t and lv, which are locals of this iteration, so each
                // picture keeps its own type and livery even if it is drawn after the loop has
                // moved on.
                yield return new Pic($"Sprites/CarBodys/CarType{type}/Body{n}", W, H, c => DrawBody(c, t, lv), $"CarType{type}");
            }
        }
    }

    /// <summary>
    /// The position in the array decides the body number, so reordering entries changes which
    /// picture carries which look. Each array must hold at least 12 entries or Pictures runs past
    /// its end.
    /// </summary>
    static Livery[] LiveriesFor(int type)
    {
        // Body1 is the plain starter; later bodies get busier and shinier.
        var gold = Hex("#f2b81c");
        var chrome = Hex("#c9d2de");
        // All three lists follow the same pattern order: three Plain, two Stripes, then TwoTone,
        // Checker, Flames, TwoToneStripe, Chrome, Gold and GoldFlames. Any type other than 1 or 2
        // takes the last list.
        return type switch
        {
            1 =>
            [
                new(Hex("#f4f6fa"), Hex("#e23b3b"), Hex("#e23b3b"), Pattern.Plain),
                new(Hex("#ffd84a"), Hex("#2a9d4b"), Hex("#e23b3b"), Pattern.Plain),
                new(Hex("#8fd3ff"), Hex("#ffffff"), Hex("#e23b3b"), Pattern.Plain),
                new(Hex("#f4f6fa"), Hex("#e23b3b"), Hex("#e23b3b"), Pattern.Stripes),
                new(Hex("#ffb0c8"), Hex("#ffffff"), Hex("#e23b3b"), Pattern.Stripes),
                new(Hex("#f4f6fa"), Hex("#2a9d4b"), Hex("#e23b3b"), Pattern.TwoTone),
                new(Hex("#ffe14d"), Hex("#2c55c8"), Hex("#e23b3b"), Pattern.Checker),
                new(Hex("#f4f6fa"), Hex("#ff7a1a"), Hex("#e23b3b"), Pattern.Flames),
                new(Hex("#7ee0a6"), Hex("#ffffff"), Hex("#e23b3b"), Pattern.TwoToneStripe),
                new(chrome, Hex("#e23b3b"), Hex("#e23b3b"), Pattern.Chrome),
                new(gold, Hex("#ffffff"), Hex("#e23b3b"), Pattern.Gold),
                new(Hex("#2b2f48"), gold, Hex("#e23b3b"), Pattern.GoldFlames),
            ],
            2 =>
            [
                new(Hex("#6f8a3c"), Hex("#3f4d22"), Hex("#ffcf33"), Pattern.Plain),
                new(Hex("#d8322e"), Hex("#1d1f2c"), Hex("#ffcf33"), Pattern.Plain),
                new(Hex("#3c4257"), Hex("#ffcf33"), Hex("#ffcf33"), Pattern.Plain),
                new(Hex("#ff8a1f"), Hex("#1d1f2c"), Hex("#ffcf33"), Pattern.Stripes),
                new(Hex("#2a66d9"), Hex("#ffffff"), Hex("#ffcf33"), Pattern.Stripes),
                new(Hex("#d8322e"), Hex("#1d1f2c"), Hex("#ffcf33"), Pattern.TwoTone),
                new(Hex("#ffcf33"), Hex("#1d1f2c"), Hex("#d8322e"), Pattern.Checker),
                new(Hex("#1d1f2c"), Hex("#ff6a1a"), Hex("#ffcf33"), Pattern.Flames),
                new(Hex("#8a3cd0"), Hex("#1d1f2c"), Hex("#ffcf33"), Pattern.TwoToneStripe),
                new(chrome, Hex("#d8322e"), Hex("#ffcf33"), Pattern.Chrome),
                new(gold, Hex("#1d1f2c"), Hex("#d8322e"), Pattern.Gold),
                new(Hex("#7a1020"), gold, Hex("#ffcf33"), Pattern.GoldFlames),
            ],
            _ =>
            [
                new(Hex("#2d8cf0"), Hex("#ffffff"), Hex("#ffffff"), Pattern.Plain),
                new(Hex("#18c0b0"), Hex("#ffffff"), Hex("#ffffff"), Pattern.Plain),
                new(Hex("#a23ce0"), Hex("#ffffff"), Hex("#ffffff"), Pattern.Plain),
                new(Hex("#2d8cf0"), Hex("#ffffff"), Hex("#ffffff"), Pattern.Stripes),
                new(Hex("#e8283c"), Hex("#ffffff"), Hex("#ffffff"), Pattern.Stripes),
                new(Hex("#1b2a6b"), Hex("#4ee0ff"), Hex("#ffffff"), Pattern.TwoTone),
                new(Hex("#f4f6fa"), Hex("#1b2a6b"), Hex("#2d8cf0"), Pattern.Checker),
                new(Hex("#1b2a6b"), Hex("#29c5ff"), Hex("#ffffff"), Pattern.Flames),
                new(Hex("#ff5fa8"), Hex("#2b2f48"), Hex("#ffffff"), Pattern.TwoToneStripe),
                new(chrome, Hex("#2d8cf0"), Hex("#2d8cf0"), Pattern.Chrome),
                new(gold, Hex("#ffffff"), Hex("#2d8cf0"), Pattern.Gold),
                new(Hex("#101426"), gold, Hex("#29c5ff"), Pattern.GoldFlames),
            ],
        };
    }

    // ---- silhouettes -------------------------------------------------------------------------

    /// Rounded van with a tall box: the healer.
    static SKPath VanShape()
    {
        // Traced from the lower rear up the back, along the roof, down the windscreen to the nose
        // and back along the underside. Each QuadTo rounds a corner by using the corner itself as
        // control point: (6, 24) bends through (6, 12) to (20, 12).
        var p = new SKPath();
        p.MoveTo(8, 96);
        p.LineTo(6, 24);
        p.QuadTo(6, 12, 20, 12);
        p.LineTo(160, 12);
        p.QuadTo(172, 12, 178, 22);
        p.LineTo(202, 50);
        p.QuadTo(206, 54, 214, 55);
        p.LineTo(228, 58);
        p.QuadTo(236, 60, 236, 70);
        p.LineTo(236, 92);
        p.QuadTo(236, 100, 228, 100);
        p.LineTo(14, 100);
        p.QuadTo(8, 100, 8, 96);
        p.Close();
        return p;
    }

    /// Low, long, wide-shouldered muscle car with a roof hatch: the bomber.
    static SKPath MuscleShape()
    {
        // Same direction of travel as the van. The roof is flat at y 20 between x 94 and 140, and
        // the windows in Windows are placed under it by hand.
        var p = new SKPath();
        p.MoveTo(4, 96);
        p.LineTo(4, 50);
        p.QuadTo(4, 42, 12, 42);
        p.LineTo(58, 40);
        p.LineTo(84, 22);
        p.QuadTo(88, 20, 94, 20);
        p.LineTo(140, 20);
        p.QuadTo(146, 20, 150, 24);
        p.LineTo(172, 44);
        p.LineTo(230, 48);
        p.QuadTo(237, 49, 237, 58);
        p.LineTo(237, 94);
        p.QuadTo(237, 101, 230, 101);
        p.LineTo(10, 101);
        p.QuadTo(4, 101, 4, 96);
        p.Close();
        return p;
    }

    /// Sleek, low wedge with a bubble cockpit: the shield car.
    static SKPath SportShape()
    {
        // Cubic curves carry the roofline, so the cockpit flows into the bonnet without corners.
        // The window in Windows follows this curve with its own control points and must be moved
        // along with it.
        var p = new SKPath();
        p.MoveTo(8, 94);
        p.LineTo(6, 52);
        p.QuadTo(6, 44, 14, 43);
        p.LineTo(66, 42);
        p.CubicTo(90, 24, 118, 20, 140, 22);
        p.CubicTo(158, 24, 172, 34, 182, 44);
        p.CubicTo(204, 46, 226, 50, 236, 60);
        p.QuadTo(240, 66, 237, 80);
        p.LineTo(232, 94);
        p.QuadTo(230, 99, 224, 99);
        p.LineTo(14, 99);
        p.QuadTo(8, 99, 8, 94);
        p.Close();
        return p;
    }

    /// <summary>
    /// Builds a fresh path on each call, which the caller has to dispose.
    /// </summary>
    static SKPath Silhouette(int type) => type switch { 1 => VanShape(), 2 => MuscleShape(), _ => SportShape() };

    /// <summary>
    /// Full circles from y 58 to 122. They reach below the underside at about y 100, so subtracting
    /// them leaves notches open at the bottom instead of round holes.
    /// </summary>
    static SKPath Arches()
    {
        var p = new SKPath();
        p.AddCircle(BackX, WY, ArchR);
        p.AddCircle(FrontX, WY, ArchR);
        return p;
    }

    /// <summary>
    /// The final outline, used for the fill, the clipping and the ink line. The caller owns the
    /// returned path.
    /// </summary>
    static SKPath BodyPath(int type)
    {
        using var s = Silhouette(type);
        using var a = Arches();
        // Op returns a new path, or null if the operation fails; the code relies on it succeeding
        // for these fixed shapes.
        var body = s.Op(a, SKPathOp.Difference)!;
        if (type == 3)
        {
            // rear wing on the sports car
            using var wing = new SKPath();
            wing.MoveTo(6, 46);
            wing.LineTo(4, 26);
            wing.QuadTo(4, 22, 10, 22);
            wing.LineTo(40, 22);
            wing.QuadTo(44, 22, 42, 26);
            wing.LineTo(32, 30);
            wing.LineTo(30, 44);
            wing.Close();
            // Joining the wing to the body lets it take the livery and share one outline, with no
            // ink line where the two meet.
            var u = body.Op(wing, SKPathOp.Union)!;
            // The union is a separate path, so the wingless body is released before the variable
            // is replaced.
            body.Dispose();
            body = u;
        }
        return body;
    }

    /// <summary>
    /// Yields the panes in an order DrawBody depends on: it seats the driver by index, 1 for types
    /// 1 and 2 and 0 for the sports car. The caller disposes each path.
    /// </summary>
    static IEnumerable<SKPath> Windows(int type)
    {
        switch (type)
        {
            case 1:
            {
                var w1 = new SKPath();
                w1.MoveTo(166, 22); w1.LineTo(194, 52); w1.LineTo(166, 52); w1.Close();
                var side = RoundRect(124, 22, 34, 30, 5);
                var back = RoundRect(16, 22, 26, 26, 5);
                // The windscreen comes first, so the side window has index 1 and gets the driver.
                yield return w1; yield return side; yield return back;
                break;
            }
            case 2:
            {
                var w = new SKPath();
                w.MoveTo(90, 28); w.LineTo(114, 28); w.LineTo(114, 42); w.LineTo(72, 42); w.Close();
                var f = new SKPath();
                f.MoveTo(120, 28); f.LineTo(140, 28); f.LineTo(158, 44); f.LineTo(120, 44); f.Close();
                // The rear pane comes first, which gives the front pane, where the driver sits,
                // index 1.
                yield return w; yield return f;
                break;
            }
            default:
            {
                var w = new SKPath();
                w.MoveTo(82, 42);
                w.CubicTo(96, 31, 116, 27, 138, 28);
                w.CubicTo(152, 29, 164, 36, 172, 46);
                w.LineTo(84, 46);
                w.Close();
                yield return w;
                break;
            }
        }
    }

    // ---- drawing ----------------------------------------------------------------------------

    static void DrawBody(SKCanvas c, int type, Livery lv)
    {
        // Each layer covers the ones before it, so the order of the steps below is part of the
        // look.
        using var body = BodyPath(type);
        // The bounds include the sports car's wing, so gradients that start at b.Top start at the
        // highest point of the whole outline.
        var b = body.Bounds;

        // base paint
        SKPaint basePaint = lv.Pattern switch
        {
            Pattern.Chrome => VGrad(b.Top, b.Bottom, Hex("#ffffff"), Hex("#dfe6ef"), Hex("#8f9bb0"), Hex("#eef2f8"), Hex("#7b879c")),
            Pattern.Gold => VGrad(b.Top, b.Bottom, Hex("#fff3b0"), Hex("#f6c534"), Hex("#c98a10"), Hex("#ffe070"), Hex("#b07810")),
            _ => VGrad(b.Top, b.Bottom, Light(lv.Main, 0.28f), lv.Main, Dark(lv.Main, 0.18f)),
        };
        c.DrawPath(body, basePaint);
        basePaint.Dispose();

        c.Save();
        // The patterns and shade bands are drawn as wide rectangles that overshoot the car; this
        // clip trims them to the body and keeps them out of the arches.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        DrawPattern(c, type, lv, b);
        // lower shade band for volume
        using (var shade = VGrad(84, 102, A(SKColors.Black, 0), A(SKColors.Black, 0.22f)))
            c.DrawRect(0, 84, W, 20, shade);
        // a soft sheen along the upper body
        using (var sheen = VGrad(b.Top, b.Top + 20, A(SKColors.White, 0.35f), A(SKColors.White, 0)))
            c.DrawRect(0, b.Top, W, 20, sheen);
        // Drops the clip, which would otherwise stay in force for everything drawn later.
        c.Restore();

        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        DrawPanelLines(c, type);
        c.Restore();
        // Drawn without a clip, because bumpers, lamps and the roof beacon stick out past the body
        // edge.
        DrawDetails(c, type, lv);

        int wi = 0;
        int driverWindow = type == 3 ? 0 : 1;
        foreach (var w in Windows(type))
        {
            using (w)
            {
                using var g = VGrad(w.Bounds.Top, w.Bounds.Bottom, Hex("#dff6ff"), Hex("#7cc7ee"), Hex("#3c86c4"));
                // The glass and its frame come before the clip, so the frame keeps its full width.
                Shape(c, w, g, 3);
                c.Save();
                // Cuts the driver off at the window's edge, so the shoulders do not spill onto the
                // door.
                c.ClipPath(w, SKClipOperation.Intersect, true);
                // The counter advances for each window, whether or not the driver is drawn in it.
                if (wi++ == driverWindow) Driver(c, type, lv);
                using var glint = Fill(A(SKColors.White, 0.55f));
                var wb = w.Bounds;
                using var gl = new SKPath();
                // A slanted streak that scales with the window: on one 40 px wide it runs from 10
                // to 18 at the top and from 0 to 8 at the bottom.
                gl.MoveTo(wb.Left + wb.Width * 0.25f, wb.Top); gl.LineTo(wb.Left + wb.Width * 0.45f, wb.Top);
                gl.LineTo(wb.Left + wb.Width * 0.2f, wb.Bottom); gl.LineTo(wb.Left, wb.Bottom); gl.Close();
                c.DrawPath(gl, glint);
                c.Restore();
            }
        }

        // arch lips
        using (var lip = Stroke(Dark(lv.Pattern is Pattern.Chrome or Pattern.Gold ? Hex("#70788a") : lv.Main, 0.45f), 5))
        {
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            // The 5 px stroke spans radii 30.5 to 35.5, but the body starts at 32, so the clip
            // leaves a lip of about 3.5 px outside the cut-out.
            c.DrawCircle(BackX, WY, ArchR + 1, lip);
            c.DrawCircle(FrontX, WY, ArchR + 1, lip);
            c.Restore();
        }

        // Comes after the windows and lips so that the badge is not covered by them.
        DrawMotif(c, type, lv);

        // The ink outline goes last so that no fill eats into it; half of its 4 px falls outside
        // the body.
        using (var ol = Stroke(Ink, 4))
            c.DrawPath(body, ol);
    }

    /// A helmeted driver peeking through the side window.
    static void Driver(SKCanvas c, int type, Livery lv)
    {
        // Head centre and radius, set by hand to fit the window that DrawBody picks for the type.
        // If that window moves, these numbers must follow.
        var (x, y, r) = type switch { 1 => (142f, 44f, 10f), 2 => (134f, 42f, 9f), _ => (132f, 42f, 10f) };
        // Chrome and Gold bodies get a red helmet. Otherwise it takes the accent, or white when
        // the accent equals the body colour and would not stand out.
        var helmet = lv.Pattern is Pattern.Chrome or Pattern.Gold ? Hex("#e8323c") : lv.Accent == lv.Main ? Hex("#ffffff") : lv.Accent;
        using var shoulders = RoundRect(x - r * 1.3f, y + r * 0.6f, r * 2.6f, r * 2, r * 0.8f);
        // Shoulders first, so the head overlaps them.
        Shape(c, shoulders, Hex("#2b2f48"), 2);
        using var head = new SKPath();
        head.AddCircle(x, y, r);
        using var hg = VGrad(y - r, y + r, Light(helmet, 0.35f), Dark(helmet, 0.1f));
        Shape(c, head, hg, 2);
        // Runs from just right of the head's centre to its right edge, since the car faces right.
        using var visor = RoundRect(x + r * 0.05f, y - r * 0.35f, r * 0.95f, r * 0.6f, r * 0.3f);
        Shape(c, visor, Hex("#2b2f48"), 1.5f);
        using var glint = Fill(A(SKColors.White, 0.8f));
        c.DrawCircle(x + r * 0.45f, y - r * 0.15f, r * 0.12f, glint);
    }

    static void DrawPattern(SKCanvas c, int type, Livery lv, SKRect b)
    {
        // Paints inside the clip set by DrawBody, so shapes may run past the car. Each y is a
        // waist height chosen per type, and Plain matches no case and adds nothing.
        switch (lv.Pattern)
        {
            case Pattern.Stripes:
            {
                // twin racing stripes along the waist line
                float y = type == 1 ? 62 : type == 2 ? 64 : 62;
                using var f = Fill(lv.Second);
                c.DrawRect(0, y, W, 8, f);
                c.DrawRect(0, y + 12, W, 4, f);
                break;
            }
            case Pattern.TwoTone:
            {
                float y = type == 1 ? 56 : type == 2 ? 60 : 60;
                using var g = VGrad(y, b.Bottom, Light(lv.Second, 0.15f), Dark(lv.Second, 0.2f));
                // The height H reaches well below the picture; the clip ends the colour at the
                // underside.
                c.DrawRect(0, y, W, H, g);
                using var line = Fill(Hex("#ffffff"));
                // Covers y - 2 to y + 1, which hides the seam between the two colours.
                c.DrawRect(0, y - 2, W, 3, line);
                break;
            }
            case Pattern.TwoToneStripe:
            {
                float y = type == 1 ? 56 : type == 2 ? 60 : 56;
                using var g = VGrad(b.Top, y, Light(lv.Second, 0.2f), lv.Second);
                // Here the second colour fills the part above the waist, the reverse of TwoTone.
                c.DrawRect(0, 0, W, y, g);
                using var s = Fill(lv.Second);
                using var p = new SKPath();
                // The stripe tapers towards the rear, from 10 px high at the nose to 6 px at x 30,
                // and drops on the way.
                p.MoveTo(W, y + 4); p.LineTo(W, y + 14); p.LineTo(30, y + 22); p.LineTo(30, y + 16); p.Close();
                c.DrawPath(p, s);
                break;
            }
            case Pattern.Checker:
            {
                float y = type == 1 ? 60 : type == 2 ? 62 : 62;
                using var dark = Fill(lv.Second);
                // 30 squares of 8 px add up to exactly W, so a wider picture would need more
                // columns.
                for (int i = 0; i < 30; i++)
                    for (int r = 0; r < 2; r++)
                        if ((i + r) % 2 == 0) c.DrawRect(i * 8, y + r * 8, 8, 8, dark);
                break;
            }
            case Pattern.Flames:
            case Pattern.GoldFlames:
                Flames(c, type, lv.Second, lv.Pattern == Pattern.GoldFlames ? Hex("#fff0a0") : Hex("#ffe14d"));
                if (lv.Pattern == Pattern.GoldFlames) Sparkles(c, b, lv.Second);
                break;
            case Pattern.Chrome:
            {
                // diagonal reflections
                using var f = Fill(A(SKColors.White, 0.6f));
                for (int i = 0; i < 3; i++)
                {
                    using var p = new SKPath();
                    float x = 40 + i * 70;
                    // Each band is 14 px wide and leans 40 px to the left from top to bottom; the
                    // three start at x 40, 110 and 180.
                    p.MoveTo(x, 0); p.LineTo(x + 14, 0); p.LineTo(x - 26, H); p.LineTo(x - 40, H); p.Close();
                    c.DrawPath(p, f);
                }
                using var s = Fill(lv.Second);
                float y = type == 1 ? 64 : type == 2 ? 66 : 64;
                c.DrawRect(0, y, W, 5, s);
                break;
            }
            case Pattern.Gold:
            {
                using var f = Fill(A(SKColors.White, 0.5f));
                for (int i = 0; i < 3; i++)
                {
                    using var p = new SKPath();
                    float x = 50 + i * 70;
                    p.MoveTo(x, 0); p.LineTo(x + 10, 0); p.LineTo(x - 30, H); p.LineTo(x - 40, H); p.Close();
                    c.DrawPath(p, f);
                }
                // Sparkles go on after the reflections so that the bands do not wash them out.
                Sparkles(c, b, SKColors.White);
                break;
            }
        }
    }

    static void Flames(SKCanvas c, int type, SKColor outer, SKColor inner)
    {
        float top = type == 1 ? 54 : type == 2 ? 50 : 52;
        float bottom = 100;
        DrawFlameSet(c, top, bottom, 1.0f, outer);
        // The inner set is drawn second, lower at the top, higher at the bottom and 0.72 times as
        // long, so a rim of the outer colour stays visible. The longest tongue shrinks from 160 to
        // 115.2 px.
        DrawFlameSet(c, top + 8, bottom - 6, 0.72f, inner);
    }

    static void DrawFlameSet(SKCanvas c, float top, float bottom, float scale, SKColor col)
    {
        // tongues licking backwards from the nose
        float[] lengths = [120, 160, 100, 140, 90];
        int n = lengths.Length;
        // Each tongue gets an equal share of the height: on the van (100 - 54) / 5 = 9.2 px.
        float band = (bottom - top) / n;
        using var p = new SKPath();
        // Sits 4 px beyond the picture's right edge, so the vertical closing edge and its stroke
        // are not seen.
        float nose = W + 4;
        p.MoveTo(nose, top);
        for (int i = 0; i < n; i++)
        {
            float y0 = top + i * band, y1 = y0 + band;
            // With full scale the longest tongue ends at 244 - 160 = 84.
            float tipX = nose - lengths[i] * scale;
            float tipY = y0 + band * 0.2f;
            p.CubicTo(nose - lengths[i] * scale * 0.4f, y0 - band * 0.2f, tipX + 30, tipY - band * 0.6f, tipX, tipY);
            // The way back stops 20 px short of the nose, and the next tongue starts from that
            // point, which leaves a notch between neighbours.
            p.CubicTo(tipX + 25, tipY + band * 0.4f, nose - lengths[i] * scale * 0.5f, y1 - band * 0.1f, nose - 20, y1);
        }
        p.LineTo(nose, bottom);
        p.Close();
        using var f = Fill(col);
        c.DrawPath(p, f);
        using var s = Stroke(Dark(col, 0.35f), 1.5f);
        c.DrawPath(p, s);
    }

    static void Sparkles(SKCanvas c, SKRect b, SKColor col)
    {
        // The fixed seed repeats the same sequence on each call, so the stars stay put between
        // runs and differ between car types only through the bounds.
        var rnd = new Random(7);
        using var f = Fill(A(col, 0.9f));
        for (int i = 0; i < 7; i++)
        {
            // Keeps star centres 20 px from the left and right bounds; the next line keeps them 10
            // px from the top and 20 px from the bottom.
            float x = b.Left + 20 + (float)rnd.NextDouble() * (b.Width - 40);
            float y = b.Top + 10 + (float)rnd.NextDouble() * (b.Height - 30);
            using var s = Star(x, y, 5 + (float)rnd.NextDouble() * 3, 0.3f, 4, 0);
            c.DrawPath(s, f);
        }
    }

    static void DrawPanelLines(SKCanvas c, int type)
    {
        // The caller clips to the body, so lines drawn down to y 100 end at the arches. The van's
        // line at x 162 stops near y 70, where the front arch begins.
        using var line = Stroke(A(Ink, 0.55f), 2);
        switch (type)
        {
            case 1:
                c.DrawLine(162, 56, 162, 100, line);   // cab door
                c.DrawLine(118, 18, 118, 100, line);   // box door
                c.DrawLine(148, 62, 156, 62, line);
                break;
            case 2:
                c.DrawLine(116, 46, 116, 100, line);
                c.DrawLine(164, 46, 164, 100, line);
                c.DrawLine(104, 54, 112, 54, line);
                break;
            default:
                c.DrawLine(92, 48, 100, 100, line);
                c.DrawLine(174, 50, 168, 100, line);
                c.DrawLine(154, 56, 162, 56, line);
                break;
        }
    }

    static void DrawDetails(SKCanvas c, int type, Livery lv)
    {
        using var line = Stroke(A(Ink, 0.55f), 2);
        // These three paints only hold colours: the calls below read their Color and pass it to
        // Shape.
        using var bumper = Fill(Hex("#4a5068"));
        using var head = Fill(Hex("#fff6c2"));
        using var tail = Fill(Hex("#ff3b3b"));
        switch (type)
        {
            case 1:
                using (var hb = RoundRect(224, 64, 12, 10, 3)) Shape(c, hb, head.Color, 2);
                using (var tb = RoundRect(6, 56, 8, 14, 3)) Shape(c, tb, tail.Color, 2);
                using (var br = RoundRect(216, 88, 22, 10, 4)) Shape(c, br, bumper.Color, 2);
                using (var bk = RoundRect(4, 88, 18, 10, 4)) Shape(c, bk, bumper.Color, 2);
                // roof beacon
                using (var beacon = RoundRect(96, 2, 26, 12, 5))
                {
                    using var bg = HGrad(96, 122, Hex("#ff4040"), Hex("#ff4040"), Hex("#3f8cff"), Hex("#3f8cff"));
                    // Replaces the paint's smooth gradient. Two stops at 0.5 make a hard edge, so
                    // red turns to blue at x 109, the middle of the beacon.
                    bg.Shader = SKShader.CreateLinearGradient(new SKPoint(96, 0), new SKPoint(122, 0),
                        [Hex("#ff4040"), Hex("#ff4040"), Hex("#3f8cff"), Hex("#3f8cff")], [0, 0.5f, 0.5f, 1], SKShaderTileMode.Clamp);
                    Shape(c, beacon, bg, 3);
                    Highlight(c, 104, 6, 5, 2, 0.7f);
                }
                break;
            case 2:
                // hood scoop and exhaust
                using (var scoop = new SKPath())
                {
                    scoop.MoveTo(184, 46); scoop.LineTo(190, 38); scoop.LineTo(214, 38); scoop.LineTo(218, 47); scoop.Close();
                    Shape(c, scoop, Hex("#3a3f55"), 3);
                }
                using (var hb = RoundRect(226, 56, 12, 10, 3)) Shape(c, hb, head.Color, 2);
                using (var tb = RoundRect(3, 50, 9, 12, 3)) Shape(c, tb, tail.Color, 2);
                using (var br = RoundRect(212, 86, 27, 13, 4)) Shape(c, br, bumper.Color, 2);
                using (var bk = RoundRect(2, 86, 22, 13, 4)) Shape(c, bk, bumper.Color, 2);
                // armour rivets
                using (var riv = Fill(A(Hex("#ffffff"), 0.55f)))
                using (var rivd = Fill(A(Ink, 0.5f)))
                    foreach (var x in new[] { 94f, 106f, 134f, 146f, 228f })
                    {
                        // Four rivets sit between the arches, which leave x 84.8 to 155.2 free at
                        // wheel height, and one sits ahead of the front arch. The dark disc comes
                        // first, then a small light dot up and to the left as its highlight.
                        c.DrawCircle(x, 92, 2.5f, rivd);
                        c.DrawCircle(x - 0.7f, 91.3f, 1.1f, riv);
                    }
                // spoiler on the trunk
                using (var sp = new SKPath())
                {
                    // Unlike the sports car's wing, this is a separate part on top of the body, so
                    // it keeps its own dark colour and does not take the livery.
                    sp.MoveTo(6, 42); sp.LineTo(4, 30); sp.LineTo(36, 30); sp.LineTo(34, 36); sp.LineTo(16, 36); sp.LineTo(16, 41); sp.Close();
                    Shape(c, sp, Hex("#3a3f55"), 3);
                }
                break;
            default:
                // side intake
                using (var intake = new SKPath())
                {
                    intake.MoveTo(60, 58); intake.LineTo(86, 54); intake.LineTo(84, 64); intake.Close();
                    Shape(c, intake, Hex("#2b2f48"), 2);
                }
                using (var hb = new SKPath())
                {
                    // A slanted quadrilateral instead of a rounded box, so that the lamp follows
                    // the slope of the nose.
                    hb.MoveTo(214, 54); hb.LineTo(235, 62); hb.LineTo(232, 67); hb.LineTo(212, 60); hb.Close();
                    Shape(c, hb, head.Color, 2);
                }
                using (var tb = RoundRect(5, 50, 9, 8, 3)) Shape(c, tb, tail.Color, 2);
                using (var lip = RoundRect(220, 90, 16, 7, 3)) Shape(c, lip, bumper.Color, 2);
                break;
        }
    }

    /// The ability badge: a cross for the healer, a bomb in a roof hatch, a shield on the door.
    static void DrawMotif(SKCanvas c, int type, Livery lv)
    {
        switch (type)
        {
            case 1:
            {
                var ring = lv.Main.Red > 200 && lv.Main.Green > 200 && lv.Main.Blue > 200 ? Hex("#ffffff") : Hex("#ffffff");
                using var disc = new SKPath();
                // The disc spans x 58 to 102, between the rear window ending at 42 and the side
                // window starting at 124.
                disc.AddCircle(80, 50, 22);
                Shape(c, disc, ring, 3);
                // Drawn at size 32 inside a disc 44 px across, so a white margin stays around the
                // cross.
                CrossIcon(c, 80, 50, 32, lv.Accent, 3);
                break;
            }
            case 2:
            {
                // open hatch on the roof with the bomb peeking out
                using (var lid = new SKPath())
                {
                    lid.MoveTo(122, 20); lid.LineTo(108, 4); lid.LineTo(114, 1); lid.LineTo(130, 18); lid.Close();
                    Shape(c, lid, Hex("#596079"), 3);
                }
                BombIcon(c, 126, 14, 11, 3, true);
                // The rim goes over the bomb, hiding its lower part so that it seems to rise out
                // of the hatch. Drawing it earlier would leave the bomb lying on top of the roof.
                using (var rim = RoundRect(108, 16, 36, 7, 3)) Shape(c, rim, Hex("#3a3f55"), 3);
                // bomb badge on the door
                using (var badge = new SKPath())
                {
                    badge.AddCircle(140, 68, 17);
                    Shape(c, badge, lv.Accent, 3);
                }
                BombIcon(c, 138, 71, 9, 2.5f, true);
                break;
            }
            default:
                // Takes no livery colour, so the shield looks the same on all the sports car
                // bodies.
                ShieldIcon(c, 134, 68, 34, 38, 3);
                break;
        }
    }
}
