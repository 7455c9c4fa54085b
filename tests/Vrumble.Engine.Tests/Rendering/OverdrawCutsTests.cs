using System.Numerics;

namespace Vrumble.Engine.Tests.Rendering;

public class OverdrawCutsTests
{
    const float W = Graphics.ReferenceWidth, H = Graphics.ReferenceHeight;

    /// <summary>A 4-pixel-wide picture whose rows have the given alpha (one value a row).</summary>
    static Texture2D Picture(params byte[] rowAlpha)
    {
        var t = new Texture2D { width = 4, height = rowAlpha.Length };
        var px = new byte[4 * 4 * rowAlpha.Length];
        for (int y = 0; y < rowAlpha.Length; y++)
            for (int x = 0; x < 4; x++) px[(y * 4 + x) * 4 + 3] = rowAlpha[y];
        t.ReadRows(px, 4, rowAlpha.Length);
        return t;
    }

    static Texture2D Opaque() => Picture(255, 255, 255, 255);

    static void Layer(DrawList list, Texture2D t, float top, float height, float alpha = 1f) =>
        list.Texture(t, new Rect(0, 0, t.width, t.height), new Rect(0, top, W, height), Vector2.Zero, 0f, new Color(1, 1, 1, alpha));

    [Fact]
    public void Rows_are_read_as_visible_and_as_the_longest_opaque_run()
    {
        var t = Picture(0, 0, 128, 255, 255, 0, 255, 255, 255, 0);
        Assert.Equal((2, 9, 6, 9), (t.contentTop, t.contentBottom, t.opaqueTop, t.opaqueBottom));
        var empty = Picture(0, 0);
        Assert.Equal((0, 0), (empty.contentBottom - empty.contentTop, empty.opaqueBottom - empty.opaqueTop));
        // One translucent pixel spoils its row's opacity but not its visibility.
        var px = new byte[4 * 4 * 2];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        px[4 * 4 + 3] = 10;
        var one = new Texture2D { width = 4, height = 2 };
        one.ReadRows(px, 4, 2);
        Assert.Equal((0, 2, 0, 1), (one.contentTop, one.contentBottom, one.opaqueTop, one.opaqueBottom));
    }

