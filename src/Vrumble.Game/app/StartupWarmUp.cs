using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Work the first frames would otherwise wait for, started on workers while the window opens: the JSON reader
/// builds its view of a record type the first time it reads one (tens of milliseconds for the ads settings), and
/// the database library loads its native part and learns the game's record types on first use (the start-up
/// scene's reads waited for both). Both run on throw-away objects (the database one in memory): nothing is read
/// from disk and no state changes, so it is safe whenever they finish.
/// </summary>
public static class StartupWarmUp
{
    public static void Begin()
    {
        Task.Run(static () =>
        {
            try { JsonUtility.FromJson<Tobrin.Ads.ConfigAds>("{}"); }
            catch (Exception) { /* only a head start: the real read reports its own errors */ }
        });
        Task.Run(static () =>
        {
            try
            {
                using var db = new SQLite.SQLiteConnection(":memory:");
                foreach (var type in typeof(Localisation).Assembly.GetTypes())
                {
                    if (type.GetCustomAttributes(typeof(SQLite.TableAttribute), false).Length == 0) continue;
                    db.CreateTable(type);
                    var map = db.GetMapping(type);
                    db.Query(map, "SELECT * FROM \"" + map.TableName + "\"");
                }
            }
            catch (Exception) { /* only a head start */ }
        });
    }
}
