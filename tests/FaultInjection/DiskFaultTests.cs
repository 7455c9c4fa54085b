using SQLite;
using Xunit.Abstractions;

namespace FaultInjection;

public enum DiskFault { NearlyFull, ReadOnly }

/// <summary>The built game on a small disk of its own that fills up or turns read-only under it.</summary>
internal static class OnSmallDisk
{
    /// <summary>A game whose data folder (a copy of <paramref name="template"/>) lies on <paramref name="disk"/>.</summary>
    public static GameProcess Game(SmallDisk disk, string template, string tag, DiskFault fault)
    {
        var game = ProgressFaultTests.From(template, tag, disk.root);
        if (fault == DiskFault.ReadOnly) disk.KeepLogsOutside(game.dataDir);
        return game;
    }

    /// <summary>Puts the fault in place with the game stopped, so it cannot run on past the moment chosen.</summary>
    public static void Harm(GameProcess game, SmallDisk disk, DiskFault fault)
    {
        if (fault == DiskFault.NearlyFull) game.WhileStopped(() => disk.Fill());
        else game.WhileStopped(() => disk.TryRemount(readOnly: true), "make the disk read-only");
    }

    /// <summary>Room again, or writable again.</summary>
    public static void Mend(SmallDisk disk, DiskFault fault)
    {
        if (fault == DiskFault.NearlyFull) disk.Free();
        else disk.Remount(readOnly: false);
    }

    /// <summary>Calls <paramref name="action"/> the first time a line holding <paramref name="text"/> comes.</summary>
    public static Action<string> Once(string text, Action action)
    {
        int done = 0;
        return line =>
        {
            if (line.Contains(text, StringComparison.Ordinal) && Interlocked.Exchange(ref done, 1) == 0) action();
        };
    }

    /// <summary>Files SQLite leaves beside the database when a transaction did not finish.</summary>
    public static string[] Journals(GameProcess game) =>
        Directory.GetFiles(game.dataDir, "Vrumble.db3-*").Select(Path.GetFileName).ToArray()!;
}

/// <summary>
/// A purchase made when the disk has just filled up or turned read-only: it takes nothing, in the
/// database and after a restart with the disk mended, the player is told, and the game plays on.
/// </summary>
public class DiskPurchaseTests(ITestOutputHelper output)
{
    public enum Purchase { Track, Part }

    // The fault comes with the purchase dialog open; the buy button is pressed well after it.
    private const string TrackScript = """
        at 2 click MenuCanvas/PlayButton
        at 3 log harm-now
        at 8 click BuyCanvas/Panel/BuyButton
        at 10 quit
        """;

    private const string PartScript = """
        at 2 key Right
        at 3 key Return
        at 4 log harm-now
        at 9 click BuyCanvas/Panel/BuyButton
        at 11 quit
        """;

    [SkippableTheory]
    [InlineData(DiskFault.NearlyFull, Purchase.Track)]
    [InlineData(DiskFault.NearlyFull, Purchase.Part)]
    [InlineData(DiskFault.ReadOnly, Purchase.Track)]
    [InlineData(DiskFault.ReadOnly, Purchase.Part)]
    public void A_purchase_on_a_disk_that_fails_takes_nothing_and_the_game_goes_on(DiskFault fault, Purchase what)
    {
        using var disk = SmallDisk.Mount($"buy-{fault}-{what}");
        var (template, script, scene, read, before) = what == Purchase.Track
            ? (ProgressFaultTests.Prepare("disk-track", 30, prefs: new() { ["SingleplayerActiveTrack"] = 1 }), TrackScript, ProgressFaultTests.MainMenu,
                (Func<SQLiteConnection, string>)(db => ProgressFaultTests.TrackState(db, 2).ToString()), (10, "Close").ToString())
            : (ProgressFaultTests.Prepare("disk-part", 40, prefs: new() { ["FirsGarageStart"] = 1 }), PartScript, "GarageScene",
                db => ProgressFaultTests.PartPrice(db).ToString(System.Globalization.CultureInfo.InvariantCulture), "15");
        int stars = what == Purchase.Track ? 30 : 40;
        try
        {
            using var game = OnSmallDisk.Game(disk, template, $"buy-{fault}-{what}", fault);
            var run = game.RunWatching(script, OnSmallDisk.Once("harm-now", () => OnSmallDisk.Harm(game, disk, fault)), "--scene", scene);
            output.WriteLine(run.ToString());
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.Contains("Notice: " + "ProgressNotSavedText", run.stderr);
            // The disk still failing: the database is as it was.
            using (var db = new SQLiteConnection(game.databaseFile, SQLiteOpenFlags.ReadOnly))
            {
                Assert.Equal(stars, db.ExecuteScalar<int>("SELECT Value FROM PlayerProgress WHERE Key='StarsNumber'"));
                Assert.Equal(before, read(db));
            }
            OnSmallDisk.Mend(disk, fault);
            Assert.Empty(OnSmallDisk.Journals(game));
            var after = ProgressFaultTests.Restarted(game, read);
            Assert.Equal((stars, stars, before), after);
        }
        finally { Directory.Delete(template, recursive: true); }
    }
}