    [Fact]
    public void An_opaque_cover_hides_what_is_under_it_and_the_clear_and_draws_unblended()
    {
        var list = new DrawList();
        Layer(list, Opaque(), 0, H);                    // sky
        list.Rectangle(new Rect(100, 100, 50, 50), Color.white);
        Layer(list, Opaque(), 0, H);                    // road over everything
        list.Texture(Picture(0, 255, 255, 0), new Rect(0, 0, 4, 4), new Rect(900, 500, 40, 40), new Vector2(20, 20), 0f, Color.white); // a car
        Assert.Equal(2.0f, list.Overdraw(), 2);         // sky, a speck, road, car

        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.True(c[0].skipped && c[1].skipped);
        Assert.True(!c[2].skipped && c[2].opaque && list.clearHidden);
        Assert.False(c[3].skipped || c[3].opaque);
        Assert.InRange(list.Overdraw(), 0.999f, 1.001f);

        // Text and turned pictures behind a later opaque panel are not drawn; those that may reach past its edge are.
        var font = new Font();
        var page = new DrawList();
        page.Text(font, "Track 1", 0, 7, new Vector2(700, 500), 40, 0, Color.black);
        page.Text(font, "Track 2", 0, 7, new Vector2(1150, 500), 40, 0, Color.black);
        page.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(900, 550, 100, 100), new Vector2(50, 50), 165f, Color.white);
        // Its corners reach 71 from its pivot when turned: past the panel's bottom edge at 700.
        page.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(900, 640, 100, 100), new Vector2(50, 50), 45f, Color.white);
        page.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(600, 400, 600, 300), Vector2.Zero, 0f, Color.white);
        OverdrawCuts.Apply(page);
        Assert.Equal([true, false, true, false], page.Items[..4].ToArray().Select(c => c.skipped));
    }

    [Fact]
    public void Layers_are_trimmed_to_their_visible_rows_and_to_what_the_layer_in_front_leaves()
    {
        var list = new DrawList();
        Layer(list, Opaque(), 0, 800);                          // sky band
        var hills = Picture(0, 0, 0, 0, 128, 255, 255, 255);   // 8 rows over 400..800: empty top half, opaque bottom three rows
        Layer(list, hills, 400, 400);
        OverdrawCuts.Apply(list);
        var c = list.Items;
        // Hills keep one row of margin above their first visible one: rows 3..8 → 550..800.
        Assert.Equal(new Rect(0, 550, W, 250), c[1].dest);
        Assert.Equal(new Rect(0, 3, 4, 5), c[1].source);
        Assert.False(c[1].opaque);
        // The sky ends where the hills' opaque rows begin (row 5 at 650), less the blended half texel (25 px).
        Assert.Equal(new Rect(0, 0, W, 675), c[0].dest);
        Assert.Equal(4f * 675 / 800, c[0].source.height, 3);
        Assert.False(list.clearHidden);
    }

    [Fact]
    public void Nothing_is_cut_that_would_still_show()
    {
        // (what is drawn on top, what it must leave alone)
        var cases = new (string why, Action<DrawList> front)[]
        {
            ("a translucent cover", l => Layer(l, Opaque(), 0, H, alpha: 0.5f)),
            ("a cover of translucent rows", l => Layer(l, Picture(128, 128, 250, 128), 0, H)),
            ("a cover inside a clip", l => { l.BeginClip(new Rect(0, 0, W, 10)); Layer(l, Opaque(), 0, H); l.EndClip(); }),
            ("a cover not as wide", l => l.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(10, 0, W - 10, H), Vector2.Zero, 0f, Color.white)),
            ("a turned cover", l => l.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(W / 2, H / 2, W * 2, H * 2), new Vector2(W, H), 1f, Color.white)),
            ("a translucent rectangle", l => l.Rectangle(new Rect(0, 0, W, H), new Color(0, 0, 0, 0.6f))),
        };
        foreach (var (why, front) in cases)
        {
            var list = new DrawList();
            Layer(list, Opaque(), 0, H);
            front(list);
            OverdrawCuts.Apply(list);
            var back = list.Items[0];
            Assert.False(back.skipped, why);
            Assert.Equal(new Rect(0, 0, W, H), back.dest);
        }
    }

    [Fact]
    public void Empty_off_screen_and_clipped_away_commands_are_skipped_and_flipped_pictures_keep_their_rows()
    {
        var list = new DrawList();
        list.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(W + 5, 0, 50, 50), Vector2.Zero, 0f, Color.white);
        list.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(10, 10, 50, 50), Vector2.Zero, 0f, Color.clear);
        list.Rectangle(new Rect(10, 10, 50, 50), Color.clear);
        list.Texture(Picture(0, 0, 255, 255), new Rect(0, 0, 4, -4), new Rect(10, 10, 50, 50), Vector2.Zero, 0f, Color.white);
        list.BeginClip(new Rect(100, 100, 200, 200));
        list.Rectangle(new Rect(400, 100, 50, 50), Color.white);     // scrolled out of its list
        list.Rectangle(new Rect(290, 290, 50, 50), Color.white);     // partly in
        list.EndClip();
        list.Rectangle(new Rect(400, 100, 50, 50), Color.white);     // outside the clip, not in it
        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.True(c[0].skipped && c[1].skipped && c[2].skipped);
        Assert.False(c[3].skipped);
        Assert.Equal(new Rect(10, 10, 50, 50), c[3].dest);
        Assert.Equal((true, false, false), (c[5].skipped, c[6].skipped, c[8].skipped));
    }

    /// <summary>Colour after blending <paramref name="c"/> over <paramref name="under"/> (RGB; alpha from c).</summary>
    static Vector3 Over(Vector3 under, Color c) => new Vector3(c.r, c.g, c.b) * c.a + under * (1f - c.a);

    [Fact]
    public void Full_window_shades_fold_into_the_colours_beneath_with_the_same_picture()
    {
        var clear = new Color(0.2f, 0.3f, 0.4f);
        var low = new Color(0.1f, 0.2f, 0.6f, 0.4f);      // a tinted shade
        var high = new Color(0f, 0f, 0f, 0.55f);          // a black one over it
        var list = new DrawList { clearColor = clear };
        var sky = new Color(0.9f, 0.5f, 0.1f, 0.7f);
        list.Rectangle(new Rect(0, 0, W, 50), sky);                     // too thin to fold as a shade itself
        list.Rectangle(new Rect(-10, -10, W + 20, H + 20), low);
        var panel = new Color(1f, 1f, 0.5f, 0.5f);
        list.Rectangle(new Rect(100, 100, 300, 300), panel);
        list.Rectangle(new Rect(0, 0, W, H), high);
        var button = new Color(0.3f, 0.9f, 0.3f, 1f);
        list.Rectangle(new Rect(200, 200, 50, 50), button);
        list.BeginClip(new Rect(0, 0, W, 20));
        list.Rectangle(new Rect(0, 0, W, H), high);        // clipped: stays a fill
        list.EndClip();
        float before = list.Overdraw();

        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.Equal((false, true, false, true, false, false), (c[0].skipped, c[1].skipped, c[2].skipped, c[3].skipped, c[4].skipped, c[6].skipped));
        Assert.True(c[4].tone.IsNone && c[6].tone.IsNone);
        Assert.Equal(before - 2f, list.Overdraw(), 3);

        // A pixel under the sky and the panel, and one under the sky alone, drawn both ways.
        static Vector3 Rgb(Color k) => new(k.r, k.g, k.b);
        Color Q(Color k) => new(MathF.Floor(k.r * 255 + 0.5f) / 255, MathF.Floor(k.g * 255 + 0.5f) / 255, MathF.Floor(k.b * 255 + 0.5f) / 255, MathF.Floor(k.a * 255 + 0.5f) / 255);
        foreach (bool underPanel in new[] { true, false })
        {
            var filled = Over(Over(Rgb(clear), sky), Q(low));
            if (underPanel) filled = Over(filled, panel);
            filled = Over(filled, Q(high));
            var folded = Over(Rgb(list.clearTone.Apply(clear)), c[0].tone.Apply(sky));
            if (underPanel) folded = Over(folded, c[2].tone.Apply(panel));
            Assert.True(Vector3.Distance(filled, folded) < 1e-5f, $"{filled} vs {folded}");
        }
        // Without the host's help the shades stay as they are.
        var plain = new DrawList();
        plain.Rectangle(new Rect(0, 0, W, H), high);
        OverdrawCuts.Apply(plain, foldShades: false);
        Assert.False(plain.Items[0].skipped);
    }

    /// <summary>A 10×10 picture opaque but for its outer ring of pixels (a panel with rounded ends).</summary>
    static Texture2D Panel()
    {
        var t = new Texture2D { width = 10, height = 10 };
        var px = new byte[10 * 10 * 4];
        for (int y = 1; y < 9; y++)
            for (int x = 1; x < 9; x++) px[(y * 10 + x) * 4 + 3] = 255;
        t.ReadRows(px, 10, 10);
        return t;
    }

    [Fact]
    public void A_panel_middle_is_opaque_and_what_lies_under_it_is_drawn_around_it()
    {
        var list = new DrawList();
        var road = Opaque();
        list.Texture(road, new Rect(0, 0, 4, 4), new Rect(0, 400, W, 680), Vector2.Zero, 0f, Color.white);
        list.Rectangle(new Rect(0, 850, W, 50), new Color(0, 0, 0.2f, 0.4f));      // a thin translucent strip
        var panel = Panel();
        // Its middle slice (columns and rows 2..8: the neighbours bilinear reads are opaque too) and an edge slice.
        list.Texture(panel, new Rect(2, 2, 6, 6), new Rect(300, 200, 1300, 700), Vector2.Zero, 0f, Color.white);
        list.Texture(panel, new Rect(0, 2, 2, 6), new Rect(280, 200, 20, 700), Vector2.Zero, 0f, Color.white);
        float before = list.Overdraw();

        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.True(c[2].opaque);
        Assert.False(c[3].opaque);
        Assert.Equal(new Rect(300, 400, 1300, 500), c[0].hole);
        Assert.Equal(new Rect(300, 850, 1300, 50), c[1].hole);
        float hidden = (1300f * 500 + 1300f * 50) / (W * H);
        Assert.Equal(before - hidden, list.Overdraw(), 3);

        // The road's pieces tile it without the hole, each with its share of the source.
        Span<Rect> dest = stackalloc Rect[DrawCommand.MaxPieces], source = stackalloc Rect[DrawCommand.MaxPieces];
        int n = c[0].Pieces(dest, source);
        var pieces = new List<(Rect, Rect)>();
        for (int i = 0; i < n; i++) pieces.Add((dest[i], source[i]));
        Assert.Equal(new[]
        {
            (new Rect(0, 400, 300, 500), new Rect(0, 0, 4 * 300 / W, 4 * 500 / 680f)),
            (new Rect(1600, 400, 320, 500), new Rect(4 * 1600 / W, 0, 4 * 320 / W, 4 * 500 / 680f)),
            (new Rect(0, 900, W, 180), new Rect(0, 4 * 500 / 680f, 4, 4 * 180 / 680f)),
        }.Select(p => (p.Item1, Round(p.Item2))).ToArray(), pieces.Select(p => (p.Item1, Round(p.Item2))).ToArray());

        // A slice that reads the transparent ring is blended and covers only what samples opaque texels alone: one
        // texel (162.5 × 87.5 window pixels here) in from the ring.
        var edge = new DrawList();
        edge.Texture(road, new Rect(0, 0, 4, 4), new Rect(0, 0, W, H), Vector2.Zero, 0f, Color.white);
        edge.Texture(panel, new Rect(1, 1, 8, 8), new Rect(300, 200, 1300, 700), Vector2.Zero, 0f, Color.white);
        OverdrawCuts.Apply(edge);
        Assert.False(edge.Items[1].opaque);
        Assert.Equal(new Rect(462.5f, 287.5f, 975, 525), edge.Items[0].hole);
    }

    static Rect Round(Rect r) => new(MathF.Round(r.x, 4), MathF.Round(r.y, 4), MathF.Round(r.width, 4), MathF.Round(r.height, 4));

    [Fact]
    public void A_shade_over_part_of_the_window_folds_into_the_pieces_beneath_unless_something_there_cannot_be_cut()
    {
        var sidebar = new Color(0.04f, 0.06f, 0.16f, 0.38f);
        DrawList Menu(Action<DrawList>? beneath = null, bool cover = true, Action<DrawList>? above = null)
        {
            var l = new DrawList();
            if (cover) Layer(l, Opaque(), 0, 500);
            Layer(l, Opaque(), 500, 580);
            beneath?.Invoke(l);
            l.Rectangle(new Rect(0, 0, 920, H), sidebar);
            l.Rectangle(new Rect(100, 100, 200, 60), Color.white);         // a button on it
            above?.Invoke(l);
            return l;
        }

        var list = Menu();
        float before = list.Overdraw();
        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.True(c[2].skipped);
        Assert.Equal(new Rect(0, 0, 920, 500), c[0].band);
        Assert.Equal(new Rect(0, 500, 920, 580), c[1].band);
        Assert.False(c[3].HasBand);
        Assert.Equal(default(Tone).Under(new Color(10 / 255f, 15 / 255f, 41 / 255f, 97 / 255f)), c[0].bandTone);
        Assert.True(c[0].tone.IsNone);
        // The sidebar is not filled, and the sky under the button on it is left out.
        Assert.Equal(new Rect(100, 100, 200, 60), c[0].hole);
        Assert.Equal(before - 920f / W - 200f * 60 / (W * H), list.Overdraw(), 3);
        // The sky's pieces: the right of the sidebar as it is, then the part under it round the button, darkened.
        var dest = new Rect[DrawCommand.MaxPieces];
        var part = new byte[DrawCommand.MaxPieces];
        int pieces = c[0].Pieces(dest, new Rect[DrawCommand.MaxPieces], part);
        Assert.Equal(new[]
        {
            (new Rect(920, 0, 1000, 500), (byte)0), (new Rect(0, 0, 920, 100), (byte)1), (new Rect(0, 100, 100, 60), (byte)1),
            (new Rect(300, 100, 620, 60), (byte)1), (new Rect(0, 160, 920, 340), (byte)1),
        }, Enumerable.Range(0, pieces).Select(i => (dest[i], part[i])).ToArray());

        // Text and turned pictures under it are drawn twice, clipped inside and outside; one clear of it is left alone.
        var font = new Font();
        var mixed = Menu(l =>
        {
            l.Text(font, "Play", 0, 4, new Vector2(50, 50), 40, 0, Color.white);
            l.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(900, 400, 80, 80), new Vector2(40, 40), 30f, Color.white);
            l.Texture(Opaque(), new Rect(0, 0, 4, 4), new Rect(1500, 400, 80, 80), new Vector2(40, 40), 30f, Color.white);
        });
        OverdrawCuts.Apply(mixed);
        var m = mixed.Items;
        Assert.True(m[5].skipped);
        Assert.Equal((true, true, false), (m[2].bandByClip, m[3].bandByClip, m[4].bandByClip));
        Assert.Equal(new Rect(0, 0, 920, H), m[2].band);
        Assert.False(m[2].HasBand);

        // Where the clear shows, it is cleared darkened under the shade as well.
        var open = Menu(cover: false);
        OverdrawCuts.Apply(open);
        Assert.True(open.Items[1].skipped && !open.clearHidden);
        Assert.Equal((new Rect(0, 0, 920, H), open.Items[0].bandTone), (open.clearBand, open.clearBandTone));
        Assert.Equal(default, list.clearBand);

        // Under a panel that hides much of it the pieces beneath go round the panel instead.
        var panel = Menu(above: l => l.Rectangle(new Rect(0, 100, 900, 900), Color.white));
        OverdrawCuts.Apply(panel);
        Assert.False(panel.Items[2].skipped);
        Assert.DoesNotContain(panel.Items.ToArray(), k => k.HasBand || k.bandByClip);
    }

    [Fact]
    public void Two_apart_shades_fold_and_the_pieces_beneath_go_round_two_panels_with_each_shade_in_its_part()
    {
        var bar = new Color(0.07f, 0.09f, 0.22f, 0.72f);
        var strip = new Color(0.07f, 0.09f, 0.22f, 0.78f);
        var font = new Font();
        DrawList Garage(bool overlapping = false, bool sky = true)
        {
            var l = new DrawList();
            if (sky) Layer(l, Opaque(), 0, H);
            l.Text(font, "Title", 0, 5, new Vector2(800, 20), 60, 0, Color.white);       // under the bar
            l.Rectangle(new Rect(0, 0, W, 130), bar);
            l.Rectangle(new Rect(0, overlapping ? 100 : 800, W, 250), strip);
            l.Rectangle(new Rect(500, 300, 800, 500), Color.white);                      // a window
            l.Rectangle(new Rect(1400, 170, 400, 400), Color.white);                     // a side panel
            return l;
        }

        var list = Garage();
        OverdrawCuts.Apply(list);
        var c = list.Items;
        Assert.True(c[2].skipped && c[3].skipped);
        Assert.Equal((new Rect(500, 300, 800, 500), new Rect(1400, 170, 400, 400)), (c[0].hole, c[0].hole2));
        Tone barTone = default(Tone).Under(AsDrawn(bar)), stripTone = default(Tone).Under(AsDrawn(strip));
        // Each point of the sky is drawn once with the tone of the shade over it, and not at all under a panel.
        var dest = new Rect[DrawCommand.MaxPieces];
        var part = new byte[DrawCommand.MaxPieces];
        int n = c[0].Pieces(dest, new Rect[DrawCommand.MaxPieces], part);
        for (float y = 5; y < H; y += 10)
            for (float x = 5; x < W; x += 10)
            {
                bool hidden = Inside(new Rect(500, 300, 800, 500), x, y) || Inside(new Rect(1400, 170, 400, 400), x, y);
                var expected = y < 130 ? barTone : y >= 800 && y < 1050 ? stripTone : default;
                var at = Enumerable.Range(0, n).Where(i => Inside(dest[i], x, y)).ToArray();
                Assert.Equal(hidden ? 0 : 1, at.Length);
                if (!hidden) Assert.Equal(expected, c[0].PieceTone(part[at[0]]));
            }
        // The sky less the panels, the panels, the text: the shades are not filled.
        Assert.Equal(1f, list.Overdraw() - TextArea(list), 3);
        // Text under the bar is drawn clipped in and out of it, with the bar's tone inside.
        Assert.True(c[1].bandByClip);
        Assert.Equal((default(Rect), new Rect(0, 0, W, 130), barTone), (c[1].band, c[1].band2, c[1].band2Tone));

        Assert.Equal(default, list.clearBand2);
        // Where the clear shows, it is cleared darkened under both.
        var open = Garage(sky: false);
        OverdrawCuts.Apply(open);
        Assert.Equal((new Rect(0, 800, W, 250), stripTone, new Rect(0, 0, W, 130), barTone),
            (open.clearBand, open.clearBandTone, open.clearBand2, open.clearBand2Tone));

        // Shades that overlap: the lower one is filled as it is.
        var over = Garage(overlapping: true);
        OverdrawCuts.Apply(over);
        Assert.Equal((false, true), (over.Items[2].skipped, over.Items[3].skipped));
    }

    [Fact]
    public void Cards_in_a_scrolled_list_hide_the_road_beneath_only_inside_the_list()
    {
        var list = new DrawList();
        Layer(list, Opaque(), 0, H);
        list.BeginClip(new Rect(100, 800, 1700, 250));
        list.Rectangle(new Rect(40, 850, 160, 110), Color.white);              // cut by the list's left edge
        for (int i = 0; i < 6; i++) list.Rectangle(new Rect(300 + 200 * i, 850, 160, 110), Color.white);
        list.Rectangle(new Rect(1750, 850, 160, 110), Color.white);            // and by its right edge
        list.EndClip();
        OverdrawCuts.Apply(list);
        var holes = new List<Rect>();
        foreach (var h in list.Items[0].holes)
            if (h.width > 0f) holes.Add(h);
        // Each hole is the card's part inside the list, less the edge a rounded clip may not reach.
        Assert.Equal(8, holes.Count);
        Assert.Contains(new Rect(102, 850, 98, 110), holes);
        Assert.Contains(new Rect(1750, 850, 48, 110), holes);
        Assert.Contains(new Rect(1300, 850, 160, 110), holes);
        // The road less the holes, the cards as far as the list shows them.
        Assert.Equal(1f + (2f * 110 + 2f * 110) / (W * H), list.Overdraw(), 5);
    }

    [Fact]
    public void Pieces_tile_a_command_once_round_its_holes_with_each_part_under_its_shade()
    {
        // Random holes and apart bands, some reaching past the command or sharing its edges.
        var random = new Random(18);
        float Coord(float max) => random.Next(4) == 0 ? 0f : MathF.Round(random.NextSingle() * max, 1);
        Rect Any(float w, float h) { float x = Coord(w), y = Coord(h); return new Rect(x, y, Coord(w - x + 50), Coord(h - y + 50)); }
        for (int round = 0; round < 300; round++)
        {
            var c = new DrawCommand { kind = DrawKind.Rectangle, dest = new Rect(0, 0, 400, 300) };
            c.hole = DrawList.Intersect(c.dest, Any(400, 300));
            c.hole2 = random.Next(2) == 0 ? default : DrawList.Intersect(c.dest, Any(400, 300));
            float split = Coord(300);
            c.band = random.Next(3) == 0 ? default : DrawList.Intersect(c.dest, new Rect(Coord(200), 0, Coord(400), split));
            c.band2 = random.Next(3) == 0 ? default : DrawList.Intersect(c.dest, new Rect(Coord(200), split, Coord(400), Coord(300)));
            var dest = new Rect[DrawCommand.MaxPieces];
            var part = new byte[DrawCommand.MaxPieces];
            int n = c.Pieces(dest, new Rect[DrawCommand.MaxPieces], part);
            for (float y = 0.25f; y < 300; y += 2.5f)
                for (float x = 0.25f; x < 400; x += 2.5f)
                {
                    bool hidden = Inside(c.hole, x, y) || Inside(c.hole2, x, y);
                    int at = -1, count = 0;
                    for (int i = 0; i < n; i++)
                        if (Inside(dest[i], x, y)) { at = i; count++; }
                    Assert.True(count == (hidden ? 0 : 1), $"round {round}: {count} pieces at {x}, {y}");
                    if (!hidden) Assert.Equal(Inside(c.band, x, y) ? 1 : Inside(c.band2, x, y) ? 2 : 0, part[at]);
                }
            // Grouped by part: the tone changes at most twice.
            for (int i = 1; i < n; i++) Assert.True(part[i] >= part[i - 1]);
        }
    }

    static bool Inside(Rect r, float x, float y) => x >= r.x && x < r.x + r.width && y >= r.y && y < r.y + r.height;

    static float TextArea(DrawList l)
    {
        float sum = 0;
        foreach (var k in l.Items)
            if (k.kind == DrawKind.Text && !k.skipped && k.font is not null)
                sum += k.font.MeasureWidth(k.TextSpan, k.dest.height, k.rotation) * k.font.LineHeight(k.dest.height);
        return sum / (W * H);
    }

    static Color AsDrawn(Color c)
    {
        static float Q(float v) => MathF.Floor(v * 255f + 0.5f) / 255f;
        return new Color(Q(c.r), Q(c.g), Q(c.b), Q(c.a));
    }
}
