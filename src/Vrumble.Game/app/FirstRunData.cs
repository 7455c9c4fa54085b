using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The moment of the game's first run (UTC), kept in the stored settings.</summary>
public static class FirstRunData
{
    public const string key = PlayerPrefsKeys.firstRunData;
    private const string Pattern = "dd-MM-yyyy HH:mm";
    // The build runs without culture data, so the pattern is read and written in the invariant culture.
    private static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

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
}
