/*
 * Tests the input scripts that drive a host, first as text and then as played frames.
 * ScriptParseTests checks what Script.Parse makes of each line and how it words its errors, with
 * no engine running. ScriptRunnerTests hands the parsed script to a ScriptRunner, sets that as the
 * host's scriptInput, steps frames of 1/60 s and compares what InputProbe saw with the script's
 * times and positions. The runner must be in place before the frames are stepped, and a failed
 * click or wait shows in its exitCode.
 */
using System.Numerics;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine.Tests.Hosting;

/// <summary>
/// Parsing touches no engine state here, so this class needs neither the Engine collection nor a
/// host.
/// </summary>
public class ScriptParseTests
{
    [Fact]
    public void ActionsKeepTheirArgumentsAndLineNumbers()
    {
        var s = Script.Parse("""
            # comment, then a blank line

            at 0 move 100.5 200
            at 1.5 click MainMenu/Play Button
            at 1.5 key Enter
            at 2 hold joy3
            at 2 type Саша  Alex
            at 3 release Joy3
            at 4 screenshot out/shot.PNG
            at 5 key f12
            at 5 key 7
            at 6 quit
            at 7 measure race two
            at 7 drawlist out/race.txt
            """);
        var a = s.actions;
        Assert.Equal([3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14], a.Select(x => x.line));
        Assert.Equal([(ScriptActionKind.Measure, "race two"), (ScriptActionKind.DrawList, "out/race.txt")], a.Skip(10).Select(x => (x.kind, x.argument)));
        Assert.Equal(new Vector2(100.5f, 200), a[0].point);
        Assert.Equal((ScriptActionKind.Click, "MainMenu/Play Button", 1.5), (a[1].kind, a[1].argument, a[1].time));
        Assert.Equal(KeyCode.Return, a[2].key);
        // Joystick names ignore case: joy3 here and Joy3 below give the same button.
        Assert.Equal((ScriptActionKind.Hold, KeyCode.JoystickButton3), (a[3].kind, a[3].key));
        // The text is the rest of the line as written, with both spaces kept.
        Assert.Equal("Саша  Alex", a[4].argument);
        Assert.Equal((ScriptActionKind.Release, KeyCode.JoystickButton3), (a[5].kind, a[5].key));
        Assert.Equal("out/shot.PNG", a[6].argument);
        // A bare digit means the key in the top row, not the one on the keypad.
        Assert.Equal([KeyCode.F12, KeyCode.Alpha7], new[] { a[7].key, a[8].key });
        Assert.Equal(ScriptActionKind.Quit, a[9].kind);
    }

    [Fact]
    public void WaitforTakesAnOptionalTimeoutAndRelativeTimesCountFromTheLineBefore()
    {
        var a = Script.Parse("""
            at 5 waitfor Result Canvas/Home Button
            at +1.5 click Result Canvas/Home Button
            at 6 waitfor Menu 90
            at +0 quit
            """).actions;
        // The path may contain spaces; only a last word that is a number, like the 90 after Menu,
        // is read as the timeout.
        Assert.Equal((ScriptActionKind.WaitFor, "Result Canvas/Home Button", ScriptRunner.DefaultWaitForSeconds), (a[0].kind, a[0].argument, a[0].timeout));
        // time keeps the bare offset, 1.5 and not 6.5, since the moment the wait ends is unknown
        // when parsing. For the same reason the absolute 6 after it is accepted.
        Assert.Equal((1.5, true), (a[1].time, a[1].relative));
        Assert.Equal(("Menu", 90.0, false), (a[2].argument, a[2].timeout, a[2].relative));
        Assert.Equal((0.0, true), (a[3].time, a[3].relative));
    }

