/*
 * Draws the sprites of the game's interface in code, as a lazy list of picture descriptions.
 * Pictures yields entries built by P, which pairs an output name and pixel size with a draw
 * callback that runs only when the consumer invokes it on a canvas. The callbacks lead to frame
 * painters such as Button, Panel, Bar and RoundButton, and RoundButton in turn calls a glyph
 * painter for its symbol. The painters keep no state between calls and share only the canvas, so
 * paint order decides what covers what, and canvas transforms or clips are undone with Save and
 * Restore.
 */
using SkiaSharp;
using static ArtTool.Gfx;

namespace ArtTool;

/// The interface kit: buttons in three states, panels, bars, sliders, round icon buttons and flags.
static class Ui
{
    const string G = "Interface";

    /// <summary>
    /// The size is given twice in many entries, once to P for the canvas and once to the painter
    /// for its geometry, so change both together. Painters without size arguments, such as
    /// StarCounter or FlagEN, have coordinates fixed for the one canvas size listed here.
    /// </summary>
    public static IEnumerable<Pic> Pictures()
    {
        (string name, SKColor col)[] buttons = [("Button", Hex("#3cc85a")), ("ButtonBlue", Hex("#2d8cf0")), ("ButtonOrange", Hex("#ff9420"))];
        foreach (var (name, col) in buttons)
        {
            // The lambdas below run when the consumer draws, not when the entry is yielded, so
            // they capture a local that belongs to this pass of the loop and keep its colour.
            var k = col;
            yield return P($"{name}Normal", 320, 96, c => Button(c, 320, 96, k, 0));
            yield return P($"{name}Hover", 320, 96, c => Button(c, 320, 96, Light(k, 0.15f), 0));
            yield return P($"{name}Pressed", 320, 96, c => Button(c, 320, 96, Dark(k, 0.12f), 1));
        }
        yield return P("ButtonDisabled", 320, 96, c => Button(c, 320, 96, Hex("#a9afbd"), 0));
        yield return P("Panel", 640, 440, c => Panel(c, 640, 440, Hex("#fff8e6"), Hex("#ffe3a6")));
        yield return P("PanelSmall", 420, 260, c => Panel(c, 420, 260, Hex("#fff8e6"), Hex("#ffe3a6")));
        yield return P("PanelBlue", 640, 440, c => Panel(c, 640, 440, Hex("#e6f4ff"), Hex("#b6dcff")));
        yield return P("Overlay", 64, 64, c => { using var f = Fill(A(Hex("#141830"), 0.6f)); c.DrawRect(0, 0, 64, 64, f); });
        yield return P("StarIcon", 64, 64, c => StarIcon(c, 32, 33, 29, 3.5f));
        yield return P("StarCounter", 240, 72, c => StarCounter(c));
        yield return P("StarPack", 160, 160, c => StarPack(c));
        yield return P("PriceTag", 140, 52, c => PriceTag(c));
        yield return P("ArrowLeft", 96, 96, c => RoundButton(c, 96, Hex("#ff9420"), g => Chevron(g, 48, 48, 180)));
        yield return P("ArrowRight", 96, 96, c => RoundButton(c, 96, Hex("#ff9420"), g => Chevron(g, 48, 48, 0)));
        yield return P("ArrowUp", 120, 120, c => RoundButton(c, 120, Hex("#2d8cf0"), g => BigArrow(g, 60, 60, -90)));
        yield return P("ArrowDown", 120, 120, c => RoundButton(c, 120, Hex("#2d8cf0"), g => BigArrow(g, 60, 60, 90)));
        // The glyph centre moves from y 60 to 62 so the arrow sinks with the pressed face, and the
        // final true drops the lower disc that makes the button look raised.
        yield return P("ArrowUpPressed", 120, 120, c => RoundButton(c, 120, Dark(Hex("#2d8cf0"), 0.15f), g => BigArrow(g, 60, 62, -90), true));
        yield return P("ArrowDownPressed", 120, 120, c => RoundButton(c, 120, Dark(Hex("#2d8cf0"), 0.15f), g => BigArrow(g, 60, 62, 90), true));
        yield return P("SliderBackground", 400, 36, c => Bar(c, 400, 36, Hex("#3a3f55"), false));
        // Same size as SliderBackground, so Bar gives both the same outline and the fill lies
        // exactly over the background. The HpBar and AbilityBar pairs rely on this too.
        yield return P("SliderFill", 400, 36, c => Bar(c, 400, 36, Hex("#3cc85a"), true));
        yield return P("SliderHandle", 56, 56, c => Disc(c, 28, 28, 24, Hex("#ffffff"), 4));
        yield return P("HpBarBackground", 180, 24, c => Bar(c, 180, 24, Hex("#3a3f55"), false));
        yield return P("HpBarFill", 180, 24, c => Bar(c, 180, 24, Hex("#ff4d5a"), true));
        yield return P("AbilityBarBackground", 220, 28, c => Bar(c, 220, 28, Hex("#3a3f55"), false));
        yield return P("AbilityBarFill", 220, 28, c => Bar(c, 220, 28, Hex("#ffc21f"), true));
        yield return P("PowerBarFill", 220, 28, c => Bar(c, 220, 28, Hex("#ff8a1f"), true));
        // The thinner outline suits the small height: with 2 the body is 10 - 2 - 2 = 6 pixels
        // high, while the default 3 would leave 5.
        yield return P("EffectBarFill", 64, 10, c => Bar(c, 64, 10, Hex("#5fd6ff"), true, 2));
        yield return P("AbilityButton", 140, 140, c => AbilityButton(c));
        yield return P("Pause", 96, 96, c => RoundButton(c, 96, Hex("#2d8cf0"), g => PauseGlyph(g)));
        yield return P("Play", 96, 96, c => RoundButton(c, 96, Hex("#3cc85a"), g => PlayGlyph(g, 48, 48, 22)));
        yield return P("Back", 96, 96, c => RoundButton(c, 96, Hex("#ff9420"), g => BackGlyph(g)));
        yield return P("Home", 96, 96, c => RoundButton(c, 96, Hex("#2d8cf0"), g => HomeGlyph(g)));
        yield return P("Restart", 96, 96, c => RoundButton(c, 96, Hex("#3cc85a"), g => RestartGlyph(g)));
        yield return P("Settings", 96, 96, c => RoundButton(c, 96, Hex("#8a93a8"), g => GearGlyph(g)));
        yield return P("Garage", 96, 96, c => RoundButton(c, 96, Hex("#ff9420"), g => WrenchGlyph(g)));
        yield return P("Book", 96, 96, c => RoundButton(c, 96, Hex("#9b4de0"), g => BookGlyph(g)));
        yield return P("Help", 96, 96, c => RoundButton(c, 96, Hex("#2d8cf0"), g => Text(g, "?", 48, 66, 54, SKColors.White, 7)));
        yield return P("SoundOn", 96, 96, c => RoundButton(c, 96, Hex("#3cc85a"), g => SpeakerGlyph(g, true)));
        yield return P("SoundOff", 96, 96, c => RoundButton(c, 96, Hex("#a9afbd"), g => SpeakerGlyph(g, false)));
        yield return P("MusicOn", 96, 96, c => RoundButton(c, 96, Hex("#3cc85a"), g => NoteGlyph(g, true)));
        yield return P("MusicOff", 96, 96, c => RoundButton(c, 96, Hex("#a9afbd"), g => NoteGlyph(g, false)));
        yield return P("Close", 72, 72, c => RoundButton(c, 72, Hex("#ff4d5a"), g => CrossGlyph(g, 36, 36, 14)));
        yield return P("Checkmark", 64, 64, c => CheckGlyph(c));
        yield return P("Lock", 64, 64, c => Icons.Lock(c, 32, 33, 0.64f));
        yield return P("Cup", 64, 64, c => Icons.Cup(c, 32, 32, 0.66f));
        yield return P("FlagEN", 96, 64, c => FlagEN(c));
        yield return P("FlagRU", 96, 64, c => FlagRU(c));
        yield return P("SinglePlayer", 96, 96, c => PlayerGlyphs(c, 1));
        yield return P("MultiPlayer", 96, 96, c => PlayerGlyphs(c, 2));
        // A plain white shape that runs to the canvas edges, with no inset, outline or shading, so
        // only the rounded corners stay unpainted.
        yield return P("TrackMask", 200, 140, c => { using var m = RoundRect(0, 0, 200, 140, 22); using var f = Fill(SKColors.White); c.DrawPath(m, f); });
        yield return P("TrackMaskLarge", 140, 140, c => { using var m = RoundRect(0, 0, 140, 140, 26); using var f = Fill(SKColors.White); c.DrawPath(m, f); });
        // The inset leaves room for the stroke, which is centred on the path: 6 - 10 / 2 leaves 1
        // pixel free at the edges.
        yield return P("TrackSelected", 380, 240, c => { using var m = RoundRect(6, 6, 368, 228, 28); using var s = Stroke(Hex("#ffd21f"), 10); c.DrawPath(m, s); });
        // the keyboard and remote highlight: a bright cyan ring with a dark edge, readable over yellow, white and sky
        yield return P("FocusFrame", 128, 128, c =>
        {
            // Both strokes follow this one path. The 18 wide dark one reaches 9 pixels out,
            // exactly to the canvas edge, and the 10 wide cyan one on top leaves a dark rim of 4
            // on both sides.
            using var m = RoundRect(9, 9, 110, 110, 30);
            using var dark = Stroke(Hex("#13203d"), 18); c.DrawPath(m, dark);
            using var light = Stroke(Hex("#27e0ff"), 10); c.DrawPath(m, light);
        });
        yield return P("Logo", 900, 260, c => Logo(c));
        // start countdown; "GO!" reads the same in both languages of the game
        foreach (var (name, text, col) in new[] { ("Count3", "3", Hex("#ff4d5a")), ("Count2", "2", Hex("#ff9420")), ("Count1", "1", Hex("#ffd21f")), ("CountGo", "GO!", Hex("#3cc85a")) })
        {
            string t = text; var k = col;
            yield return P(name, 320, 220, c => CountText(c, t, k));
        }
    }

