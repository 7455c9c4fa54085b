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
    }

    public void Close()
    {
        if (!isOpen) return;
        canvas!.enabled = false;
        EventSystem.current?.SetSelectedGameObject(null);
        services.sound.PlayPick();
    }

    protected override void Update()
    {
        // Return reaches the selected OK button; Escape is the window's too.
        if (isOpen && Input.GetKeyDown(KeyCode.Escape)) Close();
    }
}
