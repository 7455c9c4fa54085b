using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// The window host: a resizable, high-dpi aware window that letterboxes the 1920×1080 picture, the real clock,
/// keyboard, pointer, wheel, typed text and the first game controller. Raylib is called from the main thread only.
/// </summary>
public sealed class RaylibHost : GameHost
{
    /// <summary>Longest real frame the clock accepts (a hitch, a dragged window).</summary>
    public const double MaxFrameSeconds = 0.25;

    private readonly RaylibGraphics _graphics = new();
    private readonly RaylibAudio _audio = new();
    private bool _open;
    private bool _firstFrame = true;
    private int _renderW, _renderH;
    private bool _placed;
    private bool _borderless;
    private bool _everFocused;
    private WindowRect _windowed;
    private double _movedAt = double.NaN;

    /// <summary>Real seconds a moved or resized window must stay put before its place is stored.</summary>
    private const double PlacementSettleSeconds = 0.5;

    public RaylibHost(HostOptions options) : base(options)
    {
        _graphics.cutOverdraw = !options.plainDrawing;
        _graphics.drawCheck = options.drawCheck;
        _graphics.fastTarget = !options.directDrawing;
        _graphics.layers = !options.noLayers;
    }

    public override IGraphicsBackend graphics => _graphics;
    public override IAudioBackend audio => _audio;

    /// <summary>True when the sound device opened.</summary>
    public bool soundDeviceReady => _audio.deviceReady;

    public override bool closeRequested => base.closeRequested || (_open && WindowShouldClose());

