using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The moment of the game's first run (UTC), kept in the stored settings.</summary>
public static class FirstRunData
{
    public const string key = PlayerPrefsKeys.firstRunData;
    private const string Pattern = "dd-MM-yyyy HH:mm";
    private static readonly CultureInfo Culture = EnUs();

    private static DateTime _time;
    private static bool _firstSession;

    static FirstRunData() => StaticRegistry.Register("FirstRunData", () => { _time = default; _firstSession = false; });

    /// <summary>True in the run that first stored the moment, and whenever none is stored.</summary>
    public static bool IsFirstSession => _firstSession || !PlayerPrefs.HasKey(key);

    /// <summary>The stored moment; stores the current UTC time when none is stored or it does not parse.</summary>
    public static DateTime RunData
    {
        get
        {
            if (_time.Ticks != 0) return _time;
            if (PlayerPrefs.HasKey(key))
            {
                if (DateTime.TryParseExact(PlayerPrefs.GetString(key), Pattern, Culture, DateTimeStyles.None, out var stored))
                {
                    _time = stored;
                    return _time;
                }
            }
            else
            {
                _firstSession = true;
            }
            _time = Time.utcNow;
            PlayerPrefs.SetString(key, _time.ToString(Pattern, Culture));
            return _time;
        }
    }

    // The build runs without culture data; the pattern is all digits, so the invariant culture reads it the same.
    private static CultureInfo EnUs()
    {
        try { return CultureInfo.GetCultureInfo("en-US"); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }
}
