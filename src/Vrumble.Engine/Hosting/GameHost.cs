namespace Vrumble.Engine;

/// <summary>Settings a host starts with (from the command line).</summary>
public sealed class HostOptions
{
    public string? dataDir;
    public string? assetsDir;
    public string? language;
    public bool tv;
    public int? seed;
    public int windowWidth = 1280;
    public int windowHeight = 720;
    /// <summary>The size was asked for (<c>--window</c>): the stored size and place are not used.</summary>
    public bool windowGiven;
    public bool fullscreen;
    public string title = "Vrumble";
    /// <summary>Measure each frame's work against presenting it, and run the window unthrottled.</summary>
    public bool frameStats;
    /// <summary>Draw every command blended over the clear, with no fill cuts (to compare against).</summary>
    public bool plainDrawing;
    /// <summary>Screenshots also save the frame drawn with no fill cuts.</summary>
    public bool drawCheck;
    /// <summary>Draw straight into the window, never through the software rasteriser's fast target.</summary>
    public bool directDrawing;
    /// <summary>Draw every command every frame, never laying a still part of the screen over from a layer.</summary>
    public bool noLayers;
    /// <summary>Headless only: the UTC date the host clock starts at (default <see cref="Backends.Headless.HeadlessHost.DefaultStartDate"/>).</summary>
    public DateTime? startDate;
    /// <summary>A race recording to play back (full path), or null.</summary>
    public string? replayFile;
    /// <summary>
    /// A hierarchy path: once a presented frame first shows it, one line "shown PATH frame N" goes to standard
    /// output (the start-up bench stamps its arrival; the game itself reads no clock for it).
    /// </summary>
    public string? markShown;
}

/// <summary>
/// A host owns the clock, the input source, the graphics and the sound. The window host and the headless host
/// run the same frame loop.
/// </summary>
public abstract class GameHost : IDisposable
{
    private bool _started;
    private readonly Action<Input.Frame> _poll;
    private readonly Action _desktopUpdate;
    private long _bytesBefore;

    /// <summary>The running host.</summary>
    public static GameHost? current { get; private set; }

    /// <summary>The last frame's draw list.</summary>
    public DrawList drawList { get; } = new();

    public HostOptions options { get; }

    /// <summary>Frame timings when <see cref="HostOptions.frameStats"/> is on.</summary>
    public FrameStats? frameStats { get; }

    protected GameHost(HostOptions options)
    {
        this.options = options;
        _markShown = options.markShown;
        _poll = frame =>
        {
            PollInput(frame);
            scriptInput?.Apply(frame);
            if (_feeding)
            {
                // The recording decides the whole frame; the devices are still polled so the window keeps its size.
                frame.ClearAdded();
                frameFeed!.Fill(frame);
            }
            frameRecorder?.Record(frame, _frameDelta, _frameHeld);
        };
        if (options.frameStats) frameStats = new FrameStats();
        _desktopUpdate = desktop.Update;
    }

    /// <summary>Alt+Enter, F12, F3 and F9: fullscreen, screenshots, the frame display and the log window.</summary>
    public DesktopTools desktop { get; } = new();

    /// <summary>
    /// False where frame timings would read the wall clock in a run that must not (headless): the frame display then
    /// shows the host clock's frame time and no work or presenting time.
    /// </summary>
    protected virtual bool timesFrames => true;

    /// <summary>
    /// False where frames nobody would see are not drawn (the window): the one in which a scene was built (its
    /// components have not started) and the one in which the game asked to quit. The headless host draws every
    /// frame, so a test sees each frame's draw list.
    /// </summary>
    protected virtual bool drawsUnstartedScenes => true;

    /// <summary>Most frames in a row left undrawn because each built a scene.</summary>
    public const int MaxUnpresentedFrames = 4;

    private int _unpresented;

    /// <summary>Scripted input merged into every frame after the host's own (the command line's --script).</summary>
    public IScriptInput? scriptInput { get; set; }

    /// <summary>Hears every frame's input, step and clock hold (recording a race).</summary>
    public IFrameRecorder? frameRecorder { get; set; }

    /// <summary>Supplies the frames in place of the devices and the clock until it runs out (playing one back).</summary>
    public IFrameFeed? frameFeed { get; set; }

