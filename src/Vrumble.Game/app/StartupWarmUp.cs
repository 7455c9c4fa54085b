using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Work the first frames would otherwise wait for, started on a worker while the window opens: the JSON reader
/// builds its view of a record type the first time it reads one (tens of milliseconds for the ads settings). It
/// reads nothing from disk and changes no state, so it is safe whenever it finishes.
/// </summary>
public static class StartupWarmUp
{
    public static void Begin() => Task.Run(static () =>
    {
        try { JsonUtility.FromJson<Tobrin.Ads.ConfigAds>("{}"); }
        catch (Exception) { /* only a head start: the real read reports its own errors */ }
    });
}
