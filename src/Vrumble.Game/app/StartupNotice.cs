using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The window over the first menu that tells the player, once, what start-up found: a saved game
/// that was damaged or missing (what was kept, what was reset, where the damaged copy is) or a
/// settings file that could not be read. Hidden until there is news; OK, Return or Escape close it.
/// </summary>
public sealed class StartupNotice : Behaviour
{
    public const string ObjectName = "StartupNotice";

    public Canvas? canvas;
    public Text? title, body, folder;
    public Button? okButton;

    /// <summary>Given by the builder.</summary>
    public GameServices services = GameServices.current;

    public bool isOpen => canvas != null && canvas.enabled;

    /// <summary>The window's place on the focus stack while open.</summary>
    public FocusLayer? focus;

    private UIHolder? _holder;

    /// <summary>Shows the news start-up kept for the first menu, if any (it is then gone: shown once).</summary>
    public void ShowPending()
    {
        var app = services.app;
        var news = app?.TakeStartupNews();
        if (app == null || news is null) return;
        var (heading, text, where) = news.TextFor(app.displayLanguage, app.GetStarsNumber(), Application.persistentDataPath);
        if (title != null) title.text = heading;
        if (body != null) body.text = text;
        if (folder != null) folder.text = where;
        Debug.Log("Start-up notice: " + heading + ". " + text.Replace("\n\n", " ").Replace('\n', ' ') + (where.Length > 0 ? " " + where : ""));
        if (canvas != null) canvas.enabled = true;
        if (okButton != null) EventSystem.current?.SetSelectedGameObject(okButton.gameObject);
        if (canvas != null)
        {
            _holder ??= canvas.gameObject.AddComponent<UIHolder>().Fill(okButton != null ? [okButton.gameObject] : []);
            focus = TVMenuController.Open("StartupNotice", canvas.gameObject, _holder, 0);
        }
    }

    public void Close()
    {
        if (!isOpen) return;
        canvas!.enabled = false;
        FocusStack.Close(focus);
        focus = null;
        EventSystem.current?.SetSelectedGameObject(null);
        services.sound.PlayPick();
    }

    protected override void Update()
    {
        // Return reaches the selected OK button; Escape is the window's too.
        if (isOpen && focus is not null && focus.GetDown(InputAction.Back)) Close();
    }
}
