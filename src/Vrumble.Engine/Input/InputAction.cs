namespace Vrumble.Engine;

/// <summary>What a key, a controller or the pointer asks for, independent of which one it was.</summary>
public enum InputAction
{
    /// <summary>Menu navigation: move the highlight or the choice.</summary>
    Up, Down, Left, Right,
    /// <summary>Tab: the next control in a menu.</summary>
    Next,
    /// <summary>Press the highlighted control.</summary>
    Submit,
    /// <summary>Leave the top window (Escape, a controller's second face button, a remote's back key).</summary>
    Back,
    /// <summary>The select key of a remote (space or a controller's first face button).</summary>
    Fire,
    /// <summary>Each player's lanes and ability in a race; the player can change these keys.</summary>
    Player1Up, Player1Down, Player1Ability,
    Player2Up, Player2Down, Player2Ability,
    /// <summary>Desktop keys, heard on every screen: Alt+Enter, F12, F3 and F9.</summary>
    Fullscreen, Screenshot, FrameDisplay, LogWindow,
    Count,
}

/// <summary>Which kind of device the player used last.</summary>
public enum InputDevice { None, Keyboard, Controller, Pointer }
