/*
 * Tests the desktop extras that a headless host carries: the fullscreen switch, the frame display,
 * the log window, screenshots and focus loss. Tests feed keys, wheel and clicks to the host, run
 * frames, then read the tools' state, the text in the draw list, the log and the files in the
 * world's data folder. ActionProbe stands in the scene for the game, so input that the tools keep
 * for themselves shows up as missing from its records. Press, Release and Scroll need a Step after
 * them before anything is checked, while the local Tap steps by itself.
 */
using System.Numerics;
using System.Text;
using Vrumble.Engine.Backends.Headless;
using Vrumble.Engine.Tests.UI;
using Vrumble.Testing;

namespace Vrumble.Engine.Tests.Hosting;

/// <summary>Records which actions each frame's updates heard go down.</summary>
public sealed class ActionProbe : Behaviour
{
    /// <summary>
    /// Entries of one frame stand in ascending InputAction order, because Update walks the enum
    /// from 0 up to Count; a key bound to two actions adds two entries.
    /// </summary>
    public readonly List<InputAction> heard = new();
    /// <summary>
    /// Zero, the default, allocates nothing; a positive value is the array's length, to which the
    /// runtime adds a header.
    /// </summary>
    public int allocateEachFrame;
    public int wheelFrames, clicks;

    protected override void Update()
    {
        // Counts frames, not distance: a wheel delta of 2 in one frame adds one.
        if (Input.mouseScrollDelta != Vector2.Zero) wheelFrames++;
        if (Input.GetMouseButtonDown(0)) clicks++;
        for (var a = (InputAction)0; a < InputAction.Count; a++)
            if (InputActions.GetDown(a)) heard.Add(a);
        // KeepAlive uses the array, so the allocation cannot be dropped as dead code.
        if (allocateEachFrame > 0) GC.KeepAlive(new byte[allocateEachFrame]);
    }
}

/// <summary>
/// Engine state such as Input, Screen and Debug is static, so the shared collection keeps these
/// tests from running in parallel with the others in it. xUnit builds a new instance for each test,
/// which gives each one its own world and probe.
/// </summary>
[Collection("Engine")]
public class DesktopToolsTests : IDisposable
{
    private readonly UiWorld _w = new(withEventSystem: false);
    private readonly ActionProbe _probe;

    public DesktopToolsTests()
    {
        _probe = new GameObject("Probe").AddComponent<ActionProbe>();
        _w.host.Step();
    }

    public void Dispose() => _w.Dispose();

    private HeadlessHost host => _w.host;
    private DesktopTools tools => _w.host.desktop;

    private void Tap(KeyCode key)
    {
        host.Tap(key);
        host.Step();
    }

    /// <summary>The texts drawn this frame, one string per line (pieces on one height joined in order).</summary>
    private List<string> DrawnLines()
    {
        var rows = new SortedDictionary<float, List<(float x, string s)>>();
        foreach (ref readonly var c in host.drawList.Items)
        {
            if (c.kind != DrawKind.Text) continue;
            // Rounding to a whole pixel puts pieces whose heights differ by a fraction into one
            // row: 99.8 and 100.2 both land on 100.
            float y = MathF.Round(c.dest.y);
            if (!rows.TryGetValue(y, out var row)) rows[y] = row = new();
            row.Add((c.dest.x, c.TextSpan.ToString()));
        }
        // Rows come out in ascending y. Pieces are joined with no space between them, which is why
        // expected texts read like "work0.0 ms": the label and its value are separate draws.
        return rows.Values.Select(r => string.Concat(r.OrderBy(p => p.x).Select(p => p.s))).ToList();
    }

