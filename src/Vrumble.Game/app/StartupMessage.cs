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

    /// <summary>
    /// The texts, in English and Russian (the two languages the game ships). They live in code: the
    /// database that holds the game's other texts may be the very thing that failed. Each says what
    /// happened, that the progress is where it was, and what the player can do about it.
    /// </summary>
    public static string TextFor(StartupFailure failure, string language)
    {
        bool ru = language == "Russian";
        var folder = Application.persistentDataPath;
        return failure switch
        {
            StartupFailure.PristineUnreadable => ru
                ? "Файлы игры повреждены или отсутствуют.\nВаш прогресс не тронут.\nПереустановите игру."
                : "The game's own files are missing or damaged.\nYour progress has not been touched.\nPlease reinstall the game.",
            StartupFailure.WorkingFileUnwritable => ru
                ? "Игре не удалось записать данные в папку\n" + folder + "\nВаш прогресс не тронут.\nОсвободите место на диске или проверьте права на папку\nи запустите игру снова."
                : "The game could not write to its folder\n" + folder + "\nYour progress has not been touched.\nFree some disk space or check that the folder can be written,\nthen start the game again.",
            StartupFailure.TransferFailed => ru
                ? "Не удалось перенести сохранение в новую версию:\nне получилось записать в папку\n" + folder + "\nВаш прогресс не тронут.\nОсвободите место на диске и запустите игру снова."
                : "Your saved game could not be moved to this version:\nwriting to its folder failed\n" + folder + "\nYour progress has not been touched.\nFree some disk space, then start the game again.",
            StartupFailure.WorkingFileUnreadable => ru
                ? "Сохранение игры не читается (нет доступа):\n" + folder + GameDatabase.FileName + "\nИгра его не трогала.\nПроверьте права на файл и запустите игру снова."
                : "Your saved game cannot be read (access denied):\n" + folder + GameDatabase.FileName + "\nThe game has left it as it is.\nCheck the file's permissions, then start the game again.",
            StartupFailure.DatabaseInUse => ru
                ? "Сохранение игры занято другой программой —\nвероятно, игра уже запущена.\nЗакройте другую копию игры и запустите её снова."
                : "Your saved game is in use by another program —\nprobably the game is already running.\nClose the other copy of the game, then start it again.",
            _ => ru
                ? "Игре не удалось прочитать сохранение\n" + folder + GameDatabase.FileName + "\nОно оставлено как есть, ничего не удалено.\nПереустановка игры восстановит её файлы, сохранение останется."
                : "The game could not read your saved game\n" + folder + GameDatabase.FileName + "\nIt has been left as it is; nothing was deleted.\nReinstalling the game repairs its own files and keeps your saved game.",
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
        panel.AddComponent<Image>().color = Palette.Ink;

        var label = new GameObject("Text", panel.transform, ui: true);
        var rect = (RectTransform)label.transform;
        rect.Stretch();
        rect.sizeDelta = new Vector2(-160, -160);
        var widget = label.AddComponent<Text>();
        widget.text = text;
        widget.fontSize = 44;
        widget.horizontalOverflow = HorizontalWrapMode.Wrap;
        widget.alignment = TextAnchor.MiddleCenter;
        widget.color = Color.white;

        var notice = root.AddComponent<StartupMessage>();
        notice.message = text;
        return notice;
    }
}
