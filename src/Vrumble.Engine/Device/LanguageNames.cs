namespace Vrumble.Engine;

/// <summary>Turns locale settings such as "ru_RU.UTF-8" into language names such as "Russian".</summary>
internal static class LanguageNames
{
    internal const string Fallback = "English";

    private static readonly Dictionary<string, string> _byCode = new(StringComparer.Ordinal)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian",
        ["bg"] = "Bulgarian", ["ca"] = "Catalan", ["zh"] = "ChineseSimplified", ["cs"] = "Czech",
        ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English", ["et"] = "Estonian",
        ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["iw"] = "Hebrew", ["hi"] = "Hindi", ["hu"] = "Hungarian",
        ["is"] = "Icelandic", ["id"] = "Indonesian", ["in"] = "Indonesian", ["it"] = "Italian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish",
        ["pt"] = "Portuguese", ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian", ["sh"] = "SerboCroatian", ["sk"] = "Slovak",
        ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
    };

    private static readonly string[] _variables = { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" };

    /// <summary>The language of the first locale variable that names one.</summary>
    internal static string Detect(Func<string, string?> environment)
    {
        foreach (var name in _variables)
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            // LANGUAGE is a priority list such as "ru:en"; the first entry counts.
            var first = value.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (first.Length == 0) continue;
            if (FromLocale(first[0]) is { } language) return language;
            // "C" and "POSIX" say nothing about the language; look further.
        }
        return Fallback;
    }

    /// <summary>A known name ("russian", "Russian") or a locale ("ru_RU"); unknown gives English.</summary>
    internal static string FromNameOrLocale(string text)
    {
        text = text.Trim();
        foreach (var name in _byCode.Values)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        if (string.Equals(text, "Chinese", StringComparison.OrdinalIgnoreCase)) return "ChineseSimplified";
        if (string.Equals(text, "ChineseTraditional", StringComparison.OrdinalIgnoreCase)) return "ChineseTraditional";
        return FromLocale(text) ?? Fallback;
    }

    /// <summary>The language of a locale like "pt_BR.UTF-8@euro"; null for "C"/"POSIX"; English when unknown.</summary>
    internal static string? FromLocale(string locale)
    {
        var end = locale.IndexOfAny(['.', '@']);
        var tag = (end >= 0 ? locale[..end] : locale).Replace('-', '_');
        if (tag.Length == 0 || tag is "C" or "POSIX") return null;
        var parts = tag.Split('_');
        var code = parts[0].ToLowerInvariant();
        if (code == "zh")
        {
            foreach (var part in parts.Skip(1))
                if (part.ToUpperInvariant() is "TW" or "HK" or "MO" or "HANT") return "ChineseTraditional";
            return "ChineseSimplified";
        }
        return _byCode.GetValueOrDefault(code, Fallback);
    }
}
