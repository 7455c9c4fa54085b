using System.Numerics;

namespace Vrumble.Engine.Backends.Headless;

/// <summary>
/// No window, no GPU, no sound card: a manual clock (1/60 s a frame unless told otherwise), input driven by the
/// caller, and records of what would have been drawn, played and opened. Nothing lands at a frame that depends
/// on wall time: the dates the game reads follow the manual clock from <see cref="HostOptions.startDate"/>, and
/// web requests are awaited before the clock moves on (see <see cref="WebRequest"/>).
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>The date a headless clock starts at when none is given: 1 June 2025, 12:00 UTC.</summary>
    public static readonly DateTime DefaultStartDate = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly HashSet<KeyCode> _held = new();
    private readonly List<KeyCode> _releaseNextFrame = new();
    private readonly List<KeyCode> _pressNextFrame = new();
    private readonly HashSet<KeyCode> _justReleased = new();
    private string _typed = "";
    private Vector2 _scroll;
    private readonly Vector2[] _sticks = new Vector2[2];
    private bool _focused = true;

    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions())
    {
        recordingAudio = new RecordingAudioBackend();
        links = new HeadlessLinkRecorder();
    }

    public override IGraphicsBackend graphics { get; } = new NullGraphicsBackend();
    public override IAudioBackend audio => recordingAudio;

    /// <summary>Every sound call the game made.</summary>
    public RecordingAudioBackend recordingAudio { get; }

    /// <summary>Links the game asked to open.</summary>
    public HeadlessLinkRecorder links { get; }

    /// <summary>Seconds the next frames advance.</summary>
    public double frameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Pointer position in reference pixels, y up.</summary>
    public Vector2 pointer { get; set; } = new(960, 540);

    protected override bool timesFrames => false;

    public override void Start()
    {
        base.Start();
        // No window: the fullscreen state is only kept (and stored when switched), so switching it can be tested.
        Screen.fullScreen = options.fullscreen;
        Clock.FollowHostClock(options.startDate ?? DefaultStartDate);
        WebRequest.hostAwaits = true;
        Reachability.holdFirstAnswer = true;
        LinkOpener.backend = links;
        Screen.SetSize(options.windowWidth, options.windowHeight);
    }

    protected override double NextFrameDelta()
    {
        // What was asked of the network in the last frame is answered before the clock moves.
        WebRequest.AwaitInFlight();
        return frameSeconds;
    }

    protected override void PollInput(Input.Frame frame)
    {
        // A key released this frame stays up for the frame even when pressed again right away,
        // so two taps in a row are two presses.
        _justReleased.Clear();
        foreach (var k in _releaseNextFrame) if (_held.Remove(k)) _justReleased.Add(k);
        _releaseNextFrame.Clear();
        for (int i = _pressNextFrame.Count - 1; i >= 0; i--)
        {
            var k = _pressNextFrame[i];
            if (_justReleased.Contains(k)) continue;
            _held.Add(k);
            _pressNextFrame.RemoveAt(i);
        }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++) frame.SetKey(k, _held.Contains(k));
        frame.SetPointer(pointer);
        frame.SetFocused(_focused);
        frame.SetStick(0, _sticks[0]);
        frame.SetStick(1, _sticks[1]);
        if (_scroll != Vector2.Zero) { frame.AddScroll(_scroll); _scroll = Vector2.Zero; }
        if (_typed.Length > 0) { frame.AddTyped(_typed); _typed = ""; }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real (clock) time passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Holds a key from the next frame on.</summary>
    public void Press(KeyCode key) => _pressNextFrame.Add(key);

    /// <summary>Releases a key from the next frame on.</summary>
    public void Release(KeyCode key) => _releaseNextFrame.Add(key);

    /// <summary>Presses a key for exactly one frame (runs that frame and the release frame is scheduled).</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        RunFrame();
        Release(key);
    }

    /// <summary>Pointer down at a position (reference pixels, y up) from the next frame on.</summary>
    public void PointerDown(Vector2 position)
    {
        pointer = position;
        Press(KeyCode.Mouse0);
    }

    public void PointerUp() => Release(KeyCode.Mouse0);

    /// <summary>A full click at a position: down for one frame, up in the next.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        RunFrame();
        PointerUp();
        RunFrame();
    }

    /// <summary>Drags from one point to another over several frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            pointer = Vector2.Lerp(from, to, i / (float)frames);
            RunFrame();
        }
        PointerUp();
        RunFrame();
    }

    /// <summary>Holds controller <paramref name="pad"/>'s left stick at <paramref name="value"/> (y up) from the next frame on.</summary>
    public void SetStick(int pad, Vector2 value) => _sticks[pad] = value;

    /// <summary>Whether the window has the focus, from the next frame on.</summary>
    public void SetFocus(bool focused) => _focused = focused;

    /// <summary>Types text in the next frame.</summary>
    public void Type(string text) => _typed += text;

    /// <summary>Turns the wheel in the next frame.</summary>
    public void Scroll(Vector2 delta) => _scroll += delta;
}
