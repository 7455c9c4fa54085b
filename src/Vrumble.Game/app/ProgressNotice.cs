using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A short banner across the top of every screen that says when progress could not be saved and what
/// to do. It outlives scene changes, sits above every window, takes no taps from the screen under it
/// (a tap on the banner itself closes it) and goes after a few seconds of real time.
/// </summary>
public sealed class ProgressNotice : Behaviour
{
    public const string ObjectName = "ProgressNotice";

    /// <summary>A purchase or the gift was not stored: nothing was spent.</summary>
    public const string NotSaved = "ProgressNotSavedText";
    /// <summary>A purchase the rules refused at the last moment (the offer changed).</summary>
    public const string OfferChanged = "PurchaseChangedText";
    /// <summary>The garage gift was not stored; it stays on offer.</summary>
    public const string GiftNotSaved = "GiftNotSavedText";
    /// <summary>A race result is kept in memory and stored again until it works.</summary>
    public const string ResultKept = "ResultNotSavedText";
    public const string ResultStillKept = "ResultStillNotSavedText";
    public const string ResultStored = "ResultSavedText";
    /// <summary>The parts fitted in the garage could not be written.</summary>
    public const string PartsNotSaved = "PartsNotSavedText";

    /// <summary>Seconds of real time a notice stays up.</summary>
    public const float ShowSeconds = 6f;

    public static ProgressNotice? current { get; private set; }

    static ProgressNotice() => StaticRegistry.Register("ProgressNotice", () => current = null);

    /// <summary>The key of the notice on show, or null.</summary>
    public string? key { get; private set; }

    public Text? text;
    public GameObject? panel;
    private float _hideAt;

    /// <summary>Shows the notice for <paramref name="textKey"/> in the player's language, replacing the one on show.</summary>
    public static ProgressNotice Show(string textKey)
    {
        var notice = current != null ? current : Build();
        notice.key = textKey;
        var app = GlobalController.current;
        if (app != null && notice.text != null) app.SetText(notice.text, textKey);
        notice.panel?.SetActive(true);
        notice._hideAt = Time.realtimeSinceStartup + ShowSeconds;
        Debug.LogWarning("Notice: " + textKey);
        return notice;
    }

    /// <summary>True while the notice for <paramref name="textKey"/> is on show.</summary>
    public static bool Showing(string textKey) => current is { key: not null } n && n.key == textKey && n.panel is { activeSelf: true };

    public void Hide()
    {
        panel?.SetActive(false);
        key = null;
    }

    protected override void Update()
    {
        if (key is not null && Time.realtimeSinceStartup >= _hideAt) Hide();
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    private static ProgressNotice Build()
    {
        var root = new GameObject(ObjectName, ui: true);
        DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().sortingOrder = 900;
        var notice = root.AddComponent<ProgressNotice>();

        var panel = UiKit.Ui(root, "Panel", new Vector2(1500, 170), new Vector2(0, 430));
        var image = UiKit.Sliced(panel.AddComponent<Image>(), "Sprites/UI/PanelSmall", 34);
        image.color = Palette.NoticePaper;
        panel.AddComponent<Button>().onClick.AddListener(notice.Hide);
        notice.text = UiKit.FittedLabel(panel, "Text", new Vector2(1420, 150), Vector2.Zero, 34, "");
        notice.panel = panel;
        panel.SetActive(false);
        current = notice;
        return notice;
    }
}
