namespace FaultInjection;

/// <summary>Starting the built game on a data folder with progress, the way the tests below harm it.</summary>
internal static class Startup
{
    /// <summary>Headless seconds a start is given: the shipped copy's read lands within them.</summary>
    public const string Seconds = "200";

    /// <summary>Starts the game to its first menu and back out; the run must end cleanly.</summary>
    public static RunResult ToMenu(GameProcess game)
    {
        var run = game.Run("", "--seconds", Seconds);
        Assert.True(run.exitCode == 0 && run.stderr.Contains("MenuLoad"), "the game did not reach its menu\n" + run);
        return run;
    }

    /// <summary>The notice start-up showed over the first menu, or null.</summary>
    public static string? Notice(RunResult run) =>
        run.stderr.Split('\n').FirstOrDefault(l => l.StartsWith("Start-up notice: ", StringComparison.Ordinal))?.Trim();

    public static string[] DatedCopies(GameProcess game) =>
        Directory.GetFiles(game.dataDir, "Vrumble-damaged-*.db3").Order(StringComparer.Ordinal).ToArray();

    /// <summary>Every database file in the data folder (a start-up may add some, it may never remove one).</summary>
    public static string[] Databases(GameProcess game) =>
        Directory.GetFiles(game.dataDir, "*.db3").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
}

/// <summary>prefs.json harmed in every way a player's disk can harm it: the game database holds the progress, so nothing is lost.</summary>
public class SettingsHarmTests
{
    public enum Harm { StringForNumber, ByteOrderMark, CutOff, Empty, FolderInItsPlace, Missing }

