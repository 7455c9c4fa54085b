/*
 * Paints the road strip at the bottom of a background: surface, verges, edge lines and dashed lane
 * separators. Road looks up the colours with LookFor, then paints back to front, so later steps
 * hide the ragged edges of earlier ones. The strip has to tile horizontally, so regular patterns
 * use periods that divide 1920 and the shapes scattered here go through Wrap. The random numbers
 * come from the caller's Random, so adding or reordering draws changes everything scattered
 * afterwards.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

static partial class Backgrounds
{
    const float RoadBandTop = 496;
    const float DashLen = 96, DashPeriod = 160; // 12 dashes across 1920, so the strip tiles

    /// <summary>
    /// Kerb selects the decoration in Verge; "glow" has no case of its own there and takes the
    /// default.
    /// </summary>
    sealed record RoadLook(SKColor Top, SKColor Bottom, SKColor Marking, SKColor VergeTop, SKColor VergeBottom, string Kerb);

    /// <summary>
    /// "Fantasy" gets its colours from the last arm, as does any name not listed. Such a name would
    /// still get the ordinary surface and painted lines, since Road compares with "Fantasy" itself.
    /// </summary>
    static RoadLook LookFor(string bg) => bg switch
    {
        "City" => new(Hex("#5b6072"), Hex("#4a4e5e"), Hex("#f7f7f2"), Hex("#cfcac0"), Hex("#a9a398"), "kerb"),
        "Forest" => new(Hex("#5d6270"), Hex("#4d5160"), Hex("#fff3c4"), Hex("#6ccf58"), Hex("#4fae45"), "grass"),
        "Desert" => new(Hex("#8c7b6c"), Hex("#7a6a5c"), Hex("#fff0c2"), Hex("#f1cf8c"), Hex("#dcb06a"), "sand"),
        "Beach" => new(Hex("#7d8596"), Hex("#6a7284"), Hex("#ffffff"), Hex("#f8e2a8"), Hex("#eccb84"), "sand"),
        "Arctic" => new(Hex("#bfe6fa"), Hex("#94cdee"), Hex("#ffffff"), Hex("#ffffff"), Hex("#d8edfb"), "snow"),
        _ => new(Hex("#7560b8"), Hex("#5c489c"), Hex("#6ff6ff"), Hex("#6fd39a"), Hex("#3fa07a"), "glow"),
    };

    /// <summary>
    /// The surface fill covers the whole band from RoadBandTop to ScreenH, while its gradient spans
    /// just the driving surface. The verges come next and overlap that surface by 4 px above and 2
    /// px below, so no gap shows between them.
    /// </summary>
    static void Road(SKCanvas c, string bg, Random rnd)
    {
        var look = LookFor(bg);
        // surface
        using (var g = VGrad(RoadTop, RoadBottom, look.Top, look.Bottom))
            c.DrawRect(0, RoadBandTop, W, ScreenH - RoadBandTop, g);

        switch (bg)
        {
            case "Arctic": IceSurface(c, rnd); break;
            case "Fantasy": StoneSurface(c, rnd); break;
            default:
                Speckles(c, rnd, RoadTop + 10, RoadBottom - 6, 2600, A(Light(look.Top, 0.25f), 0.5f), 0.8f, 2.0f);
                Speckles(c, rnd, RoadTop + 10, RoadBottom - 6, 1800, A(Dark(look.Bottom, 0.25f), 0.45f), 0.8f, 2.2f);
                // worn wheel tracks along each lane
                using (var wear = Fill(A(Dark(look.Bottom, 0.3f), 0.18f)))
                    foreach (var lane in LaneRows)
                        c.DrawRect(0, lane + 44, W, 18, wear);
                break;
        }

        // verges above and below the driving surface
        Verge(c, look, RoadBandTop, RoadTop + 4, true, rnd);
        Verge(c, look, RoadBottom - 2, ScreenH, false, rnd);

        // edge lines
        using (var edge = Fill(look.Marking))
        {
            // GlowLine takes the centre of a line and DrawRect its top. The glowing core therefore
            // covers RoadTop + 7 to + 13, close to the plain line's + 8 to + 14.
            if (bg == "Fantasy") GlowLine(c, RoadTop + 10, look.Marking, 6, false);
            else c.DrawRect(0, RoadTop + 8, W, 6, edge);
            if (bg == "Fantasy") GlowLine(c, RoadBottom - 12, look.Marking, 6, false);
            else c.DrawRect(0, RoadBottom - 14, W, 6, edge);
        }
        // dashed lane separators halfway between lane centres
        for (int i = 0; i < LaneRows.Length - 1; i++)
        {
            // The mean of two neighbouring rows, so n lanes get n - 1 separators.
            float y = (LaneRows[i] + LaneRows[i + 1]) / 2;
            if (bg == "Fantasy") GlowLine(c, y, look.Marking, 8, true);
            else
            {
                using var dash = Fill(look.Marking);
                // Dashes run from 16 to 112, then from 176, leaving gaps of 64. The last one ends
                // at 1872, and the 48 px after it plus the first 16 make the same 64 across the
                // seam.
                for (float x = 0; x < W; x += DashPeriod)
                    c.DrawRoundRect(x + 16, y - 4, DashLen, 8, 3, 3, dash);
            }
        }
    }

    /// <summary>
    /// y0 is the upper and y1 the lower edge. The flag top says which of them touches the road: y1
    /// for the verge above, y0 for the one below. Kerb stones and shade are placed on that side.
    /// </summary>
    static void Verge(SKCanvas c, RoadLook look, float y0, float y1, bool top, Random rnd)
    {
        using var g = VGrad(y0, y1, look.VergeTop, look.VergeBottom);
        c.DrawRect(0, y0, W, y1 - y0, g);
        switch (look.Kerb)
        {
            case "kerb":
            {
                // red and white kerb stones
                float ky = top ? y1 - 8 : y0;
                using var red = Fill(Hex("#e8423c"));
                using var white = Fill(Hex("#f4f4f4"));
                // One red and one white stone make 80 px, so 24 pairs fill 1920 and the colours
                // still alternate across the seam.
                for (float x = 0; x < W; x += 80)
                {
                    c.DrawRect(x, ky, 40, 8, red);
                    c.DrawRect(x + 40, ky, 40, 8, white);
                }
                if (!top)
                {
                    // Paving joints start below the 8 px kerb; a spacing of 64 goes 30 times into
                    // 1920.
                    using var tile = Stroke(A(Ink, 0.18f), 2);
                    for (float x = 0; x < W; x += 64) c.DrawLine(x, y0 + 8, x, y1, tile);
                }
                break;
            }
            case "grass":
            {
                using var blade = Fill(Dark(look.VergeBottom, 0.15f));
                for (int i = 0; i < 300; i++)
                {
                    float x = (float)rnd.NextDouble() * W, y = y0 + 2 + (float)rnd.NextDouble() * (y1 - y0 - 4);
                    Wrap(c, () => c.DrawRect(x, y, 2, 5, blade));
                }
                using var flower = Fill(Hex("#fff36a"));
                if (!top)
                    for (int i = 0; i < 40; i++)
                    {
                        // Centres stay between y0 + 10 and y1 - 6, so a flower of radius 3 never
                        // crosses the verge's edges.
                        float x = (float)rnd.NextDouble() * W, y = y0 + 10 + (float)rnd.NextDouble() * (y1 - y0 - 16);
                        Wrap(c, () => c.DrawCircle(x, y, 3, flower));
                    }
                break;
            }
            case "sand":
                Speckles(c, rnd, y0 + 2, y1 - 2, 300, A(Dark(look.VergeBottom, 0.2f), 0.5f), 0.8f, 1.8f);
                break;
            case "snow":
            {
                using var blue = Fill(A(Hex("#a8d4f2"), 0.6f));
                for (int i = 0; i < 30; i++)
                {
                    float x = (float)rnd.NextDouble() * W, y = y0 + 4 + (float)rnd.NextDouble() * (y1 - y0 - 8);
                    Wrap(c, () => c.DrawOval(x, y, 22, 3, blue));
                }
                break;
            }
            default:
                Speckles(c, rnd, y0 + 2, y1 - 2, 120, A(Hex("#b8fff6"), 0.8f), 1.2f, 2.5f);
                break;
        }
        // Painted last, so it darkens the kerb or grass too. On the upper verge it runs from y1 -
        // 2 to y1 + 1, one pixel onto the road.
        using var shade = Fill(A(SKColors.Black, 0.18f));
        if (top) c.DrawRect(0, y1 - 2, W, 3, shade);
        else c.DrawRect(0, y0, W, 3, shade);
    }

    /// <summary>
    /// Works in three layers, frost, cracks, then glints, so the brightest marks end on top.
    /// </summary>
    static void IceSurface(SKCanvas c, Random rnd)
    {
        // frosted patches, cracks and glints on sheet ice
        using var frost = Fill(A(SKColors.White, 0.25f));
        for (int i = 0; i < 40; i++)
        {
            // Centres keep 20 px from the road's edges but ry reaches 32, so a patch can spill 12
            // px over. Road paints the verges afterwards and covers that.
            float x = (float)rnd.NextDouble() * W, y = RoadTop + 20 + (float)rnd.NextDouble() * (RoadBottom - RoadTop - 40);
            float rx = 60 + (float)rnd.NextDouble() * 120, ry = 12 + (float)rnd.NextDouble() * 20;
            Wrap(c, () => c.DrawOval(x, y, rx, ry, frost));
        }
        using var crack = Stroke(A(Hex("#ffffff"), 0.8f), 2);
        using var crackDark = Stroke(A(Hex("#6aaad6"), 0.6f), 2);
        for (int i = 0; i < 26; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = RoadTop + 30 + (float)rnd.NextDouble() * (RoadBottom - RoadTop - 60);
            using var p = new SKPath();
            p.MoveTo(x, y);
            float px = x, py = y;
            for (int k = 0; k < 4; k++)
            {
                // Four steps of 14 to 38 px to the right make a crack 56 to 152 px long, wandering
                // up to 13 px up or down per step. One that starts near the right edge runs past
                // W, which is why it is drawn through Wrap.
                px += 14 + (float)rnd.NextDouble() * 24; py += ((float)rnd.NextDouble() - 0.5f) * 26;
                p.LineTo(px, py);
            }
            float bx = x + 20, by = y;
            p.MoveTo(bx, by); p.LineTo(bx + 10, by + 16);
            var copy = new SKPath(p);
            // The dark line, shifted by one pixel, goes under the white one and makes the crack
            // look cut into the ice.
            Wrap(c, () => { c.Save(); c.Translate(1, 1); c.DrawPath(copy, crackDark); c.Restore(); c.DrawPath(copy, crack); });
        }
        using var glint = Fill(A(SKColors.White, 0.9f));
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = RoadTop + 20 + (float)rnd.NextDouble() * (RoadBottom - RoadTop - 40);
            float r = 4 + (float)rnd.NextDouble() * 5;
            Wrap(c, () => { using var st = Star(x, y, r, 0.25f, 4, 0); c.DrawPath(st, glint); });
        }
    }

    /// <summary>
    /// The joints follow a fixed grid; just the runes take numbers from rnd.
    /// </summary>
    static void StoneSurface(SKCanvas c, Random rnd)
    {
        // staggered paving stones with faint glowing runes
        using var seam = Stroke(A(Hex("#3a2a72"), 0.6f), 3);
        using var hl = Stroke(A(Hex("#a48ae6"), 0.45f), 2);
        float rowH = 45;
        int row = 0;
        for (float y = RoadTop + 14; y < RoadBottom - 10; y += rowH, row++)
        {
            c.DrawLine(0, y, W, y, seam);
            c.DrawLine(0, y + 2, W, y + 2, hl);
            // Odd rows shift by 60, half a stone. Stones are 120 wide, 16 to the picture, so both
            // kinds of row meet themselves at the seam. The last row's joints can run below
            // RoadBottom, where the verge hides them.
            float off = row % 2 == 0 ? 0 : 60;
            for (float x = off; x < W + 120; x += 120)
                c.DrawLine(x, y, x, y + rowH, seam);
        }
        using var rune = Fill(A(Hex("#9ef7ff"), 0.16f));
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = RoadTop + 50 + (float)rnd.NextDouble() * (RoadBottom - RoadTop - 90);
            float r = 8 + (float)rnd.NextDouble() * 6;
            // Star and ring are created inside the callback, so each run of it makes and disposes
            // its own.
            Wrap(c, () =>
            {
                using var st = Star(x, y, r, 0.45f, 6, 0);
                using var ring = Stroke(A(Hex("#9ef7ff"), 0.14f), 2);
                c.DrawCircle(x, y, r + 6, ring);
                c.DrawPath(st, rune);
            });
        }
    }

    /// <summary>
    /// Draws a blurred halo twice as high as thick, then a lighter core of height thick over it,
    /// both centred on y.
    /// </summary>
    static void GlowLine(SKCanvas c, float y, SKColor col, float thick, bool dashed)
    {
        using var glow = Fill(A(col, 0.55f));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
        using var core = Fill(Light(col, 0.6f));
        if (dashed)
        {
            Wrap(c, () =>
            {
                for (float x = 0; x < W; x += DashPeriod)
                {
                    // The core has the same position and length as a plain dash, 16 to 112; the
                    // halo sticks out 6 px at either end, 10 to 118.
                    c.DrawRoundRect(x + 10, y - thick, DashLen + 12, thick * 2, thick, thick, glow);
                    c.DrawRoundRect(x + 16, y - thick / 2, DashLen, thick, thick / 2, thick / 2, core);
                }
            });
        }
        else
        {
            // The halo starts 60 px outside the picture on both sides. Ending it at 0 and W would
            // let the blur fade there and show as a dim spot at the seam.
            c.DrawRect(-60, y - thick, W + 120, thick * 2, glow);
            c.DrawRect(0, y - thick / 2, W, thick, core);
        }
    }
}
