using Vrumble.Engine;

namespace Vrumble.Game;

// Keys on the desktop. One mouse cannot hold two cars' buttons at once, so in a two-player race the second
// car's on-screen controls also answer keys; a key does exactly what a tap on its button does.
public partial class GameController
{
    /// <summary>An action (a key the player chose, or the second controller) that taps an on-screen button.</summary>
    public readonly struct KeyBinding
    {
        public readonly InputAction action;
        public readonly Button button;

        public KeyBinding(InputAction action, Button button)
        {
            this.action = action;
            this.button = button;
        }
    }

    /// <summary>Player 2's up, down and ability on the second car's buttons (two-player races).</summary>
    public KeyBinding[] PlayerBKeys = [];

    private readonly BaseEventData _keyTap = new();

    /// <summary>The race's place on the focus stack: a window over it (pause, help, result) takes back and the menu keys.</summary>
    public FocusLayer? raceFocus;

    protected override void Update()
    {
        if (openAsMenu) return;
        PauseWhenAway();
        PlayerAInput();
        if (_gameMode != 0) TapBoundButtons(PlayerBKeys);
    }

    private void TapBoundButtons(KeyBinding[] bindings)
    {
        // A tap cannot reach the buttons while a window covers them (pause, help) or the race display is off.
        if (Time.timeScale == 0f || (gameSceneCanvas != null && !gameSceneCanvas.enabled)) return;
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b.button != null && InputActions.GetDown(b.action)) b.button.OnSubmit(_keyTap);
        }
    }
}