    private double _frameDelta;
    private bool _frameHeld, _feeding;
    private string? _markShown;

    public abstract IGraphicsBackend graphics { get; }
    public abstract IAudioBackend audio { get; }

    /// <summary>Fills this frame's input.</summary>
    protected abstract void PollInput(Input.Frame frame);

    /// <summary>Real seconds since the previous frame (waits for the frame's turn where the host paces itself).</summary>
    protected abstract double NextFrameDelta();

    /// <summary>True when the window was closed or the game asked to quit.</summary>
    public virtual bool closeRequested => Application.quitRequested;

    /// <summary>Sets up the services; call once before the first frame.</summary>
    public virtual void Start()
    {
        if (_started) return;
        _started = true;
        current = this;
        Application.Configure(options.dataDir, options.assetsDir);
        Device.Configure(options.language, options.tv);
        if (options.seed is int seed) Rng.InitState(seed);
        MainThreadDispatcher.BindMainThread();
        // Requests land when they end; a host that paces itself on them says so after this.
        WebRequest.hostAwaits = false;
        Application.isPlaying = true;
        Analytics.Initialize();
        Graphics.backend = graphics;
        Audio.backend = audio;
    }

    /// <summary>Runs one frame: logic, then drawing.</summary>
    public void RunFrame()
    {
        if (!_started) Start();
        var delta = NextFrameDelta();
        bool held = Time.gameClockHeld;
        _feeding = false;
        if (frameFeed is { } feed)
        {
            if (feed.Next(out var fed, out held))
            {
                _feeding = true;
                delta = fed;
                Time.gameClockHeld = held;
            }
            else
            {
                frameFeed = null;
                held = Time.gameClockHeld = false;
            }
        }
        _frameDelta = delta;
        _frameHeld = held;
        // Frame timings measure the machine, not the game: they are only printed or shown, never read by the game.
        bool timed = frameStats is not null || timesFrames;
        long start = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        EngineLoop.Frame(delta, _poll, _desktopUpdate, inputHeld: _feeding && held);
        // A scene built at the end of this frame has started none of its components: its picture would be half set
        // up (at start-up, an empty screen, a loading line gone the next frame, the race's panels before the menu
        // covers them). The window keeps the last one until the new scene has run a frame; a scene rebuilt every
        // frame is still shown. Nor is a frame drawn once the game has asked to quit: the window closes after it.
        bool present = drawsUnstartedScenes
            || !(Application.quitRequested || (SceneManager.builtThisFrame && _unpresented < MaxUnpresentedFrames));
        long afterWork, afterRender;
        if (present)
        {
            _unpresented = 0;
            EngineLoop.BuildDrawList(drawList);
            desktop.Draw(drawList);
            Graphics.lastFrame = drawList;
            afterWork = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            graphics.Render(drawList);
            afterRender = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            if (frameStats is not null) frameStats.Add(start, afterWork, afterRender, drawList.Overdraw());
            if (_markShown is { } mark && UiQuery.IsShown(ScriptRunner.FindActive(mark)))
            {
                _markShown = null;
                Console.Out.WriteLine($"shown {mark} frame {Time.frameCount}");
                Console.Out.Flush();
            }
        }
        else
        {
            _unpresented++;
            afterWork = afterRender = timed ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        }
        desktop.AfterRender(graphics);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        desktop.frames.Add((float)(delta * 1000.0),
            timesFrames ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(start, afterWork).TotalMilliseconds : 0f,
            timesFrames ? (float)System.Diagnostics.Stopwatch.GetElapsedTime(afterWork, afterRender).TotalMilliseconds : 0f,
            _bytesBefore == 0 ? 0 : bytes - _bytesBefore);
        _bytesBefore = bytes;
        scriptInput?.AfterFrame();
    }

    /// <summary>Runs frames until the game quits or <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        if (!_started) Start();
        while (!closeRequested && (stop is null || !stop())) RunFrame();
    }

    public virtual void Dispose()
    {
        if (_started) Application.RaiseQuitting();
        PlayerPrefs.Shutdown();
        Analytics.Shutdown();
        Application.isPlaying = false;
        Debug.CloseLogFile();
        if (ReferenceEquals(current, this)) current = null;
        GC.SuppressFinalize(this);
    }
}
