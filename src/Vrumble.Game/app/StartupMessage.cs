using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The full-screen notice shown when start-up cannot finish, so the player is never left looking
/// at a silent loading screen. It names what went wrong and what to do; the progress is kept.
/// </summary>
public sealed class StartupMessage : Behaviour
{
    public const string ObjectName = "StartupMessage";

    /// <summary>The notice on show (also written to the log).</summary>
    public string message { get; private set; } = "";

    /// <summary>The texts, in English and Russian (the two languages the game ships).</summary>
    public static string TextFor(StartupFailure failure, string language)
    {
        bool ru = language == "Russian";
        return failure switch
        {
            StartupFailure.PristineUnreadable => ru
                ? "Не удалось прочитать данные игры.\nПереустановите игру."
                : "The game's data could not be read.\nPlease reinstall the game.",
            StartupFailure.WorkingFileUnwritable => ru
                ? "Не удалось сохранить данные игры.\nОсвободите место на диске и запустите игру снова."
                : "The game could not save its data.\nFree some disk space, then start the game again.",
            StartupFailure.TransferFailed => ru
                ? "Не удалось обновить сохранения.\nВаш прогресс сохранён. Запустите игру снова."
                : "Your saved progress could not be updated.\nNothing was lost. Start the game again to retry.",
            _ => ru
                ? "Не удалось прочитать сохранения.\nЗапустите игру снова."
                : "The game's saved data could not be read.\nStart the game again to retry.",
        };
    }

    /// <summary>Shows the notice for a failure (replacing one already shown) and logs it.</summary>
    public static StartupMessage Show(StartupFailure failure)
    {
        var text = TextFor(failure, Device.systemLanguage);
        Debug.LogError("Start-up stopped: " + text.Replace('\n', ' '));

        var old = GameObject.Find(ObjectName);
        if (old != null) Destroy(old);

        var root = new GameObject(ObjectName, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 1000;

        var panel = new GameObject("Panel", root.transform, ui: true);
        ((RectTransform)panel.transform).Stretch();
        panel.AddComponent<Image>().color = new Color(0.192f, 0.192f, 0.192f, 1f);

        var label = new GameObject("Text", panel.transform, ui: true);
        var rect = (RectTransform)label.transform;
        rect.Stretch();
        rect.sizeDelta = new Vector2(-160, -160);
        var widget = label.AddComponent<Text>();
        widget.text = text;
        widget.fontSize = 48;
        widget.alignment = TextAnchor.MiddleCenter;
        widget.color = Color.white;

        var notice = root.AddComponent<StartupMessage>();
        notice.message = text;
        return notice;
    }
}
