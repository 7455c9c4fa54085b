using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Work the first frames would otherwise wait for, started on workers while the window opens: the JSON reader
/// builds its view of a record type the first time it reads one (tens of milliseconds for the ads settings), the
/// database library loads its native part and learns the game's record types on first use (the start-up scene's
/// reads waited for both), and the collections the first scenes fill are compiled (see <see cref="CodeWarmUp"/>).
/// All of it runs on throw-away objects (the database one in memory): nothing on disk is written and no game state
/// changes, so it is safe whenever it finishes.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>
    /// Starts the workers. <paramref name="assetsDir"/>: where the shipped files are (null: beside the program);
    /// <paramref name="hostCollections"/>: the window host's own collections to compile with the game's.
    /// </summary>
    public static void Begin(string? assetsDir = null, Action? hostCollections = null)
    {
        Task.Run(static () =>
        {
            try { CodeWarmUp.FirstUses(); }
            catch (Exception) { /* only a head start */ }
        });
        Task.Run(() =>
        {
            try
            {
                CodeWarmUp.Engine();
                Collections();
                hostCollections?.Invoke();
            }
            catch (Exception) { /* only a head start */ }
        });
        Task.Run(() =>
        {
            try
            {
                // The shipped settings, so every field's setter is made here too.
                var file = Path.Combine(assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"), "Resources", Tobrin.Ads.AdsController.PathResourcesConfigAds + ".json");
                JsonUtility.FromJson<Tobrin.Ads.ConfigAds>(File.Exists(file) ? File.ReadAllText(file) : "{}");
            }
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
                    // One empty row, so reading it makes the column setters the real reads use (a table that
                    // refuses an empty row is only learnt).
                    try
                    {
                        if (Activator.CreateInstance(type) is { } row) db.Insert(row, type);
                    }
                    catch (Exception) { }
                    db.Query(map, "SELECT * FROM \"" + map.TableName + "\"");
                }
                _ = db.ExecuteScalar<int>("SELECT 1");
                _ = db.ExecuteScalar<float>("SELECT 1.0");
            }
            catch (Exception) { /* only a head start */ }
        });
    }

    // The game's own value types in the framework's collections, as the first scenes fill them.
    internal static void Collections()
    {
        CodeWarmUp.Dictionary("", default(GlobalController.LocalisationText));
        CodeWarmUp.Dictionary("", default(PlayersSkinsController.playerParams));
        CodeWarmUp.Dictionary(Tobrin.Ads.BannerPos.top, (object?)null);
        CodeWarmUp.Dictionary("", ("", Tobrin.Ads.BannerPos.top));
        CodeWarmUp.Dictionary(Tobrin.OrderAction.OrderActionController.NameOrder.empty, (Action?)null);
        CodeWarmUp.Queue((Tobrin.OrderAction.OrderActionController.NameOrder.empty, (Action?)null));
        CodeWarmUp.List(Tobrin.Ads.Ads.AdMob);
        CodeWarmUp.List(default(GameController.KeyBinding));
        var cars = new OrderedDictionary<string, PlayersSkinsController.carParams>(StringComparer.Ordinal) { [""] = default };
        cars.TryGetValue("", out _);
        _ = cars[""];
        _ = cars.IndexOf("");
        _ = new OrderedDictionary<string, PlayersSkinsController.carParams>(cars, StringComparer.Ordinal).Count;
        // The database check pairs each table with its columns, filtered and paired in one query.
        var names = new List<string> { "a", "b" };
        _ = names.Where(static t => t.Length > 0).Select(static t => (t, new List<string>())).ToList();
        _ = names.ToArray().Where(static t => t.Length > 0).Select(static t => (t, new List<string>())).ToList();
    }
}
