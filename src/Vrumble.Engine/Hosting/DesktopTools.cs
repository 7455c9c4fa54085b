using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vrumble.Engine;

/// <summary>The texts of the desktop tools; English until the game hands over its language's.</summary>
public sealed class DesktopTexts
{
    /// <summary>{0}: the file's full path.</summary>
    public string screenshotSaved = "Screenshot saved: {0}";
    /// <summary>{0}: why.</summary>
    public string screenshotFailed = "Screenshot not saved: {0}";
    public string screenshotNoPicture = "the window's picture could not be captured";
    public string frameTitle = "Frame time, last 2 s (F3 closes)";
    public string frame = "frame";
    public string fps = "fps";
    public string max = "max";
    public string work = "work";
    public string present = "presenting and waiting";
    public string allocated = "allocated per frame";
    public string logTitle = "Game log (F9 or Esc closes)";
    /// <summary>{0}: the log file's full path.</summary>
    public string logFile = "Log file: {0}";
    public string logKeys = "Up/Down, PgUp/PgDn, Home/End or the mouse wheel scroll";
    public string logNoFile = "There is no log file this run.";
    public string lines = "lines";
    public string of = "of";
}

/// <summary>
/// What a desktop player expects from any screen, kept out of the game's scenes: Alt+Enter switches fullscreen, F12
/// saves a screenshot into the data folder's <c>screenshots/</c>, F3 shows the frame display, F9 the last lines of
/// <c>player.log</c>. The host runs it after input is read (so an open log window takes its keys before the screens
/// under it), draws it over everything, and takes the screenshot after presenting. Shown or not, a frame of it
/// allocates nothing.
/// </summary>
public sealed class DesktopTools
{
    public const string ScreenshotFolder = "screenshots";
    /// <summary>Seconds of the host clock a notice stays.</summary>
    public const double NoticeSeconds = 4;
    /// <summary>The log window reads at most this much of the end of the file, so opening it cannot stall a frame.</summary>
    public const int LogTailBytes = 64 * 1024;
    public const int LogLinesKept = 1000;
    /// <summary>Frame time at the top of the graph.</summary>
    public const float GraphMs = 33.4f;
    public const int GraphFrames = 120;
    private const int StatFrames = 15;
    private const int LogFontSize = 24;

    private readonly Color _panel = new(0.03f, 0.04f, 0.07f, 0.86f);
    private readonly Color _workColour = new(0.35f, 0.85f, 0.45f, 1f);
    private readonly Color _presentColour = new(0.4f, 0.6f, 1f, 1f);
    private readonly Color _idleColour = new(0.5f, 0.5f, 0.55f, 0.55f);
    private readonly Color _dim = new(0.75f, 0.78f, 0.85f, 1f);

    private readonly List<string> _log = new(LogLinesKept);
    private readonly ConcurrentQueue<string> _incoming = new();
    private readonly Action<LogType, string> _onLogged;
    private string _logFileLine = "";
    private int _logScroll; // lines up from the newest
    private double _noticeUntil;
    private bool _noticeFailed;
    private bool _shotPending;
    private int _statCountdown;
    private float _avgFrame, _maxFrame, _avgWork, _avgPresent;
    private long _avgBytes, _maxBytes;

    public DesktopTexts texts { get; set; } = new();

    /// <summary>The last frames (always kept, so the display opens with a full graph).</summary>
    public FrameHistory frames { get; } = new();

    public bool frameDisplayOpen { get; private set; }
    public bool logWindowOpen { get; private set; }

    /// <summary>The line on screen about the last screenshot, while it shows.</summary>
    public string? notice { get; private set; }

    /// <summary>The last screenshot written, or null.</summary>
    public string? lastScreenshot { get; private set; }

    /// <summary>Lines the log window holds (oldest first).</summary>
    public IReadOnlyList<string> logLines => _log;

    /// <summary>How many lines up from the newest the log window is scrolled.</summary>
    public int logScroll => _logScroll;

    public DesktopTools()
    {
        _onLogged = (_, line) => _incoming.Enqueue(line);
    }