    [Fact]
    public void Alt_Enter_switches_fullscreen_and_stores_it_while_Enter_alone_still_submits()
    {
        Tap(KeyCode.Return);
        Assert.Equal([InputAction.Submit], _probe.heard);
        Assert.False(Screen.fullScreen);

        _probe.heard.Clear();
        // Alt goes down a frame before Return, so it is already held when Return arrives.
        host.Press(KeyCode.LeftAlt);
        host.Step();
        host.Press(KeyCode.Return);
        host.Step();
        Assert.True(Screen.fullScreen);
        Assert.Equal(1, PlayerPrefs.GetInt(WindowPlacement.FullscreenKey));
        // Alt let go first: the Enter still held is not a press of the highlighted button.
        host.Release(KeyCode.LeftAlt);
        host.Step(3);
        host.Release(KeyCode.Return);
        host.Step();
        Assert.Empty(_probe.heard);

        host.Press(KeyCode.RightAlt);
        host.Step();
        Tap(KeyCode.KeypadEnter);
        host.Release(KeyCode.RightAlt);
        host.Step();
        Assert.False(Screen.fullScreen);
        Assert.Equal(0, PlayerPrefs.GetInt(WindowPlacement.FullscreenKey));
        Assert.Empty(_probe.heard);
        // One message per switch, in order; a held Return that switched again would add a third.
        Assert.Equal(["Fullscreen on", "Fullscreen off"], _w.log.Select(l => l.text).Where(t => t.StartsWith("Fullscreen", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_frame_display_shows_the_host_frame_time_and_the_bytes_each_frame_allocates()
    {
        _probe.allocateEachFrame = 1000; // 1024 bytes with the array's header
        Tap(KeyCode.F3);
        Assert.True(tools.frameDisplayOpen);
        // Runs past a full graph, so the frames around opening the display have left it; the
        // maximum can equal the steady 1024 B only when no costlier frame is still counted.
        host.Step(DesktopTools.GraphFrames + 30);

        var lines = DrawnLines();
        Assert.Contains("Frame time, last 2 s (F3 closes)", lines);
        // A headless frame lasts 1/60 s: 1000 / 60 = 16.7 ms, or 60 fps.
        Assert.Contains(lines, l => l.StartsWith("frame16.7 ms · 60fps · max16.7 ms", StringComparison.Ordinal));
        // Headless frames are not timed against the wall clock.
        Assert.Contains(lines, l => l == "work0.0 mspresenting and waiting0.0 ms");
        Assert.Contains(lines, l => l == "allocated per frame1024 B · max1024 B");
        // One bar stack per frame of the last two seconds, over the graph's background and its two guide lines.
        Assert.InRange(host.drawList.Items.ToArray().Count(c => c.kind == DrawKind.Rectangle), DesktopTools.GraphFrames, 3 * DesktopTools.GraphFrames + 8);

        Tap(KeyCode.F3);
        Assert.False(tools.frameDisplayOpen);
        Assert.DoesNotContain("Frame time, last 2 s (F3 closes)", DrawnLines());
    }

    [Fact]
    public void The_display_and_the_log_window_allocate_nothing_per_frame()
    {
        for (int i = 0; i < 60; i++) Debug.Log("line " + i);
        Tap(KeyCode.F3);
        Tap(KeyCode.F9);
        // Fills the graph and gets first-use allocations over with before the measurement starts.
        host.Step(DesktopTools.GraphFrames);

        long bytes = Allocations.During(() =>
        {
            host.Step(60);
            host.Scroll(new Vector2(0, 2));
            host.Step(60);
        });

        Assert.True(tools.frameDisplayOpen && tools.logWindowOpen);
        // The wheel moves three lines a notch, so a delta of 2 gives 6.
        Assert.Equal(6, tools.logScroll);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void The_log_window_shows_the_end_of_the_log_file_and_new_lines_and_takes_the_keys_it_scrolls_with()
    {
        var path = Debug.logFilePath!;
        Assert.StartsWith(_w.dataDir, path);
        for (int i = 0; i < 100; i++) Debug.Log("before " + i);
        // Cleared before F9, so the later Empty checks cover the opening key as well as the
        // scrolling ones.
        _probe.heard.Clear();
        Tap(KeyCode.F9);

        Assert.True(tools.logWindowOpen);
        Assert.Equal("before 99", tools.logLines[^1]);
        Assert.Contains("before 0", tools.logLines);
        var lines = DrawnLines();
        Assert.Contains("Log file: " + path, lines);
        Assert.Contains("before 99", lines);
        // Loaded but not drawn: the window opens at the end of the log, and the 100 lines do not
        // all fit.
        Assert.DoesNotContain("before 0", lines);

        Debug.Log("while open");
        host.Step();
        Assert.Equal("while open", tools.logLines[^1]);

        // Up, down and the pages scroll the log, not the screen under it; Home and End go to either end.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.DownArrow);
        // logScroll counts lines up from the end, so two up and one down leave 1.
        Assert.Equal(1, tools.logScroll);
        Tap(KeyCode.PageUp);
        Assert.True(tools.logScroll > 10);
        Tap(KeyCode.Home);
        lines = DrawnLines();
        Assert.Contains(tools.logLines[0], lines);
        Assert.Contains("before 0", lines);
        Tap(KeyCode.End);
        Assert.Equal(0, tools.logScroll);
        host.Scroll(new Vector2(0, 1));
        host.Step();
        Assert.Equal(3, tools.logScroll);
        // The wheel and clicks are the window's too: nothing under it scrolls or is pressed.
        host.Click(new Vector2(960, 540));
        Assert.Equal((0, 0), (_probe.wheelFrames, _probe.clicks));
        // A new line does not move what the player is reading.
        Debug.Log("later");
        host.Step();
        // The offset is measured from the end, so one added line must raise it from 3 to 4 to keep
        // the same lines in view.
        Assert.Equal(4, tools.logScroll);
        Assert.Empty(_probe.heard);

        // Escape closes it and goes no further.
        Tap(KeyCode.Escape);
        Assert.False(tools.logWindowOpen);
        Assert.Empty(_probe.heard);
        Tap(KeyCode.UpArrow);
        // With the window closed the same key reaches the game, where it stands for two actions.
        Assert.Equal([InputAction.Up, InputAction.Player1Up], _probe.heard);
        host.Click(new Vector2(960, 540));
        Assert.Equal(1, _probe.clicks);
    }

    [Fact]
    public void A_long_log_is_read_from_its_end_only_in_whole_lines()
    {
        // Another writer's share of the file: far more than the window reads.
        using (var f = new FileStream(Debug.logFilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            var text = new StringBuilder();
            for (int i = 0; i < 20000; i++) text.Append("filler line number ").Append(i).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            // The text is 488,890 bytes: 20,000 lines of 20 characters besides the number, plus
            // 88,890 digits.
            Assert.True(bytes.Length > 4 * DesktopTools.LogTailBytes);
            f.Write(bytes);
        }
        Tap(KeyCode.F9);

        Assert.Equal("filler line number 19999", tools.logLines[^1]);
        Assert.InRange(tools.logLines.Count, 100, DesktopTools.LogLinesKept);
        // The anchors reject a first line cut where the read began, such as "ine number 7".
        Assert.All(tools.logLines, l => Assert.Matches("^filler line number [0-9]+$", l));
        // The 1 stands for each line's newline; the filler is plain ASCII, so characters equal
        // bytes.
        Assert.True(tools.logLines.Sum(l => l.Length + 1) <= DesktopTools.LogTailBytes);
    }

    [Fact]
    public void A_screenshot_without_a_window_says_so_on_screen_and_in_the_log_for_a_few_seconds()
    {
        Tap(KeyCode.F12);

        Assert.Equal("Screenshot not saved: the window's picture could not be captured", tools.notice);
        Assert.Contains("Screenshot not saved: the window's picture could not be captured", DrawnLines());
        Assert.Contains(_w.log, l => l.type == LogType.Error && l.text.StartsWith("Screenshot not saved in " + Path.Combine(_w.dataDir, "screenshots"), StringComparison.Ordinal));
        // GetFiles throws when the folder is missing, so this also shows that the folder was made
        // although no picture was written.
        Assert.Empty(Directory.GetFiles(Path.Combine(_w.dataDir, "screenshots")));

        // Checks half a second before the notice runs out, then half a second after.
        host.StepSeconds(DesktopTools.NoticeSeconds - 0.5);
        Assert.NotNull(tools.notice);
        host.StepSeconds(1);
        Assert.Null(tools.notice);
        Assert.Empty(DrawnLines());
    }

    /// <summary>
    /// Stands in for a window's capture: three bytes are enough, since the tests look only at names
    /// and counts of pictures, not at their content.
    /// </summary>
    private sealed class PictureBackend(bool works) : NullGraphicsBackend
    {
        public override bool TakeScreenshot(string path)
        {
            if (!works) return false;
            File.WriteAllBytes(path, [1, 2, 3]);
            return true;
        }
    }

    [Fact]
    public void Screenshots_are_named_by_the_host_clock_and_never_written_over()
    {
        var folder = Path.Combine(_w.dataDir, "screenshots");
        Directory.CreateDirectory(folder);
        // No frame is stepped in this test, so both requests are expected to carry this same
        // second and collide with the file written below.
        var stamp = Clock.Now().ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        var taken = Path.Combine(folder, $"vrumble-{stamp}.png");
        File.WriteAllText(taken, "an earlier shot");

        var backend = new PictureBackend(works: true);
        tools.RequestScreenshot();
        // The request is only carried out here; calling AfterRender directly lets the test hand in
        // its own backend.
        tools.AfterRender(backend);
        var first = tools.lastScreenshot;
        tools.RequestScreenshot();
        tools.AfterRender(backend);

        // The plain name is taken, so numbering starts at 2, and the second request then finds 2
        // taken as well.
        Assert.Equal(Path.Combine(folder, $"vrumble-{stamp}-2.png"), first);
        Assert.Equal(Path.Combine(folder, $"vrumble-{stamp}-3.png"), tools.lastScreenshot);
        Assert.Equal("an earlier shot", File.ReadAllText(taken));
        Assert.Equal(3, Directory.GetFiles(folder).Length);
        Assert.Equal("Screenshot saved: " + tools.lastScreenshot, tools.notice);
        Assert.Contains(_w.log, l => l.text == "Screenshot saved: " + first);
    }

    [Fact]
    public void A_screenshots_folder_that_cannot_be_made_is_reported()
    {
        // A file of that name makes creating the folder fail, even though the backend itself could
        // save.
        File.WriteAllText(Path.Combine(_w.dataDir, "screenshots"), "a file in the folder's place");
        tools.RequestScreenshot();
        tools.AfterRender(new PictureBackend(works: true));

        Assert.StartsWith("Screenshot not saved: ", tools.notice);
        Assert.Null(tools.lastScreenshot);
        Assert.Contains(_w.log, l => l.type == LogType.Error && l.text.StartsWith("Screenshot not saved in ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scripted_focus_loss_holds_until_the_focus_comes_back()
    {
        host.scriptInput = new ScriptRunner(Script.Parse("at 0.5 focus off\nat 1 focus on\n"), canScreenshot: false);
        var seen = new List<(bool focused, bool lost)>();
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            seen.Add((Application.isFocused, Input.focusLost));
        }
        Assert.Equal(1, seen.Count(s => s.lost));
        // Off from 0.5 s to 1 s is 30 frames at 60 a second, with one frame of slack either way.
        Assert.InRange(seen.Count(s => !s.focused), 29, 31);

        // Without the script, the host's own SetFocus is tested: focusLost is true for one frame,
        // while isFocused stays false.
        host.scriptInput = null;
        host.SetFocus(false);
        host.Step();
        Assert.True(Input.focusLost);
        host.Step();
        Assert.False(Input.focusLost || Application.isFocused);
    }

    [Theory]
    [InlineData("Saved: {0}", "Saved: /d/a.png")]
    [InlineData("Saved", "Saved /d/a.png")]          // a translation that lost its slot still says where
    [InlineData("Saved {0} {", "Saved {0} { /d/a.png")]
    public void A_text_that_does_not_format_still_shows_the_path(string format, string shown)
    {
        // A format without a slot, or one that cannot be parsed because of an unclosed brace, is
        // kept as written and gets the path after a space.
        Assert.Equal(shown, DesktopTools.Fill(format, "/d/a.png"));
    }
}