    static void Apply(GameProcess game, Harm harm)
    {
        var text = File.ReadAllText(game.prefsFile);
        switch (harm)
        {
            // The version key itself: the one that used to send start-up down the unversioned path.
            case Harm.StringForNumber:
                ProgressFixture.EditPrefs(game, ints => ints["DuoquellVersion"] = ints["DuoquellVersion"]!.GetValue<int>().ToString());
                break;
            case Harm.ByteOrderMark: File.WriteAllBytes(game.prefsFile, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(game.prefsFile)]); break;
            case Harm.CutOff: File.WriteAllText(game.prefsFile, text[..(text.Length / 2)]); break;
            case Harm.Empty: File.WriteAllText(game.prefsFile, ""); break;
            case Harm.FolderInItsPlace: File.Delete(game.prefsFile); Directory.CreateDirectory(game.prefsFile); break;
            case Harm.Missing: File.Delete(game.prefsFile); break;
        }
    }

    [Theory]
    [InlineData(Harm.StringForNumber)]
    [InlineData(Harm.ByteOrderMark)]
    [InlineData(Harm.CutOff)]
    [InlineData(Harm.Empty)]
    [InlineData(Harm.FolderInItsPlace)]
    [InlineData(Harm.Missing)]
    public void A_harmed_settings_file_loses_no_progress(Harm harm)
    {
        using var game = new GameProcess("prefs-" + harm);
        ProgressFixture.InstallInto(game, olderBuild: false);
        Apply(game, harm);

        var run = Startup.ToMenu(game);

        Assert.Equal(Progress.Played, ProgressFixture.Read(game));
        Assert.Equal(["Vrumble.db3"], Startup.Databases(game));
        Assert.DoesNotContain("LoadFilesAndStart", run.stderr);
        Assert.DoesNotContain("TransferDataInNewDataBase", run.stderr);
        // The mirror follows the database wherever the settings can be written.
        if (harm != Harm.FolderInItsPlace) Assert.Equal(777, game.StoredInts()["StarsNumber"]);
        // A file that read (with or without its mark) or was never there is no news; the others are.
        var notice = Startup.Notice(run);
        if (harm is Harm.ByteOrderMark or Harm.Missing) Assert.Null(notice);
        else Assert.Contains("Your 777 stars and progress are safe: they are kept in the saved game.", notice);
    }

    [Theory]
    [InlineData(Harm.StringForNumber, 777)]
    [InlineData(Harm.ByteOrderMark, 777)]
    [InlineData(Harm.CutOff, -1)]
    [InlineData(Harm.Missing, -1)]
    public void An_older_builds_progress_is_carried_whatever_happened_to_its_settings(Harm harm, int stars)
    {
        // Such a build kept the balance in the settings only: where they lost it, it is gone and no
        // balance is made up for it; the database's progress is carried in every case.
        using var game = new GameProcess("prefs-older-" + harm);
        ProgressFixture.InstallInto(game, olderBuild: true);
        Apply(game, harm);

        Startup.ToMenu(game);

        Assert.Equal(Progress.Played with { stars = stars }, ProgressFixture.Read(game));
        Assert.Equal(["Vrumble.db3"], Startup.Databases(game));
    }

    [SkippableTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settings_file_that_cannot_be_read_loses_no_progress(bool olderBuild)
    {
        // Root reads any file, so the game runs as another user for this one.
        Skip.IfNot(Environment.UserName == "root" && File.Exists("/usr/bin/setpriv"), "needs root and setpriv to run the game as another user");
        using var game = new GameProcess("prefs-unreadable-" + olderBuild);
        ProgressFixture.InstallInto(game, olderBuild);
        var prefs = File.ReadAllBytes(game.prefsFile);
        RunAsNobody(game);
        File.SetUnixFileMode(game.prefsFile, UnixFileMode.None);

        Startup.ToMenu(game);

        // The current build's balance is in the database; an older build's is in the unreadable file
        // only, and the database gets none in its place that would later win over it.
        Assert.Equal(olderBuild ? Progress.Played with { stars = -1 } : Progress.Played, ProgressFixture.Read(game));
        Assert.Equal(["Vrumble.db3"], Startup.Databases(game));

        Assert.Equal(prefs, File.ReadAllBytes(game.prefsFile));

        // Readable again, the next start finds the balance where it was, in the database or the settings.
        File.SetUnixFileMode(game.prefsFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Startup.ToMenu(game);
        Assert.Equal(Progress.Played, ProgressFixture.Read(game));
        Assert.Equal(777, game.StoredInts()["StarsNumber"]);
    }

    static void RunAsNobody(GameProcess game)
    {
        Chown(game.dataDir);
        foreach (var entry in Directory.GetFileSystemEntries(game.dataDir)) Chown(entry);
        game.wrapper = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
    }

    static void Chown(string path)
    {
        using var p = System.Diagnostics.Process.Start("chown", ["65534:65534", path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>The working database harmed: what can be read is carried into a fresh copy, the harmed one is kept, the player is told.</summary>
public class DatabaseHarmTests
{
    public enum Harm { DamagedBehindHeader, TableMissing, ColumnMissing, Missing, NotADatabase, OlderVersionAndMissing, OlderVersionAndNotADatabase }

    static void Apply(GameProcess game, Harm harm)
    {
        switch (harm)
        {
            case Harm.DamagedBehindHeader:
                // Every page after the first: the schema still reads, no table does.
                var bytes = File.ReadAllBytes(game.databaseFile);
                int page = bytes[16] << 8 | bytes[17];
                for (int i = page; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
                File.WriteAllBytes(game.databaseFile, bytes);
                break;
            case Harm.TableMissing: Sql(game, "DROP TABLE TextBook"); break;
            case Harm.ColumnMissing: Sql(game, "ALTER TABLE Tracks DROP COLUMN TrackDamageRatio"); break;
            case Harm.Missing or Harm.OlderVersionAndMissing: File.Delete(game.databaseFile); break;
            case Harm.NotADatabase or Harm.OlderVersionAndNotADatabase: File.WriteAllText(game.databaseFile, "not a database any more"); break;
        }
    }

    static void Sql(GameProcess game, string statement)
    {
        using var db = new SQLite.SQLiteConnection(game.databaseFile);
        db.Execute(statement);
    }

    public static TheoryData<Harm, string, string, bool> Cases => new()
    {
        // harm, what is kept, what the notice says, whether the harmed copy is kept
        { Harm.DamagedBehindHeader, "stars", "Your saved game was damaged", true },
        { Harm.TableMissing, "all but lessons", "Your saved game was damaged", true },
        { Harm.ColumnMissing, "all", "Your saved game was damaged", true },
        { Harm.Missing, "stars", "Your saved game was missing", false },
        { Harm.NotADatabase, "stars", "Your saved game was damaged", true },
        { Harm.OlderVersionAndMissing, "stars", "Your saved game was missing", false },
        { Harm.OlderVersionAndNotADatabase, "stars", "Your saved game was damaged", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_harmed_database_keeps_what_can_be_read_and_the_notice_says_what(Harm harm, string kept, string title, bool copyKept)
    {
        using var game = new GameProcess("db-" + harm);
        ProgressFixture.InstallInto(game, olderBuild: harm.ToString().StartsWith("Older", StringComparison.Ordinal));
        Apply(game, harm);
        var harmed = File.Exists(game.databaseFile) ? File.ReadAllBytes(game.databaseFile) : null;

        var run = Startup.ToMenu(game);

        var expected = kept switch
        {
            "all" => Progress.Played,
            "all but lessons" => Progress.Played with { lessons = "" },
            _ => Progress.Fresh(777),
        };
        Assert.Equal(expected, ProgressFixture.Read(game));
        Assert.Equal(777, game.StoredInts()["StarsNumber"]);
        Assert.Equal(ProgressFaultTests.GameVersion, game.StoredInts()["DuoquellVersion"]);
        var notice = Startup.Notice(run);
        Assert.NotNull(notice);
        Assert.StartsWith("Start-up notice: " + title + ".", notice);
        // Exactly what the notice says was kept.
        Assert.Contains(kept switch
        {
            "all" => "Kept: 777 stars, opened tracks, bought parts, fitted parts, chosen cars, lessons. Nothing was lost.",
            "all but lessons" => "Kept: 777 stars, opened tracks, bought parts, fitted parts, chosen cars. Reset: lessons.",
            _ => "Kept: 777 stars. Reset: opened tracks, bought parts, fitted parts, chosen cars, lessons.",
        }, notice);
        var dated = Startup.DatedCopies(game);
        Assert.Equal(copyKept ? 1 : 0, dated.Length);
        if (copyKept)
        {
            Assert.Equal(harmed, File.ReadAllBytes(dated[0]));
            Assert.Contains(Path.GetFileName(dated[0]), notice);
        }

        // Told once; the next start is an ordinary one with everything kept.
        var again = Startup.ToMenu(game);
        Assert.Null(Startup.Notice(again));
        Assert.Equal(expected, ProgressFixture.Read(game));
        Assert.Equal(dated, Startup.DatedCopies(game));
    }
}

/// <summary>An older build's copy upgraded, with the game killed at every moment of it.</summary>
public class UpgradeKillTests
{
    public static TheoryData<int> Delays => new() { 0, 1, 2, 4, 7, 12, 20, 35, 60, 100 };

    [Theory]
    [MemberData(nameof(Delays))]
    public void A_kill_at_any_moment_of_an_upgrade_loses_nothing(int delayMs)
    {
        using var game = new GameProcess("upgrade-kill-" + delayMs);
        ProgressFixture.InstallInto(game, olderBuild: true);

        var killed = game.RunAndKill("", "TransferDataInNewDataBase", TimeSpan.FromMilliseconds(delayMs), "--seconds", Startup.Seconds);
        Assert.Contains("TransferDataInNewDataBase", killed.stderr);
        // Between the kill and the next start the folder holds the old copy or the new one, never neither.
        Assert.True(File.Exists(game.databaseFile), "no working database after the kill\n" + killed);

        var run = Startup.ToMenu(game);

        Assert.Equal(Progress.Played, ProgressFixture.Read(game));
        Assert.Equal(777, game.StoredInts()["StarsNumber"]);
        Assert.Equal(ProgressFaultTests.GameVersion, game.StoredInts()["DuoquellVersion"]);
        Assert.Equal(["Vrumble.db3"], Startup.Databases(game));
        Assert.Empty(Directory.GetFiles(game.dataDir, "*.part"));
        Assert.Null(Startup.Notice(run));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(15)]
    public void A_kill_while_a_damaged_copy_is_repaired_loses_nothing_and_keeps_the_copy(int delayMs)
    {
        using var game = new GameProcess("repair-kill-" + delayMs);
        ProgressFixture.InstallInto(game, olderBuild: false);
        using (var db = new SQLite.SQLiteConnection(game.databaseFile)) db.Execute("DROP TABLE TextBook");
        var harmed = File.ReadAllBytes(game.databaseFile);

        game.RunAndKill("", "TransferDataInNewDataBase", TimeSpan.FromMilliseconds(delayMs), "--seconds", Startup.Seconds);
        Startup.ToMenu(game);

        Assert.Equal(Progress.Played with { lessons = "" }, ProgressFixture.Read(game));
        var dated = Startup.DatedCopies(game);
        Assert.NotEmpty(dated);
        Assert.All(dated, copy => Assert.Equal(harmed, File.ReadAllBytes(copy)));
    }
}
