using System.Text.Json;
using System.Text.Json.Nodes;
using SQLite;

namespace FaultInjection;

/// <summary>The part of the progress the fixture plays its way to, read back from a data folder.</summary>
public sealed record Progress(int stars, string tracks, string prices, string body, string car, string lessons)
{
    /// <summary>777 stars, tracks 1 and 2 completed and 3 opened by a win, bodies 2 and 3 bought, Body2 fitted on the car type driven, lessons 1 and 2 open.</summary>
    public static readonly Progress Played = new(777, "1:Completed:0 2:Completed:0 3:Open:15", "0 0 0", "Body2", "CarType2", "1 2");

    /// <summary>What a fresh copy holds, with the balance kept.</summary>
    public static Progress Fresh(int stars) => new(stars, "1:Open:0 2:Close:10 3:Close:15", "0 15 30", "Body1", "CarType1", "");
}

/// <summary>
/// Data folders with a player's progress, made the way a real install has them: the game is started
/// once on a fresh folder, then its database and prefs.json are edited as a player's own games would
/// have left them. The current build keeps the balance in the database; an older one (version 30)
/// had no progress table and kept the balance in the stored settings only.
/// </summary>
public static class ProgressFixture
{
    public const int OlderVersion = 30;

    private static readonly Lazy<string> current = new(() => Make(older: false));
    private static readonly Lazy<string> older = new(() => Make(older: true));

    static ProgressFixture() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var made in new[] { current, older })
            if (made.IsValueCreated) try { Directory.Delete(made.Value, recursive: true); } catch (IOException) { }
    };

    /// <summary>Copies the fixture into the game's (empty) data folder.</summary>
    public static void InstallInto(GameProcess game, bool olderBuild)
    {
        var from = olderBuild ? older.Value : current.Value;
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(game.dataDir, Path.GetFileName(file)), overwrite: true);
    }

    private static string Make(bool older)
    {
        var game = new GameProcess(older ? "fixture-older" : "fixture-current");
        var run = game.Run("", "--seconds", "200");
        Assert.True(run.stderr.Contains("MenuLoad") && File.Exists(game.databaseFile), "the first run did not install the game\n" + run);
        using (var db = new SQLiteConnection(game.databaseFile))
        {
            db.Execute("UPDATE Tracks SET TrackStatus='Completed', Cost=0 WHERE PK IN (1, 2)");
            db.Execute("UPDATE Tracks SET TrackStatus='Open' WHERE PK=3");
            db.Execute("UPDATE CarPartsParameters SET CarPartPrice=0 WHERE PartID IN (2, 3)");
            db.Execute("UPDATE PlayersCarsParams SET CarBody='Body2' WHERE PK='Player1Single_CarType2'");
            db.Execute("UPDATE PlayersParams SET ActiveCarType='CarType2' WHERE PlayerType='Player1Single'");
            db.Execute("UPDATE TextBook SET Available=1 WHERE LessonID IN (1, 2)");
            if (older) db.Execute("DROP TABLE PlayerProgress");
            else db.Execute("INSERT OR REPLACE INTO PlayerProgress (Key, Value) VALUES ('StarsNumber', 777)");
        }
        EditPrefs(game, ints =>
        {
            ints["StarsNumber"] = 777;
            if (older) ints["DuoquellVersion"] = OlderVersion;
        });
        foreach (var leftover in Directory.GetFiles(game.dataDir, "*.bak")) File.Delete(leftover);
        return game.dataDir;
    }

    /// <summary>Changes the int map of prefs.json as a text editor would, keeping the file's layout.</summary>
    public static void EditPrefs(GameProcess game, Action<JsonObject> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(game.prefsFile))!.AsObject();
        var ints = root["int"]?.AsObject() ?? new JsonObject();
        root["int"] = ints;
        edit(ints);
        File.WriteAllText(game.prefsFile, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>The progress the data folder's working database holds (the balance from its progress table, -1 when it has none).</summary>
    public static Progress Read(GameProcess game)
    {
        using var db = new SQLiteConnection(game.databaseFile, SQLiteOpenFlags.ReadOnly);
        int stars = db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE name='PlayerProgress'") == 0 ? -1
            : db.QueryScalars<int>("SELECT Value FROM PlayerProgress WHERE Key='StarsNumber'").DefaultIfEmpty(-1).First();
        return new Progress(
            stars,
            string.Join(" ", db.Query<TrackRow>("SELECT PK,TrackStatus,Cost FROM Tracks WHERE PK<=3 ORDER BY PK").Select(t => $"{t.PK}:{t.TrackStatus}:{t.Cost}")),
            string.Join(" ", db.QueryScalars<int>("SELECT CarPartPrice FROM CarPartsParameters WHERE PartID<=3 ORDER BY PartID")),
            db.ExecuteScalar<string>("SELECT CarBody FROM PlayersCarsParams WHERE PK='Player1Single_CarType2'"),
            db.ExecuteScalar<string>("SELECT ActiveCarType FROM PlayersParams WHERE PlayerType='Player1Single'"),
            string.Join(" ", db.QueryScalars<int>("SELECT LessonID FROM TextBook WHERE Available=1 ORDER BY LessonID")));
    }

    public sealed class TrackRow
    {
        public int PK { get; set; }
        public string TrackStatus { get; set; } = "";
        public int Cost { get; set; }
    }
}
