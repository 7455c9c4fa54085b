/*
 * Paints the scenery of six landscapes in layers meant to repeat sideways. Each landscape method
 * takes a layer number n: 1 is the sky, higher numbers come nearer, and a number without a case of
 * its own gives the ground strip with its trees or other objects. The layers place their objects
 * with Spaced and draw them through Wrap, calling small helpers that paint one object at a given
 * foot point. The generator rnd is shared within a call, so the number and order of its draws are
 * part of the picture: an added draw shifts everything after it.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

static partial class Backgrounds
{
    // Scenery stands on this row; the road band (opaque from row 496) hides everything below it.
    const float Ground = 508;

    // ---- City ---------------------------------------------------------------------------------

    static void City(SKCanvas c, int n, Random rnd)
    {
        // The layers run from sky through a pale skyline and coloured houses to the pavement. An
        // unknown n does not fail; it gives the pavement.
        switch (n)
        {
            case 1:
                Sky(c, Ground, Hex("#4fb6ff"), Hex("#9fdcff"), Hex("#fff1cf"));
                Sun(c, 1450, 130, 60, Hex("#ffe066"), Hex("#fff3b0"));
                Clouds(c, rnd, 7, 70, 260, Hex("#ffffff"), 0.7f, 1.5f);
                break;
            case 2:
            {
                // hazy far skyline, no outlines
                var col = Hex("#a9cbe6");
                // The lambda below uses these paints, and they are disposed at the end of this
                // block, so it must have run by then. They are shared by all towers instead of
                // being made anew for each.
                using var f = Fill(col);
                using var win = Fill(Light(col, 0.35f));
                foreach (var x in Spaced(rnd, 24, 0.3f))
                {
                    // Sizes and spire are drawn outside the Wrap lambda. However often Wrap runs
                    // the lambda, the copies are then identical and the random sequence does not
                    // move.
                    float w = 60 + (float)rnd.NextDouble() * 60, h = 130 + (float)rnd.NextDouble() * 200;
                    bool spire = rnd.NextDouble() < 0.25;
                    Wrap(c, () =>
                    {
                        c.DrawRect(x, Ground - h, w, h, f);
                        if (spire) { c.DrawRect(x + w / 2 - 3, Ground - h - 40, 6, 40, f); }
                        // Windows start 14 below the roof and stop before the last 20 rows and the
                        // right edge. A tower 60 wide gets columns at 8, 24 and 40, the last
                        // ending at 47; at a height of 130 it gets five rows.
                        for (float wy = Ground - h + 14; wy < Ground - 20; wy += 22)
                            for (float wx = x + 8; wx < x + w - 10; wx += 16)
                                c.DrawRect(wx, wy, 7, 10, win);
                    });
                }
                break;
            }
            case 3:
            {
                SKColor[] cols = [Hex("#ff8a65"), Hex("#ffd166"), Hex("#6ecbf5"), Hex("#a78bfa"), Hex("#7ed6a5"), Hex("#f78fb3"), Hex("#f4f1e8")];
                foreach (var x in Spaced(rnd, 14, 0.25f))
                {
                    // The draws for a house come in a fixed order: width, height, colour, roof.
                    // The roof number is 0, 1 or 2, and Building treats 2 as its default case.
                    float w = 100 + (float)rnd.NextDouble() * 50, h = 110 + (float)rnd.NextDouble() * 160;
                    var col = cols[rnd.Next(cols.Length)];
                    int roof = rnd.Next(3);
                    Wrap(c, () => Building(c, x, w, h, col, roof));
                }
                break;
            }
            default:
            {
                // street furniture: trees, lamps and hedges along the pavement
                using (var hedge = Fill(Hex("#5fb85a")))
                using (var pave = VGrad(Ground - 18, Ground, Hex("#d9d4cc"), Hex("#b8b2a8")))
                {
                    c.DrawRect(0, Ground - 16, W, 16, pave);
                }
                int i = 0;
                foreach (var x in Spaced(rnd, 12, 0.0f))
                {
                    // A lambda captures the variable, not its value, and i has already moved on to
                    // the next number. The copy k belongs to this round alone and keeps its
                    // number.
                    int k = i++;
                    float s = 0.9f + (float)rnd.NextDouble() * 0.3f;
                    Wrap(c, () =>
                    {
                        // Even places get a tree and odd ones a lamp, both with a bush 80 to the
                        // right. The scale s is drawn for lamps too, although only the tree uses
                        // it, so both kinds take the same number of draws.
                        if (k % 2 == 0) RoundTree(c, x, Ground - 8, s, Hex("#4cb050"), 3);
                        else Lamp(c, x, Ground - 8);
                        Bush(c, x + 80, Ground - 6, 0.7f, Hex("#5cbf55"), 3);
                    });
                }
                break;
            }
        }
    }

    /// <summary>
    /// Paints a house whose left edge is x and whose roof line lies h above Ground. The body goes
    /// on 10 rows below Ground, so its lower outline disappears behind the road. Later parts cover
    /// earlier ones: wall, windows, door, then the roof piece that stands on the wall.
    /// </summary>
    static void Building(SKCanvas c, float x, float w, float h, SKColor col, int roof)
    {
        using var body = RoundRect(x, Ground - h, w, h + 10, 3);
        using var g = VGrad(Ground - h, Ground, Light(col, 0.1f), Dark(col, 0.12f));
        Shape(c, body, g, 3);
        // windows
        using var glass = Fill(Hex("#d8f1ff"));
        using var frame = Stroke(A(Ink, 0.6f), 2);
        // For a house 100 wide the columns start at 12, 36 and 60, the last ending at 74; at a
        // height of 110 there are two rows. A row may end as low as 16 above Ground, while the
        // door reaches up to 30, so the door has to be painted after the windows.
        for (float wy = Ground - h + 18; wy < Ground - 34; wy += 30)
            for (float wx = x + 12; wx < x + w - 22; wx += 24)
            {
                c.DrawRect(wx, wy, 14, 18, glass);
                c.DrawRect(wx, wy, 14, 18, frame);
            }
        using var door = RoundRect(x + w / 2 - 12, Ground - 30, 24, 30, 4);
        Shape(c, door, Dark(col, 0.35f), 2);
        // Water tank, aerial or a flat cap. The cap overhangs the wall by 4 on each side and
        // reaches 2 rows down into it, so no gap shows between them.
        switch (roof)
        {
            case 0:
                using (var tank = RoundRect(x + w * 0.6f, Ground - h - 26, 22, 26, 4)) Shape(c, tank, Hex("#9b6b45"), 3);
                break;
            case 1:
                using (var ant = Stroke(Ink, 3)) c.DrawLine(x + w * 0.3f, Ground - h, x + w * 0.3f, Ground - h - 34, ant);
                using (var tip = Fill(Hex("#ff4040"))) c.DrawCircle(x + w * 0.3f, Ground - h - 36, 4, tip);
                break;
            default:
                using (var cap = RoundRect(x - 4, Ground - h - 8, w + 8, 10, 3)) Shape(c, cap, Dark(col, 0.2f), 3);
                break;
        }
    }

    /// <summary>
    /// Paints a street lamp whose pole stands at x and whose arm bends to the right. The total
    /// height is about 146 above groundY, and there is no scale: all lamps have the same size.
    /// </summary>
    static void Lamp(SKCanvas c, float x, float groundY)
    {
        using var pole = RoundRect(x - 4, groundY - 130, 8, 130, 3);
        Shape(c, pole, Hex("#3d4a63"), 3);
        using var arm = new SKPath();
        arm.MoveTo(x, groundY - 126);
        arm.QuadTo(x, groundY - 146, x + 24, groundY - 142);
        using var s = Stroke(Hex("#3d4a63"), 7);
        c.DrawPath(arm, s);
        // The glow fades to full transparency at radius 26, the radius of the circle it fills, so
        // no rim is seen. It is painted before the lamp box, which therefore stays sharp on top of
        // it.
        using var glow = Radial(x + 28, groundY - 134, 26, A(Hex("#fff4b0"), 0.8f), A(Hex("#fff4b0"), 0));
        c.DrawCircle(x + 28, groundY - 134, 26, glow);
        using var lamp = RoundRect(x + 18, groundY - 144, 22, 10, 4);
        Shape(c, lamp, Hex("#fff2a8"), 2.5f);
    }

    // ---- Forest -------------------------------------------------------------------------------

    static void Forest(SKCanvas c, int n, Random rnd)
    {
        // From sky through two blue ridges and a hill with pines to the grass strip with single
        // trees. The colours grow stronger from layer to layer, which gives the depth.
        switch (n)
        {
            case 1:
                Sky(c, Ground, Hex("#5ec2ff"), Hex("#a8e2ff"), Hex("#eafbe0"));
                Sun(c, 380, 120, 54, Hex("#ffe066"), Hex("#fff6c0"));
                Clouds(c, rnd, 6, 60, 230, Hex("#ffffff"), 0.8f, 1.5f);
                break;
            case 2:
            {
                using var far = Ridge(300, 110, rnd, 2, 6, Ground);
                using var g = VGrad(180, Ground, Hex("#9ec3df"), Hex("#b9d8ea"));
                c.DrawPath(far, g);
                // The second ridge is painted after the first and covers its lower part. Its
                // colours are darker, so it reads as the nearer one. Swapping the two would put
                // the far mountains in front.
                using var near = Ridge(360, 70, rnd, 2, 7, Ground);
                using var g2 = VGrad(280, Ground, Hex("#86b9c9"), Hex("#a7d0d6"));
                c.DrawPath(near, g2);
                break;
            }
            case 3:
            {
                using var hill = Ridge(420, 40, rnd, 1, 5, Ground);
                using var g = VGrad(370, Ground, Hex("#6dbb63"), Hex("#4f9e4c"));
                c.DrawPath(hill, g);
                // a dark band of distant pines
                foreach (var x in Spaced(rnd, 48, 0.6f))
                {
                    // The scale runs from 0.55 to 0.9 and also sets the foot row: 452 + 20 * s
                    // gives 463 for the smallest and 470 for the largest. Bigger pines stand lower
                    // and so look nearer. The outline width 0 leaves them soft, as suits the
                    // distance.
                    float s = 0.55f + (float)rnd.NextDouble() * 0.35f;
                    Wrap(c, () => Pine(c, x, 452 + s * 20, s, Hex("#2f7d4a"), 0));
                }
                break;
            }
            default:
            {
                using (var grass = VGrad(Ground - 30, Ground, Hex("#7ccf5a"), Hex("#5db349")))
                    c.DrawRect(0, Ground - 26, W, 26, grass);
                int i = 0;
                foreach (var x in Spaced(rnd, 10, 0.3f))
                {
                    // Numbers repeat in threes: 0 a green tree, 1 a pine, 2 a yellowish tree. The
                    // bush and the little mushroom follow at fixed distances, so they keep to
                    // their tree wherever Spaced puts it.
                    int k = i++;
                    float s = 1.0f + (float)rnd.NextDouble() * 0.35f;
                    Wrap(c, () =>
                    {
                        if (k % 3 == 1) Pine(c, x, Ground - 14, s * 1.2f, Hex("#2f8f4e"), 3);
                        else RoundTree(c, x, Ground - 14, s, k % 3 == 0 ? Hex("#46a84b") : Hex("#7bbf3a"), 3);
                        Bush(c, x + 90, Ground - 10, 0.8f, Hex("#3f9f48"), 3);
                        Mushroomlet(c, x + 130, Ground - 12);
                    });
                }
                break;
            }
        }
    }

    /// <summary>
    /// The cap is the upper half of an oval, closed by a straight line. The oval's middle lies 14
    /// above groundY, just where the stem ends, so the flat underside sits on the stem.
    /// </summary>
    static void Mushroomlet(SKCanvas c, float x, float groundY)
    {
        using var stem = RoundRect(x - 4, groundY - 14, 8, 14, 3);
        Shape(c, stem, Hex("#fff3dc"), 2);
        using var cap = new SKPath();
        cap.AddArc(new SKRect(x - 12, groundY - 24, x + 12, groundY - 4), 180, 180);
        cap.Close();
        Shape(c, cap, Hex("#e8463c"), 2);
        using var dot = Fill(SKColors.White);
        c.DrawCircle(x - 4, groundY - 18, 2, dot);
        c.DrawCircle(x + 5, groundY - 17, 1.6f, dot);
    }

    // ---- Desert -------------------------------------------------------------------------------

    static void Desert(SKCanvas c, int n, Random rnd)
    {
        // Sky with a warm horizon, then flat-topped mountains behind a dune, then the sand strip
        // with cacti and rocks. A number other than 1 or 2 gives the sand strip.
        switch (n)
        {
            case 1:
                Sky(c, Ground, Hex("#4aa8f0"), Hex("#9fd4f5"), Hex("#ffe4a8"), Hex("#ffc98a"));
                Sun(c, 1200, 150, 70, Hex("#fff07a"), Hex("#ffe9a0"));
                Clouds(c, rnd, 3, 80, 200, Hex("#fff8ee"), 0.6f, 1.0f, 0.85f);
                break;
            case 2:
            {
                // mesas far away, dunes in front
                using var mf = Fill(Hex("#e6a06a"));
                using var mt = Fill(Hex("#f2b984"));
                foreach (var x in Spaced(rnd, 5, 0.5f))
                {
                    // Width lies between 180 and 340 and height between 130 and 240. Both are
                    // fixed before the lambda, so repeated drawing gives the same mountain.
                    float w = 180 + (float)rnd.NextDouble() * 160, h = 130 + (float)rnd.NextDouble() * 110;
                    Wrap(c, () =>
                    {
                        using var p = new SKPath();
                        p.MoveTo(x - 30, Ground);
                        p.LineTo(x, Ground - 200 - h + 200);
                        p.LineTo(x + w, Ground - h);
                        p.LineTo(x + w + 30, Ground);
                        p.Close();
                        using var p2 = new SKPath();
                        // The outline widens by 30 on each side towards the foot: a mountain 180
                        // wide at the top is 240 wide at Ground.
                        p2.MoveTo(x - 30, Ground); p2.LineTo(x, Ground - h); p2.LineTo(x + w, Ground - h); p2.LineTo(x + w + 30, Ground); p2.Close();
                        c.DrawPath(p2, mf);
                        c.DrawRect(x, Ground - h, w, 10, mt);
                        using var band = Fill(A(Hex("#c97f4f"), 0.6f));
                        // At 55 % of the height the slope has moved out by 13.5, so a band that
                        // reaches out by 10 stays inside the mountain. If the foot is made
                        // narrower, the band must shrink too.
                        c.DrawRect(x - 10, Ground - h * 0.55f, w + 20, 8, band);
                    });
                }
                // The dune comes last in this layer and covers the feet of the mountains.
                using var dune = Ridge(440, 30, rnd, 1, 5, Ground);
                using var g = VGrad(400, Ground, Hex("#f6cf8a"), Hex("#eab46a"));
                c.DrawPath(dune, g);
                break;
            }
            default:
            {
                using (var sand = VGrad(Ground - 30, Ground, Hex("#f3cf8e"), Hex("#e2b26c")))
                    c.DrawRect(0, Ground - 24, W, 24, sand);
                int i = 0;
                foreach (var x in Spaced(rnd, 9, 0.35f))
                {
                    int k = i++;
                    float s = 0.9f + (float)rnd.NextDouble() * 0.4f;
                    Wrap(c, () =>
                    {
                        // In every three places the last one, k 2, 5, 8 and so on, gets a large
                        // rock and the other two a cactus. A small rock stands 110 to the right of
                        // each.
                        if (k % 3 == 2) Rock(c, x, Ground - 10, 1.6f, Hex("#c7835a"), 3);
                        else Cactus(c, x, Ground - 10, s);
                        Rock(c, x + 110, Ground - 8, 0.7f, Hex("#b77a55"), 3);
                    });
                }
                break;
            }
        }
    }

    /// <summary>
    /// Builds the plant from five rounded bars: the trunk, and for each arm an upright and a
    /// crossbar reaching into the trunk. Offsets are multiplied by s and counted from x and
    /// groundY, so the foot stays in place when the size changes. At s 1 the trunk is 26 wide and
    /// 120 high.
    /// </summary>
    static void Cactus(SKCanvas c, float x, float groundY, float s)
    {
        var col = Hex("#4fae5a");
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(x - 13 * s, groundY - 120 * s, x + 13 * s, groundY), 13 * s, 13 * s);
        p.AddRoundRect(new SKRect(x - 44 * s, groundY - 90 * s, x - 26 * s, groundY - 40 * s), 9 * s, 9 * s);
        p.AddRoundRect(new SKRect(x - 44 * s, groundY - 54 * s, x, groundY - 38 * s), 8 * s, 8 * s);
        p.AddRoundRect(new SKRect(x + 26 * s, groundY - 104 * s, x + 44 * s, groundY - 60 * s), 9 * s, 9 * s);
        p.AddRoundRect(new SKRect(x, groundY - 76 * s, x + 44 * s, groundY - 58 * s), 8 * s, 8 * s);
        // Joins the overlapping bars into one contour, so that the outline does not cross the
        // trunk. Simplify can return null; then a copy of the unmerged path is drawn, which still
        // gives a whole cactus but with inner lines.
        using var u = p.Simplify() ?? new SKPath(p);
        using var g = HGrad(x - 44 * s, x + 44 * s, Light(col, 0.25f), col, Dark(col, 0.2f));
        Shape(c, u, g, 3);
        using var rib = Stroke(A(Dark(col, 0.35f), 0.8f), 2);
        c.DrawLine(x - 4 * s, groundY - 110 * s, x - 4 * s, groundY - 6, rib);
        c.DrawLine(x + 5 * s, groundY - 110 * s, x + 5 * s, groundY - 6, rib);
        using var flower = Fill(Hex("#ff5fa8"));
        c.DrawCircle(x, groundY - 121 * s, 5 * s, flower);
    }

    // ---- Beach --------------------------------------------------------------------------------

    static void Beach(SKCanvas c, int n, Random rnd)
    {
        // Sky and sea share the first layer here, since the horizon lies at 390 and not at Ground.
        // Islands and boats follow, then the sand strip for any other number.
        switch (n)
        {
            case 1:
            {
                Sky(c, 390, Hex("#3fb6ff"), Hex("#8fd9ff"), Hex("#e6f8ff"));
                Sun(c, 600, 140, 58, Hex("#fff07a"), Hex("#fff6c8"));
                Clouds(c, rnd, 6, 60, 230, Hex("#ffffff"), 0.7f, 1.3f);
                // The sea begins at 386, four rows above the end of the sky, so no empty row can
                // show at the horizon.
                using var sea = VGrad(386, Ground, Hex("#1aa6d6"), Hex("#39c9e0"), Hex("#7fe3e6"));
                c.DrawRect(0, 386, W, Ground - 386, sea);
                using var glint = Fill(A(SKColors.White, 0.5f));
                for (int i = 0; i < 60; i++)
                {
                    // Glints lie between rows 392 and 492, below the horizon and still above the
                    // road's edge at 496. With a length of up to 40 one may cross the right edge,
                    // so it goes through Wrap.
                    float x = (float)rnd.NextDouble() * W, y = 392 + (float)rnd.NextDouble() * 100;
                    float len = 10 + (float)rnd.NextDouble() * 30;
                    Wrap(c, () => c.DrawRoundRect(x, y, len, 3, 1.5f, 1.5f, glint));
                }
                break;
            }
            case 2:
            {
                // islands and sails far out at sea
                foreach (var x in Spaced(rnd, 3, 0.5f))
                {
                    float w = 200 + (float)rnd.NextDouble() * 120;
                    Wrap(c, () =>
                    {
                        using var isl = new SKPath();
                        isl.AddOval(new SKRect(x, 372, x + w, 404));
                        using var f = Fill(Hex("#5db58a"));
                        c.DrawPath(isl, f);
                        using var sand = Fill(Hex("#f3dca6"));
                        // The sand oval has the island's full width and ends at row 404 like the
                        // island, so it looks like a beach along the shore.
                        c.DrawOval(x + w / 2, 398, w / 2, 6, sand);
                    });
                }
                foreach (var x in Spaced(rnd, 4, 0.6f))
                {
                    float y = 420 + (float)rnd.NextDouble() * 40;
                    Wrap(c, () => Sailboat(c, x, y));
                }
                using var foam = Fill(A(SKColors.White, 0.85f));
                using var wave = new SKPath();
                wave.MoveTo(0, Ground);
                // Exactly 24 whole waves fit into W, so the line has the same height at both ends
                // and the picture continues without a step. The crest runs between 483 and 493,
                // above the road's edge. A number of waves that is not whole would break the join.
                for (int x = 0; x <= W; x += 6) wave.LineTo(x, 488 + 5 * (float)Math.Sin(2 * Math.PI * 24 * x / W));
                wave.LineTo(W, Ground); wave.Close();
                c.DrawPath(wave, foam);
                break;
            }
            default:
            {
                using (var sand = VGrad(Ground - 34, Ground, Hex("#f8e2a8"), Hex("#eccb84")))
                    c.DrawRect(0, Ground - 30, W, 30, sand);
                int i = 0;
                foreach (var x in Spaced(rnd, 8, 0.3f))
                {
                    int k = i++;
                    Wrap(c, () =>
                    {
                        // No random value is drawn in this loop; the variety comes from k. Size
                        // goes through 1.0, 1.12 and 1.24, while the lean alternates. Even places
                        // have an umbrella, red when k divides by 4 and otherwise blue; odd ones
                        // have a ball.
                        Palm(c, x, Ground - 14, 1.0f + (k % 3) * 0.12f, k % 2 == 0);
                        if (k % 2 == 0) Umbrella(c, x + 120, Ground - 12, k % 4 == 0 ? Hex("#ff5a5a") : Hex("#2d8cf0"));
                        else Ball(c, x + 120, Ground - 22);
                    });
                }
                break;
            }
        }
    }

    /// <summary>
    /// Here y is the upper edge of the hull, which goes 10 rows down. The two sails begin 4 rows
    /// above it, and the gap between their upright edges, from x - 6 to x - 2, stands for the mast.
    /// Without outlines the boat stays part of the distance.
    /// </summary>
    static void Sailboat(SKCanvas c, float x, float y)
    {
        using var hull = new SKPath();
        hull.MoveTo(x - 26, y); hull.LineTo(x + 26, y); hull.LineTo(x + 18, y + 10); hull.LineTo(x - 18, y + 10); hull.Close();
        using var hf = Fill(Hex("#e36b4a"));
        c.DrawPath(hull, hf);
        using var sail = new SKPath();
        sail.MoveTo(x - 2, y - 4); sail.LineTo(x - 2, y - 46); sail.LineTo(x + 24, y - 4); sail.Close();
        using var sf = Fill(Hex("#ffffff"));
        c.DrawPath(sail, sf);
        using var sail2 = new SKPath();
        sail2.MoveTo(x - 6, y - 4); sail2.LineTo(x - 6, y - 36); sail2.LineTo(x - 22, y - 4); sail2.Close();
        using var sf2 = Fill(Hex("#e8f4ff"));
        c.DrawPath(sail2, sf2);
    }

    /// <summary>
    /// Draws the trunk as a curved strip, 18 wide at the foot and 10 at the top, then the leaves
    /// and nuts around its upper end. The factor d is 1 or -1 and mirrors the lean; the crown lies
    /// 34 * s to that side and 170 * s up.
    /// </summary>
    static void Palm(SKCanvas c, float x, float groundY, float s, bool leanRight)
    {
        float d = leanRight ? 1 : -1;
        using var trunk = new SKPath();
        trunk.MoveTo(x - 9 * s, groundY);
        trunk.QuadTo(x - 6 * s + d * 10 * s, groundY - 90 * s, x + d * 34 * s - 5 * s, groundY - 170 * s);
        trunk.LineTo(x + d * 34 * s + 5 * s, groundY - 168 * s);
        trunk.QuadTo(x + 6 * s + d * 12 * s, groundY - 90 * s, x + 9 * s, groundY);
        trunk.Close();
        using var tg = HGrad(x - 10 * s, x + 10 * s, Hex("#c08a52"), Hex("#a06a3a"));
        Shape(c, trunk, tg, 3);
        float tx = x + d * 34 * s, ty = groundY - 170 * s;
        float[] angles = [-160, -120, -60, -20, 20, 200];
        foreach (var a in angles)
        {
            using var leaf = new SKPath();
            double rad = a * Math.PI / 180;
            // The leaf tips lie on a flat oval around the crown, and the added 30 * s lets them
            // droop. At s 1 the leaf at -20 degrees ends 75 to the right and 13 below the crown.
            // The way out and the way back bend differently, which gives the leaf its width.
            float ex = tx + (float)Math.Cos(rad) * 80 * s, ey = ty + (float)Math.Sin(rad) * 50 * s + 30 * s;
            leaf.MoveTo(tx, ty);
            leaf.QuadTo((tx + ex) / 2, ty - 30 * s, ex, ey);
            leaf.QuadTo((tx + ex) / 2, ty - 4 * s, tx, ty + 6 * s);
            leaf.Close();
            Shape(c, leaf, Hex("#3fae4f"), 3);
        }
        using var nut = Fill(Hex("#7a4f2e"));
        c.DrawCircle(tx - 6 * s, ty + 8 * s, 7 * s, nut);
        c.DrawCircle(tx + 6 * s, ty + 10 * s, 7 * s, nut);
    }

    /// <summary>
    /// The canopy is the upper half of an oval centred on x - 6, and the leaning pole ends at the
    /// middle of its straight edge. Pole and canopy must be moved together.
    /// </summary>
    static void Umbrella(SKCanvas c, float x, float groundY, SKColor col)
    {
        using var pole = Stroke(Hex("#6b5a48"), 4);
        c.DrawLine(x, groundY, x - 6, groundY - 80, pole);
        using var top = new SKPath();
        top.AddArc(new SKRect(x - 56, groundY - 110, x + 44, groundY - 50), 180, 180);
        top.Close();
        Shape(c, top, col, 3);
        c.Save();
        c.ClipPath(top, SKClipOperation.Intersect, true);
        using var w = Fill(SKColors.White);
        // Three white wedges run from the top of the canopy to points 36 left of its middle, at
        // the middle, and 36 right of it. The clip cuts off what would reach past the canopy.
        for (int i = -2; i <= 2; i += 2)
        {
            using var seg = new SKPath();
            seg.MoveTo(x - 6, groundY - 110);
            seg.LineTo(x - 6 + i * 18 - 10, groundY - 80);
            seg.LineTo(x - 6 + i * 18 + 10, groundY - 80);
            seg.Close();
            c.DrawPath(seg, w);
        }
        c.Restore();
        // The wedges have covered the inner half of the outline, so it is drawn once more after
        // the clip is lifted.
        using var ol = Stroke(Ink, 3);
        c.DrawPath(top, ol);
    }

    /// <summary>
    /// Red and blue strips, each 9 wide, leave 10 of white between them and are clipped to the
    /// circle. As they cover part of the outline, it is repeated at the end. The point x, y is the
    /// ball's centre, not its foot.
    /// </summary>
    static void Ball(SKCanvas c, float x, float y)
    {
        using var p = new SKPath();
        p.AddCircle(x, y, 14);
        Shape(c, p, Hex("#ffffff"), 3);
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var r = Fill(Hex("#ff4d4d"));
        using var b = Fill(Hex("#2d8cf0"));
        c.DrawRect(x - 14, y - 14, 9, 28, r);
        c.DrawRect(x + 5, y - 14, 9, 28, b);
        c.Restore();
        using var ol = Stroke(Ink, 3);
        c.DrawCircle(x, y, 14, ol);
    }

    // ---- Arctic -------------------------------------------------------------------------------

    static void Arctic(SKCanvas c, int n, Random rnd)
    {
        // Night sky with northern lights, then mountains, then hills with icebergs, then the snow
        // strip for any other number.
        switch (n)
        {
            case 1:
            {
                Sky(c, Ground, Hex("#14285e"), Hex("#2f5fa8"), Hex("#8fd0f5"), Hex("#e8f7ff"));
                Speckles(c, rnd, 0, 200, 120, A(SKColors.White, 0.8f), 0.8f, 2.0f);
                // aurora ribbons, whole-period waves so they tile
                for (int band = 0; band < 2; band++)
                {
                    using var p = new SKPath();
                    float baseY = 110 + band * 60;
                    // Both wave counts are whole numbers, 2 and 5 for the first ribbon and 3 and 4
                    // for the second, so each ribbon has the same height at x 0 and at W. The
                    // random phase shifts only the first wave and does not disturb this.
                    int k1 = 2 + band, k2 = 5 - band;
                    double ph = rnd.NextDouble() * 6;
                    p.MoveTo(0, baseY);
                    var pts = new List<SKPoint>();
                    for (int x = 0; x <= W; x += 8)
                        pts.Add(new SKPoint(x, baseY + 30 * (float)Math.Sin(2 * Math.PI * k1 * x / W + ph) + 14 * (float)Math.Sin(2 * Math.PI * k2 * x / W)));
                    foreach (var pt in pts) p.LineTo(pt);
                    // Goes back along the same points 50 rows lower, which closes the upper line
                    // into a ribbon of even height.
                    for (int j = pts.Count - 1; j >= 0; j--) p.LineTo(pts[j].X, pts[j].Y + 50);
                    p.Close();
                    // The colour is clear at both ends of the gradient and strongest in between,
                    // and the blur softens the contour, so the ribbon has no hard edge. The filter
                    // is set on the paint and must live until the path has been drawn.
                    using var g = VGrad(baseY - 40, baseY + 90, A(Hex("#7dffb0"), 0), A(Hex("#7dffb0"), 0.55f), A(Hex("#5fd6ff"), 0));
                    using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
                    g.MaskFilter = blur;
                    Wrap(c, () => c.DrawPath(p, g));
                }
                break;
            }
            case 2:
            {
                using var far = Ridge(300, 120, rnd, 3, 9, Ground);
                using var g = VGrad(170, Ground, Hex("#eaf6ff"), Hex("#a9cfee"));
                c.DrawPath(far, g);
                // shaded faces give the peaks some volume
                using var shade = Ridge(330, 90, rnd, 4, 10, Ground);
                using var g2 = VGrad(230, Ground, Hex("#bcdcf5"), Hex("#8cb8e0"));
                c.DrawPath(shade, g2);
                break;
            }
            case 3:
            {
                using var hills = Ridge(430, 36, rnd, 2, 6, Ground);
                using var g = VGrad(390, Ground, Hex("#ffffff"), Hex("#d6ecfb"));
                c.DrawPath(hills, g);
                foreach (var x in Spaced(rnd, 5, 0.5f))
                {
                    // Sizes run from 0.8 to 1.3, so the highest points lie 72 to 117 above the
                    // common row 452. The hills are painted first and the icebergs stand on them.
                    float s = 0.8f + (float)rnd.NextDouble() * 0.5f;
                    Wrap(c, () => Iceberg(c, x, 452, s));
                }
                break;
            }
            default:
            {
                using (var snow = VGrad(Ground - 30, Ground, Hex("#ffffff"), Hex("#dcefff")))
                    c.DrawRect(0, Ground - 26, W, 26, snow);
                int i = 0;
                foreach (var x in Spaced(rnd, 10, 0.3f))
                {
                    int k = i++;
                    float s = 1.0f + (float)rnd.NextDouble() * 0.3f;
                    Wrap(c, () =>
                    {
                        // Places repeat in fives: pine, pine, igloo, pine, snowman. The scale is
                        // drawn for all of them but used for the pines only, and a snow drift
                        // follows 100 to the right of each.
                        if (k % 5 == 2) Igloo(c, x, Ground - 14);
                        else if (k % 5 == 4) Snowman(c, x, Ground - 14);
                        else Pine(c, x, Ground - 14, s * 1.15f, Hex("#2f7d6a"), 3, snow: true);
                        SnowDrift(c, x + 100, Ground - 12);
                    });
                }
                break;
            }
        }
    }

    /// <summary>
    /// Height and width grow with s, but the foot stays fixed at 10 below baseY, so icebergs of
    /// different size end on one row.
    /// </summary>
    static void Iceberg(SKCanvas c, float x, float baseY, float s)
    {
        using var p = new SKPath();
        p.MoveTo(x - 70 * s, baseY + 10);
        p.LineTo(x - 40 * s, baseY - 60 * s);
        p.LineTo(x - 10 * s, baseY - 44 * s);
        p.LineTo(x + 14 * s, baseY - 90 * s);
        p.LineTo(x + 60 * s, baseY - 30 * s);
        p.LineTo(x + 80 * s, baseY + 10);
        p.Close();
        using var g = VGrad(baseY - 90 * s, baseY, Hex("#ffffff"), Hex("#bfe6fb"));
        Shape(c, p, g, 2, Hex("#7fb2d8"));
        using var face = new SKPath();
        // The shaded side uses the same peak and right slope as the outline, so the two agree
        // exactly. A change to those points in the first path has to be made here too.
        face.MoveTo(x + 14 * s, baseY - 90 * s); face.LineTo(x + 60 * s, baseY - 30 * s); face.LineTo(x + 80 * s, baseY + 10); face.LineTo(x + 20 * s, baseY + 10); face.Close();
        using var ff = Fill(A(Hex("#8cc6ec"), 0.6f));
        c.DrawPath(face, ff);
    }

    static void Igloo(SKCanvas c, float x, float groundY)
    {
        using var dome = new SKPath();
        dome.AddArc(new SKRect(x - 60, groundY - 60, x + 60, groundY + 60), 180, 180);
        dome.Close();
        using var g = VGrad(groundY - 60, groundY, Hex("#ffffff"), Hex("#cfe8fb"));
        Shape(c, dome, g, 3);
        using var line = Stroke(A(Hex("#8fb8da"), 0.9f), 2);
        c.Save();
        c.ClipPath(dome, SKClipOperation.Intersect, true);
        for (float y = groundY - 45; y < groundY; y += 15) c.DrawLine(x - 60, y, x + 60, y, line);
        c.Restore();
        using var door = new SKPath();
        door.AddArc(new SKRect(x + 10, groundY - 30, x + 44, groundY + 4), 180, 180);
        door.Close();
        Shape(c, door, Hex("#3d5f8a"), 3);
    }

    /// <summary>
    /// Two discs form the body: the lower ends 54 above the ground and the head begins at 52, so
    /// they overlap by 2. The scarf covers this joint and is therefore drawn last.
    /// </summary>
    static void Snowman(SKCanvas c, float x, float groundY)
    {
        Disc(c, x, groundY - 26, 28, Hex("#ffffff"), 3);
        Disc(c, x, groundY - 72, 20, Hex("#ffffff"), 3);
        using var eye = Fill(Ink);
        c.DrawCircle(x - 6, groundY - 76, 2.5f, eye);
        c.DrawCircle(x + 6, groundY - 76, 2.5f, eye);
        using var nose = new SKPath();
        nose.MoveTo(x, groundY - 72); nose.LineTo(x + 18, groundY - 69); nose.LineTo(x, groundY - 66); nose.Close();
        Shape(c, nose, Hex("#ff8a1f"), 1.5f);
        using var scarf = RoundRect(x - 18, groundY - 56, 36, 8, 4);
        Shape(c, scarf, Hex("#e8323c"), 2);
    }

    /// <summary>
    /// A flat oval with its lower part below groundY, so that it looks sunk into the ground. It
    /// passes a pale blue to Shape, as Iceberg does, which keeps the edge soft against the snow.
    /// </summary>
    static void SnowDrift(SKCanvas c, float x, float groundY)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(x - 50, groundY - 18, x + 50, groundY + 12));
        using var g = VGrad(groundY - 18, groundY + 10, Hex("#ffffff"), Hex("#d4ebfb"));
        Shape(c, p, g, 2, Hex("#9cc4e4"));
    }

    // ---- Fantasy ------------------------------------------------------------------------------

    static void Fantasy(SKCanvas c, int n, Random rnd)
    {
        // This landscape names four layers instead of two or three: the crystals have number 4,
        // and the moss strip with mushrooms comes for any other number.
        switch (n)
        {
            case 1:
            {
                Sky(c, Ground, Hex("#1c0f48"), Hex("#4a2388"), Hex("#b04fb8"), Hex("#ffa0c8"));
                Speckles(c, rnd, 0, 320, 220, A(SKColors.White, 0.85f), 0.8f, 2.2f);
                using var tw = Fill(Hex("#fff6c8"));
                for (int i = 0; i < 14; i++)
                {
                    float x = (float)rnd.NextDouble() * W, y = (float)rnd.NextDouble() * 280;
                    // The star path is made and disposed inside the lambda, so each run has its
                    // own. The position is drawn outside and stays the same.
                    Wrap(c, () => { using var st = Star(x, y, 7, 0.25f, 4, 0); c.DrawPath(st, tw); });
                }
                // a big pale moon
                using var glow = Radial(1500, 150, 170, A(Hex("#ffe9ff"), 0.45f), A(Hex("#ffe9ff"), 0));
                c.DrawCircle(1500, 150, 170, glow);
                // The centre of the gradient lies 20 up and left of the disc's centre, so the moon
                // looks lit from that side. The glow goes under the disc and the craters over it.
                using var moon = Radial(1480, 130, 80, Hex("#fffaf0"), Hex("#f3dcff"));
                c.DrawCircle(1500, 150, 70, moon);
                using var crater = Fill(A(Hex("#d9b8f0"), 0.6f));
                c.DrawCircle(1478, 132, 12, crater);
                c.DrawCircle(1522, 170, 9, crater);
                c.DrawCircle(1512, 124, 6, crater);
                break;
            }
            case 2:
            {
                // floating islands and a castle silhouette, far away
                using var f = Fill(Hex("#6a3fa6"));
                foreach (var x in Spaced(rnd, 4, 0.4f))
                {
                    float y = 170 + (float)rnd.NextDouble() * 120, w = 120 + (float)rnd.NextDouble() * 100;
                    Wrap(c, () => FloatingIsland(c, x, y, w));
                }
                // The castle's place, between 400 and 600, is drawn after the islands' values and
                // before the hills use rnd. Moving this line would change the hills as well. The
                // hills are painted over the castle's foot.
                float cx = 400 + (float)rnd.NextDouble() * 200;
                Wrap(c, () => Castle(c, cx, Ground, Hex("#5a3592")));
                using var hills = Ridge(430, 50, rnd, 2, 6, Ground);
                using var hg = VGrad(380, Ground, Hex("#7048b0"), Hex("#8a5cc4"));
                c.DrawPath(hills, hg);
                break;
            }
            case 3:
            {
                using var hills = Ridge(440, 34, rnd, 1, 5, Ground);
                using var hg = VGrad(400, Ground, Hex("#a468d8"), Hex("#8a52c0"));
                c.DrawPath(hills, hg);
                Speckles(c, rnd, 420, 500, 60, A(Hex("#b8fff6"), 0.8f), 1.5f, 3f);
                // lollipop trees glowing softly in the dusk
                int j = 0;
                foreach (var x in Spaced(rnd, 12, 0.5f))
                {
                    int k = j++;
                    float s = 0.6f + (float)rnd.NextDouble() * 0.3f;
                    // Leaf colours go round in threes: pink, mint, lilac. The same colour feeds
                    // the glow, so light and leaves match.
                    var leaf = k % 3 == 0 ? Hex("#ff8fd0") : k % 3 == 1 ? Hex("#7ff0d8") : Hex("#c7a0ff");
                    Wrap(c, () =>
                    {
                        // The glow's centre rises with the size of the tree: at s 0.6 it lies near
                        // row 415 with a radius of 42. It is painted before the tree, so that it
                        // shines from behind.
                        using var glow = Radial(x, 470 - 92 * s, 70 * s, A(leaf, 0.45f), A(leaf, 0));
                        c.DrawCircle(x, 470 - 92 * s, 70 * s, glow);
                        RoundTree(c, x, 476, s, leaf, 0);
                    });
                }
                break;
            }
            case 4:
            {
                int i = 0;
                foreach (var x in Spaced(rnd, 7, 0.4f))
                {
                    int k = i++;
                    float s = 0.8f + (float)rnd.NextDouble() * 0.5f;
                    // Cyan and pink groups alternate, at sizes from 0.8 to 1.3. This layer has no
                    // ground of its own, only the crystals.
                    Wrap(c, () => Crystals(c, x, Ground - 6, s, k % 2 == 0 ? Hex("#5ff2ff") : Hex("#ff7ae0")));
                }
                break;
            }
            default:
            {
                using (var moss = VGrad(Ground - 28, Ground, Hex("#6fd39a"), Hex("#3fa07a")))
                    c.DrawRect(0, Ground - 24, W, 24, moss);
                int i = 0;
                foreach (var x in Spaced(rnd, 8, 0.3f))
                {
                    int k = i++;
                    float s = 1.0f + (float)rnd.NextDouble() * 0.4f;
                    Wrap(c, () =>
                    {
                        // Red and blue mushrooms alternate. Of the two flowers beside each, the
                        // nearer changes colour with the mushroom, and the farther is always pink.
                        Mushroom(c, x, Ground - 12, s, k % 2 == 0 ? Hex("#ff4f7a") : Hex("#3fb6ff"), 3);
                        GlowFlower(c, x + 100, Ground - 14, k % 2 == 0 ? Hex("#fff36a") : Hex("#7affd8"));
                        GlowFlower(c, x + 140, Ground - 12, Hex("#ff9af0"));
                    });
                }
                break;
            }
        }
    }

    /// <summary>
    /// Here x and y give the upper left corner of the rock, which hangs down to y + 80. Widths
    /// follow w but heights are fixed, so a wide island looks flatter. The grass cap overhangs the
    /// rock by 6 on both sides.
    /// </summary>
    static void FloatingIsland(SKCanvas c, float x, float y, float w)
    {
        using var rock = new SKPath();
        rock.MoveTo(x, y);
        rock.LineTo(x + w, y);
        rock.LineTo(x + w * 0.7f, y + 40);
        rock.LineTo(x + w * 0.5f, y + 80);
        rock.LineTo(x + w * 0.3f, y + 36);
        rock.Close();
        using var rf = Fill(Hex("#7c55b8"));
        c.DrawPath(rock, rf);
        using var top = RoundRect(x - 6, y - 10, w + 12, 16, 8);
        using var tf = Fill(Hex("#8fe0b0"));
        c.DrawPath(top, tf);
        using var tree = Fill(Hex("#6fc79a"));
        c.DrawCircle(x + w * 0.3f, y - 22, 16, tree);
        c.DrawCircle(x + w * 0.45f, y - 30, 20, tree);
        using var fall = Fill(A(Hex("#b8f4ff"), 0.7f));
        // The rock's right side has drawn in to this place about 27 rows down, so the lower part
        // of the waterfall falls through free air.
        c.DrawRect(x + w * 0.8f, y + 4, 6, 60, fall);
    }

    /// <summary>
    /// Here x is the left edge of the hall, which is 200 wide; the outer towers stick out by 20 on
    /// each side. Walls and roofs share one flat colour and merge into a silhouette, from which
    /// only the windows and the flag stand out.
    /// </summary>
    static void Castle(SKCanvas c, float x, float groundY, SKColor col)
    {
        using var f = Fill(col);
        c.DrawRect(x, groundY - 170, 200, 170, f);
        float[] towers = [-20, 70, 180];
        foreach (var t in towers)
        {
            // The middle tower is 60 higher than the others. With its roof of 60 it ends 340 above
            // the ground at x + 90, where the flag pole begins; the pole's numbers must follow a
            // change to this height.
            float h = t == 70 ? 280 : 220;
            c.DrawRect(x + t, groundY - h, 40, h, f);
            using var roof = new SKPath();
            roof.MoveTo(x + t - 8, groundY - h); roof.LineTo(x + t + 20, groundY - h - 60); roof.LineTo(x + t + 48, groundY - h); roof.Close();
            c.DrawPath(roof, f);
            using var win = Fill(Hex("#ffe07a"));
            c.DrawRoundRect(x + t + 14, groundY - h + 30, 12, 20, 6, 6, win);
        }
        using var flag = Fill(Hex("#ff7ae0"));
        c.DrawRect(x + 89, groundY - 380, 3, 40, f);
        using var fl = new SKPath();
        fl.MoveTo(x + 92, groundY - 380); fl.LineTo(x + 120, groundY - 372); fl.LineTo(x + 92, groundY - 364); fl.Close();
        c.DrawPath(fl, flag);
    }

    /// <summary>
    /// Scales every part from the foot point. The underside of the cap is a curve that reaches 90 *
    /// s above the ground at its middle, the height at which the stem ends, so the two meet. An
    /// outline of 0 also selects a lilac stem in place of the cream one.
    /// </summary>
    static void Mushroom(SKCanvas c, float x, float groundY, float s, SKColor cap, float outline)
    {
        using var stem = new SKPath();
        stem.MoveTo(x - 12 * s, groundY);
        stem.QuadTo(x - 8 * s, groundY - 50 * s, x - 10 * s, groundY - 90 * s);
        stem.LineTo(x + 10 * s, groundY - 90 * s);
        stem.QuadTo(x + 8 * s, groundY - 50 * s, x + 14 * s, groundY);
        stem.Close();
        Shape(c, stem, outline > 0 ? Hex("#fff0dc") : Hex("#e6c8f0"), outline);
        using var top = new SKPath();
        top.MoveTo(x - 60 * s, groundY - 84 * s);
        top.CubicTo(x - 56 * s, groundY - 150 * s, x + 56 * s, groundY - 150 * s, x + 60 * s, groundY - 84 * s);
        top.QuadTo(x, groundY - 96 * s, x - 60 * s, groundY - 84 * s);
        top.Close();
        using var g = VGrad(groundY - 140 * s, groundY - 84 * s, Light(cap, 0.25f), cap);
        Shape(c, top, g, outline);
        using var dot = Fill(A(SKColors.White, 0.9f));
        c.DrawCircle(x - 24 * s, groundY - 112 * s, 8 * s, dot);
        c.DrawCircle(x + 14 * s, groundY - 124 * s, 6 * s, dot);
        c.DrawCircle(x + 34 * s, groundY - 102 * s, 5 * s, dot);
    }

    /// <summary>
    /// Draws a glow and five shards over it, each with its own offset, height, width and tilt.
    /// Later entries cover earlier ones, so the order of the list decides which shard stands in
    /// front.
    /// </summary>
    static void Crystals(SKCanvas c, float x, float groundY, float s, SKColor col)
    {
        using var glow = Radial(x, groundY - 60 * s, 110 * s, A(col, 0.45f), A(col, 0));
        c.DrawCircle(x, groundY - 60 * s, 110 * s, glow);
        (float dx, float h, float w, float tilt)[] shards = [(-28, 90, 26, -14), (0, 150, 34, 0), (30, 110, 28, 12), (-52, 60, 20, -24), (52, 70, 20, 22)];
        foreach (var (dx, h, w, tilt) in shards)
        {
            c.Save();
            // Turns the canvas around the shard's own foot, so the foot stays on the ground while
            // the tip leans. Restore at the end of the round is needed, or the tilts would add up
            // from shard to shard.
            c.RotateDegrees(tilt, x + dx * s, groundY);
            using var p = new SKPath();
            float bx = x + dx * s;
            p.MoveTo(bx - w / 2 * s, groundY);
            // The sides rise to three quarters of the height and then run to the tip: at s 1 the
            // tallest shard has its shoulders at 112.5 and its tip at 150. The side gradient is
            // made under the rotation and so leans with the shard.
            p.LineTo(bx - w / 2 * s, groundY - h * 0.75f * s);
            p.LineTo(bx, groundY - h * s);
            p.LineTo(bx + w / 2 * s, groundY - h * 0.75f * s);
            p.LineTo(bx + w / 2 * s, groundY);
            p.Close();
            using var g = HGrad(bx - w / 2 * s, bx + w / 2 * s, Light(col, 0.5f), col, Dark(col, 0.25f));
            Shape(c, p, g, 3);
            using var facet = Stroke(A(SKColors.White, 0.7f), 2);
            c.DrawLine(bx, groundY - h * s + 4, bx, groundY - 4, facet);
            c.Restore();
        }
    }

    /// <summary>
    /// The flower has one size; its head sits 38 above the ground, just over the end of the stem.
    /// The glow is painted before the petals and fades out at radius 24, more than twice the
    /// petals' 11.
    /// </summary>
    static void GlowFlower(SKCanvas c, float x, float groundY, SKColor col)
    {
        using var stem = Stroke(Hex("#2f8f6a"), 3);
        c.DrawLine(x, groundY, x, groundY - 34, stem);
        using var glow = Radial(x, groundY - 38, 24, A(col, 0.6f), A(col, 0));
        c.DrawCircle(x, groundY - 38, 24, glow);
        using var petals = Star(x, groundY - 38, 11, 0.5f, 5);
        Shape(c, petals, col, 2);
        using var mid = Fill(SKColors.White);
        c.DrawCircle(x, groundY - 38, 3, mid);
    }
}
