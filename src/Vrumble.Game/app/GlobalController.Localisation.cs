using Vrumble.Engine;

namespace Vrumble.Game;

// Interface texts: one language's rows of the Localisation table, kept in memory.
public partial class GlobalController
{
    /// <summary>One text key's text (line-break markers still in it) and the font size for its widget.</summary>
    public struct LocalisationText
    {
        public string text;
        public int font;

        public LocalisationText(string text, int font)
        {
            this.text = text;
            this.font = font;
        }
    }

    private const string LanguageQuery = "SELECT Variable,Value,Font FROM Localisation WHERE Language='{0}'";

    /// <summary>Loads the system language's texts (English for any language the game has no texts for).</summary>
    public void LoadLanguage()
    {
        var system = Device.systemLanguage;
        var language = system is "English" or "Russian" ? system : "English";
        activeLocalisation = ReadLanguage(language);
        ShareDesktopTexts();
    }

    /// <summary>Replaces the texts with another language's for the rest of the run.</summary>
    public void SwitchLang(string lang)
    {
        activeLocalisation = ReadLanguage(lang);
        currLang = lang;
        ShareDesktopTexts();
    }

    /// <summary>The screenshot line, the frame display and the log window speak the game's language too.</summary>
    private void ShareDesktopTexts()
    {
        if (GameHost.current is not { } host) return;
        string T(string key, string fallback) => activeLocalisation.TryGetValue(key, out var e) ? e.text : fallback;
        var en = new DesktopTexts();
        host.desktop.texts = new DesktopTexts
        {
            screenshotSaved = T("DesktopScreenshotSaved", en.screenshotSaved),
            screenshotFailed = T("DesktopScreenshotFailed", en.screenshotFailed),
            screenshotNoPicture = T("DesktopScreenshotNoPicture", en.screenshotNoPicture),
            frameTitle = T("DesktopFrameTitle", en.frameTitle),
            frame = T("DesktopFrame", en.frame),
            fps = T("DesktopFps", en.fps),
            max = T("DesktopMax", en.max),
            work = T("DesktopWork", en.work),
            present = T("DesktopPresent", en.present),
            allocated = T("DesktopAllocated", en.allocated),
            logTitle = T("DesktopLogTitle", en.logTitle),
            logFile = T("DesktopLogFile", en.logFile),
            logKeys = T("DesktopLogKeys", en.logKeys),
            logNoFile = T("DesktopLogNoFile", en.logNoFile),
            lines = T("DesktopLines", en.lines),
            of = T("DesktopOf", en.of),
        };
    }

    /// <summary>The language the result pictures follow: the one picked in the settings, else the system's.</summary>
    public string displayLanguage => currLang.Length > 0 ? currLang : Device.systemLanguage;

    /// <summary>Shows a key's text in a widget, with "\n" markers as line breaks and the key's font size.</summary>
    public void SetText(Text currentText, string textKey)
    {
        if (!activeLocalisation.TryGetValue(textKey, out var entry))
        {
            Debug.LogError(string.Format("key {0} not found", textKey));
            return;
        }
        currentText.text = entry.text.Replace("\\n", "\n", StringComparison.Ordinal);
        currentText.fontSize = entry.font;
    }

    private static Dictionary<string, LocalisationText> ReadLanguage(string language)
    {
        var rows = GameDatabase.Query<Localisation>(LanguageQuery, language);
        var map = new Dictionary<string, LocalisationText>(rows.Count, StringComparer.Ordinal);
        foreach (var row in rows)
        {
            // The first row of a key wins, so a row added later by mistake cannot change a text that shipped.
            if (!map.TryAdd(row.Variable, new LocalisationText(row.Value, row.Font)))
                Debug.LogWarning($"Localisation: key {row.Variable} appears twice for {language}; the first row is kept");
        }
        if (rows.Count == 0) Debug.LogWarning($"Localisation: no texts for language '{language}'");
        return map;
    }
}
