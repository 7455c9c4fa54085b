using System.Globalization;
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Input a host merges into each frame after its own (scripted play).</summary>
public interface IScriptInput
{
    /// <summary>Called while the host polls, before the clock advances.</summary>
    void Apply(Input.Frame frame);

    /// <summary>Called after the frame was drawn and presented.</summary>
    void AfterFrame();
}

public enum ScriptActionKind { Click, Key, Hold, Release, Type, Move, Wait, WaitFor, Screenshot, DrawText, Log, Quit, Measure, DrawList, Focus }

/// <summary>One line of a script: at a time (host clock seconds), do something. <paramref name="timeout"/> is a waitfor's limit in seconds.
/// A <paramref name="relative"/> line's time counts from the moment the line before it ran.</summary>
public sealed record ScriptAction(int line, double time, ScriptActionKind kind, string argument, KeyCode key, Vector2 point, double timeout = 0, bool relative = false);

/// <summary>A script line that cannot run; the message carries the line number.</summary>
public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// A parsed script: <c>at &lt;seconds&gt; &lt;action&gt; [args]</c> lines, times never going back; <c>at +&lt;seconds&gt;</c>
/// counts from the moment the line before ran (after a waitfor, from when its object showed).
/// </summary>
public sealed class Script
{
    public IReadOnlyList<ScriptAction> actions { get; }

    private Script(List<ScriptAction> actions) => this.actions = actions;

    /// <summary>Reads a script file; throws <see cref="ScriptException"/> when it is missing or has a bad line.</summary>
    public static Script Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException($"script '{path}': {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Parses script text. Blank lines and lines starting with '#' are skipped.</summary>
    public static Script Parse(string text, string name = "script")
    {
        var list = new List<ScriptAction>();
        var lines = text.Split('\n');
        double last = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var a = ParseLine(line, n + 1, name);
            if (!a.relative)
            {
                if (a.time < last) throw Bad(name, n + 1, $"time {Format(a.time)} is before the previous line's {Format(last)}");
                last = a.time;
            }
            list.Add(a);
        }
        return new Script(list);
    }

