/*
 * Draws the house advertisements as vector pictures with SkiaSharp. Pictures yields one Pic for
 * each image, with its name, size and the method that paints it; the painting happens when that
 * callback is given a canvas. Bubble and Mascot are shared by the banner and the interstitial, so
 * a change to them shows in both. Positions are fixed numbers for the sizes given in Pictures, and
 * the random generators have fixed seeds, so the scattered details keep their places from one run
 * to the next.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Our own house ads: a banner per language, a full-screen interstitial and the more-games tile.
/// They advertise "another game by us" (a bubble-popping puzzle) without naming anything real.
static class Ads
{
    /// <summary>
    /// The sizes here must agree with the w and h constants inside Banner and Interstitial and with
    /// the fixed coordinates in MoreGames; the painters do not scale to the canvas. Both banners
    /// share one painter and differ only in their texts.
    /// </summary>
    public static IEnumerable<Pic> Pictures()
    {
        yield return new Pic("Sprites/Ads/HouseBannerEN", 1280, 160, c => Banner(c, "Another game by us!", "Pop bubbles, chain combos, win stars", "PLAY"), "Ads");
        yield return new Pic("Sprites/Ads/HouseBannerRU", 1280, 160, c => Banner(c, "Ещё одна наша игра!", "Лопай пузыри, собирай комбо и звёзды", "ИГРАТЬ"), "Ads");
        yield return new Pic("Sprites/Ads/HouseInterstitial", 1600, 900, Interstitial, "Ads");
        yield return new Pic("Sprites/Ads/MoreGames", 256, 256, MoreGames, "Ads");
    }

    static readonly SKColor[] BubbleCols = [Hex("#ff5fa8"), Hex("#5fd6ff"), Hex("#7ee05a"), Hex("#ffe14d"), Hex("#b47cff"), Hex("#ff8a3a")];

    /// <summary>
    /// Adds a half-transparent arc inside the disc as a reflection. Skia counts angles clockwise
    /// from the right, so 20 plus 70 degrees runs along the lower right to the bottom. The line is
    /// 8 % of the radius but at least 2, so small bubbles keep a visible one.
    /// </summary>
    static void Bubble(SKCanvas c, float x, float y, float r, SKColor col, float outline = 4)
    {
        Disc(c, x, y, r, col, outline);
        using var ring = Stroke(A(SKColors.White, 0.5f), Math.Max(2, r * 0.08f));
        using var arc = new SKPath();
        arc.AddArc(new SKRect(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f), 20, 70);
        c.DrawPath(arc, ring);
    }

    /// <summary>
    /// Every part is placed as a fraction of r, so the face keeps its proportions at r 56 in the
    /// banner and 170 in the interstitial. The smile is the arc from 15 to 165 degrees, the lower
    /// side of its oval.
    /// </summary>
    static void Mascot(SKCanvas c, float x, float y, float r)
    {
        // a round happy bubble with a face: the hero of the other game
        Bubble(c, x, y, r, Hex("#5fd6ff"), 5);
        using var eye = Fill(Ink);
        c.DrawOval(x - r * 0.3f, y - r * 0.12f, r * 0.1f, r * 0.16f, eye);
        c.DrawOval(x + r * 0.3f, y - r * 0.12f, r * 0.1f, r * 0.16f, eye);
        using var smile = Stroke(Ink, r * 0.08f);
        using var p = new SKPath();
        p.AddArc(new SKRect(x - r * 0.35f, y - r * 0.1f, x + r * 0.35f, y + r * 0.45f), 15, 150);
        c.DrawPath(p, smile);
        using var cheek = Fill(A(Hex("#ff7aa8"), 0.6f));
        c.DrawCircle(x - r * 0.5f, y + r * 0.15f, r * 0.1f, cheek);
        c.DrawCircle(x + r * 0.5f, y + r * 0.15f, r * 0.1f, cheek);
    }

    static void Banner(SKCanvas c, string title, string line, string play)
    {
        const float w = 1280, h = 160;
        using var bg = RoundRect(2, 2, w - 4, h - 4, 26);
        using var g = HGrad(0, w, Hex("#6a3fd0"), Hex("#2d8cf0"), Hex("#21c7d6"));
        Shape(c, bg, g, 4);
        // The clip keeps the pale dots inside the rounded banner, since one near the upper or
        // lower edge can reach past it. Restore then lifts the clip for the mascot, the texts and
        // the button.
        c.Save();
        c.ClipPath(bg, SKClipOperation.Intersect, true);
        var rnd = new Random(4);
        for (int i = 0; i < 18; i++)
        {
            float x = 200 + (float)rnd.NextDouble() * 760, y = (float)rnd.NextDouble() * h, r = 6 + (float)rnd.NextDouble() * 12;
            using var f = Fill(A(SKColors.White, 0.18f));
            c.DrawCircle(x, y, r, f);
        }
        c.Restore();
        Mascot(c, 100, 84, 56);
        Bubble(c, 176, 42, 20, BubbleCols[0], 3);
        Bubble(c, 186, 120, 16, BubbleCols[3], 3);
        // The text sizes are worked out for each string because the languages differ in length.
        // From x 230 the 680 given here ends at 910, left of the button, which starts at 990.
        float ts = FitSize(title, 52, 680);
        Text(c, title, 230, 78, ts, SKColors.White, 9, Ink, SKTextAlign.Left);
        float ls = FitSize(line, 30, 680);
        Text(c, line, 232, 122, ls, Hex("#fff6c0"), 6, Ink, SKTextAlign.Left);
        // play button
        using var btn = RoundRect(w - 290, 34, 250, 92, 46);
        using var bgr = VGrad(34, 126, Hex("#7ee05a"), Hex("#2fa84a"));
        Shape(c, btn, bgr, 5);
        float ps = FitSize(play, 44, 170);
        Text(c, play, w - 165, 96, ps, SKColors.White, 8, Ink);
    }

    static void Interstitial(SKCanvas c)
    {
        const float w = 1600, h = 900;
        using var g = Radial(w / 2, h * 0.45f, w * 0.7f, Hex("#8f5cff"), Hex("#4a2aa8"), Hex("#231466"));
        c.DrawRect(0, 0, w, h, g);
        // sunburst rays
        using var ray = Fill(A(SKColors.White, 0.07f));
        // Sixteen wedges start every 22.5 degrees and are 11.25 wide, so rays and gaps are equal.
        // The radius of 1400 reaches beyond the farthest corner, about 941 from the centre.
        for (int i = 0; i < 16; i++)
        {
            using var p = new SKPath();
            double a0 = i * Math.PI / 8, a1 = a0 + Math.PI / 16;
            p.MoveTo(w / 2, h * 0.45f);
            p.LineTo(w / 2 + (float)Math.Cos(a0) * 1400, h * 0.45f + (float)Math.Sin(a0) * 1400);
            p.LineTo(w / 2 + (float)Math.Cos(a1) * 1400, h * 0.45f + (float)Math.Sin(a1) * 1400);
            p.Close();
            c.DrawPath(p, ray);
        }
        // a grid of bubbles, the look of the other game
        var rnd = new Random(9);
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 14; col++)
            {
                float x = 90 + col * 110 + (row % 2) * 55, y = 90 + row * 96;
                // Odd rows are shifted by 55, so their last bubble would lie at 1575 and is
                // dropped; even rows end at 1520 and keep all 14. The skip comes before the colour
                // is drawn, and the sparkles below use the same generator, so a change to the grid
                // also moves them.
                if (x > w - 60) continue;
                Bubble(c, x, y, 46, BubbleCols[rnd.Next(BubbleCols.Length)], 4);
            }
        Mascot(c, w / 2, 560, 170);
        Bubble(c, w / 2 - 300, 620, 60, BubbleCols[0]);
        Bubble(c, w / 2 + 300, 600, 70, BubbleCols[3]);
        Bubble(c, w / 2 - 420, 500, 36, BubbleCols[2]);
        Bubble(c, w / 2 + 430, 480, 40, BubbleCols[4]);
        for (int i = 0; i < 8; i++) Items.Sparkle(c, 200 + (float)rnd.NextDouble() * 1200, 380 + (float)rnd.NextDouble() * 420, 10 + (float)rnd.NextDouble() * 10);
        // big play button, no words so it reads in any language
        using var btn = RoundRect(w / 2 - 170, 770, 340, 110, 55);
        using var bgr = VGrad(770, 880, Hex("#7ee05a"), Hex("#2fa84a"));
        Shape(c, btn, bgr, 6);
        c.Save();
        // The glyph is drawn around 48, 48, so this shift puts it at 800, 825, the middle of the
        // button.
        c.Translate(w / 2 - 48, 825 - 48);
        Ui.PlayGlyph(c, 48, 48, 30);
        c.Restore();
        StarIcon(c, w / 2 - 250, 825, 36, 4);
        StarIcon(c, w / 2 + 250, 825, 36, 4);
    }

    static void MoreGames(SKCanvas c)
    {
        using var tile = RoundRect(6, 6, 244, 244, 52);
        using var g = VGrad(6, 250, Hex("#ff8a3a"), Hex("#ff4f7a"));
        Shape(c, tile, g, 6);
        using var inner = RoundRect(18, 18, 220, 220, 42);
        using var s = Stroke(A(SKColors.White, 0.55f), 4);
        c.DrawPath(inner, s);
        // gamepad
        using var pad = new SKPath();
        pad.AddRoundRect(new SKRect(42, 92, 214, 172), 40, 40);
        pad.AddCircle(70, 168, 30);
        pad.AddCircle(186, 168, 30);
        // Merges the body and the two grips into one contour. Without this the outline would also
        // run through the places where they overlap.
        using var pu = pad.Simplify()!;
        using var pg = VGrad(92, 198, Hex("#ffffff"), Hex("#d6dbea"));
        Shape(c, pu, pg, 6);
        using var dpad = Cross(82, 134, 40, 0.34f);
        Shape(c, dpad, Hex("#3a3f55"), 3);
        Disc(c, 168, 122, 10, Hex("#3cc85a"), 3);
        Disc(c, 190, 142, 10, Hex("#2d8cf0"), 3);
        Disc(c, 146, 142, 10, Hex("#ffe14d"), 3);
        Disc(c, 168, 162, 10, Hex("#ff4d5a"), 3);
        // "plus" badge: more to come
        Disc(c, 196, 60, 32, Hex("#ffe14d"), 5);
        using var plus = Cross(196, 60, 36, 0.3f);
        Shape(c, plus, Hex("#ffffff"), 4);
        StarIcon(c, 60, 56, 22, 4);
    }
}