    /// <summary>Reads the desktop keys; runs after this frame's input is known, before the game's updates.</summary>
    internal void Update()
    {
        if (InputActions.GetDown(InputAction.Fullscreen))
        {
            InputActions.Consume(InputAction.Fullscreen);
            Screen.fullScreen = !Screen.fullScreen;
            WindowPlacement.StoreFullscreen(Screen.fullScreen);
            Debug.Log(Screen.fullScreen ? "Fullscreen on" : "Fullscreen off");
        }
        if (InputActions.GetDown(InputAction.Screenshot))
        {
            InputActions.Consume(InputAction.Screenshot);
            RequestScreenshot();
        }
        if (InputActions.GetDown(InputAction.FrameDisplay))
        {
            InputActions.Consume(InputAction.FrameDisplay);
            frameDisplayOpen = !frameDisplayOpen;
            _statCountdown = 0;
        }
        if (InputActions.GetDown(InputAction.LogWindow))
        {
            InputActions.Consume(InputAction.LogWindow);
            if (logWindowOpen) CloseLog();
            else OpenLog();
        }
        if (logWindowOpen) UpdateLog();
        if (notice is not null && Time.realtimeSinceStartupAsDouble >= _noticeUntil) notice = null;
    }

    // ----- screenshots -----

    /// <summary>Asks for a screenshot of the frame being made (what F12 does).</summary>
    internal void RequestScreenshot() => _shotPending = true;

    /// <summary>Takes the screenshot asked for this frame, once the frame is presented.</summary>
    internal void AfterRender(IGraphicsBackend graphics)
    {
        if (!_shotPending) return;
        _shotPending = false;
        string folder = Path.Combine(Application.persistentDataPath, ScreenshotFolder);
        string? file = null;
        string? problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = Clock.Now().ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
            // Written beside its name and moved there without overwriting, so a shot never replaces another.
            string tmp = Path.Combine(folder, ".unfinished-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".png");
            if (!graphics.TakeScreenshot(tmp)) problem = texts.screenshotNoPicture;
            else
            {
                for (int n = 1; file is null; n++)
                {
                    var name = n == 1 ? $"vrumble-{stamp}.png" : $"vrumble-{stamp}-{n}.png";
                    var candidate = Path.Combine(folder, name);
                    if (File.Exists(candidate)) continue;
                    try
                    {
                        File.Move(tmp, candidate, overwrite: false);
                        file = candidate;
                    }
                    catch (IOException) when (File.Exists(candidate) && n < 1000) { }
                }
            }
            if (file is null) TryDelete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (file is not null)
        {
            lastScreenshot = file;
            Debug.Log("Screenshot saved: " + file);
            ShowNotice(Fill(texts.screenshotSaved, file), failed: false);
        }
        else
        {
            Debug.LogError($"Screenshot not saved in {folder}: {problem}");
            ShowNotice(Fill(texts.screenshotFailed, problem ?? ""), failed: true);
        }
    }

    /// <summary>A text with its {0} filled; a text without one, or whose braces do not format, shows the value after it.</summary>
    internal static string Fill(string format, string value)
    {
        if (!format.Contains("{0}", StringComparison.Ordinal)) return format + " " + value;
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format + " " + value; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void ShowNotice(string text, bool failed)
    {
        notice = text;
        _noticeFailed = failed;
        _noticeUntil = Time.realtimeSinceStartupAsDouble + NoticeSeconds;
    }

    // ----- the log window -----

    private void OpenLog()
    {
        logWindowOpen = true;
        _logScroll = 0;
        _log.Clear();
        while (_incoming.TryDequeue(out _)) { }
        var path = Debug.logFilePath;
        _logFileLine = path is null ? texts.logNoFile : Fill(texts.logFile, path);
        if (path is not null) ReadTail(path);
        // Lines logged while the window is open join it; Debug may call from any thread.
        Debug.messageLogged += _onLogged;
    }

    private void CloseLog()
    {
        logWindowOpen = false;
        Debug.messageLogged -= _onLogged;
        _log.Clear();
    }

    private void ReadTail(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // The length is read once: the file grows (or is rotated) while we read.
            long length = f.Length;
            long start = Math.Max(0, length - LogTailBytes);
            f.Seek(start, SeekOrigin.Begin);
            var buffer = new byte[(int)(length - start)];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = f.Read(buffer, read, buffer.Length - read);
                if (n <= 0) break;
                read += n;
            }
            var text = Encoding.UTF8.GetString(buffer, 0, read);
            // Cut mid-file: the first line is a piece of one.
            if (start > 0)
            {
                int nl = text.IndexOf('\n');
                text = nl >= 0 ? text[(nl + 1)..] : "";
            }
            AddLines(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Add("(" + e.Message + ")");
        }
    }

    private void AddLines(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            _log.Add(line);
        }
        // A file ends with a line break: no empty last line.
        if (_log.Count > 0 && _log[^1].Length == 0) _log.RemoveAt(_log.Count - 1);
        if (_log.Count > LogLinesKept) _log.RemoveRange(0, _log.Count - LogLinesKept);
    }