    /// <summary>
    /// The name becomes part of the sprite path, so renaming an entry changes where the picture is
    /// found, and two entries with one name would share a path.
    /// </summary>
    static Pic P(string name, int w, int h, Action<SKCanvas> draw) => new($"Sprites/UI/{name}", w, h, draw, G);

    /// <summary>
    /// Paints a dark base and a coloured face over it. Only pressed == 1 gives the low position;
    /// other values draw the raised one. Hover and disabled looks come purely from the colour
    /// passed in.
    /// </summary>
    static void Button(SKCanvas c, float w, float h, SKColor col, int pressed)
    {
        float depth = pressed == 1 ? 3 : 8;
        // The depth cancels out, so the base stays at y 12 in both states and only the face moves.
        // The face starts at y 4 when raised and 9 when pressed, leaving a visible lip of 8 or 3
        // pixels.
        using var under = RoundRect(4, 4 + (8 - depth) + depth, w - 8, h - 12, (h - 12) / 2);
        using var uf = Fill(Dark(col, 0.35f));
        c.DrawPath(under, uf);
        using var ol = Stroke(Ink, 4);
        c.DrawPath(under, ol);
        using var top = RoundRect(4, 4 + (8 - depth), w - 8, h - 12, (h - 12) / 2);
        using var g = VGrad(4, h - 8, Light(col, 0.25f), col);
        Shape(c, top, g, 4);
        // Uses the same 8 - depth shift as the face, so the shine stays 8 pixels below the top of
        // the face in both states.
        using var shine = RoundRect(20, 12 + (8 - depth), w - 40, 14, 7);
        using var sf = Fill(A(SKColors.White, 0.35f));
        c.DrawPath(shine, sf);
    }

