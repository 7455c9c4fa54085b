/*
 * Supplies colours, paints, paths and finished icons for SkiaSharp canvases. Path builders such as
 * Star and Shield return geometry, paint builders such as Fill and VGrad return a colour or
 * gradient, and the icon methods combine the two through Shape, which fills first and outlines
 * second. Builders hand back disposable objects that the caller owns. Drawing methods paint in
 * call order, so whatever must lie underneath goes first, and those that rotate, shift or scale
 * the canvas restore it before returning. The loaded typeface is the one piece of state kept
 * between calls.
 */
using SkiaSharp;

namespace ArtTool;

/// Small drawing kit shared by every picture: flat cartoon fills with one dark outline colour.
static class Gfx
{
    public static readonly SKColor Ink = Hex("#23263a");
    public static readonly SKColor White = SKColors.White;

    static SKTypeface? _font;

    /// <summary>
    /// Loaded on first use and then shared by all text drawing and measuring, so callers must not
    /// dispose it. The copy in the repository wins over the system one.
    /// </summary>
    public static SKTypeface Font
    {
        get
        {
            if (_font != null) return _font;
            string[] places =
            [
                Path.Combine(Program.RepoRoot, "assets", "fonts", "DejaVuSans-Bold.ttf"),
                "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
            ];
            foreach (var p in places)
                if (File.Exists(p)) return _font = SKTypeface.FromFile(p);
            // Any bold TTF in assets/fonts will do as a last resort.
            var dir = Path.Combine(Program.RepoRoot, "assets", "fonts");
            // The pattern takes any .ttf, whatever its weight, and the loop returns on the first
            // file. A missing or empty folder falls through to the exception.
            if (Directory.Exists(dir))
                foreach (var p in Directory.GetFiles(dir, "*.ttf"))
                    return _font = SKTypeface.FromFile(p);
            throw new FileNotFoundException("DejaVuSans-Bold.ttf not found");
        }
    }

    public static SKColor Hex(string s) => SKColor.Parse(s);

