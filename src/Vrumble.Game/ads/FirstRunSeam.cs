using System.Globalization;
using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// The front's view of the game's first run, kept in the stored setting "firstRunData"
/// ("dd-MM-yyyy HH:mm"). Stands in until the application's own first-run record exists;
/// then the front reads that record instead and this class goes.
/// </summary>
internal static class FirstRunSeam
{
    private const string Key = "firstRunData";
    private const string Pattern = "dd-MM-yyyy HH:mm";
    // All digits, so the invariant culture reads it as en-US would (the build has no culture data).
    private static readonly CultureInfo _culture = CultureInfo.InvariantCulture;
    private static DateTime _time;
    private static bool _firstSession;

    static FirstRunSeam() => StaticRegistry.Register("Tobrin.Ads.FirstRunSeam", () => { _time = default; _firstSession = false; });

    public static bool IsFirstSession() => _firstSession || !PlayerPrefs.HasKey(Key);

    public static DateTime RunData()
    {
        if (_time.Ticks != 0) return _time;
        if (PlayerPrefs.HasKey(Key))
        {
            if (DateTime.TryParseExact(PlayerPrefs.GetString(Key), Pattern, _culture, DateTimeStyles.None, out var stored))
                return _time = stored;
        }
        else
        {
            _firstSession = true;
        }
        _time = Clock.UtcNow();
        PlayerPrefs.SetString(Key, _time.ToString(Pattern, _culture));
        return _time;
    }
}
