using System.Text.Json;

namespace Vrumble.Engine;

/// <summary>
/// The program's settings: web service bases and links, read from <c>settings.json</c> next to the executable
/// (with or without a byte-order mark) and overridden by <c>--setting key=value</c>. Unknown keys in the file are
/// kept but ignored by the game. The addresses the game fetches from (<see cref="webAddressKeys"/>) must be
/// http or https; any other value is refused with one log line and reads as "", which turns that feature off.
/// </summary>
public static class GameSettings
{
    /// <summary>
    /// The keys the game reads, with the values used when the file has none. The two service bases have no
    /// default host: left empty, the catalogue and the remote difficulty are off.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["catalogueBase"] = "",
        ["difficultyBase"] = "",
        ["rateLink"] = "market://details?id=" + Application.DefaultIdentifier,
        ["storeLink"] = "market://search?q=pub:Vrumble",
        ["probeUrl"] = "https://www.example.com/",
        // "name=value; …" overrides of the ad configuration (pacing, the test networks' behaviour).
        ["ads"] = "",
    };

    /// <summary>The settings the game sends requests to; only http and https are accepted for them.</summary>
    public static readonly IReadOnlyList<string> webAddressKeys = ["catalogueBase", "difficultyBase", "probeUrl"];

    private static readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    static GameSettings()
    {
        StaticRegistry.Register("Engine.GameSettings", Reset);
        Reset();
    }

    /// <summary>True when <paramref name="key"/> is one of the settings the game reads.</summary>
    public static bool IsKnown(string key) => defaults.ContainsKey(key);

    /// <summary>The value of a setting, or "" when nothing set it.</summary>
    public static string Get(string key) => _values.TryGetValue(key, out var v) ? v : "";

    /// <summary>Sets one value (the command line's overrides, and tests); a refused address is stored as "".</summary>
    public static void Set(string key, string value) => _values[key] = Checked(key, value);

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0;

    /// <summary>
    /// The value to keep for <paramref name="key"/>: itself, or "" for an address that is not http or https.
    /// A local file or another scheme would let a setting read the machine's files into the game.
    /// </summary>
    private static string Checked(string key, string value)
    {
        value ??= "";
        if (value.Length == 0 || !webAddressKeys.Contains(key) || IsWebAddress(value)) return value;
        Debug.LogWarning($"Settings: '{key}' must be an http or https address, not '{value}'; it is off");
        return "";
    }

    /// <summary>
    /// Starts from the defaults, then the file (a missing or broken file is logged and skipped), then the
    /// overrides. Only string values in a top-level JSON object are taken.
    /// </summary>
    public static void Load(string? path, IEnumerable<KeyValuePair<string, string>>? overrides = null)
    {
        Reset();
        if (path is not null) ReadFile(path);
        if (overrides is not null)
            foreach (var (k, v) in overrides) _values[k] = v;
        foreach (var key in webAddressKeys)
            if (_values.TryGetValue(key, out var value)) _values[key] = Checked(key, value);
    }

    private static void ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Settings: no file at '{path}'; using built-in defaults");
            return;
        }
        try
        {
            ReadOnlyMemory<byte> bytes = File.ReadAllBytes(path);
            if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..]; // saved by a Windows editor
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Settings: '{path}' is not a JSON object; using built-in defaults");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = p.Value.GetString()!;
                else Debug.LogWarning($"Settings: '{p.Name}' in '{path}' is not a string; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: '{path}' is unreadable ({e.Message}); using built-in defaults");
        }
    }

    private static void Reset()
    {
        _values.Clear();
        foreach (var (k, v) in defaults) _values[k] = v;
    }
}