    [Theory]
    [InlineData("at 1 dance", "script:1: unknown action 'dance'")]
    [InlineData("# c\nat 1 key", "script:2: 'key' needs a key name")]
    [InlineData("at 1 key Hyper", "script:1: unknown key 'Hyper'")]
    [InlineData("at soon quit", "script:1: bad time 'soon'")]
    [InlineData("at -1 quit", "script:1: bad time '-1'")]
    [InlineData("at 2 quit\nat 1 quit", "script:2: time 1 is before the previous line's 2")]
    [InlineData("click A/B", "script:1: expected 'at <seconds> <action> [arguments]'")]
    [InlineData("at 1", "script:1: expected 'at <seconds>")]
    [InlineData("at 1 click", "script:1: 'click' needs a hierarchy path")]
    [InlineData("at 1 move 5", "script:1: 'move' needs two numbers")]
    [InlineData("at 1 screenshot shot.jpg", "script:1: screenshot file must end in .png")]
    [InlineData("at 1 quit now", "script:1: 'quit' takes no arguments")]
    [InlineData("at 1 type", "script:1: 'type' needs text")]
    [InlineData("at 1 drawtext", "script:1: 'drawtext' needs a file name")]
    [InlineData("at 1 waitfor", "script:1: 'waitfor' needs a hierarchy path")]
    [InlineData("at 1 measure", "script:1: 'measure' needs a section name")]
    [InlineData("at 1 waitfor A/B 0", "script:1: 'waitfor' timeout must be a positive number")]
    [InlineData("at +x quit", "script:1: bad time '+x'")]
    [InlineData("at 1 focus", "script:1: 'focus' needs on or off")]
    [InlineData("at 1 focus away", "script:1: 'focus' needs on or off, not 'away'")]
    [InlineData("at +-1 quit", "script:1: bad time '+-1'")]
    public void BadLinesNameTheLineAndTheFault(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(text));
        // Only the start is compared, so a case may give a shortened message, as "at 1" does.
        Assert.StartsWith(message, e.Message);
    }
}

/// <summary>Records what the input looked like in each frame.</summary>
public sealed class InputProbe : Behaviour
{
    /// <summary>
    /// down is true for as long as the button is held, pressed only in the frame it goes down. The
    /// frame number is stored because an entry's index need not match it.
    /// </summary>
    public readonly List<(int frame, bool down, bool pressed, Vector2 pointer, bool up, bool space, string typed)> frames = new();

    protected override void Update() => frames.Add((Time.frameCount, Input.GetMouseButton(0), Input.GetMouseButtonDown(0),
        Input.mousePosition, Input.GetKey(KeyCode.UpArrow), Input.GetKey(KeyCode.Space), Input.inputString));
}

