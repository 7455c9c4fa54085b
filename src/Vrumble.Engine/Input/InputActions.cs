using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// The named actions of this frame, from the keys (<see cref="InputBindings"/>), the first two controllers (direction
/// pad, left stick, face buttons) and the pointer. Menus read actions through their <see cref="FocusLayer"/>, so only
/// the top window hears navigation, submit and back; a race reads the players' actions here.
/// </summary>
public static class InputActions
{
    /// <summary>A stick pushed this far counts as a direction...</summary>
    public const float StickPress = 0.5f;
    /// <summary>...until it comes back inside this (so a stick resting near the edge does not flutter).</summary>
    public const float StickRelease = 0.3f;

    private const int Actions = (int)InputAction.Count;
    private static readonly bool[] _now = new bool[Actions];
    private static readonly bool[] _before = new bool[Actions];
    private static readonly bool[] _consumed = new bool[Actions];
    // Per controller: up, down, left, right as the stick has them.
    private static readonly bool[,] _stick = new bool[2, 4];
    // Enter went down with Alt held: until it is let go it is the fullscreen key, not submit, even once Alt is up.
    private static bool _enterWithAlt;

    /// <summary>The device the player used last (a key, a controller or the pointer).</summary>
    public static InputDevice lastDevice { get; private set; }

    /// <summary>Raised in the frame <see cref="lastDevice"/> changes.</summary>
    public static event Action<InputDevice>? deviceChanged;

    /// <summary>True while the action is held.</summary>
    public static bool Get(InputAction action) => (uint)action < Actions && _now[(int)action];

    /// <summary>True in the frame the action started, unless something took it already this frame.</summary>
    public static bool GetDown(InputAction action) =>
        (uint)action < Actions && _now[(int)action] && !_before[(int)action] && !_consumed[(int)action];

    /// <summary>Takes this frame's press of the action: nobody else reads it down.</summary>
    public static void Consume(InputAction action)
    {
        if ((uint)action < Actions) _consumed[(int)action] = true;
    }

    /// <summary>Takes every action's press of this frame.</summary>
    public static void ConsumeAll() => Array.Fill(_consumed, true);

    /// <summary>Controller <paramref name="pad"/>'s direction this frame (pad or stick).</summary>
    private static bool PadDir(int pad, int dir)
    {
        var first = pad == 0 ? KeyCode.JoystickUp : KeyCode.Joystick2Up;
        return Input.GetKey(first + dir) || _stick[pad, dir];
    }

    private static bool PadButton(int pad, int button) =>
        Input.GetKey((pad == 0 ? KeyCode.JoystickButton0 : KeyCode.Joystick2Button0) + button);

    private static void UpdateSticks(ref bool controllerUsed)
    {
        for (int pad = 0; pad < 2; pad++)
        {
            Vector2 v = Input.GetStick(pad);
            for (int dir = 0; dir < 4; dir++)
            {
                float amount = dir switch { 0 => v.Y, 1 => -v.Y, 2 => -v.X, _ => v.X };
                bool was = _stick[pad, dir];
                bool on = was ? amount > StickRelease : amount >= StickPress;
                // One direction at a time: the larger axis wins a diagonal.
                if (on && !was)
                {
                    bool vertical = dir < 2;
                    float mine = MathF.Abs(vertical ? v.Y : v.X), other = MathF.Abs(vertical ? v.X : v.Y);
                    if (other > mine) on = false;
                }
                if (on && !was) controllerUsed = true;
                _stick[pad, dir] = on;
            }
        }
    }

    /// <summary>Works out this frame's actions (after the host has polled the devices).</summary>
    internal static void Update()
    {
        Array.Copy(_now, _before, Actions);
        Array.Clear(_consumed);
        bool controllerUsed = false;
        UpdateSticks(ref controllerUsed);
        bool enter = Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.KeypadEnter);
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            _enterWithAlt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        else if (!enter) _enterWithAlt = false;

        for (int i = 0; i < Actions; i++)
        {
            var a = (InputAction)i;
            bool held = false;
            if (InputBindings.IsRebindable(a))
            {
                var key = InputBindings.KeyOf(a);
                held = key != KeyCode.None && Input.GetKey(key);
            }
            else if (a == InputAction.Submit && _enterWithAlt) held = false;
            else if (a == InputAction.Fullscreen) held = enter && _enterWithAlt;
            else
            {
                foreach (var k in InputBindings.FixedKeys(a)) held |= Input.GetKey(k);
            }
            held |= a switch
            {
                InputAction.Up => PadDir(0, 0) || PadDir(1, 0),
                InputAction.Down => PadDir(0, 1) || PadDir(1, 1),
                InputAction.Left => PadDir(0, 2) || PadDir(1, 2),
                InputAction.Right => PadDir(0, 3) || PadDir(1, 3),
                InputAction.Submit or InputAction.Fire => PadButton(0, 0) || PadButton(1, 0),
                InputAction.Back => PadButton(0, 1) || PadButton(1, 1),
                InputAction.Player1Up => PadDir(0, 0),
                InputAction.Player1Down => PadDir(0, 1),
                InputAction.Player1Ability => PadButton(0, 0),
                InputAction.Player2Up => PadDir(1, 0),
                InputAction.Player2Down => PadDir(1, 1),
                InputAction.Player2Ability => PadButton(1, 0),
                _ => false,
            };
            _now[i] = held;
        }

        var device = lastDevice;
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            device = k < KeyCode.Mouse0 ? InputDevice.Keyboard : k <= KeyCode.Mouse2 ? InputDevice.Pointer : InputDevice.Controller;
            if (device != InputDevice.Pointer) break;
        }
        if (controllerUsed) device = InputDevice.Controller;
        else if (device == lastDevice && (Input.mouseMoved || Input.mouseScrollDelta != Vector2.Zero)) device = InputDevice.Pointer;
        if (device != lastDevice)
        {
            lastDevice = device;
            deviceChanged?.Invoke(device);
        }
    }

    internal static void Reset()
    {
        Array.Clear(_now);
        Array.Clear(_before);
        Array.Clear(_consumed);
        Array.Clear(_stick);
        _enterWithAlt = false;
        lastDevice = InputDevice.None;
        deviceChanged = null;
    }
}