    /// <summary>
    /// Linear blend per channel, alpha included: t = 0 gives a and t = 1 gives b. The cast
    /// truncates, so 0 to 255 at 0.5 gives 127. Keep t within 0 to 1, as nothing here clamps the
    /// result to a byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The white target carries c's own alpha, so lightening leaves transparency unchanged; Dark
    /// does the same with black.
    /// </summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);
    /// <summary>
    /// Replaces the colour's alpha instead of multiplying it: 0.55 gives 140 whatever c had before.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)(alpha * 255));

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// With no positions given the colours are spaced evenly, so the middle one of three sits
    /// halfway. Clamp carries the end colours on beyond y0 and y1.
    /// </summary>
    public static SKPaint VGrad(float y0, float y1, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), cols, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint HGrad(float x0, float x1, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0), cols, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, params SKColor[] cols) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, cols, null, SKShaderTileMode.Clamp),
    };

    /// Fill then outline, the basic cartoon stroke.
    public static void Shape(SKCanvas c, SKPath p, SKColor fill, float outline = 4, SKColor? ink = null)
    {
        using var f = Fill(fill);
        c.DrawPath(p, f);
        if (outline > 0)
        {
            using var s = Stroke(ink ?? Ink, outline);
            c.DrawPath(p, s);
        }
    }

    /// <summary>
    /// The fill paint stays the caller's to dispose. The outline is centred on the path, so a width
    /// of 4 reaches 2 px outside the shape and covers 2 px of the fill.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath p, SKPaint fill, float outline = 4, SKColor? ink = null)
    {
        c.DrawPath(p, fill);
        if (outline > 0)
        {
            using var s = Stroke(ink ?? Ink, outline);
            c.DrawPath(p, s);
        }
    }

    /// A glossy ball/disc: base colour with a lighter top and a soft white highlight.
    public static void Disc(SKCanvas c, float cx, float cy, float r, SKColor col, float outline = 4)
    {
        using var p = new SKPath();
        p.AddCircle(cx, cy, r);
        // The light centre sits up and to the left. The base colour falls at 0.7r from it and the
        // dark one at 1.4r, so the far lower right rim, about 1.46r away, is fully dark.
        using var g = Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.4f, Light(col, 0.35f), col, Dark(col, 0.25f));
        Shape(c, p, g, outline);
        Highlight(c, cx - r * 0.35f, cy - r * 0.45f, r * 0.38f, r * 0.2f);
    }

    public static void Highlight(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.55f)
    {
        using var h = Fill(A(SKColors.White, alpha));
        c.Save();
        c.RotateDegrees(-25, cx, cy);
        c.DrawOval(cx, cy, rx, ry, h);
        c.Restore();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Walks points * 2 corners, alternating between r and r * inner. Five points give a step of
    /// 36°, and since y grows downwards, the default start of -90° puts the first tip at the top.
    /// </summary>
    public static SKPath Star(float cx, float cy, float r, float inner = 0.5f, int points = 5, float rotDeg = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float rr = i % 2 == 0 ? r : r * inner;
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            var pt = new SKPoint(cx + (float)(Math.Cos(a) * rr), cy + (float)(Math.Sin(a) * rr));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// Star with rounded points, the game's "star" currency.
    public static void StarIcon(SKCanvas c, float cx, float cy, float r, float outline = 4)
    {
        using var p = Star(cx, cy, r, 0.52f);
        using var rounded = new SKPaint { PathEffect = SKPathEffect.CreateCorner(r * 0.12f) };
        // Turns the corner effect into real geometry, so that the fill and the outline both follow
        // the rounded tips.
        using var rp = rounded.GetFillPath(p);
        using var g = Radial(cx, cy - r * 0.2f, r * 1.1f, Hex("#fff3a0"), Hex("#ffd21f"), Hex("#f59d00"));
        Shape(c, rp, g, outline);
        Highlight(c, cx - r * 0.22f, cy - r * 0.3f, r * 0.22f, r * 0.1f, 0.7f);
    }

    public static SKPath Shield(float cx, float cy, float w, float h)
    {
        var p = new SKPath();
        float l = cx - w / 2, r = cx + w / 2, t = cy - h / 2, b = cy + h / 2;
        // Runs clockwise from the top centre to the bottom tip and back up. The left curves mirror
        // the right ones, so change control points in pairs to keep the shield symmetric.
        p.MoveTo(cx, t);
        p.CubicTo(cx + w * 0.25f, t + h * 0.1f, r - w * 0.05f, t + h * 0.08f, r, t + h * 0.1f);
        p.CubicTo(r, t + h * 0.55f, cx + w * 0.3f, b - h * 0.12f, cx, b);
        p.CubicTo(cx - w * 0.3f, b - h * 0.12f, l, t + h * 0.55f, l, t + h * 0.1f);
        p.CubicTo(l + w * 0.05f, t + h * 0.08f, cx - w * 0.25f, t + h * 0.1f, cx, t);
        p.Close();
        return p;
    }

    public static void ShieldIcon(SKCanvas c, float cx, float cy, float w, float h, float outline = 4)
    {
        using var p = Shield(cx, cy, w, h);
        using var g = VGrad(cy - h / 2, cy + h / 2, Hex("#6fd8ff"), Hex("#1f86e8"));
        Shape(c, p, g, outline);
        using var inner = Shield(cx, cy + h * 0.02f, w * 0.7f, h * 0.72f);
        using var s = Stroke(A(SKColors.White, 0.85f), Math.Max(2, w * 0.06f));
        c.DrawPath(inner, s);
        Highlight(c, cx - w * 0.18f, cy - h * 0.2f, w * 0.14f, h * 0.07f, 0.6f);
    }

    public static SKPath Cross(float cx, float cy, float size, float arm = 0.36f)
    {
        float a = size * arm / 2, s = size / 2;
        var p = new SKPath();
        p.AddRoundRect(new SKRect(cx - a, cy - s, cx + a, cy + s), a * 0.35f, a * 0.35f);
        var q = new SKPath();
        q.AddRoundRect(new SKRect(cx - s, cy - a, cx + s, cy + a), a * 0.35f, a * 0.35f);
        // Merging the bars into one contour keeps Shape's outline from crossing the middle. At
        // size 100 with the default arm, each bar is 36 wide.
        var u = p.Op(q, SKPathOp.Union)!;
        p.Dispose(); q.Dispose();
        return u;
    }

    public static void CrossIcon(SKCanvas c, float cx, float cy, float size, SKColor col, float outline = 4)
    {
        using var p = Cross(cx, cy, size);
        using var g = VGrad(cy - size / 2, cy + size / 2, Light(col, 0.25f), col);
        Shape(c, p, g, outline);
    }

    public static void Heart(SKCanvas c, float cx, float cy, float s, SKColor col, float outline = 4)
    {
        using var p = new SKPath();
        // Starts at the bottom tip, with the notch at cy - 0.3s. The 0.9s and 0.75s offsets are
        // control points that pull the curves, so the heart itself is smaller than they suggest.
        p.MoveTo(cx, cy + s * 0.45f);
        p.CubicTo(cx - s * 0.9f, cy - s * 0.1f, cx - s * 0.45f, cy - s * 0.75f, cx, cy - s * 0.3f);
        p.CubicTo(cx + s * 0.45f, cy - s * 0.75f, cx + s * 0.9f, cy - s * 0.1f, cx, cy + s * 0.45f);
        p.Close();
        using var g = VGrad(cy - s * 0.6f, cy + s * 0.45f, Light(col, 0.3f), col);
        Shape(c, p, g, outline);
    }

    public static void BombIcon(SKCanvas c, float cx, float cy, float r, float outline = 4, bool lit = true)
    {
        // fuse cap and fuse first so the ball overlaps them
        using (var cap = RoundRect(cx + r * 0.35f, cy - r * 1.05f, r * 0.5f, r * 0.42f, r * 0.08f))
        {
            c.Save();
            c.RotateDegrees(40, cx + r * 0.6f, cy - r * 0.85f);
            Shape(c, cap, Hex("#6b7086"), outline);
            c.Restore();
        }
        using (var fuse = new SKPath())
        {
            fuse.MoveTo(cx + r * 0.75f, cy - r * 1.0f);
            fuse.QuadTo(cx + r * 1.0f, cy - r * 1.45f, cx + r * 1.25f, cy - r * 1.2f);
            using var s = Stroke(Hex("#b07a3a"), Math.Max(2, r * 0.12f));
            c.DrawPath(fuse, s);
        }
        Disc(c, cx, cy, r, Hex("#3a3f55"), outline);
        // The spark sits at the fuse's end and reaches about 1.7r right of the centre and 1.64r
        // above it, so a lit bomb needs that much room.
        if (lit) Spark(c, cx + r * 1.28f, cy - r * 1.22f, r * 0.42f);
    }

    public static void Spark(SKCanvas c, float cx, float cy, float r)
    {
        using var a = Star(cx, cy, r, 0.42f, 8, 0);
        using var fa = Fill(Hex("#ffb020"));
        c.DrawPath(a, fa);
        // Eight points lie 45° apart, so a turn of 22° puts the inner star's tips about midway
        // between the outer ones.
        using var b = Star(cx, cy, r * 0.55f, 0.45f, 8, 22);
        using var fb = Fill(Hex("#fff6b0"));
        c.DrawPath(b, fb);
    }

    public static void Magnet(SKCanvas c, float cx, float cy, float s, float outline = 4)
    {
        // a U magnet opening downwards, red body with silver tips
        float w = s, th = s * 0.3f;
        using var outer = new SKPath();
        var rect = new SKRect(cx - w / 2, cy - w / 2, cx + w / 2, cy + w / 2);
        using var arc = new SKPath();
        // This is the centre line of the bar: over the top from left to right, then down the right
        // leg. The left leg is a second contour starting where the arc began. For s = 100 the bar
        // is 30 thick and the legs run at cx ± 35.
        arc.AddArc(new SKRect(cx - w / 2 + th / 2, cy - w / 2 + th / 2, cx + w / 2 - th / 2, cy + w / 2 - th / 2), 180, 180);
        arc.LineTo(cx + w / 2 - th / 2, cy + w * 0.45f);
        arc.MoveTo(cx - w / 2 + th / 2, cy);
        arc.LineTo(cx - w / 2 + th / 2, cy + w * 0.45f);
        using var sp = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = th, StrokeCap = SKStrokeCap.Butt };
        // Converts the thick stroke to a closed area that can take a gradient and an outline. The
        // butt caps end the legs flat at 0.45w below the centre, exactly where the tips begin.
        using var body = sp.GetFillPath(arc);
        // Joins the separate contours so that no outline is drawn across the seam between arc and
        // leg; if Simplify gives null, a plain copy is used.
        using var simple = body.Simplify() ?? new SKPath(body);
        using var g = VGrad(rect.Top, rect.Bottom, Hex("#ff6a5a"), Hex("#d8232f"));
        Shape(c, simple, g, outline);
        // tips
        foreach (var sx in new[] { -1f, 1f })
        {
            float tx = cx + sx * (w / 2 - th / 2);
            using var tip = new SKPath();
            tip.AddRect(new SKRect(tx - th / 2, cy + w * 0.45f, tx + th / 2, cy + w * 0.72f));
            using var tg = VGrad(cy + w * 0.45f, cy + w * 0.72f, Hex("#f4f6fb"), Hex("#a9b0c4"));
            Shape(c, tip, tg, outline);
        }
        using var hl = Stroke(A(SKColors.White, 0.5f), th * 0.22f);
        using var hp = new SKPath();
        hp.AddArc(new SKRect(cx - w / 2 + th * 0.55f, cy - w / 2 + th * 0.55f, cx + w / 2 - th * 0.55f, cy + w / 2 - th * 0.55f), 200, 60);
        c.DrawPath(hp, hl);
    }

    /// Text with a dark outline behind it, centred on x.
    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor fill,
        float outline = 0, SKColor? outlineCol = null, SKTextAlign align = SKTextAlign.Center, SKPaint? fillPaint = null)
    {
        // y is the text's baseline, not its top or middle. The outline goes down first, so the
        // fill covers its inner half and about outline / 2 remains visible.
        using var font = new SKFont(Font, size) { Edging = SKFontEdging.Antialias };
        if (outline > 0)
        {
            using var s = Stroke(outlineCol ?? Ink, outline);
            c.DrawText(text, x, y, align, font, s);
        }
        // A given fillPaint replaces the fill colour entirely, which allows gradient text, and it
        // is left for the caller to dispose.
        if (fillPaint != null) c.DrawText(text, x, y, align, font, fillPaint);
        else
        {
            using var f = Fill(fill);
            c.DrawText(text, x, y, align, font, f);
        }
    }

    public static float TextWidth(string text, float size)
    {
        using var font = new SKFont(Font, size);
        return font.MeasureText(text);
    }

    /// Largest size up to max at which the text fits the width.
    public static float FitSize(string text, float maxSize, float width)
    {
        // Width is taken as proportional to size: text 200 wide at 12 gets size 9 for a width of
        // 150. Empty text measures 0 and keeps maxSize, so the division is not reached.
        float w = TextWidth(text, maxSize);
        return w <= width ? maxSize : maxSize * width / w;
    }

    /// Drop shadow under a shape, drawn before it.
    public static void Shadow(SKCanvas c, SKPath p, float dx, float dy, float alpha = 0.25f)
    {
        c.Save();
        c.Translate(dx, dy);
        using var f = Fill(A(SKColors.Black, alpha));
        c.DrawPath(p, f);
        c.Restore();
    }

    public static void GroundShadow(SKCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.22f)
    {
        using var f = Radial(cx, cy, rx, A(SKColors.Black, alpha), A(SKColors.Black, 0));
        c.Save();
        // Squashes the circle and its gradient together about the centre, so the fade still
        // reaches zero at the ellipse's edge. With rx = 40 and ry = 10 the vertical scale is 0.25;
        // rx must not be zero.
        c.Scale(1, ry / rx, cx, cy);
        c.DrawCircle(cx, cy, rx, f);
        c.Restore();
    }
}
