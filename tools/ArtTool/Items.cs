/*
 * Draws the road items in their fresh and used looks, the rings behind hazards, and four frames
 * each of dust and smoke. Pictures lists them lazily with callbacks that paint later. For an item,
 * Draw has Record capture the art from DrawPlain, asks FitScale how far it must shrink, lays down
 * a white rim with Grown and plays the recording on top. HazardOutline takes the same recording
 * and scale, so ring and item line up when their centres coincide. The alpha of a part decides
 * whether it counts as solid: faint shadows and glows get no rim, so opacity in the drawing
 * methods affects shape as well as looks. Fits, the cache of shrink factors, is the one piece of
 * state that changes between calls.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// Road items, their collected/used look, and the dust and smoke particles.
static class Items
{
    /// <summary>
    /// Side of the square art grid that the item methods draw on. Many of them use plain numbers up
    /// to 100, so changing S alone would not rescale the art.
    /// </summary>
    public const int S = 100;
    /// <summary>
    /// Each name is both part of a sprite path and a key for DrawPlain's switch. A name without a
    /// case there, as "BombSmall" has none, is drawn as the bomb, so a misspelling gives a wrong
    /// picture and not an error.
    /// </summary>
    public static readonly string[] Things = ["Star", "Purse", "Wall", "Oil", "Ice", "Confusion", "Magnet", "Aid", "ShildSmall", "BombSmall"];

    public static IEnumerable<Pic> Pictures()
    {
        foreach (var t in Things)
        {
            string thing = t;
            yield return new Pic($"Sprites/Items/{t}", S, S, c => Draw(c, thing, false), "Items");
            yield return new Pic($"Sprites/Items/{t}Used", S, S, c => Draw(c, thing, true), "Items");
        }
        foreach (var t in Hazards)
        {
            string thing = t;
            // The ring has a single version, taken from the fresh look, because HazardOutline
            // records the item with used set to false.
            yield return new Pic($"Sprites/Items/{t}Outline", OutlineSize, OutlineSize, c => HazardOutline(c, thing), "Items");
        }
        for (int f = 0; f < 4; f++)
        {
            // A for loop has one f shared by all the lambdas it creates. Without this copy, a
            // callback that runs after the loop has moved on would see a later value, up to 4, and
            // draw the wrong frame.
            int frame = f;
            yield return new Pic($"Sprites/Particles/WallDustParticle{f}", 64, 64, c => Dust(c, frame), "Particles");
        }
        for (int f = 0; f < 4; f++)
        {
            int frame = f;
            yield return new Pic($"Sprites/Particles/SmokeParticle{f}", 64, 64, c => Smoke(c, frame), "Particles");
        }
    }

    /// Kinds that hurt or hinder; the "item outlines" setting rings these in the race.
    public static readonly string[] Hazards = ["Wall", "Oil", "Ice", "Confusion", "BombSmall"];

    /// The hazard ring's picture: wider than the item by the ring on each side, centred on it.
    public const int OutlineSize = S + 2 * OutlineMargin;
    /// <summary>
    /// The ink of the ring reaches 9.5 beyond a silhouette that stays within 46.5 of the centre, so
    /// about 56 of the 64 pixels from centre to edge are used (S + 28 = 128 in all). A wider ring
    /// may need a larger margin.
    /// </summary>
    const int OutlineMargin = 14;

    // The pale rim every item wears, in art pixels beyond its silhouette: a dark ink line alone
    // vanishes on the grey roads and a pale one on snow, so each item carries both.
    const float Rim = 2.5f;

    /// Draws an item with its pale rim. Items are recorded first so the rim follows whatever was drawn
    /// and works at any scale the caller has set; a picture whose rim would run off the canvas is shrunk
    /// about the centre to fit.
    public static void Draw(SKCanvas c, string thing, bool used)
    {
        // One recording serves the measuring, the rim and the final picture, so all three agree on
        // the shape. It belongs to this call and is disposed at its end.
        using var pic = Record(thing, used);
        float k = FitScale(thing, used, pic);
        c.Save();
        // Scaling about (50, 50) keeps the item's centre in place. The rim is drawn under the same
        // scale and shrinks with it.
        c.Scale(k, k, S / 2f, S / 2f);
        // The rim must come before the picture: the shifted copies cover the inside of the shape
        // too, and the item then hides all but the edge.
        Grown(c, pic, Rim, SKColors.White);
        c.DrawPicture(pic);
        c.Restore();
    }

    /// The ring drawn behind a hazard when outlines are on: a band of hazard yellow edged with ink round
    /// the item's rimmed silhouette (the ink carries it on pale roads, the yellow on dark ones).
    static void HazardOutline(SKCanvas c, string thing)
    {
        // This has to use the same look and the same FitScale result as Draw(c, thing, false), or
        // the ring would not follow the item laid over it.
        using var pic = Record(thing, false);
        float k = FitScale(thing, false, pic);
        c.Save();
        // Puts the 100 grid in the middle of the 128 canvas, so the art's centre (50, 50) becomes
        // (64, 64).
        c.Translate(OutlineMargin, OutlineMargin);
        c.Scale(k, k, S / 2f, S / 2f);
        // Ink goes out to 9.5 and yellow then covers it up to 7, which leaves a 2.5 ink edge. The
        // item is not painted here; once it lies on top with its 2.5 rim, 4.5 of yellow remains
        // visible. These widths are in art pixels, before k is applied.
        Grown(c, pic, Rim + 7f, Ink);
        Grown(c, pic, Rim + 4.5f, Hex("#ffd23a"));
        c.Restore();
    }

    static SKPicture Record(string thing, bool used)
    {
        using var rec = new SKPictureRecorder();
        // The bounds run from -100 to 200, well beyond the canvas, so art that spills over the
        // edge is still in the recording when FitScale's shrink brings it into view. The caller
        // disposes the picture that is returned.
        var rc = rec.BeginRecording(new SKRect(-S, -S, 2 * S, 2 * S));
        DrawPlain(rc, thing, used);
        return rec.EndRecording();
    }

    /// The picture's solid part (soft ground shadows and glows left out), grown by <paramref name="by"/>
    /// art pixels and filled with one colour: copies of the mask shifted round a circle, so the rim keeps
    /// an even width on slanted edges and does not fill the hollows between parts.
    static void Grown(SKCanvas c, SKPicture pic, float by, SKColor col)
    {
        // The matrix ignores the source's colours and writes these constants instead, as fractions
        // of 1: #ffd23a becomes about 1, 0.82 and 0.23. Alpha turns into 5a - 1.5, so 0.3 gives 0,
        // 0.4 gives 0.5, and 0.5 or more gives full cover. The alpha of col plays no part.
        float r = col.Red / 255f, g = col.Green / 255f, b = col.Blue / 255f;
        // alpha 0.3..0.5 and up counts as solid; a shadow (alpha ≤ 0.22) does not
        using var solid = SKColorFilter.CreateColorMatrix([0, 0, 0, 0, r, 0, 0, 0, 0, g, 0, 0, 0, 0, b, 0, 0, 0, 5, -1.5f]);
        // The filter is applied to the picture as a flattened whole, so what is tested is the
        // alpha left after parts overlap. Two faint shapes on top of each other can therefore
        // count as solid where one alone would not.
        using var mask = new SKPaint { ImageFilter = SKImageFilter.CreateColorFilter(solid) };
        // The outer ring of 24 copies sets the edge; the 12 copies at half the distance fill the
        // gap between it and thin parts of the art. At a distance of 9.5 the outer copies lie
        // about 2.5 apart, close enough to look like one smooth edge.
        foreach (var (ring, n) in new[] { (by, 24), (by * 0.5f, 12) })
            for (int i = 0; i < n; i++)
            {
                double t = i * Math.PI * 2 / n;
                c.Save();
                c.Translate((float)Math.Cos(t) * ring, (float)Math.Sin(t) * ring);
                c.DrawPicture(pic, mask);
                c.Restore();
            }
    }

    /// <summary>
    /// Keyed by item and look, as the factor depends on nothing else that varies. Entries last as
    /// long as the process. Two threads meeting at a new key may both measure it, but they arrive
    /// at the same number.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, bool), float> Fits = new();

    /// How much to shrink a picture so its rim stays inside the canvas (1 when it fits as drawn).
    static float FitScale(string thing, bool used, SKPicture pic) => Fits.GetOrAdd((thing, used), _ =>
    {
        // The item is measured at its drawn size on a plain 100 by 100 bitmap, so art beyond the
        // edge is not seen and reach is at most 50. The strongest shrink possible is thus 46.5 /
        // 50 = 0.93.
        using var bmp = new SKBitmap(new SKImageInfo(S, S, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            c.DrawPicture(pic);
        }
        // Greatest distance from the centre to the outer edge of a solid pixel, taken along x or
        // y, since the canvas to fit is a square. Pixel column 0 gives |0.5 - 50| + 0.5 = 50. The
        // limit of 77 is about 0.3 of 255, the alpha at which Grown's mask starts, so both agree
        // on what is solid. If nothing is solid, reach stays 0 and the scale is 1.
        float reach = 0;
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
                if (bmp.GetPixel(x, y).Alpha >= 77)
                    reach = Math.Max(reach, Math.Max(Math.Abs(x + 0.5f - S / 2f), Math.Abs(y + 0.5f - S / 2f)) + 0.5f);
        // 50 - 2.5 - 1 = 46.5: half the canvas less the rim, with one more pixel for soft edges. A
        // silhouette reaching 48 is drawn at 46.5 / 48, about 0.97.
        float room = S / 2f - Rim - 1;
        return reach > room ? room / reach : 1f;
    });

    /// <summary>
    /// Paints the bare item without rim or scaling, and Record is its caller. Whatever is drawn
    /// here at an alpha above 0.3 becomes part of the silhouette, gets a rim and counts towards the
    /// shrink, so a new glow or shadow should stay below that.
    /// </summary>
    static void DrawPlain(SKCanvas c, string thing, bool used)
    {
        const float cx = S / 2f, cy = S / 2f;
        switch (thing)
        {
            case "Star":
                if (!used)
                {
                    GroundShadow(c, cx, 92, 26, 6);
                    StarIcon(c, cx, cy - 2, 42, 4);
                    Eyes(c, cx, cy + 2, 6);
                }
                else
                {
                    // The burst goes first, so the small star covers the middle of its glow.
                    Burst(c, cx, cy, 44, Hex("#ffe14d"), 10);
                    StarIcon(c, cx, cy, 22, 3);
                }
                break;
            case "Purse":
                if (!used) Purse(c, cx, cy, false);
                else Purse(c, cx, cy, true);
                break;
            case "Wall":
                if (!used) Wall(c);
                else Rubble(c);
                break;
            case "Oil":
                OilPuddle(c, cx, used);
                break;
            case "Ice":
                if (!used) IceBlock(c, cx, cy);
                else IceShards(c, cx, cy);
                break;
            case "Confusion":
                if (!used) { GroundShadow(c, cx, 92, 26, 6); ConfusionOrb(c, cx, cy - 4, 36); }
                else { Burst(c, cx, cy, 44, Hex("#c77dff"), 8); Swirl(c, cx, cy, 20, Hex("#ffffff"), 3); }
                break;
            case "Magnet":
                if (!used)
                {
                    GroundShadow(c, cx, 92, 26, 6);
                    PullLines(c, cx, cy + 22);
                    Magnet(c, cx, cy - 10, 58, 4);
                }
                else
                {
                    // The layer fades the finished magnet as one image, so its overlapping parts
                    // do not show through each other. An alpha of 0.55 is still above the 0.5
                    // where the mask is full, so the faded magnet gets a complete rim.
                    c.SaveLayer(new SKPaint { Color = A(SKColors.White, 0.55f) });
                    Magnet(c, cx, cy - 4, 50, 4);
                    c.Restore();
                    Sparkle(c, cx - 30, cy - 30, 8); Sparkle(c, cx + 32, cy - 24, 6); Sparkle(c, cx + 26, cy + 30, 7);
                }
                break;
            case "Aid":
                if (!used) { GroundShadow(c, cx, 92, 30, 6); AidKit(c, cx, cy, false); }
                else { AidKit(c, cx, cy + 12, true); Heart(c, cx - 18, 26, 20, Hex("#ff4d6d"), 3); Heart(c, cx + 20, 18, 16, Hex("#ff7a95"), 3); }
                break;
            case "ShildSmall":
                if (!used)
                {
                    // the crest is the silhouette (a round bubble read like the bomb and the orb);
                    // the bubble stays as a faint glow and two glints
                    GroundShadow(c, cx, 92, 24, 6);
                    // The bubble's alpha stays at or below 0.16, out of the mask, so the rim
                    // follows the crest and not the circle.
                    using var bubble = Radial(cx, cy - 4, 44, A(Hex("#bff0ff"), 0.04f), A(Hex("#5fd0ff"), 0.16f));
                    c.DrawCircle(cx, cy - 4, 42, bubble);
                    // Even where the 0.16 arc lies over the 0.16 glow, the sum is 1 - 0.84 * 0.84
                    // = 0.294, just under the 0.3 that counts as solid. Raising either value would
                    // give the arc a white rim.
                    using var glint = Stroke(A(Hex("#8fe4ff"), 0.16f), 3);
                    using var arc = new SKPath();
                    arc.AddArc(new SKRect(cx - 40, cy - 44, cx + 40, cy + 36), 200, 60);
                    c.DrawPath(arc, glint);
                    ShieldIcon(c, cx, cy - 2, 62, 72, 4);
                }
                else
                {
                    // the bubble bursting into fragments
                    using var ring = Stroke(A(Hex("#8fe4ff"), 0.7f), 4);
                    // The circle is about 276 long and a dash with its gap takes 30, so the ring
                    // breaks into roughly nine pieces. At alpha 0.7 they are solid and each gets a
                    // rim.
                    ring.PathEffect = SKPathEffect.CreateDash([18, 12], 0);
                    c.DrawCircle(cx, cy, 44, ring);
                    c.SaveLayer(new SKPaint { Color = A(SKColors.White, 0.6f) });
                    ShieldIcon(c, cx, cy, 40, 46, 3);
                    c.Restore();
                }
                break;
            default: // BombSmall
                if (!used)
                {
                    GroundShadow(c, cx, 92, 26, 6);
                    // Ink goes down before the bomb and with the same centre and radius, so it
                    // shows only as an edge round the fuse and spark that BombIcon paints over it.
                    BombInk(c, cx - 6, cy + 6, 30);
                    BombIcon(c, cx - 6, cy + 6, 30, 4, true);
                }
                else Explosion(c, cx, cy, 46);
                break;
        }
    }

    /// <summary>
    /// Only the two ovals grow with r, to 3.3 by 4.8 at r = 6. Their spacing, the white glints and
    /// the smile are fixed distances, so a very different r would pull the face apart.
    /// </summary>
    static void Eyes(SKCanvas c, float cx, float cy, float r)
    {
        using var w = Fill(Ink);
        c.DrawOval(cx - 9, cy - 4, r * 0.55f, r * 0.8f, w);
        c.DrawOval(cx + 9, cy - 4, r * 0.55f, r * 0.8f, w);
        using var hl = Fill(SKColors.White);
        c.DrawCircle(cx - 8, cy - 6, 1.6f, hl);
        c.DrawCircle(cx + 10, cy - 6, 1.6f, hl);
        using var smile = Stroke(Ink, 2.5f);
        using var p = new SKPath();
        // Angles run clockwise on screen because y grows downwards, so 20 to 160 degrees passes
        // through the bottom of the oval and gives a smile.
        p.AddArc(new SKRect(cx - 7, cy - 2, cx + 7, cy + 8), 20, 140);
        c.DrawPath(p, smile);
    }

    /// <summary>
    /// The glow fades to nothing at r, while the rays run from 0.55r to 0.92r at even angles; 12
    /// rays stand 30 degrees apart. With rays at zero the loop does not run and the glow alone is
    /// drawn.
    /// </summary>
    public static void Burst(SKCanvas c, float cx, float cy, float r, SKColor col, int rays)
    {
        using var glow = Radial(cx, cy, r, A(col, 0.55f), A(col, 0));
        c.DrawCircle(cx, cy, r, glow);
        using var ray = Stroke(A(col, 0.95f), 5);
        for (int i = 0; i < rays; i++)
        {
            double a = i * Math.PI * 2 / rays;
            float x0 = cx + (float)Math.Cos(a) * r * 0.55f, y0 = cy + (float)Math.Sin(a) * r * 0.55f;
            float x1 = cx + (float)Math.Cos(a) * r * 0.92f, y1 = cy + (float)Math.Sin(a) * r * 0.92f;
            c.DrawLine(x0, y0, x1, y1, ray);
        }
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        // Four points with a small inner radius make a thin glint. It has no ink outline of its
        // own; on an item the white rim from Grown surrounds it.
        using var s = Star(x, y, r, 0.3f, 4, 0);
        using var f = Fill(Hex("#fff6b0"));
        c.DrawPath(s, f);
    }

    static void Purse(SKCanvas c, float cx, float cy, bool open)
    {
        GroundShadow(c, cx, 92, 32, 6);
        // Sideways positions follow cx, but the heights are fixed on the 100 grid, with the mouth
        // of the bag at 42 and its bottom at 90. The clasp and the flap are placed to meet that
        // mouth and are painted after the bag to cover its top edge.
        using var bag = new SKPath();
        bag.MoveTo(cx - 26, 42);
        bag.CubicTo(cx - 48, 52, cx - 44, 90, cx - 20, 90);
        bag.LineTo(cx + 20, 90);
        bag.CubicTo(cx + 44, 90, cx + 48, 52, cx + 26, 42);
        bag.Close();
        using var g = VGrad(40, 90, Hex("#d8843e"), Hex("#a85a24"));
        Shape(c, bag, g, 4);
        if (!open)
        {
            using var clasp = RoundRect(cx - 30, 34, 60, 12, 6);
            Shape(c, clasp, Hex("#f2c230"), 4);
            Disc(c, cx - 10, 30, 6, Hex("#f2c230"), 3);
            Disc(c, cx + 10, 30, 6, Hex("#f2c230"), 3);
            StarIcon(c, cx, 68, 15, 3);
            Highlight(c, cx - 20, 56, 8, 4, 0.45f);
        }
        else
        {
            // flap thrown open and coins flying out
            using var flap = new SKPath();
            flap.MoveTo(cx - 30, 44); flap.LineTo(cx + 30, 44); flap.LineTo(cx + 36, 30); flap.LineTo(cx - 24, 26); flap.Close();
            Shape(c, flap, Hex("#8a4a1c"), 4);
            Coin(c, cx - 22, 18, 10);
            Coin(c, cx + 6, 10, 11);
            Coin(c, cx + 28, 22, 9);
            StarIcon(c, cx, 68, 12, 3);
        }
    }

    static void Coin(SKCanvas c, float x, float y, float r)
    {
        Disc(c, x, y, r, Hex("#ffc928"), 3);
        using var star = Star(x, y, r * 0.5f, 0.5f);
        using var f = Fill(Hex("#f59d00"));
        c.DrawPath(star, f);
    }

    static void Wall(SKCanvas c)
    {
        GroundShadow(c, 50, 94, 40, 5);
        using var body = RoundRect(8, 14, 84, 80, 6);
        using var g = VGrad(14, 94, Hex("#e8664a"), Hex("#c0442e"));
        Shape(c, body, g, 4);
        c.Save();
        // The mortar lines run the full width from 0 to 100, and this clip trims them to the
        // rounded body.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var mortar = Stroke(Hex("#f6d9c4"), 3);
        for (int r = 0; r < 5; r++)
        {
            float y = 14 + r * 16;
            c.DrawLine(0, y, 100, y, mortar);
            // Odd rows start half a brick later: joints fall at 0, 28, 56, 84 in even rows and at
            // 14, 42, 70, 98 in odd ones. Five rows of 16 fill the body exactly, from 14 to 94.
            float off = r % 2 == 0 ? 0 : 14;
            for (float x = off; x < 100; x += 28) c.DrawLine(x, y, x, y + 16, mortar);
        }
        using var hl = Fill(A(SKColors.White, 0.22f));
        for (int r = 0; r < 5; r++)
        {
            float off = r % 2 == 0 ? 0 : 14;
            for (float x = off; x < 100; x += 28) c.DrawRect(x + 3, 14 + r * 16 + 3, 20, 3, hl);
        }
        c.Restore();
        using var ol = Stroke(Ink, 4);
        // The mortar painted over the inner half of the body's outline, so the line is drawn
        // again. The striped bar below does the same for the same reason.
        c.DrawPath(body, ol);
        // warning stripes on top
        using var top = RoundRect(4, 6, 92, 14, 5);
        Shape(c, top, Hex("#ffd23a"), 4);
        c.Save();
        c.ClipPath(top, SKClipOperation.Intersect, true);
        using var black = Fill(Ink);
        // Each stripe is 10 wide with a period of 20, so black and yellow are equal. The stripes
        // lean 10 to the right on the way up, and starting at -10 lets the first one fill the
        // bar's upper left corner.
        for (float x = -10; x < 110; x += 20)
        {
            using var p = new SKPath();
            p.MoveTo(x, 20); p.LineTo(x + 10, 20); p.LineTo(x + 20, 6); p.LineTo(x + 10, 6); p.Close();
            c.DrawPath(p, black);
        }
        c.Restore();
        using var ol2 = Stroke(Ink, 4);
        c.DrawPath(top, ol2);
    }

    static void Rubble(SKCanvas c)
    {
        GroundShadow(c, 50, 94, 44, 5);
        // The seed is fixed so the dust falls in the same places every time. That matters here
        // because Draw and HazardOutline record an item anew on each call while the shrink factor
        // is cached.
        var rnd = new Random(3);
        (float x, float y, float w, float h, float rot)[] bricks =
            [(14, 78, 26, 14, -8), (40, 82, 28, 14, 4), (66, 78, 24, 14, 10), (26, 66, 24, 13, 14), (52, 68, 26, 13, -12), (40, 56, 20, 12, 24), (78, 88, 14, 8, 30), (8, 90, 12, 7, -20)];
        foreach (var (x, y, w, h, rot) in bricks)
        {
            c.Save();
            // Each brick turns about its own centre, so x and y in the table are its corner before
            // turning. Later bricks are painted over earlier ones.
            c.RotateDegrees(rot, x + w / 2, y + h / 2);
            using var b = RoundRect(x, y, w, h, 3);
            using var g = VGrad(y, y + h, Hex("#e8664a"), Hex("#b8402a"));
            Shape(c, b, g, 3);
            c.Restore();
        }
        // one faint layer, so the bricks and not the dust make the outline
        c.SaveLayer(new SKPaint { Color = A(SKColors.White, 0.28f) });
        // The circles are opaque within the layer and faded once, so overlaps stay at 0.28, under
        // the 0.3 that counts as solid. Painted singly at 0.28, two overlapping circles would come
        // to 1 - 0.72 * 0.72, about 0.48, and would get a rim.
        using var dust = Fill(Hex("#d9c6b0"));
        for (int i = 0; i < 6; i++)
            c.DrawCircle(16 + (float)rnd.NextDouble() * 68, 46 + (float)rnd.NextDouble() * 16, 6 + (float)rnd.NextDouble() * 6, dust);
        c.Restore();
    }

    static void OilPuddle(SKCanvas c, float cx, bool used)
    {
        // a flat glossy puddle lying on the road, with a drip falling in
        float w = used ? 46 : 42, h = used ? 12 : 16, y = used ? 82 : 78;
        using var p = new SKPath();
        p.AddOval(new SKRect(cx - w, y - h, cx + w, y + h));
        p.AddOval(new SKRect(cx - w * 0.9f, y - h * 0.4f, cx - w * 0.2f, y + h * 1.25f));
        p.AddOval(new SKRect(cx + w * 0.15f, y - h * 1.2f, cx + w * 0.95f, y + h * 0.6f));
        // Merging the three ovals makes Shape outline the puddle as a whole and not the edges
        // where they cross. Simplify gives null when it fails; the copy then keeps u and p as
        // separate objects to dispose.
        using var u = p.Simplify() ?? new SKPath(p);
        using var g = Radial(cx, y - h * 0.3f, w, Hex("#4a4f6a"), Hex("#1c1e2b"));
        Shape(c, u, g, 4);
        // rainbow sheen
        using var sheen = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx - w * 0.6f, 0), new SKPoint(cx + w * 0.4f, 0),
                [A(Hex("#ff5fa8"), 0.8f), A(Hex("#ffe14d"), 0.8f), A(Hex("#5fd6ff"), 0.8f), A(Hex("#9b4de0"), 0.8f)], null, SKShaderTileMode.Clamp),
        };
        using var arc = new SKPath();
        arc.AddArc(new SKRect(cx - w * 0.6f, y - h * 0.7f, cx + w * 0.4f, y + h * 0.6f), 200, 120);
        c.DrawPath(arc, sheen);
        Highlight(c, cx + w * 0.45f, y - h * 0.4f, 7, 3, 0.7f);
        if (!used)
        {
            using var drop = new SKPath();
            drop.MoveTo(cx, 16);
            drop.CubicTo(cx + 4, 28, cx + 16, 38, cx + 16, 48);
            // The control points lie at 58, but the curve itself only comes down to 48 * 0.25 + 58
            // * 0.75 = 55.5, just above the puddle, whose highest lobe starts at 78 - 16 * 1.2 =
            // 58.8.
            drop.CubicTo(cx + 16, 58, cx - 16, 58, cx - 16, 48);
            drop.CubicTo(cx - 16, 38, cx - 4, 28, cx, 16);
            drop.Close();
            using var dg = VGrad(16, 58, Hex("#5a5f7c"), Hex("#1c1e2b"));
            Shape(c, drop, dg, 4);
            Highlight(c, cx - 6, 42, 4, 7, 0.7f);
        }
        else
        {
            // tyre marks skidding through it
            using var skid = Stroke(A(Hex("#1c1e2b"), 0.8f), 5);
            using var s1 = new SKPath();
            s1.MoveTo(6, 60); s1.CubicTo(30, 56, 60, 70, 94, 62);
            c.DrawPath(s1, skid);
            using var s2 = new SKPath();
            // The same curve as the first mark, 12 higher, so the two run parallel like a pair of
            // tyres.
            s2.MoveTo(6, 48); s2.CubicTo(30, 44, 60, 58, 94, 50);
            c.DrawPath(s2, skid);
        }
    }

    static void IceBlock(SKCanvas c, float cx, float cy)
    {
        GroundShadow(c, cx, 93, 36, 5);
        using var front = RoundRect(14, 28, 62, 64, 8);
        // deeper than the snow road, so the block reads as a mass there and not by its line alone
        using var fg = VGrad(28, 92, Hex("#b4e6ff"), Hex("#3f9fe0"));
        using var top = new SKPath();
        top.MoveTo(20, 28); top.LineTo(36, 12); top.LineTo(90, 12); top.LineTo(76, 30); top.Close();
        using var side = new SKPath();
        side.MoveTo(76, 30); side.LineTo(90, 12); side.LineTo(90, 74); side.LineTo(76, 90); side.Close();
        // The side and top are painted before the front, whose outline then covers the seams where
        // the three faces meet.
        Shape(c, side, Hex("#2a7fc4"), 4);
        Shape(c, top, Hex("#e4f6ff"), 4);
        Shape(c, front, fg, 4);
        using var crack = Stroke(A(SKColors.White, 0.9f), 3);
        c.DrawLine(24, 40, 36, 52, crack);
        c.DrawLine(36, 52, 32, 66, crack);
        Highlight(c, 30, 38, 9, 4, 0.8f);
        Sparkle(c, 62, 42, 8);
        Sparkle(c, 84, 20, 5);
        // snowflake on the face
        using var flake = Stroke(A(Hex("#ffffff"), 0.95f), 3);
        // Each line runs right through the centre (45, 64), so three of them at 60 degree steps
        // give six arms.
        for (int i = 0; i < 3; i++)
        {
            c.Save();
            c.RotateDegrees(i * 60, 45, 64);
            c.DrawLine(45, 52, 45, 76, flake);
            c.Restore();
        }
    }

    static void IceShards(SKCanvas c, float cx, float cy)
    {
        GroundShadow(c, cx, 93, 40, 5);
        (float x, float y, float s, float r)[] shards = [(24, 80, 18, -20), (50, 84, 22, 8), (76, 80, 16, 30), (36, 60, 12, 50), (66, 58, 14, -40), (50, 40, 10, 15)];
        foreach (var (x, y, s, r) in shards)
        {
            c.Save();
            // Each shard is drawn around its own point (x, y) and turned there; s sets its size
            // and r its angle in degrees. The upper shards come later in the list and so lie over
            // the lower ones.
            c.RotateDegrees(r, x, y);
            using var p = new SKPath();
            p.MoveTo(x, y - s); p.LineTo(x + s * 0.7f, y); p.LineTo(x + s * 0.2f, y + s * 0.6f); p.LineTo(x - s * 0.6f, y + s * 0.2f); p.Close();
            using var g = VGrad(y - s, y + s, Hex("#f2fbff"), Hex("#7cc9f0"));
            Shape(c, p, g, 3);
            c.Restore();
        }
        Sparkle(c, 20, 40, 7); Sparkle(c, 82, 36, 8);
    }

    public static void Swirl(SKCanvas c, float cx, float cy, float r, SKColor col, float w)
    {
        using var p = new SKPath();
        // Eighty straight pieces cover two full turns, 9 degrees each, while the radius grows
        // evenly from 0 to r. Halfway, at i = 40, one turn is done at r / 2, and the line ends at
        // (cx + r, cy).
        for (int i = 0; i <= 80; i++)
        {
            double t = i / 80.0 * Math.PI * 4;
            float rr = (float)(r * i / 80.0);
            var pt = new SKPoint(cx + (float)Math.Cos(t) * rr, cy + (float)Math.Sin(t) * rr);
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        using var s = Stroke(col, w);
        c.DrawPath(p, s);
    }

    public static void ConfusionOrb(SKCanvas c, float cx, float cy, float r)
    {
        // scalloped, so its outline is not the bomb's smooth ball
        using var orb = new SKPath();
        for (int i = 0; i <= 160; i++)
        {
            double t = i / 160.0 * Math.PI * 2;
            // The radius swings between 0.86r and 1.02r nine times per turn, which makes nine
            // lobes. The factor has to be a whole number, or the last point would not meet the
            // first and the outline would show a step.
            float rr = r * (0.94f + 0.08f * (float)Math.Cos(t * 9));
            var pt = new SKPoint(cx + (float)Math.Cos(t) * rr, cy + (float)Math.Sin(t) * rr);
            if (i == 0) orb.MoveTo(pt); else orb.LineTo(pt);
        }
        orb.Close();
        using var og = Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.4f, Hex("#c58cff"), Hex("#7a2fc4"));
        Shape(c, orb, og, 4);
        Highlight(c, cx - r * 0.4f, cy - r * 0.45f, r * 0.22f, r * 0.12f, 0.5f);
        // Reaching 0.78r plus half its line width, 0.85r in all, the swirl stays inside the orb's
        // narrowest radius of 0.86r.
        Swirl(c, cx, cy, r * 0.78f, A(Hex("#f2d9ff"), 0.95f), r * 0.14f);
        // question mark badge
        using var badge = new SKPath();
        // The badge reaches 0.72r + 0.38r = 1.1r up and to the right, farther than the orb itself.
        // With r = 36 and the centre at y 46 its top is near 6, so a larger orb would soon run out
        // of canvas.
        badge.AddCircle(cx + r * 0.72f, cy - r * 0.72f, r * 0.38f);
        Shape(c, badge, Hex("#ffe14d"), 3);
        Text(c, "?", cx + r * 0.72f, cy - r * 0.72f + r * 0.22f, r * 0.6f, Ink);
    }

    static void PullLines(SKCanvas c, float cx, float y)
    {
        // inked like the rest, or the pale lines melt into the snow road
        using var ink = Stroke(Ink, 6);
        using var s = Stroke(A(Hex("#8fe4ff"), 0.9f), 3);
        for (int i = 0; i < 3; i++)
        {
            using var arc = new SKPath();
            float r = 10 + i * 9;
            // The ellipses are half as high as wide and have half widths 10, 19 and 28. The arc
            // from 20 to 160 degrees is the lower part, and ink at 6 under blue at 3 leaves 1.5 on
            // each side.
            arc.AddArc(new SKRect(cx - r, y - r * 0.5f, cx + r, y + r * 0.5f), 20, 140);
            c.DrawPath(arc, ink);
            c.DrawPath(arc, s);
        }
    }

    /// Ink under the bomb's fuse and spark, which carry no line of their own and melt into snow.
    static void BombInk(SKCanvas c, float cx, float cy, float r)
    {
        using var fuse = new SKPath();
        fuse.MoveTo(cx + r * 0.75f, cy - r * 1.0f);
        fuse.QuadTo(cx + r * 1.0f, cy - r * 1.45f, cx + r * 1.25f, cy - r * 1.2f);
        // The fuse's ink is 4 wider than Math.Max(2, r * 0.12), so 2 shows on each side if
        // BombIcon strokes its fuse at that width. For r = 30 this is 3.6 + 4 = 7.6.
        using var s = Stroke(Ink, Math.Max(2, r * 0.12f) + 4);
        c.DrawPath(fuse, s);
        using var spark = Star(cx + r * 1.28f, cy - r * 1.22f, r * 0.42f, 0.42f, 8, 0);
        using var f = Fill(Ink);
        c.DrawPath(spark, f);
        // Stroking the filled star widens it by about 2 all round, which is what remains visible
        // beyond a spark of the same size.
        using var o = Stroke(Ink, 4);
        c.DrawPath(spark, o);
    }

    static void AidKit(SKCanvas c, float cx, float cy, bool open)
    {
        // The handle goes first because the box, starting at cy - 24, hides its lower part, which
        // runs down to cy - 18.
        using var handle = RoundRect(cx - 16, cy - 34, 32, 16, 7);
        using var hs = Stroke(Ink, 10);
        c.DrawPath(handle, hs);
        using var hf = Stroke(Hex("#e6e9f2"), 4);
        c.DrawPath(handle, hf);
        using var box = RoundRect(cx - 40, cy - 24, 80, 62, 10);
        using var g = VGrad(cy - 24, cy + 38, Hex("#ffffff"), Hex("#d4d9e6"));
        Shape(c, box, g, 4);
        using var band = Fill(Hex("#2fbf62"));
        c.Save();
        // The clip gives the green band the box's rounded bottom corners. The band covers the
        // inner half of the outline, hence the second stroke after Restore.
        c.ClipPath(box, SKClipOperation.Intersect, true);
        c.DrawRect(cx - 40, cy + 26, 80, 12, band);
        c.Restore();
        using var ol = Stroke(Ink, 4);
        c.DrawPath(box, ol);
        if (!open) CrossIcon(c, cx, cy + 2, 36, Hex("#e8323c"), 3);
        else
        {
            using var lid = new SKPath();
            // The open lid shares the box's top edge and leans 8 to the right and 20 up. Its top
            // is at cy - 44, which is one reason the used kit is drawn 12 lower.
            lid.MoveTo(cx - 40, cy - 24); lid.LineTo(cx + 40, cy - 24); lid.LineTo(cx + 48, cy - 44); lid.LineTo(cx - 32, cy - 44); lid.Close();
            Shape(c, lid, Hex("#f0f2f8"), 4);
            CrossIcon(c, cx, cy + 4, 28, A(Hex("#e8323c"), 0.6f), 3);
        }
    }

    /// <summary>
    /// Every measure but the line widths is a multiple of r, so the same art serves the item at 46
    /// and the larger car overlay at 74. The three stars differ in point count and start angle, so
    /// their tips do not line up, and the smoke puffs stay within r on both axes.
    /// </summary>
    public static void Explosion(SKCanvas c, float cx, float cy, float r)
    {
        using var outer = Star(cx, cy, r, 0.62f, 12, -90);
        Shape(c, outer, Hex("#ff7a1a"), 4);
        using var mid = Star(cx, cy, r * 0.72f, 0.6f, 10, -70);
        using var mf = Fill(Hex("#ffc928"));
        c.DrawPath(mid, mf);
        using var core = Star(cx, cy, r * 0.42f, 0.6f, 8, -50);
        using var cf = Fill(Hex("#fff6c8"));
        c.DrawPath(core, cf);
        using var smoke = Fill(A(Hex("#4a4f66"), 0.8f));
        c.DrawCircle(cx - r * 0.7f, cy + r * 0.6f, r * 0.22f, smoke);
        c.DrawCircle(cx + r * 0.75f, cy - r * 0.55f, r * 0.18f, smoke);
        Text(c, "BOOM", cx, cy + r * 0.16f, r * 0.42f, Hex("#e8323c"), 4, Hex("#ffffff"));
    }

    // ---- particles ----------------------------------------------------------------------------

    static void Dust(SKCanvas c, int frame)
    {
        // Runs from 0 to 1 over frames 0 to 3 and drives the spread, the growth and the falling
        // chips.
        float t = frame / 3f;
        // Each frame starts from the same seed and takes four numbers per puff, so puff i keeps
        // its direction and colour while it moves outwards. A draw made in some frames only would
        // shuffle the puffs and make the animation jump.
        var rnd = new Random(11);
        // Gives 230, 180, 130 and 80. At frame 5 the value would be below zero and not fit a byte,
        // so a longer animation needs a smaller step.
        byte alpha = (byte)(230 - frame * 50);
        for (int i = 0; i < 7; i++)
        {
            double a = rnd.NextDouble() * Math.PI * 2;
            // Distance grows from 0.5 to 2.1 times its random base, while y below takes 0.7 of it,
            // so the cloud spreads wider than it is high.
            float d = (6 + (float)rnd.NextDouble() * 10) * (0.5f + t * 1.6f);
            float x = 32 + (float)Math.Cos(a) * d, y = 36 + (float)Math.Sin(a) * d * 0.7f;
            float r = (6 + (float)rnd.NextDouble() * 5) * (0.7f + t * 0.5f);
            var col = Mix(Hex("#d8c2a4"), Hex("#b08a6a"), (float)rnd.NextDouble());
            using var f = Fill(col.WithAlpha(alpha));
            c.DrawCircle(x, y, r, f);
        }
        using var chip = Fill(Hex("#c0442e").WithAlpha(alpha));
        for (int i = 0; i < 4; i++)
        {
            // The offsets are -0.9, -0.3, 0.3 and 0.9 radians from straight up, an even fan. The t
            // * t term below then pulls the chips down, by about 1 at frame 1 and 10 at frame 3,
            // like falling.
            double a = -Math.PI / 2 + (i - 1.5) * 0.6;
            float d = 10 + t * 20;
            c.DrawRect(32 + (float)Math.Cos(a) * d - 3, 32 + (float)Math.Sin(a) * d - 2 + t * t * 10, 6, 4, chip);
        }
    }

    static void Smoke(SKCanvas c, int frame)
    {
        float t = frame / 3f;
        // As with the dust, the same seed and the same number of draws per puff keep the cloud
        // recognisable from frame to frame.
        var rnd = new Random(5);
        byte alpha = (byte)(235 - frame * 55);
        for (int i = 0; i < 6; i++)
        {
            double a = rnd.NextDouble() * Math.PI * 2;
            float d = (4 + (float)rnd.NextDouble() * 8) * (0.6f + t * 1.4f);
            // The last term lifts the whole cloud by up to 10 pixels over the four frames while it
            // spreads.
            float x = 32 + (float)Math.Cos(a) * d, y = 38 + (float)Math.Sin(a) * d * 0.6f - t * 10;
            float r = (8 + (float)rnd.NextDouble() * 5) * (0.7f + t * 0.6f);
            // The mix moves towards the lighter grey as the smoke ages. The random part adds at
            // most 0.2 to 0.8t, so the amount stays within 0 to 1.
            var col = Mix(Hex("#5a5f75"), Hex("#9aa0b4"), t * 0.8f + (float)rnd.NextDouble() * 0.2f);
            // The gradient's centre lies up and to the left of the puff, which makes it look round
            // and lit from there. Both colours carry the frame's alpha, so the puff fades as a
            // whole.
            using var f = Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, Light(col, 0.25f).WithAlpha(alpha), col.WithAlpha(alpha));
            c.DrawCircle(x, y, r, f);
        }
    }
}
