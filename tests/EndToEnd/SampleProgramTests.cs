namespace EndToEnd;

/// <summary>The sample scene in a real window: every kind of drawing shows where it should.</summary>
[Collection("Programs")]
public class SampleProgramTests
{
    // Places and colours of the sample scene (reference pixels, y down), as tests/SampleProgram builds them.
    private static readonly (byte, byte, byte) ButtonHover = (102, 204, 255), ButtonPressed = (242, 140, 38);
    private static readonly (byte, byte, byte) SliderFill = (51, 204, 77), SliderBack = (77, 77, 87);
    private static readonly (byte, byte, byte) RowA = (217, 64, 115), RowB = (242, 204, 51), Panel = (26, 28, 41);

    [SkippableFact]
    public void SampleSceneShowsTheWidgetsTextSpriteAndScrollingLayers()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("sample");
        string hover = Path.Combine(dir, "hover.png"), pressed = Path.Combine(dir, "pressed.png");
        var script = Path.Combine(dir, "script.txt");
        // The pointer goes over the button (y up), presses it, then a click by path presses it again.
        File.WriteAllText(script, $"""
            at 0.8 move 1240 560
            at 1 screenshot {hover}
            at 1.1 hold Mouse0
            at 1.3 screenshot {pressed}
            at 1.4 release Mouse0
            at 1.5 click Canvas/PlayButton
            at 1.8 quit
            """);
        // Taller than 16:9, so the picture is letterboxed with bars above and below.
        var r = Programs.RunInWindow(Programs.Sample, "--window", "1280x900", "--data-dir", dir, "--script", script);
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("Sample: button clicked 2", r.stderr);

        var a = Picture.Load(hover);
        var b = Picture.Load(pressed);
        Assert.Equal((1280, 900), (a.width, a.height));
        Assert.True(a.DistinctColours() > 500, $"only {a.DistinctColours()} colours");
        foreach (var (x, y) in new[] { (640, 20), (10, 60), (640, 880), (1270, 840) })
            Assert.Equal(((byte)0, (byte)0, (byte)0), a[x, y]);

        // The button under the pointer, then held down.
        Assert.True(a.ShareNear(ButtonHover, 1064, 474, 60, 14) > 0.9, $"button not hovered: {a.AtReference(1070, 480)}");
        Assert.True(b.ShareNear(ButtonPressed, 1064, 474, 60, 14) > 0.9, $"button not pressed: {b.AtReference(1070, 480)}");

        // Slider at 70%: fill to the left of the handle, background to the right.
        Assert.True(a.ShareNear(SliderFill, 1080, 640, 300, 20) > 0.9, $"slider fill: {a.AtReference(1200, 650)}");
        Assert.True(a.ShareNear(SliderBack, 1540, 640, 100, 20) > 0.9, $"slider back: {a.AtReference(1600, 650)}");

        // Scroll view rows, and the fourth row clipped at the viewport's bottom edge (980).
        Assert.True(a.ShareNear(RowA, 1560, 740, 80, 40) > 0.9, $"row 1: {a.AtReference(1600, 760)}");
        Assert.True(a.ShareNear(RowB, 1560, 810, 80, 40) > 0.9, $"row 2: {a.AtReference(1600, 830)}");
        Assert.True(a.ShareNear(RowB, 1560, 950, 80, 24) > 0.9, $"row 4 top: {a.AtReference(1600, 960)}");
        Assert.True(a.ShareNear(Panel, 1560, 986, 80, 14) > 0.9, $"row 4 not clipped: {a.AtReference(1600, 990)}");

        // Text: light glyphs over the dark panel in each line, large and small, Latin and Cyrillic.
        foreach (var (name, y, h) in new[] { ("title", 60f, 80f), ("latin", 160f, 40f), ("cyrillic", 210f, 40f), ("large", 270f, 70f) })
        {
            double ink = 1 - a.ShareNear(Panel, 1040, y, 800, h, tolerance: 40);
            Assert.True(ink is > 0.04 and < 0.6, $"{name} text covers {ink:P0} of its line");
        }

        // The car sprite stands out from the road around it.
        var road = a.AtReference(750, 880);
        Assert.True(a.ShareNear(road, 600, 760, 200, 100, tolerance: 30) > 0.6, "road sample is not road");
        Assert.True(a.ShareNear(road, 230, 760, 250, 100, tolerance: 30) < 0.3, "no car on the road");

        // The road layer scrolled between the two screenshots (the speckled asphalt and the lane marks above the car).
        int changed = 0, sampled = 0;
        for (int y = 560; y < 720; y += 6)
            for (int x = 0; x < 900; x += 6, sampled++)
                if (a.AtReference(x, y) != b.AtReference(x, y)) changed++;
        Assert.True(changed > sampled / 10, $"only {changed} of {sampled} sampled pixels changed: the layers do not scroll");
    }

    [Fact]
    public void SampleRunsHeadlessWithTheSameCommandLine()
    {
        var dir = Programs.TempDir("sample-headless");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "at 0.2 click Canvas/PlayButton\nat 0.5 click Canvas/Slider\nat 1 quit\n");
        var r = Programs.Run(Programs.Sample, "--headless", "--data-dir", dir, "--script", script);
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("Sample: button clicked 1", r.stderr);
    }
}
