/*
 * Checks the immediate-mode GUI, where a Behaviour draws and reads input by calling GUI methods in
 * OnGUI. Each test attaches a small probe to a GameObject, sets its texture if it has one, and
 * steps the host, which runs OnGUI and fills the draw list. Commands appear in the order of the
 * GUI calls, so tests find them by index; reordering the calls in a probe breaks them.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

/// <summary>Draws a banner with an invisible button over it, like a house ad.</summary>
public sealed class BannerProbe : Behaviour
{
    public Rect rect = new(100, 50, 640, 100);
    public Texture2D? texture;
    public int taps;

    protected override void OnGUI()
    {
        GUI.DrawTexture(rect, texture);
        // The button shares the picture's rectangle and has neither content nor style, so it adds
        // no draw command. It returns true only for the frame of a completed tap, which makes taps
        // a count of taps.
        if (GUI.Button(rect, GUIContent.none, GUIStyle.none)) taps++;
        GUI.Label(new Rect(0, 1000, 400, 40), "Tap the banner");
    }
}

[Collection("Engine")]
public sealed class GuiTests : IDisposable
{
    /// <summary>
    /// There is no event system in this world, so the taps counted here must come from the GUI's
    /// own input handling.
    /// </summary>
    private readonly UiWorld _w = new(withEventSystem: false);

    public void Dispose() => _w.Dispose();

    /// <summary>A point of the GUI rectangle (y down) as a pointer position (y up).</summary>
    private static Vector2 Pointer(float x, float yDown) => new(x, 1080 - yDown);

    [Fact]
    public void The_invisible_button_fires_once_on_a_release_inside_after_a_press_inside()
    {
        var probe = new GameObject("Banner").AddComponent<BannerProbe>();
        probe.texture = UiWorld.NewTexture(640, 100);
        _w.host.Step();

        _w.host.PointerDown(Pointer(400, 100));
        // Holding for several frames must not count; the three steps after the release likewise
        // show that one tap is not counted again.
        _w.host.Step(3);
        Assert.Equal(0, probe.taps);
        _w.host.PointerUp();
        _w.host.Step(3);
        Assert.Equal(1, probe.taps);

        // Released outside, or pressed outside and released inside: no tap.
        _w.host.Drag(Pointer(400, 100), Pointer(400, 500), frames: 3);
        // The banner covers y 50 to 150, so 500 is outside: the first drag ends there and this one
        // starts there.
        _w.host.Drag(Pointer(400, 500), Pointer(400, 100), frames: 3);
        Assert.Equal(1, probe.taps);

        // Invisible: the picture and the label are drawn, nothing for the button.
        var items = _w.host.drawList.Items.ToArray();
        Assert.Equal(new[] { DrawKind.Texture, DrawKind.Text }, items.Select(c => c.kind));
        Assert.Equal(probe.rect, items[0].dest);
        Assert.Equal(new Rect(0, 0, 640, 100), items[0].source);
        Assert.Equal("Tap the banner", items[1].TextSpan.ToString());
    }

    [Fact]
    public void Guis_draw_after_the_canvases_and_textures_fit_by_scale_mode()
    {
        UiWorld.Box("Panel", _w.canvas.transform, 0, 0, 100, 100).gameObject.AddComponent<Image>();
        var fit = new GameObject("Fit").AddComponent<FitProbe>();
        fit.texture = UiWorld.NewTexture(200, 100);
        _w.host.Step();

        var items = _w.host.drawList.Items.ToArray();
        Assert.Equal(DrawKind.Rectangle, items[0].kind);
        // The 200 × 100 texture grows by the smaller of 400 / 200 = 2 and 300 / 100 = 3, giving
        // 400 × 200 with 50 spare above and below.
        Assert.Equal(new Rect(0, 50, 400, 200), items[1].dest);     // fitted into 400×300
        // A square target keeps the full height of 100 texels and the middle 100 of the 200
        // across, starting at 50.
        Assert.Equal(new Rect(50, 0, 100, 100), items[2].source);   // cropped to a square
        Assert.Equal(new Rect(0, 0, 200, 100), items[3].source);    // stretched
        Assert.Equal(new Rect(0, 0, 400, 300), items[3].dest);
    }

    [Fact]
    public void A_picture_narrower_than_its_box_is_fitted_in_the_middle_of_the_width()
    {
        var probe = new GameObject("Tall").AddComponent<TallFitProbe>();
        probe.texture = UiWorld.NewTexture(100, 200);
        _w.host.Step();

        var picture = _w.Commands(DrawKind.Texture).Single();
        // The scale is the smaller of 4 and 1.5, so the picture is 150 × 300 and starts at (400 -
        // 150) / 2 = 125.
        Assert.Equal(new Rect(125, 0, 150, 300), picture.dest);
        Assert.Equal(new Rect(0, 0, 100, 200), picture.source);
    }

    [Fact]
    public void Labels_are_placed_in_their_box_by_the_alignment()
    {
        // The expected positions are measured with the default font, which the labels use too
        // since their styles name none.
        var font = Text.defaultFont ?? throw new InvalidOperationException("default font missing");
        new GameObject("Labels").AddComponent<AlignedLabelProbe>();
        _w.host.Step();

        var lines = _w.Commands(DrawKind.Text);
        Assert.Equal(new[] { "centre", "corner" }, lines.Select(c => c.TextSpan.ToString()));
        float lh = font.LineHeight(30);
        Assert.Equal(100 + (600 - font.MeasureWidth("centre", 30)) / 2, lines[0].dest.x, 0.01f);
        Assert.Equal(200 + (300 - lh) / 2, lines[0].dest.y, 0.01f);
        // The box's right edge is 100 + 600 = 700 and its bottom 200 + 300 = 500; the text ends at
        // both.
        Assert.Equal(700 - font.MeasureWidth("corner", 30), lines[1].dest.x, 0.01f);
        Assert.Equal(500 - lh, lines[1].dest.y, 0.01f);
    }

    private sealed class TallFitProbe : Behaviour
    {
        public Texture2D? texture;

        protected override void OnGUI() => GUI.DrawTexture(new Rect(0, 0, 400, 300), texture, ScaleMode.ScaleToFit);
    }

    private sealed class AlignedLabelProbe : Behaviour
    {
        /// <summary>
        /// The font size must stay equal to the 30 the test measures with.
        /// </summary>
        private readonly GUIStyle _centre = new() { fontSize = 30, alignment = TextAnchor.MiddleCenter };
        private readonly GUIStyle _corner = new() { fontSize = 30, alignment = TextAnchor.LowerRight };

        protected override void OnGUI()
        {
            GUI.Label(new Rect(100, 200, 600, 300), "centre", _centre);
            GUI.Label(new Rect(100, 200, 600, 300), "corner", _corner);
        }
    }

    private sealed class FitProbe : Behaviour
    {
        public Texture2D? texture;

        protected override void OnGUI()
        {
            GUI.DrawTexture(new Rect(0, 0, 400, 300), texture, ScaleMode.ScaleToFit);
            GUI.DrawTexture(new Rect(0, 0, 300, 300), texture, ScaleMode.ScaleAndCrop);
            // With no scale mode given, the whole texture is stretched over the rectangle.
            GUI.DrawTexture(new Rect(0, 0, 400, 300), texture);
        }
    }
}
