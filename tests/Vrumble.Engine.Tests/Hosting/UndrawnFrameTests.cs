/*
 * Checks which frames a windowed host leaves undrawn, using frame numbers in place of pictures.
 * WindowLikeHost runs the real GameHost loop with fixed frame times and no input, and its
 * CountingGraphics notes Time.frameCount whenever Render is called. Each test registers scenes,
 * loads the first, runs frames by hand and compares the noted numbers with those expected.
 */
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine.Tests.Hosting;

/// <summary>The window does not draw frames nobody would see: one whose scene was just built, one that quits.</summary>
[Collection("Engine")]
public sealed class UndrawnFrameTests : IDisposable
{
    private sealed class CountingGraphics : NullGraphicsBackend
    {
        public readonly List<int> drawnFrames = new();
        public override void Render(DrawList list) => drawnFrames.Add(Time.frameCount);
    }

    // The window's rule on the headless machinery: a fixed 1/60 s frame and no devices.
    private sealed class WindowLikeHost(HostOptions options) : GameHost(options)
    {
        public readonly CountingGraphics counting = new();
        private readonly RecordingAudioBackend _audio = new();
        public override IGraphicsBackend graphics => counting;
        public override IAudioBackend audio => _audio;
        /// <summary>
        /// Turns on the rule under test: a scene that has only just been built is not drawn.
        /// </summary>
        protected override bool drawsUnstartedScenes => false;
        protected override bool timesFrames => false;
        protected override void PollInput(Input.Frame frame) { }
        protected override double NextFrameDelta() => 1.0 / 60.0;
    }

    private sealed class LoadOnStart : Behaviour
    {
        /// <summary>
        /// Must be set before Start runs; the scene's builder does so right after AddComponent.
        /// </summary>
        public string next = "";
        protected override void Start() => SceneManager.LoadScene(next);
    }

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "vrumble-undrawn-" + Guid.NewGuid().ToString("N"));
    private readonly WindowLikeHost _host;

    public UndrawnFrameTests()
    {
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        Directory.CreateDirectory(_dataDir);
        _host = new WindowLikeHost(new HostOptions { dataDir = _dataDir });
        _host.Start();
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLoop.ResetAll();
        // A file still held open leaves the folder behind and does not fail the test.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) _host.RunFrame(); }

    [Fact]
    public void Scenes_built_one_after_another_are_first_drawn_once_the_last_has_run_a_frame()
    {
        // As at start-up: the entry scene opens the next from a Start, whose build asks for a third at once.
        SceneManager.Register("Entry", () => new GameObject("Loader").AddComponent<LoadOnStart>().next = "Load");
        SceneManager.Register("Load", () => { new GameObject("Loading"); SceneManager.LoadScene("Menu"); });
        SceneManager.Register("Menu", () => new GameObject("Menu"));
        SceneManager.LoadScene("Entry");
        Frames(6);
        // Each of the three scenes costs one undrawn frame, so frame 4 is the first to be drawn.
        Assert.Equal([4, 5, 6], _host.counting.drawnFrames);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_scene_rebuilt_every_frame_is_still_drawn()
    {
        SceneManager.Register("Again", () => SceneManager.LoadScene("Again"));
        SceneManager.LoadScene("Again");
        Frames(3 * (GameHost.MaxUnpresentedFrames + 1));
        // Frames may be skipped only up to a limit. Here four go undrawn and the fifth is drawn
        // regardless, so 15 frames give three pictures.
        Assert.Equal([5, 10, 15], _host.counting.drawnFrames);
    }

    [Fact]
    public void The_frame_that_asks_to_quit_is_not_drawn()
    {
        SceneManager.Register("Still", () => new GameObject("Still"));
        SceneManager.LoadScene("Still");
        Frames(3);
        Application.Quit();
        _host.RunFrame();
        // Frame 1 is left out because the scene was new, frame 4 because quitting was asked for
        // before it ran.
        Assert.Equal([2, 3], _host.counting.drawnFrames);
    }
}