    private static ScriptAction ParseLine(string line, int n, string name)
    {
        var word = Words(line, 3, out var rest);
        if (word.Length < 3 || word[0] != "at")
            throw Bad(name, n, "expected 'at <seconds> <action> [arguments]'");
        bool relative = word[1].StartsWith('+');
        var timeText = relative ? word[1][1..] : word[1];
        if (!double.TryParse(timeText, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
            throw Bad(name, n, $"bad time '{word[1]}' (seconds, 0 or more, or +seconds after the line before)");
        var action = word[2];
        ScriptAction Make(ScriptActionKind k, string arg = "", KeyCode key = KeyCode.None, Vector2 p = default) => new(n, t, k, arg, key, p, relative: relative);
        string Need(string what) => rest.Length > 0 ? rest : throw Bad(name, n, $"'{action}' needs {what}");
        KeyCode Key()
        {
            var keyName = Need("a key name");
            return ParseKey(keyName) ?? throw Bad(name, n, $"unknown key '{keyName}'");
        }
        void NoArgs()
        {
            if (rest.Length > 0) throw Bad(name, n, $"'{action}' takes no arguments");
        }

        switch (action)
        {
            case "click": return Make(ScriptActionKind.Click, Need("a hierarchy path"));
            case "key": return Make(ScriptActionKind.Key, rest, Key());
            case "hold": return Make(ScriptActionKind.Hold, rest, Key());
            case "release": return Make(ScriptActionKind.Release, rest, Key());
            case "type": return Make(ScriptActionKind.Type, Need("text"));
            case "move":
            {
                var xy = Need("x and y").Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2
                    || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    || !float.IsFinite(x) || !float.IsFinite(y))
                    throw Bad(name, n, $"'move' needs two numbers (reference pixels, y up), not '{rest}'");
                return Make(ScriptActionKind.Move, rest, p: new Vector2(x, y));
            }
            case "wait": NoArgs(); return Make(ScriptActionKind.Wait);
            case "waitfor":
            {
                // An optional last word that is a number is the timeout; the path is the rest.
                var path = Need("a hierarchy path");
                double limit = ScriptRunner.DefaultWaitForSeconds;
                int space = path.LastIndexOf(' ');
                if (space > 0 && double.TryParse(path[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double given))
                {
                    if (!double.IsFinite(given) || given <= 0) throw Bad(name, n, $"'waitfor' timeout must be a positive number of seconds, not '{path[(space + 1)..]}'");
                    limit = given;
                    path = path[..space].TrimEnd();
                }
                return Make(ScriptActionKind.WaitFor, path) with { timeout = limit };
            }
            case "screenshot":
            {
                var file = Need("a file name");
                if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw Bad(name, n, $"screenshot file must end in .png, not '{file}'");
                return Make(ScriptActionKind.Screenshot, file);
            }
            case "drawtext": return Make(ScriptActionKind.DrawText, Need("a file name"));
            case "log": return Make(ScriptActionKind.Log, Need("text"));
            case "quit": NoArgs(); return Make(ScriptActionKind.Quit);
            case "measure": return Make(ScriptActionKind.Measure, Need("a section name"));
            case "drawlist": return Make(ScriptActionKind.DrawList, Need("a file name"));
            case "focus":
            {
                var state = Need("on or off");
                if (state is not ("on" or "off")) throw Bad(name, n, $"'focus' needs on or off, not '{state}'");
                return Make(ScriptActionKind.Focus, state);
            }
            default: throw Bad(name, n, $"unknown action '{action}'");
        }
    }

    /// <summary>Splits off the first <paramref name="count"/> words; the remainder (trimmed) keeps its spaces.</summary>
    private static string[] Words(string line, int count, out string rest)
    {
        var words = new List<string>(count);
        int i = 0;
        while (words.Count < count && i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            if (i > start) words.Add(line[start..i]);
        }
        rest = i < line.Length ? line[i..].Trim() : "";
        return words.ToArray();
    }

    /// <summary>Key names of scripts: Up, Down, Left, Right, Space, Escape, Enter/Return, Backspace, Tab, A–Z, 0–9, F1–F12, Joy0–Joy9, or any key code name.</summary>
    public static KeyCode? ParseKey(string s)
    {
        switch (s.ToLowerInvariant())
        {
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "enter" or "return": return KeyCode.Return;
            case "esc": return KeyCode.Escape;
        }
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return KeyCode.Alpha0 + (s[0] - '0');
        if (s.Length == 4 && s.StartsWith("joy", StringComparison.OrdinalIgnoreCase) && char.IsAsciiDigit(s[3]))
            return KeyCode.JoystickButton0 + (s[3] - '0');
        if (Enum.TryParse<KeyCode>(s, ignoreCase: true, out var k) && k is > KeyCode.None and < KeyCode.Count && !char.IsAsciiDigit(s[0]))
            return k;
        return null;
    }

    private static string Format(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);

    private static ScriptException Bad(string name, int line, string message) => new($"{name}:{line}: {message}");
}

/// <summary>
/// Plays a script against the running game on the host clock (<see cref="Time.realtimeSinceStartup"/>). Clicks find
/// their object by hierarchy path among active objects when their time comes and press the pointer at its centre
/// for one frame; keys are pressed for one frame. A waitfor line holds the lines after it until the object at its
/// path is shown (active, and on a canvas that is switched on). Screenshots are taken after the frame is drawn; a host without a window logs that and writes
/// nothing. A click on a path that does not exist, or a waitfor whose object stays away past its timeout, stops the
/// run with <see cref="ClickFailedExitCode"/>.
/// </summary>
public sealed class ScriptRunner : IScriptInput
{
    /// <summary>Exit code of a run whose scripted click found no object.</summary>
    public const int ClickFailedExitCode = 3;

    /// <summary>Seconds a waitfor line waits when it names no timeout.</summary>
    public const double DefaultWaitForSeconds = 30;

    private readonly IReadOnlyList<ScriptAction> _actions;
    private readonly bool _canScreenshot;
    private readonly HashSet<KeyCode> _held = new();
    private readonly List<KeyCode> _tapped = new();
    private readonly List<KeyCode> _releasing = new();
    private readonly List<string> _screenshots = new();
    private readonly List<string> _drawTexts = new();
    private readonly List<string> _replays = new();
    private int _next;
    private Vector2? _pointer;
    private bool? _focused;
    private double? _waitingSince;
    private double _lastRanAt;

    /// <param name="canScreenshot">False in a host without a window: screenshot lines are logged and skipped.</param>
    public ScriptRunner(Script script, bool canScreenshot)
    {
        _actions = script.actions;
        _canScreenshot = canScreenshot;
    }

    /// <summary>0 while all went well; <see cref="ClickFailedExitCode"/> after a failed click.</summary>
    public int exitCode { get; private set; }

    /// <summary>True when every line has run.</summary>
    public bool finished => _next >= _actions.Count;

    /// <summary>Screenshots written so far.</summary>
    public List<string> screenshotsTaken { get; } = new();

    /// <summary>Draw lists written so far.</summary>
    public List<string> drawTextsWritten { get; } = new();

    public void Apply(Input.Frame frame)
    {
        _releasing.Clear();
        _releasing.AddRange(_tapped);
        _tapped.Clear();

        double now = Time.realtimeSinceStartupAsDouble + 1e-9;
        while (_next < _actions.Count && DueAt(_actions[_next]) <= now && exitCode == 0)
        {
            var a = _actions[_next];
            if (a.kind == ScriptActionKind.WaitFor && !WaitIsOver(a, now)) break;
            // A key pressed or released in this frame is pressed again only in a later one, so two taps stay two
            // taps; the lines after it wait too, to keep their order.
            if (a.kind is ScriptActionKind.Key or ScriptActionKind.Click or ScriptActionKind.Hold)
            {
                var k = a.kind == ScriptActionKind.Click ? KeyCode.Mouse0 : a.key;
                if (_releasing.Contains(k) || _tapped.Contains(k)) break;
            }
            _next++;
            _lastRanAt = Time.realtimeSinceStartupAsDouble;
            Run(a, frame);
        }

        foreach (var k in _held) frame.SetKey(k, true);
        foreach (var k in _tapped) frame.SetKey(k, true);
        foreach (var k in _releasing) if (!_held.Contains(k)) frame.SetKey(k, false);
        if (_pointer is Vector2 p) frame.SetPointer(p);
        // Held from the line on, over what the window says, as a player who stays away would.
        if (_focused is bool f) frame.SetFocused(f);
    }

    private void Run(ScriptAction a, Input.Frame frame)
    {
        switch (a.kind)
        {
            case ScriptActionKind.Click:
                var target = FindActive(a.argument);
                if (target is null)
                {
                    Debug.LogError($"script line {a.line}: click: no active object at '{a.argument}'");
                    exitCode = ClickFailedExitCode;
                    Application.Quit();
                    return;
                }
                _pointer = CentreOf(target);
                _tapped.Add(KeyCode.Mouse0);
                break;
            case ScriptActionKind.Key: _tapped.Add(a.key); break;
            case ScriptActionKind.Hold: _held.Add(a.key); break;
            case ScriptActionKind.Release:
                if (_held.Remove(a.key)) _releasing.Add(a.key);
                break;
            case ScriptActionKind.Type: frame.AddTyped(a.argument); break;
            case ScriptActionKind.Move: _pointer = a.point; break;
            case ScriptActionKind.Wait: break;
            case ScriptActionKind.WaitFor: break;
            case ScriptActionKind.Screenshot:
                if (_canScreenshot) _screenshots.Add(a.argument);
                else Debug.LogWarning($"script line {a.line}: screenshots need a window; '{a.argument}' not written");
                break;
            case ScriptActionKind.DrawText: _drawTexts.Add(a.argument); break;
            case ScriptActionKind.Log: Debug.Log(a.argument); break;
            case ScriptActionKind.Quit: Application.Quit(); break;
            case ScriptActionKind.Focus: _focused = a.argument == "on"; break;
            case ScriptActionKind.Measure: GameHost.current?.frameStats?.BeginSection(a.argument); break;
            case ScriptActionKind.DrawList:
                if (_canScreenshot) _replays.Add(a.argument);
                else Debug.LogWarning($"script line {a.line}: drawing calls need a window; '{a.argument}' not written");
                break;
        }
    }

    private double DueAt(ScriptAction a) => a.relative ? _lastRanAt + a.time : a.time;

    /// <summary>True once the waited-for object is shown; on timeout it fails the run and says so.</summary>
    private bool WaitIsOver(ScriptAction a, double now)
    {
        if (UiQuery.IsShown(FindActive(a.argument)))
        {
            _waitingSince = null;
            return true;
        }
        _waitingSince ??= now;
        // A little slack: the manual clock is a sum of frame steps, so its seconds carry rounding.
        if (now - _waitingSince.Value + 1e-9 < a.timeout) return false;
        Debug.LogError($"script line {a.line}: waitfor: nothing shown at '{a.argument}' after {a.timeout.ToString("0.###", CultureInfo.InvariantCulture)} s");
        exitCode = ClickFailedExitCode;
        _waitingSince = null;
        Application.Quit();
        return false;
    }

    public void AfterFrame()
    {
        foreach (var file in _replays)
        {
            if (Graphics.backend.WriteReplay(Path.GetFullPath(file))) Debug.Log($"drawing calls written: {Path.GetFullPath(file)}");
            else Debug.LogError($"drawing calls not written: {file}");
        }
        _replays.Clear();
        WriteDrawTexts();
        if (_screenshots.Count == 0) return;
        foreach (var file in _screenshots)
        {
            var full = Path.GetFullPath(file);
            if (!MakeFolderFor(full, "screenshot")) continue;
            if (Graphics.backend.TakeScreenshot(full))
            {
                screenshotsTaken.Add(full);
                Debug.Log($"screenshot written: {full}");
            }
            else Debug.LogError($"screenshot failed: {full}");
        }
        _screenshots.Clear();
    }

    /// <summary>The frame just drawn, as text (see <see cref="DrawListText"/>); headless too.</summary>
    private void WriteDrawTexts()
    {
        if (_drawTexts.Count == 0) return;
        foreach (var file in _drawTexts)
        {
            var full = Path.GetFullPath(file);
            if (!MakeFolderFor(full, "draw list")) continue;
            try
            {
                File.WriteAllText(full, DrawListText.Format(Graphics.lastFrame));
                drawTextsWritten.Add(full);
                Debug.Log($"draw list written: {full}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"draw list failed: {full}: {e.Message}");
            }
        }
        _drawTexts.Clear();
    }

    private static bool MakeFolderFor(string full, string what)
    {
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A record that cannot be kept is no reason to stop the run.
            Debug.LogError($"{what} failed: {full}: cannot make the folder ({e.Message})");
            return false;
        }
    }

    /// <summary>Resolves "Root/Child/Leaf" from the scene roots, active objects only.</summary>
    public static GameObject? FindActive(string path) => World.FindActivePath(path, UiQuery.IsShown);

    /// <summary>Where a click on the object lands: reference pixels, y up.</summary>
    public static Vector2 CentreOf(GameObject go)
    {
        // Interface rectangles, colliders and sprites; a bare world object falls back to its position.
        if (UiQuery.TryGetScreenPoint(go, out var point)) return point;
        var cam = Camera.main;
        var p = go.transform.position;
        if (cam is null) return new Vector2(p.X * Graphics.PixelsPerUnit + Graphics.ReferenceWidth * 0.5f, p.Y * Graphics.PixelsPerUnit + Graphics.ReferenceHeight * 0.5f);
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }
}