    /// <summary>
    /// Painted from back to front. The body ends at h - 10 and the shadow at h - 4, so 6 pixels of
    /// shadow show below, and the white inner line runs 12 pixels inside the body on all four
    /// sides.
    /// </summary>
    static void Panel(SKCanvas c, float w, float h, SKColor top, SKColor bottom)
    {
        using var shadow = RoundRect(8, 14, w - 16, h - 18, 34);
        using var sf = Fill(A(SKColors.Black, 0.25f));
        c.DrawPath(shadow, sf);
        using var body = RoundRect(4, 4, w - 8, h - 14, 34);
        using var g = VGrad(4, h, top, bottom);
        Shape(c, body, g, 5);
        using var inner = RoundRect(16, 16, w - 32, h - 38, 24);
        using var s = Stroke(A(SKColors.White, 0.85f), 4);
        c.DrawPath(inner, s);
    }

    /// <summary>
    /// The star is painted last so that it covers the left end of the pill; the rest of the pill is
    /// left empty.
    /// </summary>
    static void StarCounter(SKCanvas c)
    {
        using var pill = RoundRect(22, 12, 212, 50, 25);
        using var f = Fill(A(Hex("#1c2040"), 0.75f));
        Shape(c, pill, f, 4);
        StarIcon(c, 36, 36, 31, 4);
    }