/// <summary>
/// The runner, Time, Input and Debug work on static engine state, so these tests share the
/// collection that keeps them from running side by side.
/// </summary>
[Collection("Engine")]
public class ScriptRunnerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _dir = TempFolder.Make("runner");

    public ScriptRunnerTests()
    {
        // Clears what an earlier test left in the statics before the new host starts on them.
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        _host = new HeadlessHost(new HostOptions { dataDir = _dir, assetsDir = UI.UiWorld.assetsDir });
        _host.Start();
    }

    public void Dispose()
    {
        // The host goes first, while the engine state it was started on is still there; only then
        // is that state reset.
        _host.Dispose();
        EngineLoop.ResetAll();
        Debug.logToStandardError = true;
    }

    /// <summary>
    /// Plays a script against a fixed scene and returns the runner with the probe's records. The
    /// button's centre is at (-300, 200) from the middle of a 1920 × 1080 canvas, so a click should
    /// land at (960 - 300, 540 + 200) = (660, 740) with y up.
    /// </summary>
    private (ScriptRunner, InputProbe) Play(string script, int frames, Color? buttonColour = null)
    {
        var runner = new ScriptRunner(Script.Parse(script), canScreenshot: false);
        _host.scriptInput = runner;
        var canvas = new GameObject("Canvas", ui: true);
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(1920, 1080);
        var button = new GameObject("Play Button", canvas.transform, ui: true);
        var brt = (RectTransform)button.transform;
        brt.anchoredPosition = new Vector2(-300, 200);
        brt.sizeDelta = new Vector2(200, 80);
        // Without a colour there is no Canvas or Image, so nothing is drawn, yet the button can
        // still be found and clicked.
        if (buttonColour is Color c)
        {
            canvas.AddComponent<Canvas>();
            button.AddComponent<Image>().color = c;
        }
        // An inactive object gives the failing clicks a path that exists but is not shown.
        new GameObject("Hidden", canvas.transform, ui: true).SetActive(false);
        var probe = new GameObject("Probe").AddComponent<InputProbe>();
        _host.Step(frames);
        return (runner, probe);
    }

    [Fact]
    public void ClickPressesAtTheWidgetCentreForOneFrame()
    {
        var (runner, probe) = Play("at 0.1 click Canvas/Play Button", 12);
        var down = probe.frames.Where(f => f.down).ToList();
        Assert.Single(down);
        Assert.True(down[0].pressed);
        // Centre of the widget in canvas space (-300, 200), on screen with y up.
        Assert.Equal(new Vector2(660, 740), down[0].pointer);
        // 0.1 s is six frames of 1/60 s, so frame 7 is the first with six whole frames before it.
        Assert.True(down[0].frame >= 7, "pressed before its time");
        Assert.Equal(0, runner.exitCode);
        Assert.True(runner.finished);
    }

    [Fact]
    public void ClickPrefersTheShownObjectOverAHiddenOneOfTheSamePath()
    {
        // An earlier root of the same name, built but hidden by its switched-off canvas.
        var hidden = new GameObject("Canvas", ui: true);
        ((RectTransform)hidden.transform).sizeDelta = new Vector2(1920, 1080);
        // The object stays active and only its canvas is off, so a check of the active state alone
        // would still pick it.
        hidden.AddComponent<Canvas>().enabled = false;
        var decoy = new GameObject("Play Button", hidden.transform, ui: true);
        ((RectTransform)decoy.transform).anchoredPosition = new Vector2(300, -200);
        ((RectTransform)decoy.transform).sizeDelta = new Vector2(200, 80);

        // The colour gives the real root an enabled Canvas, to set against the hidden one. A click
        // on the decoy would land at (1260, 340).
        var (_, probe) = Play("at 0.1 click Canvas/Play Button", 12, Color.white);
        Assert.Equal(new Vector2(660, 740), Assert.Single(probe.frames, f => f.down).pointer);
    }

    [Fact]
    public void KeysTapHoldAndReleaseAndTextArrivesOnce()
    {
        var (_, probe) = Play("""
            at 0 key Space
            at 0 key Space
            at 0.05 hold Up
            at 0.05 type Жук
            at 0.2 release Up
            """, 20);
        // Two taps of one key stay two presses with a frame up between them.
        Assert.Equal([true, false, true, false], probe.frames.Take(4).Select(f => f.space));
        // Held from 0.05 s to 0.2 s, which is 0.15 s or 9 frames, with one frame of slack either
        // way.
        int held = probe.frames.Count(f => f.up);
        Assert.InRange(held, 8, 10);
        Assert.Equal(["Жук"], probe.frames.Where(f => f.typed.Length > 0).Select(f => f.typed));
    }

    [Fact]
    public void A_drawtext_line_writes_the_frame_just_drawn_even_without_a_window()
    {
        // The test does not create the lists folder, so writing the file has to.
        var file = Path.Combine(_dir, "lists", "frame.txt");
        var (runner, _) = Play($"at 0.1 drawtext {file}\nat 0.1 click Canvas/Play Button", 12, buttonColour: new Color(1f, 0.5f, 0f, 1f));
        Assert.Equal([file], runner.drawTextsWritten);
        Assert.Equal(0, runner.exitCode);
        // Reference pixels, y down: the button's centre (660, 340), its size 200 × 80; the colour as bytes.
        Assert.Equal(["clear #14171FFF", "rect 560,300 200x80 #FF8000FF"], File.ReadAllLines(file));
    }

    /// <summary>
    /// The three cases are a missing child, an inactive child and a missing root.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Missing")]
    [InlineData("Canvas/Hidden")]
    [InlineData("Nowhere")]
    public void ClickOnNothingStopsTheRunWithCodeThree(string path)
    {
        // Sixty frames would go past 0.5 s, so an unfinished runner means the run was stopped, not
        // that the log line was not yet due.
        var (runner, probe) = Play($"at 0 click {path}\nat 0.5 log never", 60);
        Assert.Equal(ScriptRunner.ClickFailedExitCode, runner.exitCode);
        Assert.True(Application.quitRequested);
        Assert.False(runner.finished);
        Assert.DoesNotContain(probe.frames, f => f.down);
    }

    /// <summary>
    /// Acts by exact frame number, so each change happens once; target and canvas must be set
    /// before their frame comes.
    /// </summary>
    private sealed class ShowLater : Behaviour
    {
        public GameObject? target;
        public Canvas? canvas;
        public int activateAt, enableCanvasAt;

        protected override void Update()
        {
            if (Time.frameCount == activateAt) target!.SetActive(true);
            if (Time.frameCount == enableCanvasAt) canvas!.enabled = true;
        }
    }

    [Fact]
    public void WaitforHoldsTheLinesAfterItUntilTheObjectIsShown()
    {
        var runner = new ScriptRunner(Script.Parse("""
            at 0 waitfor Window/Panel/OK
            at +0.05 click Window/Panel/OK
            at 0.01 log past its time, held until the click
            """), canScreenshot: false);
        _host.scriptInput = runner;
        var window = new GameObject("Window", ui: true);
        var canvas = window.AddComponent<Canvas>();
        canvas.enabled = false;
        var panel = new GameObject("Panel", window.transform, ui: true);
        panel.SetActive(false);
        new GameObject("OK", panel.transform, ui: true);
        var shower = new GameObject("Shower").AddComponent<ShowLater>();
        (shower.target, shower.canvas, shower.activateAt, shower.enableCanvasAt) = (panel, canvas, 10, 20);
        var probe = new GameObject("Probe").AddComponent<InputProbe>();

        _host.Step(40);

        // Active at frame 10 but on a hidden canvas until frame 20: the click comes 0.05 s (3 frames) after that.
        var down = Assert.Single(probe.frames, f => f.down);
        // The canvas goes on during frame 20, the runner can see it in frame 21, and three more
        // frames make 24. The log line's absolute 0.01 has long passed by then but still waits its
        // turn.
        Assert.Equal(24, down.frame);
        Assert.True(runner.finished);
        Assert.Equal(0, runner.exitCode);
    }

    [Fact]
    public void WaitforThatTimesOutStopsTheRunWithCodeThreeAndOneLine()
    {
        var log = new List<(LogType type, string text, double at)>();
        // Notes the clock as each message arrives, so the moment of the timeout can be checked
        // afterwards.
        Debug.messageLogged += (t, m) => log.Add((t, m, Time.realtimeSinceStartupAsDouble));
        var runner = new ScriptRunner(Script.Parse("at 0.5 waitfor Nowhere/Thing 2\nat +0 log never"), canScreenshot: false);
        _host.scriptInput = runner;
        // The frame limit is only a stop for a runner that never gives up; 1000 frames are over 16
        // s, well past the 2.5 s expected.
        _host.Run(() => Time.frameCount > 1000);

        Assert.Equal(ScriptRunner.ClickFailedExitCode, runner.exitCode);
        var line = Assert.Single(log, l => l.type == LogType.Error);
        Assert.Equal("script line 1: waitfor: nothing shown at 'Nowhere/Thing' after 2 s", line.text);
        // Waiting from 0.5 s, two seconds on the manual clock.
        Assert.Equal(0.5 + 2, line.at, 1e-6);
        Assert.DoesNotContain(log, l => l.text == "never");
    }

    [Fact]
    public void WorldObjectsAreClickedWhereTheCameraShowsThem()
    {
        // The tag marks this as the main camera, which CentreOf has to find without being handed
        // one.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 0, -10);
        var car = new GameObject("Car");
        car.transform.position = new Vector3(3, -2, 0);
        _host.Step();
        // Two units right of the camera, two below the centre, 108 pixels a unit.
        Assert.Equal(new Vector2(960 + 216, 540 - 216), ScriptRunner.CentreOf(car));
    }
}