    private int VisibleLogLines()
    {
        var font = Text.defaultFont;
        float lh = font?.LineHeight(LogFontSize) ?? LogFontSize * 1.2f;
        return Math.Max(1, (int)(LogArea.height / lh));
    }

    private static readonly Rect LogPanel = new(80, 50, 1760, 980);
    private static readonly Rect LogArea = new(110, 200, 1700, 810);

    private void UpdateLog()
    {
        while (_incoming.TryDequeue(out var line))
        {
            AddLines(line);
            // Scrolled back, the view stays on what the player reads.
            if (_logScroll > 0) _logScroll += line.AsSpan().Count('\n') + 1;
        }
        int page = VisibleLogLines();
        int step = 0;
        if (Input.TakeKeyDown(KeyCode.UpArrow)) step += 1;
        if (Input.TakeKeyDown(KeyCode.DownArrow)) step -= 1;
        if (Input.TakeKeyDown(KeyCode.PageUp)) step += page - 1;
        if (Input.TakeKeyDown(KeyCode.PageDown)) step -= page - 1;
        if (Input.TakeKeyDown(KeyCode.Home)) step = int.MaxValue / 2;
        if (Input.TakeKeyDown(KeyCode.End)) step = -int.MaxValue / 2;
        step += (int)MathF.Round(Input.TakeScroll().Y * 3f);
        // The window covers the screen: a click on it must not press a button hidden under it.
        Input.TakeKeyDown(KeyCode.Mouse0);
        Input.TakeKeyDown(KeyCode.Mouse1);
        Input.TakeKeyDown(KeyCode.Mouse2);
        _logScroll = (int)Math.Clamp((long)_logScroll + step, 0, Math.Max(0, _log.Count - page));
        // The keys that scroll are the log's while it is open; Escape closes it.
        InputActions.Consume(InputAction.Up);
        InputActions.Consume(InputAction.Down);
        InputActions.Consume(InputAction.Player1Up);
        InputActions.Consume(InputAction.Player1Down);
        if (InputActions.GetDown(InputAction.Back))
        {
            InputActions.Consume(InputAction.Back);
            Input.TakeKeyDown(KeyCode.Escape);
            CloseLog();
        }
    }

    // ----- drawing -----

    /// <summary>Adds the open tools and the notice over the frame's draw list.</summary>
    internal void Draw(DrawList list)
    {
        var font = Text.defaultFont;
        if (font is null) return;
        if (frameDisplayOpen) DrawFrameDisplay(list, font);
        if (logWindowOpen) DrawLog(list, font);
        if (notice is not null) DrawNotice(list, font);
    }

    private void DrawNotice(DrawList list, Font font)
    {
        const float size = 30;
        var text = notice!;
        float w = Math.Min(font.MeasureWidth(text, size) + 48, Graphics.ReferenceWidth - 40);
        var box = new Rect((Graphics.ReferenceWidth - w) / 2, Graphics.ReferenceHeight - 110, w, 64);
        list.Rectangle(box, _panel);
        list.RectangleLines(box, 3, _noticeFailed ? new Color(1f, 0.35f, 0.3f, 1f) : _workColour);
        list.BeginClip(box);
        list.Text(font, text, 0, text.Length, new Vector2(box.x + 24, box.y + (box.height - font.LineHeight(size)) / 2), size, 0, Color.white);
        list.EndClip();
    }