    /// <summary>
    /// The two lower stars come first so that the larger one above overlaps them both.
    /// </summary>
    static void StarPack(SKCanvas c)
    {
        StarIcon(c, 52, 100, 34, 4);
        StarIcon(c, 108, 100, 34, 4);
        StarIcon(c, 80, 58, 42, 4);
        Items.Sparkle(c, 24, 40, 10);
        Items.Sparkle(c, 136, 36, 8);
    }

    static void PriceTag(SKCanvas c)
    {
        using var tag = RoundRect(4, 4, 132, 44, 22);
        Shape(c, tag, Hex("#ffffff"), 4);
        StarIcon(c, 28, 26, 16, 3);
    }

    /// <summary>
    /// Draws a pill-shaped bar. With fill set, the gradient runs from light to dark and gets a
    /// shine, which looks raised; without it, the gradient starts dark at the top, which looks
    /// sunken.
    /// </summary>
    static void Bar(SKCanvas c, float w, float h, SKColor col, bool fill, float outline = 3)
    {
        // The inset is half the outline plus one, so the centred stroke stays a pixel inside the
        // canvas. For h 36 and outline 3 the body starts at 2.5 and is 31 high, with a radius of
        // 15.5 for fully round ends.
        using var p = RoundRect(outline / 2 + 1, outline / 2 + 1, w - outline - 2, h - outline - 2, (h - outline - 2) / 2);
        using var g = fill ? VGrad(0, h, Light(col, 0.3f), col, Dark(col, 0.15f)) : VGrad(0, h, Dark(col, 0.2f), col);
        Shape(c, p, g, outline);
        if (fill)
        {
            using var shine = RoundRect(h / 2, h * 0.22f, w - h, h * 0.2f, h * 0.1f);
            using var sf = Fill(A(SKColors.White, 0.45f));
            c.DrawPath(shine, sf);
        }
    }

    /// <summary>
    /// Paints a round face and then calls glyph on top of it. Glyph callbacks work in a 96 by 96
    /// space whatever the button size, because the canvas is scaled by size / 96 around the call.
    /// </summary>
    static void RoundButton(SKCanvas c, float size, SKColor col, Action<SKCanvas> glyph, bool pressed = false)
    {
        float r = size / 2 - 4, cx = size / 2, cy = size / 2;
        // A raised button shows a darker disc 3 pixels lower as its edge. When pressed, that disc
        // is skipped and the face sits 1 pixel lower.
        if (!pressed)
        {
            using var under = Fill(Dark(col, 0.35f));
            c.DrawCircle(cx, cy + 3, r, under);
        }
        using var p = new SKPath();
        p.AddCircle(cx, cy - (pressed ? 0 : 1), r - 1);
        using var g = VGrad(cy - r, cy + r, Light(col, 0.3f), col, Dark(col, 0.1f));
        Shape(c, p, g, 4);
        Highlight(c, cx - r * 0.35f, cy - r * 0.5f, r * 0.35f, r * 0.14f, 0.4f);
        // Save and Restore keep the scale to the glyph alone. At size 120 the factor is 1.25, so a
        // glyph point at 48 lands at 60, the middle of the button, and the glyph's outline grows
        // by the same factor.
        c.Save();
        c.Scale(size / 96f, size / 96f);
        glyph(c);
        c.Restore();
    }

    /// <summary>
    /// The stroke is centred on the path edge and the white fill then covers its inner half, so 3.5
    /// of the 7 units stay visible outside. The path is filled, so open lines and arcs must be
    /// turned into closed shapes first or stroked by other means.
    /// </summary>
    static void Glyph(SKCanvas c, SKPath p)
    {
        using var o = Stroke(Ink, 7);
        c.DrawPath(p, o);
        using var f = Fill(SKColors.White);
        c.DrawPath(p, f);
    }

