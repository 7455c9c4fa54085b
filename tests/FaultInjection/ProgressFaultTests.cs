using System.Text.Json.Nodes;
using SQLite;
using Xunit.Abstractions;

namespace FaultInjection;

/// <summary>
/// The built game killed with SIGKILL at many moments of a purchase and of a race's end, then started
/// again: the stars and the progress they paid for always agree (the state before or the state after,
/// never a mix). And the same moments under another program's lock: nothing lost, the game goes on.
/// </summary>
public class ProgressFaultTests(ITestOutputHelper output)
{
    // Milliseconds around the moment the change is made (measured on a run without a kill): some kills
    // land before it, some while it is written, some after.
    private static readonly int[] KillOffsets = [-40, -25, -16, -12, -9, -7, -5, -3, -1, 1, 4, 10];

    internal const string MainMenu = "MainMenuScene";

    // The version the built game installs: its database is current, so a start takes it as it is.
    internal static readonly int GameVersion = int.Parse(System.Text.RegularExpressions.Regex.Match(
        File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "src", "Vrumble.Game", "scenes", "StartupScenes.cs")),
        @"CurrentGameVersion\s*=\s*(\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A data folder as a player who got this far has it: the installed database with the balance and
    /// the rows given, and the stored settings that mirror it. Written here rather than by a first run,
    /// because a headless start reads the shipped database off the main thread and may quit before it lands.
    /// </summary>
    internal static string Prepare(string tag, int stars, Action<SQLiteConnection>? rows = null, Dictionary<string, int>? prefs = null)
    {
        var template = Path.Combine(Path.GetTempPath(), $"vrumble-fault-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(template);
        File.Copy(GameProcess.PristineDatabase, Path.Combine(template, "Vrumble.db3"));
        using (var db = new SQLiteConnection(Path.Combine(template, "Vrumble.db3")))
        {
            db.Execute("CREATE TABLE IF NOT EXISTS PlayerProgress (Key TEXT PRIMARY KEY, Value INTEGER NOT NULL)");
            foreach (var (key, value) in new[] { ("StarsNumber", stars), ("BonusLevelPK", 0), ("DuoquellVersion", GameVersion) })
                db.Execute("INSERT OR REPLACE INTO PlayerProgress (Key, Value) VALUES (?, ?)", key, value);
            rows?.Invoke(db);
        }
        var ints = new JsonObject { ["StarsNumber"] = stars, ["BonusLevelPK"] = 0, ["DuoquellVersion"] = GameVersion, ["gameMode"] = 0 };
        foreach (var (k, v) in prefs ?? new()) ints[k] = v;
        var json = new JsonObject { ["int"] = ints, ["float"] = new JsonObject(), ["string"] = new JsonObject { ["UserID"] = "4242" } };
        File.WriteAllText(Path.Combine(template, "prefs.json"), json.ToJsonString());
        return template;
    }

    internal static GameProcess From(string template, string tag, string? under = null)
    {
        var game = new GameProcess(tag, under);
        foreach (var file in Directory.GetFiles(template)) File.Copy(file, Path.Combine(game.dataDir, Path.GetFileName(file)), overwrite: true);
        return game;
    }

    /// <summary>What a restart shows: the balance (database and stored settings) and one row's state.</summary>
    internal static (int stars, int prefsStars, T state) Restarted<T>(GameProcess game, Func<SQLiteConnection, T> read)
    {
        var run = game.Run("at 0.5 quit");
        Assert.True(run.exitCode == 0, run.ToString());
        using var db = new SQLiteConnection(game.databaseFile, SQLiteOpenFlags.ReadOnly);
        int stars = db.ExecuteScalar<int>("SELECT Value FROM PlayerProgress WHERE Key='StarsNumber'");
        return (stars, game.StoredInts()["StarsNumber"], read(db));
    }

    /// <summary>How long after the trigger line the marker line (written in the frame that makes the change) arrives.</summary>
    private static int Calibrate(string template, string script, string trigger, string marker, string[] args)
    {
        using var game = From(template, "calibrate");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long at = -1, mark = -1;
        game.RunWatching(script, line =>
        {
            if (at < 0 && line.Contains(trigger, StringComparison.Ordinal)) at = clock.ElapsedMilliseconds;
            if (mark < 0 && line.Contains(marker, StringComparison.Ordinal)) mark = clock.ElapsedMilliseconds;
        }, args);
        Assert.True(at >= 0 && mark >= at, $"no '{trigger}' then '{marker}' in a plain run");
        return (int)(mark - at);
    }

    /// <summary>
    /// Kills a run at many moments around the change (a few runs at a time) and checks that each restart
    /// shows one of the allowed states, with the stored settings mirroring the database.
    /// </summary>
    private void KillEverywhere<T>(string template, string tag, string script, string trigger, string marker, string[] args,
        Func<SQLiteConnection, T> read, params (int stars, T state)[] allowed)
    {
        var seen = new System.Collections.Concurrent.ConcurrentBag<string>();
        int killed = 0;
        try
        {
            int window = Calibrate(template, script, trigger, marker, args);
            output.WriteLine($"'{marker}' arrives {window} ms after '{trigger}'");
            Parallel.ForEach(KillOffsets.Select(o => Math.Max(0, window + o)), new ParallelOptions { MaxDegreeOfParallelism = 4 }, delay =>
            {
                using var game = From(template, $"{tag}-{delay}");
                var run = game.RunAndKill(script, trigger, TimeSpan.FromMilliseconds(delay), args);
                if (run.killed) Interlocked.Increment(ref killed);
                var (stars, prefsStars, state) = Restarted(game, read);
                seen.Add($"{delay} ms: {(run.killed ? "killed" : "ended")} → {stars} stars, {state}");
                Assert.True(allowed.Contains((stars, state)), $"kill {delay} ms after '{trigger}' left {stars} stars with {state}\n{run}");
                Assert.Equal(stars, prefsStars);
            });
        }
        finally { Directory.Delete(template, recursive: true); }
        foreach (var line in seen.OrderBy(l => int.Parse(l[..l.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture))) output.WriteLine(line);
        Assert.True(killed > 0, "no run was killed: " + string.Join("; ", seen));
    }

    internal static (int, string) TrackState(SQLiteConnection db, int pk) =>
        db.Query<TrackRow>("SELECT Cost, TrackStatus FROM Tracks WHERE PK=?", pk).Select(t => (t.Cost, t.TrackStatus)).Single();

    private sealed class TrackRow
    {
        public int Cost { get; set; }
        public string TrackStatus { get; set; } = "";
    }

    // Track 2 ships closed for 10 stars; the player stands on it with 30.
    private const string BuyTrackScript = """
        at 2 click MenuCanvas/PlayButton
        at 3 log buy-now
        at 3 click BuyCanvas/Panel/BuyButton
        at 5 quit
        """;

    [Fact]
    public void A_kill_anywhere_in_a_track_purchase_leaves_the_track_and_its_stars_together()
    {
        var template = Prepare("buytrack", 30, prefs: new() { ["SingleplayerActiveTrack"] = 1 });
        KillEverywhere(template, "buytrack", BuyTrackScript, "GameMode:Single", "buy-now", ["--scene", MainMenu],
            db => TrackState(db, 2),
            (30, (10, "Close")), (20, (0, "Open")));
    }

    // Body2 of the first car type costs 15; the gift was taken long ago.
    private const string BuyPartScript = """
        at 2 key Right
        at 3 key Return
        at 4 log buy-now
        at 4 click BuyCanvas/Panel/BuyButton
        at 6 quit
        """;

    internal static int PartPrice(SQLiteConnection db) =>
        db.ExecuteScalar<int>("SELECT CarPartPrice FROM CarPartsParameters WHERE CarPartType='BodyCarType1' AND CarPartName='Body2'");

    [Fact]
    public void A_kill_anywhere_in_a_part_purchase_leaves_the_part_and_its_stars_together()
    {
        var template = Prepare("buypart", 40, prefs: new() { ["FirsGarageStart"] = 1 });
        KillEverywhere(template, "buypart", BuyPartScript, "GlobalControllerIni", "buy-now", ["--scene", "GarageScene"],
            PartPrice, (40, 15), (25, 0));
    }

    // Track 1 as a short timed run of stars only, decided by one race: the clock runs out and the player wins.
    internal static void StarRun(SQLiteConnection db)
    {
        db.Execute("UPDATE Tracks SET TrackLifeTime=6, RoundsNumb=1 WHERE PK=1");
        db.Execute("DELETE FROM AppearChanceOnTracks WHERE GeneratorFK=12");
        db.Execute("DELETE FROM ThingsAppearChance WHERE GeneratorFK=12");
        db.Execute("DELETE FROM ThingsNumberInWave WHERE GeneratorFK=12");
        db.Execute("DELETE FROM GeneratorsParams WHERE GeneratorPK=12");
        db.Execute("UPDATE ThingsNumberInWave SET ThingsNumber=4 WHERE GeneratorFK=11");
    }

    internal const string RaceScript = """
        at 1 key Return
        at 2 key Return
        at 4 key Return
        at 25 quit
        """;

    internal static (string, string) RaceState(SQLiteConnection db) =>
        (TrackState(db, 1).Item2, TrackState(db, 2).Item2);

    /// <summary>What the race pays: one run to its end without faults.</summary>
    internal static int StarsOfTheRace(string template)
    {
        using var game = From(template, "race-plain");
        var run = game.Run(RaceScript, "--scene", MainMenu);
        Assert.True(run.exitCode == 0 && run.stderr.Contains("Log win analitic"), "the race was not won\n" + run);
        var (stars, _, state) = Restarted(game, RaceState);
        Assert.Equal(("Completed", "Open"), state);
        Assert.True(stars > 5, $"the race paid {stars - 5} stars");
        return stars;
    }

    [Fact]
    public void A_kill_anywhere_in_a_race_end_leaves_the_stars_and_the_tracks_together()
    {
        var template = Prepare("race", 5, StarRun);
        int after = StarsOfTheRace(template);
        KillEverywhere(template, "race", RaceScript, "StartLevel:Single", "Log win analitic", ["--scene", MainMenu],
            RaceState, (5, ("Open", "Close")), (after, ("Completed", "Open")));
    }

    /// <summary>Holds a lock on the game's database from this process, taken and released on lines the game writes.</summary>
    private sealed class LockOnLines(string file, string takeOn, string? releaseOn) : IDisposable
    {
        private SQLiteConnection? _db;
        public bool taken { get; private set; }

        public void OnLine(string line)
        {
            lock (this)
            {
                if (_db is null && !taken && line.Contains(takeOn, StringComparison.Ordinal))
                {
                    _db = new SQLiteConnection(file);
                    // Others may still read (the next screen loads), but nobody else may write.
                    _db.Execute("BEGIN IMMEDIATE");
                    taken = true;
                }
                else if (_db is not null && releaseOn is not null && line.Contains(releaseOn, StringComparison.Ordinal)) Dispose();
            }
        }

        public void Dispose()
        {
            lock (this)
            {
                _db?.Execute("ROLLBACK");
                _db?.Dispose();
                _db = null;
            }
        }
    }

    [Fact]
    public void A_purchase_under_another_programs_lock_takes_nothing_and_the_game_goes_on_to_its_end()
    {
        var template = Prepare("buylocked", 30, prefs: new() { ["SingleplayerActiveTrack"] = 1 });
        try
        {
            using var game = From(template, "buylocked");
            RunResult run;
            using (var held = new LockOnLines(game.databaseFile, "GameMode:Single", null))
            {
                run = game.RunWatching(BuyTrackScript, held.OnLine, "--scene", MainMenu);
                Assert.True(held.taken, run.ToString());
            }
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.Contains("Notice: ProgressNotSavedText", run.stderr);
            var (stars, prefsStars, state) = Restarted(game, db => TrackState(db, 2));
            Assert.Equal((30, 30, (10, "Close")), (stars, prefsStars, state));
        }
        finally { Directory.Delete(template, recursive: true); }
    }

    [Fact]
    public void A_race_end_under_another_programs_lock_is_kept_and_stored_once_the_lock_goes()
    {
        var template = Prepare("racelocked", 5, StarRun);
        try
        {
            int after = StarsOfTheRace(template);
            using var game = From(template, "racelocked");
            RunResult run;
            using (var held = new LockOnLines(game.databaseFile, "StartLevel:Single", "Notice: ResultNotSavedText"))
            {
                run = game.RunWatching(RaceScript, held.OnLine, "--scene", MainMenu);
                Assert.True(held.taken, run.ToString());
            }
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.Contains("Progress stored: race result", run.stderr);
            var (stars, prefsStars, state) = Restarted(game, RaceState);
            Assert.Equal((after, after, ("Completed", "Open")), (stars, prefsStars, state));
        }
        finally { Directory.Delete(template, recursive: true); }
    }

    [Fact]
    public void A_part_fitted_in_the_garage_is_kept_when_the_game_is_closed_there()
    {
        var template = Prepare("fitquit", 0, db => db.Execute("UPDATE CarPartsParameters SET CarPartPrice=0 WHERE CarPartType='BodyCarType1' AND CarPartName='Body2'"),
            new() { ["FirsGarageStart"] = 1 });
        try
        {
            using var game = From(template, "fitquit");
            var run = game.Run("at 2 key Right\nat 3 quit\n", "--scene", "GarageScene");
            Assert.True(run.exitCode == 0, run.ToString());
            var (_, _, body) = Restarted(game, db => db.ExecuteScalar<string>("SELECT CarBody FROM PlayersCarsParams WHERE PK='Player1Single_CarType1'"));
            Assert.Equal("Body2", body);
        }
        finally { Directory.Delete(template, recursive: true); }
    }
}
