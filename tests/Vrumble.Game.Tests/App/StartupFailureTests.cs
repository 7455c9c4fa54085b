/*
 * Breaks one thing start-up depends on, such as the shipped database, the working file or the
 * transfer, then starts the game and checks the failure it reports. The fixture is created with
 * start: false and brought up by Restart in the constructor, once the folder for broken assets
 * exists. AssertMessageShown checks the visible outcome, and the tests then compare the data
 * folder and stored version with what was there before. Two tests also repair the assets and start
 * again, to show that the failure did not block recovery.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

/// <summary>Start-up that cannot finish says so on screen and leaves the player's progress where the next start finds it.</summary>
[Collection("Game")]
public class StartupFailureTests : IDisposable
{
    readonly GameFixture game = new(start: false);
    /// <summary>
    /// A new GUID for each instance keeps one test's broken assets out of another's.
    /// </summary>
    readonly string brokenAssets = Path.Combine(Path.GetTempPath(), "vrumble-assets-" + Guid.NewGuid().ToString("N"));

    public StartupFailureTests()
    {
        Directory.CreateDirectory(Path.Combine(brokenAssets, "StreamingAssets"));
        game.Restart();
    }

    public void Dispose()
    {
        // The game ends before the folder it may be reading from is deleted.
        game.Dispose();
        Directory.Delete(brokenAssets, recursive: true);
    }

    /// <summary>
    /// Makes the shipped database unreadable in one of two ways: no file at all, or a text file
    /// under its name. It restarts the game, so callers prepare the working database and version
    /// after it.
    /// </summary>
    void UseBrokenPristineCopy(bool missing)
    {
        var file = Path.Combine(brokenAssets, "StreamingAssets", "Vrumble.db3");
        if (!missing) File.WriteAllText(file, "not a database");
        game.assetsDir = brokenAssets;
        game.Restart();
    }

    /// <summary>
    /// A failed start must name the failure in its state, show the matching text, and stay on
    /// LoadScene without asking for the game scene. A missing message object fails the test through
    /// the null dereference.
    /// </summary>
    static void AssertMessageShown(GlobalController app, StartupFailure failure)
    {
        Assert.Equal(StartupState.Failed, app.startupState);
        Assert.Equal(failure, app.failure);
        var notice = GameObject.Find(StartupMessage.ObjectName)!.GetComponent<StartupMessage>()!;
        Assert.Equal(StartupMessage.TextFor(failure, "English"), notice.message);
        Assert.Equal("LoadScene", ScenesLoader.lastRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unreadable_shipped_database_stops_the_first_run_with_a_message_and_the_next_start_installs(bool missing)
    {
        UseBrokenPristineCopy(missing);

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.PristineUnreadable);
        // Nothing may be left under the working name, or the next start would find a file that was
        // never fully installed.
        Assert.False(File.Exists(game.workingDatabase));

        game.assetsDir = GameFixture.Assets;
        game.Restart();
        Assert.Equal(StartupState.Done, game.StartGame().startupState);
        Assert.Equal(GameFixture.ShippedContent(GameFixture.PristineDatabase), GameFixture.ShippedContent(game.workingDatabase));
    }

    [Fact]
    public void An_unreadable_shipped_database_during_an_upgrade_leaves_the_old_database_in_place()
    {
        UseBrokenPristineCopy(missing: true);
        // A working database together with version 29 makes this start an upgrade and not a first
        // run.
        GameFixture.BuildDatabase(game.workingDatabase, "INSERT INTO Tracks (PK, Cost) VALUES (1, 0);");
        PlayerPrefs.SetInt("DuoquellVersion", 29);
        // Read before the start, so that even a one-byte change to the player's file shows.
        var before = File.ReadAllBytes(game.workingDatabase);

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.PristineUnreadable);
        Assert.Equal(before, File.ReadAllBytes(game.workingDatabase));
        Assert.False(File.Exists(game.oldDatabase));
        // The version must stay at 29, so the next start still knows that the upgrade is due.
        Assert.Equal(29, PlayerPrefs.GetInt("DuoquellVersion"));
    }

    [Fact]
    public void A_working_file_that_cannot_be_written_stops_with_a_message()
    {
        // A folder where the new copy is written first cannot be replaced by a file.
        Directory.CreateDirectory(game.workingDatabase + ".part");

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.WorkingFileUnwritable);
        Assert.False(File.Exists(game.workingDatabase));
        // The text has to name the data folder, since that is where the player must look.
        Assert.Contains(game.dataDir, StartupMessage.TextFor(StartupFailure.WorkingFileUnwritable, "English"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_working_database_that_cannot_be_read_or_is_in_use_is_left_alone(bool folderInItsPlace)
    {
        // With the current version stored there is no upgrade due, so the failure comes from
        // opening the working database itself.
        PlayerPrefs.SetInt("DuoquellVersion", StartupScenes.CurrentGameVersion);
        SQLite.SQLiteConnection? other = null;
        if (folderInItsPlace) Directory.CreateDirectory(game.workingDatabase);
        else
        {
            // Another copy of the game in the middle of a write.
            File.Copy(GameFixture.PristineDatabase, game.workingDatabase);
            other = new SQLite.SQLiteConnection(game.workingDatabase);
            // BEGIN EXCLUSIVE takes SQLite's lock at once, without a row having to be written. It
            // is held until the finally block.
            other.Execute("BEGIN EXCLUSIVE");
        }
        try
        {
            var app = game.StartGame();

            AssertMessageShown(app, folderInItsPlace ? StartupFailure.WorkingFileUnreadable : StartupFailure.DatabaseInUse);
            // In the locked case the path is a file, so Directory.Exists must be false there and
            // true for the folder.
            Assert.Equal(folderInItsPlace, Directory.Exists(game.workingDatabase));
            // A locked or unreadable database is not a damaged one, so it must not be set aside
            // under the damaged name.
            Assert.Empty(Directory.GetFiles(game.dataDir, "Vrumble-damaged-*"));
        }
        finally
        {
            // The lock is released before the connection closes. In the folder case no connection
            // was opened, hence the null checks.
            other?.Execute("ROLLBACK");
            other?.Dispose();
        }
    }

    [Fact]
    public void A_failing_write_while_carrying_leaves_the_old_database_as_it_was_and_the_next_start_tries_again()
    {
        GameFixture.BuildDatabase(game.workingDatabase, """
            INSERT INTO Tracks (PK, TrackStatus, isActive, Cost) VALUES (1, 'Completed', 1, 0), (2, 'Open', 1, 0);
            """);
        PlayerPrefs.SetInt("DuoquellVersion", 29);
        var before = File.ReadAllBytes(game.workingDatabase);
        // The new copy cannot take the carried rows: its tracks table is read-only to the transfer.
        var pristine = Path.Combine(brokenAssets, "StreamingAssets", "Vrumble.db3");
        File.Copy(GameFixture.PristineDatabase, pristine);
        // The trigger leaves the file readable and copyable and makes only updates of Tracks fail,
        // so start-up gets as far as the transfer. The connection closes before the restart, so
        // that the trigger is in the file when it is copied.
        using (var db = new SQLite.SQLiteConnection(pristine))
            db.Execute("CREATE TRIGGER NoTrackWrites BEFORE UPDATE ON Tracks BEGIN SELECT RAISE(ABORT, 'disk I/O error'); END");
        game.assetsDir = brokenAssets;
        game.Restart();

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.TransferFailed);
        Assert.Equal(before, File.ReadAllBytes(game.workingDatabase));
        // The half-filled new copy has to be removed as well, leaving the old database as the only
        // one.
        Assert.Empty(Directory.GetFiles(game.dataDir, "*.part"));
        Assert.Equal(29, PlayerPrefs.GetInt("DuoquellVersion"));

        game.assetsDir = GameFixture.Assets;
        game.Restart();
        Assert.Equal(StartupState.Done, game.StartGame().startupState);
        // Completed is the value in the old row, which the second start could still read because
        // the first left that file alone.
        Assert.Equal("Completed", GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 1).TrackStatus);
    }
}
