using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The pause window: plays its entrance when its canvas comes on, chooses Resume, and lets Left and Right
/// walk the buttons (Return presses the chosen one).
/// </summary>
public sealed class PauseWindow : Behaviour
{
    public Canvas? canvas;
    public Animator? animator;
    /// <summary>In key order; the first shown one is chosen when the window opens.</summary>
    public Button[] buttons = [];
    /// <summary>Screens opened over the window (the book, the settings); the window leaves the keys to them.</summary>
    public readonly List<Func<bool>> covered = new();

    private bool _open;

    protected override void Update()
    {
        bool on = canvas != null && canvas.enabled;
        if (animator != null) animator.SetBool("Shown", on);
        if (on && !_open) Choose(0);
        _open = on;
        if (!on) return;
        foreach (var over in covered)
            if (over()) return;
        int step = Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
        if (step != 0) Choose(step);
    }

    private void Choose(int step)
    {
        int count = buttons.Length;
        if (count == 0) return;
        var current = EventSystem.current?.currentSelectedGameObject;
        int at = Array.FindIndex(buttons, b => b != null && b.gameObject == current);
        int i = step == 0 || at < 0 ? 0 : (at + step + count) % count;
        for (int tries = 0; tries < count; tries++)
        {
            var b = buttons[i];
            if (b != null && b.gameObject.activeInHierarchy && b.interactable)
            {
                EventSystem.current?.SetSelectedGameObject(b.gameObject);
                return;
            }
            i = (i + (step < 0 ? -1 : 1) + count) % count;
        }
    }
}
