using System.Globalization;
using System.Text;
using Vrumble.Engine;

namespace Vrumble.Game;

public enum DatabaseProblem
{
    /// <summary>The working copy was damaged (or not a database) and a fresh one took its place.</summary>
    Damaged,
    /// <summary>The working copy was gone (or empty) though the game had been played before.</summary>
    Missing,
}

/// <summary>What happened to the working database, and which parts of the progress came through.</summary>
/// <param name="starsFromSettings">The copy's own balance could not be read; the stored settings' mirror of it was used.</param>
public sealed record DatabaseNews(DatabaseProblem problem, ProgressParts kept, ProgressParts reset, bool starsFromSettings);

/// <summary>What loading the stored settings found, as far as the player is concerned.</summary>
/// <param name="unreadable">The file could not be read at all; it is left alone and changes are not saved this run.</param>
/// <param name="lostValues">Some values could not be read and are back to their defaults.</param>
/// <param name="restored">The values came from the last good copy, which may miss the latest changes.</param>
public sealed record SettingsNews(bool unreadable, bool lostValues, bool restored, string? setAsideAs)
{
    /// <summary>The news of loading the stored settings, or null when the file loaded cleanly.</summary>
    public static SettingsNews? FromStoredSettings() => From(PlayerPrefs.loadReport);

    /// <summary>The news of a load report, or null when there is nothing to tell.</summary>
    public static SettingsNews? From(PrefsLoadReport report)
    {
        if (report.clean) return null;
        bool lost = report.skippedEntries.Count > 0 || report.startedFromDefaults;
        return new SettingsNews(report.fileUnreadable, lost, report.usedLastGoodCopy, report.setAsideAs);
    }
}

/// <summary>Everything start-up has to tell the player, shown once over the first menu.</summary>
public sealed class StartupNews
{
    public DatabaseNews? database;
    public SettingsNews? settings;
    /// <summary>The file name a damaged working copy was kept under, in the data folder.</summary>
    public string? keptCopy;

    public bool isEmpty => database is null && settings is null;

    /// <summary>
    /// The notice's title, body and folder line in <paramref name="language"/> ("Russian", else English).
    /// The folder line names the data folder when the player may want to look in it, else it is empty.
    /// </summary>
    public (string title, string body, string folder) TextFor(string language, int stars, string dataFolder)
    {
        bool ru = language == "Russian";
        var body = new StringBuilder();
        string title;
        bool showFolder = false;
        if (database is { } db)
        {
            title = db.problem == DatabaseProblem.Damaged
                ? (ru ? "Сохранение было повреждено" : "Your saved game was damaged")
                : (ru ? "Сохранение не найдено" : "Your saved game was missing");
            body.Append(ru ? "Игра создала новое сохранение." : "The game has made a fresh one.");
            if (keptCopy is not null)
            {
                body.Append(ru ? "\nПовреждённое сохранено в папке игры как\n" : "\nThe damaged one is kept in the game's folder as\n").Append(keptCopy);
                showFolder = true;
            }
            var kept = db.kept;
            var reset = db.reset;
            if (db.starsFromSettings) { kept |= ProgressParts.Stars; reset &= ~ProgressParts.Stars; }
            body.Append("\n\n").Append(ru ? "Сохранено: " : "Kept: ")
                .Append(kept == ProgressParts.None ? (ru ? "ничего" : "nothing") : List(kept, stars, ru, withNumber: true)).Append('.');
            body.Append('\n').Append(reset == ProgressParts.None
                ? (ru ? "Ничего не потеряно." : "Nothing was lost.")
                : (ru ? "Сброшено: " : "Reset: ") + List(reset, stars, ru, withNumber: false) + ".");
            if (settings is not null) body.Append("\n\n");
        }
        else
        {
            title = settings is { unreadable: true }
                ? (ru ? "Файл настроек не читается" : "Your settings file could not be read")
                : (ru ? "Файл настроек был повреждён" : "Your settings file was damaged");
        }

        if (settings is { } s)
        {
            if (s.unreadable)
            {
                body.Append(ru
                    ? "Файл настроек prefs.json не читается, поэтому изменения\nнастроек в этот раз не сохранятся. Проверьте права на него."
                    : "The settings file prefs.json cannot be read, so changes to\nsettings will not be saved this time. Check its permissions.");
                showFolder = true;
            }
            else if (s.restored && !s.lostValues)
            {
                body.Append(ru
                    ? "Настройки взяты из их последней исправной копии;\nсамые последние изменения могли потеряться."
                    : "Your settings were taken from their last good copy;\nthe very latest changes may be missing.");
            }
            else if (s.lostValues)
            {
                body.Append(ru
                    ? "Часть настроек (звук, выбранные трассы, подсказки)\nвозвращена к исходным."
                    : "Some settings (sound, chosen tracks, help windows)\nare back to their defaults.");
            }
            if (!s.unreadable && s.setAsideAs is not null)
            {
                body.Append(ru ? "\nПовреждённый файл сохранён как " : "\nThe damaged file is kept as ").Append(s.setAsideAs).Append('.');
                showFolder = true;
            }
            if (database is null)
                body.Append("\n\n").Append(ru
                    ? "Ваши " + Stars(stars, ru) + " и прогресс в порядке:\nони хранятся в сохранении игры."
                    : "Your " + Stars(stars, ru) + " and progress are safe:\nthey are kept in the saved game.");
        }
        var folder = showFolder ? (ru ? "Папка игры: " : "The game's folder: ") + dataFolder : "";
        return (title, body.ToString(), folder);
    }

    private static readonly (ProgressParts part, string en, string ru)[] Names =
    [
        (ProgressParts.Stars, "", ""),
        (ProgressParts.Tracks, "opened tracks", "открытые трассы"),
        (ProgressParts.Parts, "bought parts", "купленные детали"),
        (ProgressParts.FittedParts, "fitted parts", "установленные детали"),
        (ProgressParts.Cars, "chosen cars", "выбранные машины"),
        (ProgressParts.Lessons, "lessons", "уроки"),
    ];

    private static string List(ProgressParts parts, int stars, bool ru, bool withNumber)
    {
        var items = new List<string>();
        foreach (var (part, en, rus) in Names)
        {
            if ((parts & part) == 0) continue;
            items.Add(part != ProgressParts.Stars ? (ru ? rus : en) : withNumber ? Stars(stars, ru) : ru ? "звёзды" : "stars");
        }
        // Three to a line keeps a long list from leaving one word alone on the next.
        var text = new StringBuilder();
        for (int i = 0; i < items.Count; i++)
        {
            if (i > 0) text.Append(i % 3 == 0 ? ",\n" : ", ");
            text.Append(items[i]);
        }
        return text.ToString();
    }

    /// <summary>"777 stars" / "777 звёзд", with the Russian plural forms.</summary>
    public static string Stars(int n, bool ru)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        if (!ru) return number + (n == 1 ? " star" : " stars");
        int last = Math.Abs(n) % 10, lastTwo = Math.Abs(n) % 100;
        var word = last == 1 && lastTwo != 11 ? "звезда"
            : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? "звезды"
            : "звёзд";
        return number + " " + word;
    }
}
