/*
 * Numbers keys and buttons as indexes into Input's state arrays, in blocks (keyboard, pointer,
 * controllers) that callers tell apart by comparing with Mouse0 and Mouse2, so a new key belongs
 * inside its block.
 */
namespace Vrumble.Engine;

/// <summary>Keys, mouse buttons and the first two game controllers' buttons.</summary>
public enum KeyCode
{
    None = 0,
    Backspace, Tab, Return, Escape, Space, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    /// <summary>
    /// Kept consecutive: DisplayName adds key - Alpha0 to '0', so Alpha7 shows as "7".
    /// </summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    KeypadEnter, Minus, Equals, Comma, Period, Slash,
    Mouse0, Mouse1, Mouse2,
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4,
    JoystickButton5, JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9,
    /// <summary>First controller's direction pad (reported as buttons).</summary>
    JoystickUp, JoystickDown, JoystickLeft, JoystickRight,
    /// <summary>Second controller's buttons and direction pad.</summary>
    Joystick2Button0, Joystick2Button1, Joystick2Button2, Joystick2Button3, Joystick2Button4,
    Joystick2Button5, Joystick2Button6, Joystick2Button7, Joystick2Button8, Joystick2Button9,
    /// <summary>
    /// Follows the direction order of InputActions.PadDir, which adds 0 to 3 to Joystick2Up: 2
    /// gives Joystick2Left.
    /// </summary>
    Joystick2Up, Joystick2Down, Joystick2Left, Joystick2Right,
    /// <summary>
    /// Stays last, since it sizes Input's key arrays.
    /// </summary>
    Count,
}