    public override void Start()
    {
        if (!_open)
        {
            // Without a display raylib's window set-up fails half-way and takes the process down; say why instead.
            if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); use --headless, or run under xvfb-run");
            SetTraceLogLevel(TraceLogLevel.Warning);
            // Measuring frames wants them unthrottled: no vertical sync, no frame-rate cap.
            // Hidden until it is placed where the last run left it, so it does not jump.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
            if (!options.frameStats) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            // The first screens' text needs these; their glyphs are drawn while the window opens.
            var assets = string.IsNullOrEmpty(options.assetsDir) ? Path.Combine(AppContext.BaseDirectory, "assets") : options.assetsDir;
            _graphics.RasteriseAhead(Path.Combine(assets, Text.DefaultFontPath));
            _graphics.RasteriseAhead(Path.Combine(assets, Text.DefaultBoldFontPath));
            InitWindow(Math.Max(64, options.windowWidth), Math.Max(64, options.windowHeight), options.title);
            if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
            _open = true;
            _graphics.windowOpen = true;
            _graphics.WindowOpened();
            // Escape belongs to the game (pause), not to raylib's quit.
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(options.frameStats ? 0 : Math.Max(1, Application.targetFrameRate));
            _audio.Open();
        }
        base.Start();
        if (!_placed)
        {
            // The stored settings are readable only once the base has set up the data folder.
            _placed = true;
            PlaceWindow();
            ClearWindowState(ConfigFlags.HiddenWindow);
        }
        UpdateScreenSize();
    }

    private static WindowRect[] Monitors()
    {
        int n = Math.Max(0, GetMonitorCount());
        var list = new WindowRect[n];
        for (int i = 0; i < n; i++)
        {
            var p = GetMonitorPosition(i);
            list[i] = new WindowRect((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
        return list;
    }

    private WindowRect CurrentRect()
    {
        var p = GetWindowPosition();
        return new WindowRect((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Puts the window where the last run left it, brought back onto a monitor; <c>--window</c> overrides.</summary>
    private void PlaceWindow()
    {
        WindowRect? stored = options.windowGiven ? null : WindowPlacement.StoredRect();
        var now = CurrentRect();
        var wanted = stored ?? now with { width = options.windowWidth, height = options.windowHeight };
        var fit = WindowPlacement.Fit(wanted, Monitors(), (options.windowWidth, options.windowHeight));
        if (stored is { } s && s != fit) Debug.LogWarning($"Window: the stored place {s} is not all on a screen; opened at {fit}");
        if (fit.width != now.width || fit.height != now.height) SetWindowSize(fit.width, fit.height);
        if (stored is not null || fit.x != now.x || fit.y != now.y) SetWindowPosition(fit.x, fit.y);
        _windowed = fit;
        bool full = options.fullscreen || (!options.windowGiven && (WindowPlacement.StoredFullscreen() ?? false));
        Screen.fullScreen = full;
        ApplyFullscreen();
    }

    private void ApplyFullscreen()
    {
        if (Screen.fullScreen == _borderless) return;
        // Raylib keeps the windowed size and place across the switch and gives them back.
        ToggleBorderlessWindowed();
        _borderless = Screen.fullScreen;
    }

    /// <summary>Stores the windowed place once the player has stopped moving or resizing the window.</summary>
    private void TrackPlacement()
    {
        if (_borderless || IsWindowMinimized()) return;
        var r = CurrentRect();
        double now = Time.realtimeSinceStartupAsDouble;
        if (r != _windowed)
        {
            _windowed = r;
            _movedAt = now;
            return;
        }
        if (!double.IsNaN(_movedAt) && now - _movedAt >= PlacementSettleSeconds)
        {
            _movedAt = double.NaN;
            WindowPlacement.StoreRect(_windowed);
        }
    }

    protected override bool drawsUnstartedScenes => false;

    protected override double NextFrameDelta()
    {
        // From frame start to frame start: a frame left undrawn (a scene just built) has no raylib frame time of its own.
        double now = GetTime();
        double since = now - _frameStartedAt;
        _frameStartedAt = now;
        if (_firstFrame)
        {
            _firstFrame = false;
            return 1.0 / Math.Max(1, Application.targetFrameRate);
        }
        return Math.Clamp(since, 0.0, MaxFrameSeconds);
    }

    private double _frameStartedAt;

    private void UpdateScreenSize()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (w == _renderW && h == _renderH) return;
        _renderW = w;
        _renderH = h;
        var dpiScale = GetWindowScaleDPI();
        Screen.SetSize(w, h, 96f * MathF.Max(1f, dpiScale.X));
    }

    protected override void PollInput(Input.Frame frame)
    {
        ApplyFullscreen();
        TrackPlacement();
        UpdateScreenSize();
        // A window that never had the focus (a display without a window manager) has not lost it either.
        bool focused = IsWindowFocused();
        _everFocused |= focused;
        frame.SetFocused(focused || !_everFocused);
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (code, key) = KeyMap[i];
            frame.SetKey(code, IsKeyDown(key));
        }
        frame.SetKey(KeyCode.Mouse0, IsMouseButtonDown(MouseButton.Left));
        frame.SetKey(KeyCode.Mouse1, IsMouseButtonDown(MouseButton.Right));
        frame.SetKey(KeyCode.Mouse2, IsMouseButtonDown(MouseButton.Middle));

        for (int p = 0; p < 2; p++)
        {
            bool pad = IsGamepadAvailable(p);
            int offset = p == 0 ? 0 : KeyCode.Joystick2Button0 - KeyCode.JoystickButton0;
            for (int i = 0; i < PadMap.Length; i++)
            {
                var (code, button) = PadMap[i];
                frame.SetKey(code + offset, pad && IsGamepadButtonDown(p, button));
            }
            // Raylib's stick y grows downwards.
            frame.SetStick(p, pad ? new Vector2(GetGamepadAxisMovement(p, GamepadAxis.LeftX), -GetGamepadAxisMovement(p, GamepadAxis.LeftY)) : Vector2.Zero);
        }

        var box = RaylibGraphics.CurrentLetterbox();
        frame.SetPointer(box.WindowToReference(GetMousePosition()), IsCursorOnScreen());
        var wheel = GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) frame.AddScroll(wheel);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (c < 0x10000) frame.AddTyped((char)c);
            else if (c <= 0x10FFFF) frame.AddTyped(char.ConvertFromUtf32(c));
        }
    }

    public override void Dispose()
    {
        if (_placed && _open)
        {
            if (!_borderless && !IsWindowMinimized()) _windowed = CurrentRect();
            WindowPlacement.StoreRect(_windowed);
            WindowPlacement.StoreFullscreen(_borderless);
        }
        base.Dispose();
        if (!_open) return;
        _graphics.UnloadAll();
        _audio.Close();
        _graphics.windowOpen = false;
        _open = false;
        CloseWindow();
    }

    /// <summary>Every keyboard key code and its raylib key.</summary>
    internal static readonly (KeyCode code, KeyboardKey key)[] KeyMap = BuildKeyMap();

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }

    /// <summary>Controller buttons in the usual order (A, B, X, Y, bumpers, back, start, sticks) and the d-pad.</summary>
    internal static readonly (KeyCode code, GamepadButton button)[] PadMap =
    [
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown), (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft), (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1), (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft), (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb), (KeyCode.JoystickButton9, GamepadButton.RightThumb),
        (KeyCode.JoystickUp, GamepadButton.LeftFaceUp), (KeyCode.JoystickDown, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickLeft, GamepadButton.LeftFaceLeft), (KeyCode.JoystickRight, GamepadButton.LeftFaceRight),
    ];
}
