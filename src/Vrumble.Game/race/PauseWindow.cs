using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The pause window: plays its entrance when its canvas comes on and takes the keys while open. The highlight
/// walks its buttons (Resume first); back (Escape) resumes.
/// </summary>
public sealed class PauseWindow : Behaviour
{
    public Canvas? canvas;
    public Animator? animator;
    /// <summary>In key order: resume, home, restart, garage, then the book and the settings.</summary>
    public Button[] buttons = [];
    /// <summary>The button Escape presses.</summary>
    public Button? resume;
    /// <summary>Screens opened over the window (the book, the settings) have their own layers; kept for the scene's bindings.</summary>
    public readonly List<Func<bool>> covered = new();

    public FocusLayer? focus;
    private UIHolder? _holder;
    private bool _open;

    protected override void Update()
    {
        bool on = canvas != null && canvas.enabled;
        if (animator != null) animator.SetBool("Shown", on);
        if (on && !_open)
        {
            _holder ??= gameObject.AddComponent<UIHolder>().Fill(buttons.Select(b => b != null ? b.gameObject : null));
            int first = resume != null ? Math.Max(Array.IndexOf(buttons, resume), 0) : 0;
            focus = TVMenuController.Open("PauseWindow", gameObject, _holder, first);
            // Resume shows as chosen, as the highlight does.
            if (resume != null && resume.gameObject.activeInHierarchy) EventSystem.current?.SetSelectedGameObject(resume.gameObject);
        }
        else if (!on && _open)
        {
            FocusStack.Close(focus);
            focus = null;
        }
        _open = on;
        if (!on || focus is null) return;
        if (focus.GetDown(InputAction.Back)) resume?.onClick.Invoke();
    }
}
