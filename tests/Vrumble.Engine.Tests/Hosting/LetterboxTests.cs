using System.Numerics;

namespace Vrumble.Engine.Tests.Hosting;

public class LetterboxTests
{
    [Theory]
    // window w, h → scale, picture x, y (bars on the long side only)
    [InlineData(1920, 1080, 1.0, 0, 0)]
    [InlineData(1280, 720, 0.6667, 0, 0)]
    [InlineData(1280, 900, 0.6667, 0, 90)]
    [InlineData(2560, 1080, 1.0, 320, 0)]
    [InlineData(800, 1200, 0.4167, 0, 375)]
    public void PictureFitsCentredWithBars(int w, int h, double scale, double x, double y)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.scale, 3);
        Assert.Equal((x, y), (Math.Round(box.x, 1), Math.Round(box.y, 1)));
        Assert.Equal(w, box.x * 2 + box.width, 2);
        Assert.Equal(h, box.y * 2 + box.height, 2);
    }

    [Fact]
    public void PointerMapsBackToReferencePixelsWithYUp()
    {
        var box = Letterbox.For(1280, 900);
        // Window top-left of the picture is the reference top-left: x 0, y 1080 when y grows upwards.
        Assert.Equal(new Vector2(0, 1080), box.WindowToReference(new Vector2(0, 90)));
        Assert.Equal(new Vector2(960, 540), box.WindowToReference(new Vector2(640, 450)));
        Assert.Equal(new Vector2(1920, 0), box.WindowToReference(new Vector2(1280, 810)));
        // In the bar above the picture the pointer is outside the reference screen.
        Assert.True(box.WindowToReference(new Vector2(640, 10)).Y > 1080);
        // A reference rectangle (y down) lands on the window where the pointer finds it again.
        var r = box.ReferenceToWindow(new Rect(1060, 470, 360, 100));
        var centre = box.WindowToReference(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Assert.Equal(1240, centre.X, 3);
        Assert.Equal(1080 - 520, centre.Y, 3);
    }

    [Fact]
    public void ScissorsSnapToWholePixelsWithoutGaps()
    {
        // Two clips that touch in reference pixels touch in the window too.
        var box = Letterbox.For(1366, 768);
        var left = Letterbox.Snap(box.ReferenceToWindow(new Rect(0, 0, 333, 100)));
        var right = Letterbox.Snap(box.ReferenceToWindow(new Rect(333, 0, 333, 100)));
        Assert.Equal(left.x + left.width, right.x);
        Assert.Equal((0, 0), (Letterbox.Snap(new Rect(5, 5, -3, -3)).width, Letterbox.Snap(new Rect(5, 5, -3, -3)).height));
    }
}
