/*
 * Draws numbered wheel sprites with SkiaSharp from one fixed, repeatable list of designs. Pictures
 * builds the list through Designs and yields one Pic per design, whose callback runs Draw. Draw
 * paints from the outside in: tyre and treads, rim, dark well, spokes, hub and nuts, so later
 * layers hide the ends of earlier ones. SpokePath merges a design's spokes into one outline for
 * it. Nothing is random, so a picture number keeps its look only while the palette order and the
 * formulas in Designs stay as they are.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// 43 wheels: same outer size, pivot at the centre, rims differing in style, spoke count and colour.
static class Wheels
{
    /// <summary>
    /// Half of this is 48; Draw takes a tyre radius of 46, so its 3-wide outline ends at 47.5, just
    /// inside the picture.
    /// </summary>
    public const int Size = 96;

    /// <summary>
    /// Order counts: Designs casts i % 8 to this enum, so moving a style reshuffles the designs,
    /// and a ninth needs that 8 changed too.
    /// </summary>
    enum Style { Spokes, Twin, Turbine, Dish, StarSpoke, Mesh, Flower, YSpoke }
    enum Tyre { Plain, WhiteWall, ColourStripe, Chunky }

    /// <summary>
    /// Count is the number of repeats round the wheel: spokes, Twin pairs, Dish holes or Flower
    /// cut-outs. TyreAccent shows only with ColourStripe.
    /// </summary>
    sealed record Design(Style Style, int Count, SKColor Rim, SKColor Hub, Tyre Tyre, SKColor TyreAccent);

    /// <summary>
    /// Designs picks by index and gives 2 (dark) and 6 (near white) contrasting hubs, so reordering
    /// moves those special cases too.
    /// </summary>
    static readonly SKColor[] RimColours =
    [
        Hex("#c9d1dc"), Hex("#f2b81c"), Hex("#2f3346"), Hex("#e8323c"), Hex("#2d7ff0"), Hex("#2fbf62"),
        Hex("#f6f7fb"), Hex("#ff8a1f"), Hex("#9b4de0"), Hex("#ff5fa8"), Hex("#b07a4a"), Hex("#21c7d6"),
    ];

    public static IEnumerable<Pic> Pictures()
    {
        var designs = Designs();
        for (int n = 1; n <= designs.Count; n++)
        {
            // A local of the loop body, so each callback keeps its own design however late it
            // runs.
            var d = designs[n - 1];
            yield return new Pic($"Sprites/Weels/{n}", Size, Size, c => Draw(c, d), "Weels");
        }
    }

    static List<Design> Designs()
    {
        var list = new List<Design>
        {
            // the starter: plain silver five-spoke
            new(Style.Spokes, 5, RimColours[0], Hex("#8b95a6"), Tyre.Plain, SKColors.White),
        };
        // The starter is entered by hand so that the loop cannot add it a second time.
        var seen = new HashSet<(Style, int, int)> { (Style.Spokes, 5, 0) };
        int i = 1;
        // The three formulas repeat every 64 steps and give 64 different triples, so with the
        // starter the list can reach 65 designs and no more.
        while (list.Count < 43)
        {
            var style = (Style)(i % 8);
            // Step i = 2, for example, gives Turbine, 3 + 6 = 9 blades and colour 14 % 12 = 2; the
            // list then holds two designs, so it gets a white wall and becomes picture 3.
            int count = 3 + (i * 3 + i / 8) % 8;
            // Raised before the duplicate test, since raw counts of 3 and 4 both turn into 6.
            if (style == Style.Mesh) count = Math.Max(count, 6);
            int colour = (i * 7 + i / 8) % RimColours.Length;
            // Stepped before the test below, or a repeat would be tried for ever.
            i++;
            if (!seen.Add((style, count, colour))) continue;
            var tyre = (list.Count % 6) switch { 2 => Tyre.WhiteWall, 4 => Tyre.ColourStripe, 5 => Tyre.Chunky, _ => Tyre.Plain };
            var rim = RimColours[colour];
            var hub = colour switch { 2 => Hex("#e8323c"), 6 => Hex("#2f3346"), _ => Dark(rim, 0.3f) };
            var accent = RimColours[(colour + 3) % RimColours.Length];
            list.Add(new Design(style, count, rim, hub, tyre, accent));
        }
        return list;
    }

    static void Draw(SKCanvas c, Design d)
    {
        float cx = Size / 2f, cy = Size / 2f, r = Size / 2f - 2;
        // tyre
        using (var tyre = Radial(cx, cy, r, Hex("#3a3d4e"), Hex("#2a2c39"), Hex("#1d1f29")))
            c.DrawCircle(cx, cy, r, tyre);
        // tread blocks around the edge show the spin
        int treads = d.Tyre == Tyre.Chunky ? 14 : 20;
        using (var tread = Fill(Hex("#14151d")))
            for (int k = 0; k < treads; k++)
            {
                c.Save();
                // Each block is drawn at the top and turned into place, 18 degrees apart for 20
                // treads; Save and Restore keep the turns from adding up.
                c.RotateDegrees(k * 360f / treads, cx, cy);
                float tw = d.Tyre == Tyre.Chunky ? 7 : 4;
                c.DrawRoundRect(cx - tw / 2, cy - r, tw, d.Tyre == Tyre.Chunky ? 7 : 5, 1.5f, 1.5f, tread);
                c.Restore();
            }
        // Chunky tyres get a smaller rim, about 26.7 against 30.4, which leaves room for their
        // longer treads.
        float rimR = r * (d.Tyre == Tyre.Chunky ? 0.58f : 0.66f);
        using (var side = Stroke(A(SKColors.White, 0.12f), 3))
            c.DrawCircle(cx, cy, r * 0.84f, side);
        if (d.Tyre == Tyre.WhiteWall)
        {
            // The band covers radii of about 34.4 to 40.4, between the rim and the treads, which
            // begin at 41.
            using var ww = Stroke(Hex("#f2f3f7"), 6);
            c.DrawCircle(cx, cy, rimR + 7, ww);
        }
        else if (d.Tyre == Tyre.ColourStripe)
        {
            using var cs = Stroke(d.TyreAccent, 3);
            c.DrawCircle(cx, cy, rimR + 8, cs);
        }
        using (var ol = Stroke(Ink, 3))
            c.DrawCircle(cx, cy, r, ol);

        // rim lip and the dark space between spokes
        using (var lip = Radial(cx - rimR * 0.3f, cy - rimR * 0.3f, rimR * 1.5f, Light(d.Rim, 0.4f), d.Rim, Dark(d.Rim, 0.35f)))
            c.DrawCircle(cx, cy, rimR, lip);
        using (var ol = Stroke(Ink, 2.5f))
            c.DrawCircle(cx, cy, rimR, ol);
        // The lip stays visible between this radius and rimR; the well and the spokes stay within
        // it.
        float inner = rimR * 0.84f;
        using (var hole = Fill(Hex("#1a1c26")))
            c.DrawCircle(cx, cy, inner, hole);

        using var rimFill = Radial(cx - inner * 0.3f, cy - inner * 0.4f, inner * 1.6f, Light(d.Rim, 0.3f), d.Rim, Dark(d.Rim, 0.3f));
        // dark rims get a light edge so their spokes still read against the wheel well
        bool darkRim = d.Rim.Red + d.Rim.Green + d.Rim.Blue < 200;
        using var edge = Stroke(darkRim ? Hex("#8a93a8") : Dark(d.Rim, 0.55f), darkRim ? 2f : 1.5f);
        // One merged path, so the edge stroke follows the outer shape and draws no seams where
        // spokes overlap.
        using var spokes = SpokePath(d, cx, cy, inner);
        c.DrawPath(spokes, rimFill);
        c.DrawPath(spokes, edge);

        // hub cap and nuts
        float hubR = inner * 0.3f;
        using (var hub = Radial(cx - hubR * 0.3f, cy - hubR * 0.3f, hubR * 1.4f, Light(d.Hub, 0.35f), d.Hub, Dark(d.Hub, 0.3f)))
            c.DrawCircle(cx, cy, hubR, hub);
        using (var ol = Stroke(Ink, 2))
            c.DrawCircle(cx, cy, hubR, ol);
        // Nuts match the spokes from 4 to 6; other counts would crowd or thin out the small hub,
        // so they get 5.
        int nuts = d.Count is >= 4 and <= 6 ? d.Count : 5;
        using (var nut = Fill(Light(d.Hub, 0.55f)))
            for (int k = 0; k < nuts; k++)
            {
                // The quarter turn back puts the first nut at the top.
                double a = k * Math.PI * 2 / nuts - Math.PI / 2;
                c.DrawCircle(cx + (float)Math.Cos(a) * hubR * 0.58f, cy + (float)Math.Sin(a) * hubR * 0.58f, 1.8f, nut);
            }
        // shine across the tyre and rim
        using (var shine = Stroke(A(SKColors.White, 0.28f), 3))
        {
            using var arc = new SKPath();
            // Angles run clockwise from the right, so 200 to 250 degrees is the upper left.
            arc.AddArc(new SKRect(cx - r + 5, cy - r + 5, cx + r - 5, cy + r - 5), 200, 50);
            c.DrawPath(arc, shine);
        }
    }

    /// <summary>
    /// Builds the spokes as one filled outline around (cx, cy) within radius R, which the caller
    /// must dispose. Most shapes are made once, pointing up, and turned by multiples of step.
    /// </summary>
    static SKPath SpokePath(Design d, float cx, float cy, float R)
    {
        var result = new SKPath();
        int n = d.Count;
        float step = 360f / n;
        void Add(SKPath p)
        {
            // Add takes over p and disposes it, so hand it a fresh path, never a template still
            // needed. If the union fails, the result so far is kept without p.
            var u = result.Op(p, SKPathOp.Union);
            if (u != null) { result.Dispose(); result = u; }
            p.Dispose();
        }
        SKPath Rot(SKPath p, float deg)
        {
            var m = SKMatrix.CreateRotationDegrees(deg, cx, cy);
            // Turns a copy, so the template can serve for every spoke.
            var q = new SKPath(p);
            q.Transform(m);
            return q;
        }
        // outer ring so spokes join the rim
        var ring = new SKPath();
        ring.AddCircle(cx, cy, R);
        var innerRing = new SKPath();
        innerRing.AddCircle(cx, cy, R * 0.86f);
        // The ring spans 0.86 R to R; spokes end at around 0.9 R or beyond, so they overlap it and
        // leave no gap.
        Add(ring.Op(innerRing, SKPathOp.Difference)!);
        ring.Dispose(); innerRing.Dispose();

        switch (d.Style)
        {
            case Style.Spokes:
            {
                // Spokes thin out as they multiply: 0.3 R up to four, 0.22 R for five or six, 0.16
                // R above.
                float w = R * (n <= 4 ? 0.3f : n <= 6 ? 0.22f : 0.16f);
                using var one = RoundRect(cx - w / 2, cy - R * 0.95f, w, R * 0.95f, w * 0.4f);
                for (int k = 0; k < n; k++) Add(Rot(one, k * step));
                break;
            }
            case Style.Twin:
            {
                float w = R * 0.1f;
                using var one = RoundRect(cx - w / 2, cy - R * 0.95f, w, R * 0.95f, w * 0.4f);
                for (int k = 0; k < n; k++)
                {
                    // The two bars stand 12 degrees apart, about 0.2 R at the tips, so 0.1 R of
                    // space shows between them.
                    Add(Rot(one, k * step - 6));
                    Add(Rot(one, k * step + 6));
                }
                break;
            }
            case Style.Turbine:
            {
                using var blade = new SKPath();
                blade.MoveTo(cx - R * 0.08f, cy);
                // The blade leans clockwise; both outer corners lie near 0.98 R, inside the ring.
                blade.QuadTo(cx - R * 0.2f, cy - R * 0.6f, cx + R * 0.25f, cy - R * 0.95f);
                blade.LineTo(cx + R * 0.55f, cy - R * 0.8f);
                blade.QuadTo(cx + R * 0.05f, cy - R * 0.55f, cx + R * 0.1f, cy);
                blade.Close();
                for (int k = 0; k < n; k++) Add(Rot(blade, k * step));
                break;
            }
            case Style.Dish:
            {
                var disc = new SKPath();
                disc.AddCircle(cx, cy, R * 0.9f);
                // From six holes on, 1.1 / n takes over (0.18 R for six) so neighbours stay apart.
                float hr = R * Math.Min(0.2f, 1.1f / n);
                for (int k = 0; k < n; k++)
                {
                    double a = k * Math.PI * 2 / n;
                    using var h = new SKPath();
                    h.AddCircle(cx + (float)Math.Cos(a) * R * 0.6f, cy + (float)Math.Sin(a) * R * 0.6f, hr);
                    // The old disc may go only after the new one is cut from it; Add disposes the
                    // last.
                    var dd = disc.Op(h, SKPathOp.Difference)!;
                    disc.Dispose(); disc = dd;
                }
                Add(disc);
                break;
            }
            case Style.StarSpoke:
            {
                // A spoke fills at most 56% of its step. The cap of 22 degrees, reached at three
                // or four spokes, keeps the middle of the straight outer edge at 0.88 R, still on
                // the ring.
                float half = Math.Min(step * 0.28f, 22);
                using var tri = new SKPath();
                var a0 = (-90 - half) * Math.PI / 180; var a1 = (-90 + half) * Math.PI / 180;
                tri.MoveTo(cx - R * 0.06f, cy);
                tri.LineTo(cx + (float)Math.Cos(a0) * R * 0.95f, cy + (float)Math.Sin(a0) * R * 0.95f);
                tri.LineTo(cx + (float)Math.Cos(a1) * R * 0.95f, cy + (float)Math.Sin(a1) * R * 0.95f);
                tri.LineTo(cx + R * 0.06f, cy);
                tri.Close();
                for (int k = 0; k < n; k++) Add(Rot(tri, k * step));
                break;
            }
            case Style.Mesh:
            {
                float w = R * 0.07f;
                using var one = new SKPath();
                one.MoveTo(cx, cy);
                one.LineTo(cx + (float)Math.Sin(0.6) * R * 0.92f, cy - (float)Math.Cos(0.6) * R * 0.92f);
                using var sp = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = w * 2, StrokeCap = SKStrokeCap.Round };
                // Union works on areas and a bare line has none, so the stroke is first turned
                // into an outline.
                using var thick = sp.GetFillPath(one);
                var m = SKMatrix.CreateScale(-1, 1, cx, cy);
                using var mirror = new SKPath(thick);
                mirror.Transform(m);
                for (int k = 0; k < n; k++) { Add(Rot(thick, k * step)); Add(Rot(mirror, k * step)); }
                break;
            }
            case Style.Flower:
            {
                var disc = new SKPath();
                disc.AddCircle(cx, cy, R * 0.9f);
                for (int k = 0; k < n; k++)
                {
                    using var petal = new SKPath();
                    float pw = R * Math.Min(0.3f, 1.6f / n);
                    petal.AddOval(new SKRect(cx - pw / 2, cy - R * 0.86f, cx + pw / 2, cy - R * 0.32f));
                    // Half a step of turn puts solid metal, not a cut-out, at the top. This copy
                    // goes to Op and not to Add, so it is disposed here.
                    using var rp = Rot(petal, k * step + step / 2);
                    var dd = disc.Op(rp, SKPathOp.Difference)!;
                    disc.Dispose(); disc = dd;
                }
                Add(disc);
                break;
            }
            case Style.YSpoke:
            {
                float w = R * 0.13f;
                // The stem runs to 0.55 R and the arms fork at 0.5 R, so the two overlap and join.
                using var stem = RoundRect(cx - w / 2, cy - R * 0.55f, w, R * 0.55f, w * 0.4f);
                using var y = new SKPath();
                y.MoveTo(cx, cy - R * 0.5f);
                y.LineTo(cx - R * 0.28f, cy - R * 0.9f);
                y.MoveTo(cx, cy - R * 0.5f);
                y.LineTo(cx + R * 0.28f, cy - R * 0.9f);
                using var sp = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.8f, StrokeCap = SKStrokeCap.Round };
                using var arms = sp.GetFillPath(y);
                for (int k = 0; k < n; k++) { Add(Rot(stem, k * step)); Add(Rot(arms, k * step)); }
                break;
            }
        }
        return result;
    }
}
