namespace Vrumble.Engine;

/// <summary>Facts about the device: its language, the package identifier and whether it is a TV.</summary>
public static class Device
{
    private static string? _language;
    private static string? _languageOverride;

    static Device() => StaticRegistry.Register("Engine.Device", Reset);

    /// <summary>
    /// The system language as an English name ("English", "Russian", "German", ...): <c>--lang</c>
    /// when given, else from <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c> or <c>LANGUAGE</c>;
    /// "English" when none is set or the language is unknown.
    /// </summary>
    public static string systemLanguage => _languageOverride ?? (_language ??= LanguageNames.Detect(Environment.GetEnvironmentVariable));

    /// <summary>The store package name of the game (same as <see cref="Application.identifier"/>).</summary>
    public static string packageIdentifier => Application.identifier;

    /// <summary>True when started as a TV (<c>--tv</c>).</summary>
    public static bool isTV { get; private set; }

    /// <summary>
    /// Applies the command line: <paramref name="language"/> is a name such as "Russian" or a locale
    /// such as "ru_RU" (null keeps the environment's), <paramref name="tv"/> marks a TV.
    /// </summary>
    internal static void Configure(string? language, bool tv)
    {
        _languageOverride = string.IsNullOrWhiteSpace(language) ? null : LanguageNames.FromNameOrLocale(language);
        isTV = tv;
    }

    private static void Reset()
    {
        _language = null;
        _languageOverride = null;
        isTV = false;
    }
}
