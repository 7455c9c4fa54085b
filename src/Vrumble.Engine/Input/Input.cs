using System.Numerics;
using System.Text;

namespace Vrumble.Engine;

/// <summary>
/// Keyboard, pointer and first game controller, sampled once per frame by the host. Pointer positions are in
/// interface pixels of the 1920×1080 reference, y up from the bottom-left corner.
/// </summary>
public static class Input
{
    private static readonly bool[] _now = new bool[(int)KeyCode.Count];
    private static readonly bool[] _before = new bool[(int)KeyCode.Count];
    private static readonly StringBuilder _typed = new();
    private static string _inputString = "";
    private static readonly Vector2[] _sticks = new Vector2[2];
    private static Vector2 _pointerBefore;
    private static bool _focused = true, _focusedBefore = true;

    /// <summary>Pointer position (reference pixels, y up).</summary>
    public static Vector2 mousePosition { get; private set; }

    /// <summary>Wheel movement this frame (y: positive away from the user).</summary>
    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public static string inputString => _inputString;

    /// <summary>True when a pointer is over the window.</summary>
    public static bool mousePresent { get; private set; } = true;

    /// <summary>Left stick of controller <paramref name="pad"/> (0 or 1), each axis −1…1, y up.</summary>
    public static Vector2 GetStick(int pad) => (uint)pad < _sticks.Length ? _sticks[pad] : Vector2.Zero;

    /// <summary>True while the window has the keyboard focus (always, unless the host says otherwise).</summary>
    public static bool hasFocus => _focused;

    /// <summary>True in the frame the window lost the focus.</summary>
    public static bool focusLost => _focusedBefore && !_focused;

    /// <summary>True when the pointer moved since the last frame.</summary>
    public static bool mouseMoved => mousePosition != _pointerBefore;

    public static bool GetKey(KeyCode key) => _now[(int)key];
    public static bool GetKeyDown(KeyCode key) => _now[(int)key] && !_before[(int)key];
    public static bool GetKeyUp(KeyCode key) => !_now[(int)key] && _before[(int)key];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>
    /// True when <paramref name="key"/> went down this frame, and takes the press: later readers this frame
    /// see no key-down. For an overlay that owns the keyboard (it must update before the screens under it).
    /// </summary>
    public static bool TakeKeyDown(KeyCode key)
    {
        if (!GetKeyDown(key)) return false;
        _before[(int)key] = true;
        return true;
    }

    /// <summary>Takes this frame's wheel movement: later readers this frame see none (an overlay that scrolls itself).</summary>
    public static Vector2 TakeScroll()
    {
        var d = mouseScrollDelta;
        mouseScrollDelta = Vector2.Zero;
        return d;
    }

    /// <summary>Takes every key press of this frame but the pointer's buttons (which the event system still needs).</summary>
    public static void TakeAllKeyDowns()
    {
        for (int i = 1; i < _now.Length; i++)
            if (i < (int)KeyCode.Mouse0 || i > (int)KeyCode.Mouse2) _before[i] |= _now[i];
    }

    /// <summary>True in the frame any key or button went down.</summary>
    public static bool anyKeyDown
    {
        get
        {
            for (int i = 1; i < _now.Length; i++) if (_now[i] && !_before[i]) return true;
            return false;
        }
    }

    /// <summary>What a host fills in each frame.</summary>
    public sealed class Frame
    {
        internal Frame() { }
        public void SetKey(KeyCode key, bool down) => _now[(int)key] = down;
        public bool IsDown(KeyCode key) => _now[(int)key];
        public void SetPointer(Vector2 referencePosition, bool present = true) { mousePosition = referencePosition; mousePresent = present; }
        public void SetStick(int pad, Vector2 value) { if ((uint)pad < _sticks.Length) _sticks[pad] = value; }
        public void AddScroll(Vector2 delta) => mouseScrollDelta += delta;
        public void AddTyped(char c) => _typed.Append(c);
        public void AddTyped(string s) => _typed.Append(s);
        public Vector2 pointer => mousePosition;
        public bool pointerPresent => mousePresent;
        public Vector2 Stick(int pad) => GetStick(pad);
        public Vector2 scroll => mouseScrollDelta;
        /// <summary>Text typed so far this frame.</summary>
        public string typed => _typed.ToString();
        /// <summary>Drops this frame's wheel and typed text (a recording replaces them).</summary>
        public void ClearAdded() { mouseScrollDelta = Vector2.Zero; _typed.Clear(); }
        /// <summary>Whether the window has the keyboard focus; it stays as last set.</summary>
        public void SetFocused(bool focused) => _focused = focused;
        public bool focused => _focused;
    }

    internal static readonly Frame frame = new();

    /// <summary>
    /// Replaces the state of the frame that has just run (keys held, pointer, sticks) and works its actions out
    /// again, so the next frame's presses are measured against it: a played-back recording starts from the
    /// keys that were held when it was recorded.
    /// </summary>
    public static void Prime(Action<Frame> fill)
    {
        fill(frame);
        _typed.Clear();
        mouseScrollDelta = Vector2.Zero;
        _pointerBefore = mousePosition;
        InputActions.Update();
    }

    /// <summary>Moves this frame's state to "before" and clears per-frame values; keys stay held until released.</summary>
    internal static void BeginFrame()
    {
        Array.Copy(_now, _before, _now.Length);
        _pointerBefore = mousePosition;
        _focusedBefore = _focused;
        mouseScrollDelta = Vector2.Zero;
        _typed.Clear();
    }

    internal static void EndPoll() => _inputString = _typed.Length == 0 ? "" : _typed.ToString();

    internal static void Reset()
    {
        Array.Clear(_now);
        Array.Clear(_before);
        _typed.Clear();
        _inputString = "";
        mousePosition = Vector2.Zero;
        _pointerBefore = Vector2.Zero;
        Array.Clear(_sticks);
        mouseScrollDelta = Vector2.Zero;
        mousePresent = true;
        _focused = _focusedBefore = true;
    }
}
