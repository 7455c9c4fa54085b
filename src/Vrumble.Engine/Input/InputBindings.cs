using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vrumble.Engine;

/// <summary>The outcome of <see cref="InputBindings.Bind"/>.</summary>
public enum BindResult
{
    Bound,
    /// <summary>The key already drives another player action (<see cref="InputBindings.conflict"/> names it).</summary>
    TakenByOther,
    /// <summary>A key that cannot drive a car (Escape, the pointer, a controller button, none).</summary>
    NotAllowed,
    /// <summary>The action is not one the player can rebind.</summary>
    NotRebindable,
}

/// <summary>
/// Keys behind the named actions. The players' lane and ability keys can be changed and are stored in
/// <c>controls.json</c> in the data folder; menu keys are fixed. A key drives at most one player action.
/// Controllers are not bound here: the first drives player 1, the second player 2 (see <see cref="InputActions"/>).
/// </summary>
public static class InputBindings
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "controls.json";

    private static readonly KeyCode[][] _fixed = new KeyCode[(int)InputAction.Count][];
    private static readonly KeyCode[] _player = new KeyCode[(int)InputAction.Count];
    private static string? _path;

    /// <summary>The actions the player can rebind, in the order the controls panel lists them.</summary>
    public static readonly InputAction[] rebindable =
    {
        InputAction.Player1Up, InputAction.Player1Down, InputAction.Player1Ability,
        InputAction.Player2Up, InputAction.Player2Down, InputAction.Player2Ability,
    };

    /// <summary>Raised after a key changed (bound, restored or loaded).</summary>
    public static event Action? changed;

    /// <summary>After <see cref="BindResult.TakenByOther"/>: the action that holds the key.</summary>
    public static InputAction conflict { get; private set; } = InputAction.Count;

    static InputBindings()
    {
        _fixed[(int)InputAction.Up] = new[] { KeyCode.UpArrow, KeyCode.PageUp };
        _fixed[(int)InputAction.Down] = new[] { KeyCode.DownArrow, KeyCode.PageDown };
        _fixed[(int)InputAction.Left] = new[] { KeyCode.LeftArrow };
        _fixed[(int)InputAction.Right] = new[] { KeyCode.RightArrow };
        _fixed[(int)InputAction.Next] = new[] { KeyCode.Tab };
        _fixed[(int)InputAction.Submit] = new[] { KeyCode.Return, KeyCode.KeypadEnter };
        _fixed[(int)InputAction.Back] = new[] { KeyCode.Escape };
        _fixed[(int)InputAction.Fire] = new[] { KeyCode.Space };
        // Enter counts for the fullscreen key only with Alt held (see InputActions).
        _fixed[(int)InputAction.Fullscreen] = new[] { KeyCode.Return, KeyCode.KeypadEnter };
        _fixed[(int)InputAction.Screenshot] = new[] { KeyCode.F12 };
        _fixed[(int)InputAction.FrameDisplay] = new[] { KeyCode.F3 };
        _fixed[(int)InputAction.LogWindow] = new[] { KeyCode.F9 };
        foreach (var a in rebindable) _fixed[(int)a] = Array.Empty<KeyCode>();
        SetDefaults();
    }

    /// <summary>The default key of a player action.</summary>
    public static KeyCode DefaultKey(InputAction action) => action switch
    {
        InputAction.Player1Up => KeyCode.UpArrow,
        InputAction.Player1Down => KeyCode.DownArrow,
        InputAction.Player1Ability => KeyCode.Space,
        InputAction.Player2Up => KeyCode.W,
        InputAction.Player2Down => KeyCode.S,
        InputAction.Player2Ability => KeyCode.LeftShift,
        _ => KeyCode.None,
    };

    public static bool IsRebindable(InputAction action) => Array.IndexOf(rebindable, action) >= 0;

    /// <summary>The key of a player action, or the first key of a fixed one.</summary>
    public static KeyCode KeyOf(InputAction action)
    {
        if ((uint)action >= (uint)InputAction.Count) return KeyCode.None;
        return IsRebindable(action) ? _player[(int)action] : _fixed[(int)action] is { Length: > 0 } k ? k[0] : KeyCode.None;
    }

    /// <summary>A short name for a key badge: "Up", "Space", "W", "Shift", "7" ...</summary>
    public static string DisplayName(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.LeftShift => "Shift",
        KeyCode.RightShift => "R Shift",
        KeyCode.LeftControl => "Ctrl",
        KeyCode.RightControl => "R Ctrl",
        KeyCode.LeftAlt => "Alt",
        KeyCode.RightAlt => "R Alt",
        KeyCode.Return => "Enter",
        KeyCode.KeypadEnter => "Num Enter",
        KeyCode.Backspace => "Bksp",
        KeyCode.PageUp => "PgUp",
        KeyCode.PageDown => "PgDn",
        KeyCode.Delete => "Del",
        KeyCode.Insert => "Ins",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>True when <paramref name="key"/> is one of the keys of the action.</summary>
    public static bool IsBound(InputAction action, KeyCode key)
    {
        if ((uint)action >= (uint)InputAction.Count || key == KeyCode.None) return false;
        if (IsRebindable(action)) return _player[(int)action] == key;
        return Array.IndexOf(_fixed[(int)action], key) >= 0;
    }

    internal static KeyCode[] FixedKeys(InputAction action) => _fixed[(int)action];

    /// <summary>
    /// Keys a car can be given: letters, digits, arrows, space, the modifiers and a few signs; not the desktop keys
    /// (F3, F9, F12), which would open their tool in the middle of a race.
    /// </summary>
    public static bool IsAllowed(KeyCode key) =>
        key is not (KeyCode.None or KeyCode.Escape or KeyCode.Count or KeyCode.F3 or KeyCode.F9 or KeyCode.F12)
        && key < KeyCode.Mouse0;

    /// <summary>The first keyboard key that went down this frame (none when no key did): what a rebinding waits for.</summary>
    public static KeyCode KeyDownThisFrame()
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Mouse0; k++)
            if (Input.GetKeyDown(k)) return k;
        return KeyCode.None;
    }

    /// <summary>Gives a player action a new key. A key held by another player action is refused; nothing changes then.</summary>
    public static BindResult Bind(InputAction action, KeyCode key)
    {
        conflict = InputAction.Count;
        if (!IsRebindable(action)) return BindResult.NotRebindable;
        if (!IsAllowed(key)) return BindResult.NotAllowed;
        foreach (var other in rebindable)
        {
            if (other != action && _player[(int)other] == key)
            {
                conflict = other;
                return BindResult.TakenByOther;
            }
        }
        if (_player[(int)action] == key) return BindResult.Bound;
        _player[(int)action] = key;
        Save();
        changed?.Invoke();
        return BindResult.Bound;
    }

    /// <summary>Every player action's key now.</summary>
    public static Dictionary<InputAction, KeyCode> Snapshot()
    {
        var keys = new Dictionary<InputAction, KeyCode>();
        foreach (var a in rebindable) keys[a] = _player[(int)a];
        return keys;
    }

    /// <summary>
    /// Puts keys recorded elsewhere on the player actions for this run only (nothing is stored); an action
    /// missing from <paramref name="keys"/> or given a key that is not allowed keeps none.
    /// </summary>
    public static void UseForThisRun(IReadOnlyDictionary<InputAction, KeyCode> keys)
    {
        foreach (var a in rebindable)
            _player[(int)a] = keys.TryGetValue(a, out var k) && (k == KeyCode.None || IsAllowed(k)) ? k : KeyCode.None;
        changed?.Invoke();
    }

    /// <summary>Every player action back on its default key (stored).</summary>
    public static void RestoreDefaults()
    {
        SetDefaults();
        Save();
        changed?.Invoke();
    }

    /// <summary>True when every player action has its default key.</summary>
    public static bool areDefaults => rebindable.All(a => _player[(int)a] == DefaultKey(a));

    private static void SetDefaults()
    {
        foreach (var a in rebindable) _player[(int)a] = DefaultKey(a);
    }

    /// <summary>
    /// Reads the player's keys from <paramref name="path"/> (null: <c>controls.json</c> in the data folder) and stores
    /// later changes there. A missing file keeps the defaults; an unknown, disallowed or doubled key is skipped with a
    /// warning and that action keeps its default, provided the default is free.
    /// </summary>
    public static void Load(string? path = null)
    {
        _path = path ?? Path.Combine(Application.persistentDataPath, FileName);
        SetDefaults();
        if (!File.Exists(_path)) { changed?.Invoke(); return; }
        JsonObject? root;
        try { root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"Controls: could not read {_path} ({e.Message}); the default keys are used.");
            changed?.Invoke();
            return;
        }
        if (root is null)
        {
            Debug.LogWarning($"Controls: {_path} is not a JSON object; the default keys are used.");
            changed?.Invoke();
            return;
        }
        var wanted = new Dictionary<InputAction, KeyCode>();
        foreach (var a in rebindable)
        {
            if (!root.TryGetPropertyValue(a.ToString(), out var node) || node is null) continue;
            string? name = node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : null;
            if (name is not null && Enum.TryParse<KeyCode>(name, out var key) && !char.IsAsciiDigit(name[0]) && IsAllowed(key))
                wanted[a] = key;
            else
                Debug.LogWarning($"Controls: the key \"{node.ToJsonString()}\" for {a} is not usable; its default is kept.");
        }
        // Doubled keys in the file: the first action listed keeps it, the other its default.
        var used = new HashSet<KeyCode>();
        foreach (var a in rebindable)
        {
            if (!wanted.TryGetValue(a, out var key)) continue;
            if (used.Add(key)) _player[(int)a] = key;
            else
            {
                wanted.Remove(a);
                Debug.LogWarning($"Controls: {key} is given to two actions; {a} keeps its default.");
            }
        }
        // A default that a stored key took over is left empty rather than doubled.
        foreach (var a in rebindable)
        {
            if (wanted.ContainsKey(a)) continue;
            if (rebindable.Any(o => o != a && wanted.ContainsKey(o) && _player[(int)o] == _player[(int)a]))
                _player[(int)a] = KeyCode.None;
        }
        changed?.Invoke();
    }

    private static void Save()
    {
        if (_path is null) return;
        var root = new JsonObject();
        foreach (var a in rebindable) root[a.ToString()] = _player[(int)a].ToString();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            WholeFile.Write(_path, Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Controls: could not store the keys in {_path} ({e.Message}); they last until the game ends.");
        }
    }

    internal static void Reset()
    {
        _path = null;
        conflict = InputAction.Count;
        changed = null;
        SetDefaults();
    }
}