/// <summary>
/// A race won on a disk that has filled up or turned read-only: the result window comes, the result
/// is kept and stored once the disk is mended while the game runs; if it never is, nothing is
/// half-written and the stars and tracks agree after a restart.
/// </summary>
public class DiskRaceEndTests(ITestOutputHelper output)
{
    // Won when the clock runs out; the result window must come, and the game goes on a while after it.
    private const string Script = """
        at 1 key Return
        at 2 key Return
        at 3 waitfor SingleplayerGameOverCanvas/GameOverPanel 60
        at +4 quit
        """;

    [SkippableTheory]
    [InlineData(DiskFault.NearlyFull, true)]
    [InlineData(DiskFault.NearlyFull, false)]
    [InlineData(DiskFault.ReadOnly, true)]
    [InlineData(DiskFault.ReadOnly, false)]
    public void A_race_won_on_a_disk_that_fails_is_kept_and_never_half_written(DiskFault fault, bool mendedWhileRunning)
    {
        using var disk = SmallDisk.Mount($"race-{fault}-{mendedWhileRunning}");
        var template = ProgressFaultTests.Prepare("disk-race", 5, ProgressFaultTests.StarRun);
        try
        {
            int won = ProgressFaultTests.StarsOfTheRace(template);
            using var game = OnSmallDisk.Game(disk, template, $"race-{fault}", fault);
            var harm = OnSmallDisk.Once("StartLevel:Single", () => OnSmallDisk.Harm(game, disk, fault));
            var mend = OnSmallDisk.Once("Notice: " + "ResultNotSavedText", () => { if (mendedWhileRunning) OnSmallDisk.Mend(disk, fault); });
            var run = game.RunWatching(Script, line => { harm(line); mend(line); }, "--scene", ProgressFaultTests.MainMenu);
            output.WriteLine(run.ToString());
            Assert.True(run.exitCode == 0, run.ToString());
            Assert.Contains("Notice: ResultNotSavedText", run.stderr);
            if (mendedWhileRunning)
            {
                Assert.Contains("Progress stored: race result", run.stderr);
                Assert.Contains("Notice: ResultSavedText", run.stderr);
            }
            else
            {
                Assert.DoesNotContain("Progress stored", run.stderr);
                Assert.Contains("Progress lost at exit, it could not be stored: race result", run.stderr);
                OnSmallDisk.Mend(disk, fault);
            }
            Assert.Empty(OnSmallDisk.Journals(game));
            var after = ProgressFaultTests.Restarted(game, ProgressFaultTests.RaceState);
            Assert.Equal(mendedWhileRunning ? (won, won, ("Completed", "Open")) : (5, 5, ("Open", "Close")), after);
        }
        finally { Directory.Delete(template, recursive: true); }
    }
}

/// <summary>
/// The stored settings on a disk that fills up while the player changes them: prefs.json is never left
/// empty or cut off (the last complete file stays), the failure is logged once and then counted, and
/// the latest values are written once there is room again.
/// </summary>
public class DiskSettingsTests(ITestOutputHelper output)
{
    // Each key moves the track carousel, which stores the selected track.
    private const string Script = """
        at 2 log harm-now
        at 3 key Right
        at 6 key Left
        at 9 key Right
        at 12 log mend-now
        at 14 quit
        """;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_written_on_a_full_disk_never_cut_the_file_and_are_written_once_there_is_room(bool roomAgain)
    {
        using var disk = SmallDisk.Mount($"prefs-{roomAgain}");
        var template = ProgressFaultTests.Prepare("disk-prefs", 30, prefs: new() { ["SingleplayerActiveTrack"] = 0 });
        try
        {
            using var game = OnSmallDisk.Game(disk, template, "prefs", DiskFault.NearlyFull);
            // Bigger than the room left, so that a write would stop part-way through the file.
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(game.prefsFile))!;
            root["string"]!["playerName"] = new string('N', 12 * 1024);
            File.WriteAllText(game.prefsFile, root.ToJsonString());

            byte[]? lastComplete = null;
            var harm = OnSmallDisk.Once("harm-now", () => game.WhileStopped(() =>
            {
                lastComplete = File.ReadAllBytes(game.prefsFile);
                disk.Fill();
            }));
            var mend = OnSmallDisk.Once("mend-now", () => { if (roomAgain) disk.Free(); });
            var run = game.RunWatching(Script, line => { harm(line); mend(line); }, "--scene", ProgressFaultTests.MainMenu);
            output.WriteLine(run.ToString());
            Assert.True(run.exitCode == 0, run.ToString());

            Assert.Empty(Directory.GetFiles(game.dataDir, "prefs.json.tmp-*"));
            if (roomAgain)
            {
                Assert.Equal(lastComplete, File.ReadAllBytes(game.prefsFile + ".bak"));
                Assert.Equal(1, game.StoredInts()["SingleplayerActiveTrack"]);
            }
            else Assert.Equal(lastComplete, File.ReadAllBytes(game.prefsFile));

            var lines = run.stderr.Split('\n');
            Assert.Single(lines, l => l.StartsWith("PlayerPrefs: cannot write ", StringComparison.Ordinal));
            var counted = roomAgain ? @"^PlayerPrefs: prefs\.json written again \(failed [2-9]\d* times\)"
                : @"^PlayerPrefs: prefs\.json could not be written at exit \(failed [2-9]\d* times\)";
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, counted));
        }
        finally { Directory.Delete(template, recursive: true); }
    }
}