    private void UpdateStats()
    {
        if (--_statCountdown > 0) return;
        // Numbers that change every frame cannot be read; they settle a few times a second.
        _statCountdown = StatFrames;
        int n = Math.Min(frames.count, GraphFrames);
        if (n == 0) return;
        double f = 0, w = 0, p = 0;
        long b = 0;
        float maxF = 0;
        long maxB = 0;
        for (int i = 0; i < n; i++)
        {
            f += frames.FrameMs(i);
            w += frames.WorkMs(i);
            p += frames.PresentMs(i);
            b += frames.Bytes(i);
            maxF = MathF.Max(maxF, frames.FrameMs(i));
            maxB = Math.Max(maxB, frames.Bytes(i));
        }
        _avgFrame = (float)(f / n);
        _avgWork = (float)(w / n);
        _avgPresent = (float)(p / n);
        _avgBytes = b / n;
        _maxFrame = maxF;
        _maxBytes = maxB;
    }

    private void DrawFrameDisplay(DrawList list, Font font)
    {
        UpdateStats();
        const float size = 24;
        var panel = new Rect(20, 20, 640, 350);
        list.Rectangle(panel, _panel);
        float lh = font.LineHeight(size);
        float y = panel.y + 10;
        Run(list, font, texts.frameTitle, panel.x + 16, y, 26, Color.white);

        var graph = new Rect(panel.x + 16, panel.y + 52, panel.width - 32, 160);
        list.Rectangle(graph, new Color(0f, 0f, 0f, 0.5f));
        // 60 and 30 frames a second.
        list.Rectangle(new Rect(graph.x, graph.yMax - graph.height * (16.67f / GraphMs), graph.width, 1), _dim * new Color(1, 1, 1, 0.5f));
        list.Rectangle(new Rect(graph.x, graph.y, graph.width, 1), _dim * new Color(1, 1, 1, 0.5f));
        float bar = graph.width / GraphFrames;
        int n = Math.Min(frames.count, GraphFrames);
        for (int i = 0; i < n; i++)
        {
            float x = graph.xMax - (i + 1) * bar;
            float scale = graph.height / GraphMs;
            float frameH = MathF.Min(frames.FrameMs(i) * scale, graph.height);
            float workH = MathF.Min(frames.WorkMs(i) * scale, frameH);
            float presentH = MathF.Min(frames.PresentMs(i) * scale, frameH - workH);
            float bottom = graph.yMax;
            if (frameH > workH + presentH) list.Rectangle(new Rect(x, bottom - frameH, bar - 1, frameH - workH - presentH), _idleColour);
            if (presentH > 0) list.Rectangle(new Rect(x, bottom - workH - presentH, bar - 1, presentH), _presentColour);
            if (workH > 0) list.Rectangle(new Rect(x, bottom - workH, bar - 1, workH), _workColour);
        }

        y = graph.yMax + 12;
        float cx = panel.x + 16;
        cx = Run(list, font, texts.frame, cx, y, size, Color.white);
        cx = Ms(list, font, _avgFrame, cx + 8, y, size, Color.white);
        cx = Run(list, font, " · ", cx, y, size, _dim);
        cx = Run(list, font, NumberStrings.Get(_avgFrame > 0 ? (int)MathF.Round(Math.Min(1000f / _avgFrame, 4095f)) : 0), cx, y, size, Color.white);
        cx = Run(list, font, texts.fps, cx + 4, y, size, Color.white);
        cx = Run(list, font, " · ", cx, y, size, _dim);
        cx = Run(list, font, texts.max, cx, y, size, _dim);
        Ms(list, font, _maxFrame, cx + 8, y, size, _dim);

        y += lh + 4;
        cx = panel.x + 16;
        list.Rectangle(new Rect(cx, y + lh * 0.25f, lh * 0.5f, lh * 0.5f), _workColour);
        cx = Run(list, font, texts.work, cx + lh * 0.5f + 8, y, size, Color.white);
        cx = Ms(list, font, _avgWork, cx + 8, y, size, Color.white);
        cx += 24;
        list.Rectangle(new Rect(cx, y + lh * 0.25f, lh * 0.5f, lh * 0.5f), _presentColour);
        cx = Run(list, font, texts.present, cx + lh * 0.5f + 8, y, size, Color.white);
        Ms(list, font, _avgPresent, cx + 8, y, size, Color.white);

        y += lh + 4;
        cx = panel.x + 16;
        cx = Run(list, font, texts.allocated, cx, y, size, Color.white);
        cx = Bytes(list, font, _avgBytes, cx + 8, y, size, _avgBytes == 0 ? _workColour : new Color(1f, 0.75f, 0.3f, 1f));
        cx = Run(list, font, " · ", cx, y, size, _dim);
        cx = Run(list, font, texts.max, cx, y, size, _dim);
        Bytes(list, font, _maxBytes, cx + 8, y, size, _dim);
    }

