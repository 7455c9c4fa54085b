namespace Vrumble.Engine.Tests.Hosting;

public class WindowPlacementTests
{
    // Two monitors side by side: 1920x1080 at the origin, 1280x1024 to its right.
    private static readonly WindowRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    // On a screen: kept as it is, on either monitor.
    [InlineData(100, 80, 1280, 720, 100, 80, 1280, 720)]
    [InlineData(2000, 100, 1000, 700, 2000, 100, 1000, 700)]
    // Hanging off an edge: pulled in whole onto the monitor it overlaps most.
    [InlineData(1200, 500, 1280, 720, 640, 360, 1280, 720)]
    [InlineData(3000, 900, 800, 600, 2400, 424, 800, 600)]
    [InlineData(-300, -50, 800, 600, 0, 0, 800, 600)]
    // Off every monitor (one unplugged): centred on the first.
    [InlineData(9000, 9000, 1280, 720, 320, 180, 1280, 720)]
    [InlineData(-5000, 200, 800, 600, 560, 240, 800, 600)]
    // Larger than the screen it is on: shrunk to it.
    [InlineData(0, 0, 4000, 3000, 0, 0, 1920, 1080)]
    [InlineData(1920, 0, 1500, 1200, 1920, 0, 1280, 1024)]
    // Nonsense sizes take the default size.
    [InlineData(100, 100, 0, 720, 100, 100, 1280, 720)]
    [InlineData(100, 100, -5, -5, 100, 100, 1280, 720)]
    [InlineData(100, 100, 99999, 500, 100, 100, 1280, 720)]
    // Far-out numbers do not overflow.
    [InlineData(int.MaxValue, int.MinValue, 1280, 720, 320, 180, 1280, 720)]
    public void A_stored_place_is_brought_back_whole_onto_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = WindowPlacement.Fit(new WindowRect(x, y, w, h), TwoMonitors, (1280, 720));
        Assert.Equal(new WindowRect(ex, ey, ew, eh), fit);
    }

    [Fact]
    public void A_default_size_larger_than_a_small_screen_is_shrunk_and_no_monitor_leaves_the_place_alone()
    {
        Assert.Equal(new WindowRect(0, 0, 1024, 600), WindowPlacement.Fit(new WindowRect(0, 0, 1280, 720), [new(0, 0, 1024, 600)], (1280, 720)));
        // Monitors that report no size count as none.
        Assert.Equal(new WindowRect(-40, 30, 800, 600), WindowPlacement.Fit(new WindowRect(-40, 30, 800, 600), [new(0, 0, 0, 0)], (1280, 720)));
        Assert.Equal(new WindowRect(5, 5, 1280, 720), WindowPlacement.Fit(new WindowRect(5, 5, 20, 20), [], (1280, 720)));
    }
}
