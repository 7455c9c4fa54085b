/*
 * Checks how Text breaks lines, places them on screen, picks a best-fit size and avoids allocating
 * while nothing changes. Expected widths and heights are computed from the default font's own
 * measurements, so the tests hold no fixed glyph sizes. Line breaking and best fit are read
 * straight from the properties without stepping the host, while the placement checks need a frame
 * so that draw commands exist.
 */
using System.Numerics;

namespace Vrumble.Engine.Tests.UI;

[Collection("Engine")]
public sealed class TextTests : IDisposable
{
    private readonly UiWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static Font DejaVu => Text.defaultFont ?? throw new InvalidOperationException("default font missing");

    private Text NewText(string s, float width, float height = 400, int size = 30)
    {
        var t = UiWorld.Box("Label", _w.canvas.transform, 0, 0, width, height).gameObject.AddComponent<Text>();
        t.fontSize = size;
        t.text = s;
        return t;
    }

    private static string[] Lines(Text t) => Enumerable.Range(0, t.lineCount).Select(t.GetLine).ToArray();

    /// <summary>
    /// In the second row "three" does not quite fit and moves down whole. In the third, both spaces
    /// at the break vanish. In the fifth, empty lines are kept and the final newline adds one more.
    /// In the sixth, a word wider than the box is split between characters.
    /// </summary>
    [Theory]
    // text, the box is as wide as this sample (plus 1 px), expected lines
    [InlineData("one two three", "one two", "one two|three")]
    [InlineData("one two three", "one two thre", "one two|three")]
    [InlineData("one  two", "one", "one|two")]
    [InlineData("first\nsecond", "first second third", "first|second")]
    [InlineData("a\n\nb\n", "abc", "a||b|")]
    [InlineData("abcdefghij", "abcde", "abcde|fghij")]
    [InlineData("Привет мир", "Привет", "Привет|мир")]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, string widthSample, string expected)
    {
        // The extra pixel keeps rounding from pushing the sample itself over the edge.
        var t = NewText(text, DejaVu.MeasureWidth(widthSample, 30) + 1);
        Assert.Equal(expected.Split('|'), Lines(t));

        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // With overflow only newlines break, and the preferred width is that of the widest
        // resulting line.
        Assert.Equal(text.Split('\n'), Lines(t));
        Assert.Equal(text.Split('\n').Max(l => DejaVu.MeasureWidth(l, 30)), t.preferredWidth, 0.01f);
    }

    [Fact]
    public void Drawn_lines_stack_by_line_height_and_follow_the_alignment()
    {
        var t = NewText("wide line here\nnarrow", 600, 300, 40);
        t.alignment = TextAnchor.MiddleCenter;
        t.color = Color.red;
        _w.host.Step();

        var lines = _w.Commands(DrawKind.Text);
        Assert.Equal(new[] { "wide line here", "narrow" }, lines.Select(c => c.TextSpan.ToString()));
        float lh = DejaVu.LineHeight(40);
        Assert.Equal(lh, lines[1].dest.y - lines[0].dest.y, 0.01f);
        // Two lines centred on y = 540 start one line height above it, and each is centred on x =
        // 960 by its own width.
        Assert.Equal(540 - lh, lines[0].dest.y, 0.01f);
        Assert.Equal(960 - DejaVu.MeasureWidth("narrow", 40) / 2, lines[1].dest.x, 0.01f);
        // A command's height is the font size, while the distance between lines is the line
        // height.
        Assert.Equal(40f, lines[0].dest.height);
        Assert.Equal(Color.red, lines[0].color);
        Assert.Equal(2 * lh, t.preferredHeight, 0.01f);

        t.alignment = TextAnchor.LowerRight;
        _w.host.Step();
        lines = _w.Commands(DrawKind.Text);
        // The 600×300 box ends at 540 + 150 = 690 below and 960 + 300 = 1260 on the right, so the
        // last line sits against both.
        Assert.Equal(690 - lh, lines[1].dest.y, 0.01f);
        Assert.Equal(1260 - DejaVu.MeasureWidth("narrow", 40), lines[1].dest.x, 0.01f);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_rebuilds_when_the_box_changes()
    {
        var t = NewText("The quick brown fox jumps over the lazy dog", 300, 100);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 8;
        t.resizeTextMaxSize = 80;

        // Tests a size independently with a fixed-size label in an equal box: the lines must fit
        // the height, and each must be followed by a space or end the text, which rules out a word
        // split in the middle.
        bool Fits(int size)
        {
            var probe = NewText(t.text, 300, 100, size);
            return probe.lineCount * DejaVu.LineHeight(size) <= 100.01f && Lines(probe).All(l => l.Length == 0 || t.text.Contains(l + " ") || t.text.EndsWith(l));
        }
        int chosen = t.cachedFontSize;
        // Staying strictly between 8 and 80 shows that neither bound decided the size, and makes
        // chosen + 1 a permitted size that must fail.
        Assert.InRange(chosen, 9, 79);
        Assert.True(Fits(chosen));
        Assert.False(Fits(chosen + 1));

        ((RectTransform)t.transform).sizeDelta = new Vector2(1200, 100);
        // No frame runs after the resize, so reading the size has to notice the new box by itself.
        Assert.True(t.cachedFontSize > chosen);
    }

    [Fact]
    public void An_unchanged_canvas_allocates_nothing_per_frame()
    {
        NewText("Score: 120\nBest: 300", 400);
        var sliderRoot = UiWorld.Box("Slider", _w.canvas.transform, 0, -300, 400, 40);
        sliderRoot.gameObject.AddComponent<Image>().type = Image.Type.Filled;
        sliderRoot.gameObject.AddComponent<Slider>();
        var view = UiWorld.Box("View", _w.canvas.transform, 0, 300, 800, 200);
        view.gameObject.AddComponent<Image>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = UiWorld.Box("Content", view, 0, 0, 2000, 200);
        for (int i = 0; i < 10; i++) UiWorld.NewButton("B" + i, scroll.content, -900 + i * 200, 0, 150, 150, new List<string>());
        // The pointer rests on button B5, centred at x = 100, so hovering is part of the measured
        // frames.
        _w.host.pointer = UiWorld.Screen(100, 300);
        // Thirty frames let first-time work finish before allocations are counted.
        _w.host.Step(30);

        long allocated = Allocations.During(() => _w.host.Step(60));

        Assert.Equal(0, allocated);
        // The label's two lines are still drawn, so the zero was not reached by drawing nothing.
        Assert.True(_w.Commands(DrawKind.Text).Length == 2);
    }
}
