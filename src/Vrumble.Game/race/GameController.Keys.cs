using Vrumble.Engine;

namespace Vrumble.Game;

// Keys on the desktop. One mouse cannot hold two cars' buttons at once, so in a two-player race the second
// car's on-screen controls also answer keys; a key does exactly what a tap on its button does.
public partial class GameController
{
    /// <summary>A key that taps an on-screen button.</summary>
    public readonly struct KeyBinding
    {
        public readonly KeyCode key;
        public readonly Button button;

        public KeyBinding(KeyCode key, Button button)
        {
            this.key = key;
            this.button = button;
        }
    }

    /// <summary>W, S and Left Shift on the second car's up, down and ability buttons (two-player races).</summary>
    public KeyBinding[] PlayerBKeys = [];

    private readonly BaseEventData _keyTap = new();

    protected override void Update()
    {
        if (openAsMenu) return;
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
            if (b.button != null && Input.GetKeyDown(b.key)) b.button.OnSubmit(_keyTap);
        }
    }
}