    private void DrawLog(DrawList list, Font font)
    {
        list.Rectangle(LogPanel, _panel);
        list.RectangleLines(LogPanel, 2, _dim);
        float x = LogPanel.x + 30;
        Run(list, font, texts.logTitle, x, LogPanel.y + 18, 36, Color.white);
        Run(list, font, _logFileLine, x, LogPanel.y + 70, 26, _workColour);
        float cx = Run(list, font, texts.logKeys, x, LogPanel.y + 108, 22, _dim);

        int page = VisibleLogLines();
        int last = _log.Count - 1 - _logScroll;
        int first = Math.Max(0, last - page + 1);
        if (_log.Count > 0)
        {
            // "lines 12–40 of 300"
            cx += 32;
            cx = Run(list, font, texts.lines, cx, LogPanel.y + 108, 22, _dim);
            cx = Number(list, font, first + 1, cx + 6, LogPanel.y + 108, 22, _dim);
            cx = Run(list, font, "–", cx, LogPanel.y + 108, 22, _dim);
            cx = Number(list, font, last + 1, cx, LogPanel.y + 108, 22, _dim);
            cx = Run(list, font, texts.of, cx + 6, LogPanel.y + 108, 22, _dim);
            Number(list, font, _log.Count, cx + 6, LogPanel.y + 108, 22, _dim);
        }

        float lh = font.LineHeight(LogFontSize);
        list.BeginClip(LogArea);
        for (int i = first, row = 0; i <= last; i++, row++)
        {
            var line = _log[i];
            if (line.Length == 0) continue;
            var colour = line.Contains("rror", StringComparison.Ordinal) || line.Contains("xception", StringComparison.Ordinal) ? new Color(1f, 0.55f, 0.5f, 1f) : Color.white;
            list.Text(font, line, 0, line.Length, new Vector2(LogArea.x, LogArea.y + row * lh), LogFontSize, 0, colour);
        }
        list.EndClip();
    }

    private static float Run(DrawList list, Font font, string text, float x, float y, float size, Color colour)
    {
        if (text.Length == 0) return x;
        list.Text(font, text, 0, text.Length, new Vector2(x, y), size, 0, colour);
        return x + font.MeasureWidth(text, size);
    }

    private static float Number(DrawList list, Font font, int n, float x, float y, float size, Color colour) =>
        Run(list, font, NumberStrings.Get(Math.Clamp(n, 0, 4095)), x, y, size, colour);

    /// <summary>A number with one decimal, from shared digit texts (no string is built).</summary>
    private static float Tenths(DrawList list, Font font, float value, float x, float y, float size, Color colour)
    {
        int t = (int)MathF.Round(Math.Clamp(value, 0f, 4095.9f) * 10f);
        x = Run(list, font, NumberStrings.Get(t / 10), x, y, size, colour);
        x = Run(list, font, ".", x, y, size, colour);
        return Run(list, font, NumberStrings.Get(t % 10), x, y, size, colour);
    }

    private static float Ms(DrawList list, Font font, float ms, float x, float y, float size, Color colour) =>
        Run(list, font, " ms", Tenths(list, font, ms, x, y, size, colour), y, size, colour);

    private static float Bytes(DrawList list, Font font, long bytes, float x, float y, float size, Color colour)
    {
        if (bytes < 4096) return Run(list, font, " B", Number(list, font, (int)Math.Max(0, bytes), x, y, size, colour), y, size, colour);
        if (bytes < 4096L * 1024) return Run(list, font, " KB", Tenths(list, font, bytes / 1024f, x, y, size, colour), y, size, colour);
        return Run(list, font, " MB", Tenths(list, font, bytes / (1024f * 1024f), x, y, size, colour), y, size, colour);
    }
}