    /// <summary>
    /// The path points right at rot 0 and turns clockwise about its centre, so 180 makes it point
    /// left. The rotation is undone before returning.
    /// </summary>
    static void Chevron(SKCanvas c, float cx, float cy, float rot)
    {
        c.Save();
        c.RotateDegrees(rot, cx, cy);
        using var p = new SKPath();
        p.MoveTo(cx - 10, cy - 22); p.LineTo(cx + 16, cy); p.LineTo(cx - 10, cy + 22); p.LineTo(cx - 10, cy + 10); p.LineTo(cx + 2, cy); p.LineTo(cx - 10, cy - 10); p.Close();
        Glyph(c, p);
        c.Restore();
    }

    /// <summary>
    /// Takes its centre in pixels of a 120 button and converts it to the 96 space: 60 becomes 48,
    /// and the button's scale of 1.25 brings it back to 60. The factor is fixed, so this fits only
    /// buttons of size 120. The arrow points right at rot 0, hence -90 for up and 90 for down.
    /// </summary>
    static void BigArrow(SKCanvas c, float cx, float cy, float rot)
    {
        // drawn in 96-space by the caller's scale
        cx = cx * 96 / 120; cy = cy * 96 / 120;
        c.Save();
        c.RotateDegrees(rot, cx, cy);
        using var p = new SKPath();
        p.MoveTo(cx + 24, cy); p.LineTo(cx, cy - 24); p.LineTo(cx, cy - 11); p.LineTo(cx - 22, cy - 11);
        p.LineTo(cx - 22, cy + 11); p.LineTo(cx, cy + 11); p.LineTo(cx, cy + 24); p.Close();
        Glyph(c, p);
        c.Restore();
    }

    static void PauseGlyph(SKCanvas c)
    {
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(32, 28, 43, 68), 3, 3);
        p.AddRoundRect(new SKRect(53, 28, 64, 68), 3, 3);
        Glyph(c, p);
    }

    /// <summary>
    /// The triangle reaches r to the right of cx but only 0.7 r to the left. With r 22 that is 22
    /// against 15.4. The outline from Glyph has a fixed width and does not follow r.
    /// </summary>
    public static void PlayGlyph(SKCanvas c, float cx, float cy, float r)
    {
        using var p = new SKPath();
        p.MoveTo(cx - r * 0.7f, cy - r); p.LineTo(cx + r, cy); p.LineTo(cx - r * 0.7f, cy + r); p.Close();
        Glyph(c, p);
    }

    static void BackGlyph(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(24, 46); p.LineTo(46, 26); p.LineTo(46, 38); p.LineTo(70, 38); p.LineTo(70, 56); p.LineTo(46, 56); p.LineTo(46, 68); p.Close();
        Glyph(c, p);
    }

    static void HomeGlyph(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(48, 22); p.LineTo(74, 46); p.LineTo(66, 46); p.LineTo(66, 70); p.LineTo(54, 70); p.LineTo(54, 56);
        p.LineTo(42, 56); p.LineTo(42, 70); p.LineTo(30, 70); p.LineTo(30, 46); p.LineTo(22, 46); p.Close();
        Glyph(c, p);
    }

    /// <summary>
    /// Builds a ring with a 70 degree gap at the top, since the arc starts at -60 and sweeps 290
    /// degrees clockwise, and puts the arrow head over its starting end.
    /// </summary>
    static void RestartGlyph(SKCanvas c)
    {
        using var arc = new SKPath();
        arc.AddArc(new SKRect(28, 28, 68, 68), -60, 290);
        using var sp = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round };
        // Turns the stroked arc into a closed outline. Filling the bare arc in Glyph would paint a
        // solid disc segment instead of a ring.
        using var thick = sp.GetFillPath(arc);
        using var head = new SKPath();
        head.MoveTo(60, 18); head.LineTo(74, 36); head.LineTo(52, 40); head.Close();
        using var u = thick.Op(head, SKPathOp.Union)!;
        Glyph(c, u);
    }

    static void GearGlyph(SKCanvas c)
    {
        using var gear = Star(48, 48, 26, 0.78f, 8, 0);
        using var cp = new SKPaint { PathEffect = SKPathEffect.CreateCorner(4) };
        // GetFillPath applies the corner effect to the geometry itself, so the softened teeth are
        // kept when the hole is cut out and when Glyph strokes the result.
        using var rounded = cp.GetFillPath(gear);
        using var hole = new SKPath();
        hole.AddCircle(48, 48, 9);
        // The hole has to be cut from the path rather than painted over, so the button face shows
        // through it. Glyph's outline takes 3.5 of its radius of 9, leaving 5.5 open.
        using var g = rounded.Op(hole, SKPathOp.Difference)!;
        Glyph(c, g);
    }

    /// <summary>
    /// The wrench is built upright and turned 45 degrees by the canvas, which points its head to
    /// the upper right.
    /// </summary>
    static void WrenchGlyph(SKCanvas c)
    {
        c.Save();
        c.RotateDegrees(45, 48, 48);
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(42, 38, 54, 76), 5, 5);
        p.AddCircle(48, 30, 15);
        using var u = p.Simplify()!;
        using var notch = new SKPath();
        // The cut starts at y 10, above the head circle's top at 15, so it opens the jaw fully,
        // and ends at the circle's centre, y 30. It leaves a prong on either side.
        notch.AddRect(new SKRect(43, 10, 53, 30));
        using var w = u.Op(notch, SKPathOp.Difference)!;
        Glyph(c, w);
        c.Restore();
    }

    static void BookGlyph(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(48, 32); p.QuadTo(36, 24, 22, 28); p.LineTo(22, 66); p.QuadTo(36, 62, 48, 70);
        p.QuadTo(60, 62, 74, 66); p.LineTo(74, 28); p.QuadTo(60, 24, 48, 32); p.Close();
        Glyph(c, p);
        // Drawn after Glyph, because the white fill would otherwise cover it.
        using var spine = Stroke(Ink, 3);
        c.DrawLine(48, 34, 48, 66, spine);
    }

    /// <summary>
    /// The loudspeaker is the same in both states; on adds two sound waves, off adds a cross in
    /// their place.
    /// </summary>
    static void SpeakerGlyph(SKCanvas c, bool on)
    {
        using var p = new SKPath();
        p.MoveTo(22, 40); p.LineTo(34, 40); p.LineTo(50, 26); p.LineTo(50, 70); p.LineTo(34, 56); p.LineTo(22, 56); p.Close();
        Glyph(c, p);
        if (on)
        {
            using var o = Stroke(Ink, 9);
            using var w = Stroke(SKColors.White, 4);
            foreach (var r in new[] { 10f, 20f })
            {
                using var arc = new SKPath();
                // Both arcs are centred at (56, 48), and a sweep of 100 from -50 keeps them
                // symmetric about the horizontal. They are stroked directly, dark and then white,
                // because Glyph would fill them.
                arc.AddArc(new SKRect(50 - r + 6, 48 - r, 50 + r + 6, 48 + r), -50, 100);
                c.DrawPath(arc, o);
                c.DrawPath(arc, w);
            }
        }
        else CrossGlyph(c, 66, 48, 9);
    }

    static void NoteGlyph(SKCanvas c, bool on)
    {
        using var p = new SKPath();
        p.AddOval(new SKRect(24, 56, 42, 70));
        p.AddOval(new SKRect(52, 50, 70, 64));
        p.AddRect(new SKRect(37, 28, 42, 63));
        p.AddRect(new SKRect(65, 22, 70, 57));
        using var beam = new SKPath();
        beam.MoveTo(37, 28); beam.LineTo(70, 20); beam.LineTo(70, 30); beam.LineTo(37, 38); beam.Close();
        // Heads and stems overlap, so they are merged before the slanted beam is joined on, giving
        // Glyph one shape to outline. The muted state only adds a red slash across it.
        using var s = p.Simplify()!;
        using var u = s.Op(beam, SKPathOp.Union)!;
        Glyph(c, u);
        if (!on)
        {
            using var o = Stroke(Ink, 11);
            using var r = Stroke(Hex("#ff4d5a"), 6);
            c.DrawLine(22, 22, 74, 74, o);
            c.DrawLine(22, 22, 74, 74, r);
        }
    }

    /// <summary>
    /// Both dark lines go down before either white one; otherwise the edge of the second line would
    /// cut across the first at the crossing. The dark width is 6 more than the white, a rim of 3
    /// per side: for r 9 that is 14.1 under 8.1.
    /// </summary>
    static void CrossGlyph(SKCanvas c, float cx, float cy, float r)
    {
        using var o = Stroke(Ink, r * 0.9f + 6);
        using var w = Stroke(SKColors.White, r * 0.9f);
        c.DrawLine(cx - r, cy - r, cx + r, cy + r, o);
        c.DrawLine(cx + r, cy - r, cx - r, cy + r, o);
        c.DrawLine(cx - r, cy - r, cx + r, cy + r, w);
        c.DrawLine(cx + r, cy - r, cx - r, cy + r, w);
    }

    /// <summary>
    /// The tick is an open line, so it is stroked twice instead of going through Glyph: 12 under 7
    /// leaves a rim of 2.5.
    /// </summary>
    static void CheckGlyph(SKCanvas c)
    {
        Disc(c, 32, 32, 28, Hex("#3cc85a"), 3.5f);
        using var p = new SKPath();
        p.MoveTo(18, 33); p.LineTo(28, 43); p.LineTo(46, 22);
        using var o = Stroke(Ink, 12);
        using var w = Stroke(SKColors.White, 7);
        c.DrawPath(p, o);
        c.DrawPath(p, w);
    }

    static void AbilityButton(SKCanvas c)
    {
        // The glow has to come before the disc. The disc's radius of 58 hides the middle of it, so
        // only the fading band out to 68 remains visible.
        using var ring = Radial(70, 70, 68, A(Hex("#fff3a0"), 0.5f), A(Hex("#fff3a0"), 0));
        c.DrawCircle(70, 70, 68, ring);
        using var p = new SKPath();
        p.AddCircle(70, 70, 58);
        using var g = VGrad(12, 128, Hex("#ffffff"), Hex("#d6dbea"));
        Shape(c, p, g, 5);
        using var inner = Stroke(Hex("#ffc21f"), 6);
        c.DrawCircle(70, 70, 50, inner);
    }

    /// <summary>
    /// Layers build up from the blue field through the diagonals to the upright cross, so the cross
    /// covers the diagonals where they meet. White bands lie under narrower red ones and show 4
    /// pixels on either side: 20 against 12 for the cross, 12 against 4 for the diagonals.
    /// </summary>
    static void FlagEN(SKCanvas c)
    {
        using var clip = RoundRect(3, 3, 90, 58, 8);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var blue = Fill(Hex("#1f3f9a"));
        c.DrawRect(0, 0, 96, 64, blue);
        using var wd = Stroke(SKColors.White, 12);
        c.DrawLine(0, 0, 96, 64, wd);
        c.DrawLine(96, 0, 0, 64, wd);
        using var rd = Stroke(Hex("#d8283a"), 4);
        c.DrawLine(0, 0, 96, 64, rd);
        c.DrawLine(96, 0, 0, 64, rd);
        using var w = Fill(SKColors.White);
        c.DrawRect(38, 0, 20, 64, w);
        c.DrawRect(0, 22, 96, 20, w);
        using var r = Fill(Hex("#d8283a"));
        c.DrawRect(42, 0, 12, 64, r);
        c.DrawRect(0, 26, 96, 12, r);
        using var sh = VGrad(0, 64, A(SKColors.White, 0.25f), A(SKColors.White, 0), A(SKColors.Black, 0.1f));
        c.DrawRect(0, 0, 96, 64, sh);
        // The clip must end before the outline is drawn, or the outer half of the stroke along the
        // same path would be cut away.
        c.Restore();
        using var ol = Stroke(Ink, 4);
        c.DrawPath(clip, ol);
    }

    /// <summary>
    /// The bands of 22, 21 and 21 fill the 64 pixel height without a gap. The clip trims 3 from the
    /// top and bottom, so 19, 21 and 18 remain in view. The outline waits for Restore, as in
    /// FlagEN.
    /// </summary>
    static void FlagRU(SKCanvas c)
    {
        using var clip = RoundRect(3, 3, 90, 58, 8);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var w = Fill(SKColors.White);
        using var b = Fill(Hex("#1f56c8"));
        using var r = Fill(Hex("#d8283a"));
        c.DrawRect(0, 0, 96, 22, w);
        c.DrawRect(0, 22, 96, 21, b);
        c.DrawRect(0, 43, 96, 21, r);
        using var sh = VGrad(0, 64, A(SKColors.White, 0.25f), A(SKColors.White, 0), A(SKColors.Black, 0.1f));
        c.DrawRect(0, 0, 96, 64, sh);
        c.Restore();
        using var ol = Stroke(Ink, 4);
        c.DrawPath(clip, ol);
    }

    /// <summary>
    /// The body is the upper half of an oval, closed by a straight base, so it reaches from cy to
    /// cy + 20 * s. The head ends at cy + 3 * s and is painted later, overlapping the shoulders.
    /// Positions scale with s, but the outline width of 4 does not.
    /// </summary>
    static void Person(SKCanvas c, float cx, float cy, float s, SKColor col)
    {
        using var body = new SKPath();
        body.AddArc(new SKRect(cx - 20 * s, cy, cx + 20 * s, cy + 40 * s), 180, 180);
        body.Close();
        Shape(c, body, col, 4);
        Disc(c, cx, cy - 10 * s, 13 * s, col, 4);
    }

    /// <summary>
    /// A value of n other than 1 draws two people. The red one goes first so that the blue one,
    /// lower and to the left, stands in front.
    /// </summary>
    static void PlayerGlyphs(SKCanvas c, int n)
    {
        if (n == 1) Person(c, 48, 40, 1.3f, Hex("#2d8cf0"));
        else
        {
            Person(c, 64, 38, 1.05f, Hex("#ff5a5a"));
            Person(c, 34, 44, 1.05f, Hex("#2d8cf0"));
        }
    }

    /// <summary>
    /// Stacks three passes of the same text: a shadow 6 pixels lower, a wide Ink edge, then a
    /// narrower white edge with the gradient inside. The last two must share position and size, or
    /// the Ink ring around the white would become uneven.
    /// </summary>
    static void CountText(SKCanvas c, string text, SKColor col)
    {
        float size = FitSize(text, 190, 290);
        using var fill = VGrad(30, 200, Light(col, 0.45f), col, Dark(col, 0.15f));
        Text(c, text, 160, 182, size, A(SKColors.Black, 0.3f));
        Text(c, text, 160, 176, size, SKColors.White, 20, Ink, SKTextAlign.Center);
        Text(c, text, 160, 176, size, SKColors.White, 8, SKColors.White, SKTextAlign.Center, fill);
    }

    /// <summary>
    /// The streaks are painted first and outside the skew, so they stay level and the name covers
    /// them. The star and sparkle come after Restore and therefore stay upright.
    /// </summary>
    static void Logo(SKCanvas c)
    {
        const string text = "VRUMBLE";
        // speed streaks behind the name
        using var streak = Fill(A(Hex("#ffffff"), 0.9f));
        foreach (var (y, len) in new[] { (70f, 120f), (120f, 170f), (170f, 110f) })
        {
            using var p = RoundRect(30, y, len, 14, 7);
            Shape(c, p, Hex("#5fd6ff"), 4);
        }
        float size = FitSize(text, 150, 660);
        using var fill = VGrad(60, 200, Hex("#fff36a"), Hex("#ffb020"), Hex("#ff6a1a"));
        c.Save();
        // Skew moves a point left by 0.18 of its y, which leans the letters to the right at the
        // top. The translation of 40 makes up for this near the baseline: at y 200 the shift is 40
        // - 36 = 4, so x 520 lands at 524.
        c.Skew(-0.18f, 0);
        c.Translate(40, 0);
        Text(c, text, 520, 200 + 8, size, A(SKColors.Black, 0.35f));
        Text(c, text, 520, 200, size, SKColors.White, 22, Ink, SKTextAlign.Center);
        Text(c, text, 520, 200, size, SKColors.White, 10, Hex("#ffffff"), SKTextAlign.Center, fill);
        c.Restore();
        StarIcon(c, 852, 60, 34, 4);
        Items.Sparkle(c, 810, 26, 10);
    }
}
