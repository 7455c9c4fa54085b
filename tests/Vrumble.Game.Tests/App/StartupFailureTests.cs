using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

/// <summary>Start-up that cannot finish says so on screen and leaves the player's progress where the next start finds it.</summary>
[Collection("Game")]
public class StartupFailureTests : IDisposable
{
    readonly GameFixture game = new(start: false);
    readonly string brokenAssets = Path.Combine(Path.GetTempPath(), "vrumble-assets-" + Guid.NewGuid().ToString("N"));

    public StartupFailureTests()
    {
        Directory.CreateDirectory(Path.Combine(brokenAssets, "StreamingAssets"));
        game.Restart();
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(brokenAssets, recursive: true);
    }

    void UseBrokenPristineCopy(bool missing)
    {
        var file = Path.Combine(brokenAssets, "StreamingAssets", "Vrumble.db3");
        if (!missing) File.WriteAllText(file, "not a database");
        game.assetsDir = brokenAssets;
        game.Restart();
    }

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
        GameFixture.BuildDatabase(game.workingDatabase, "INSERT INTO Tracks (PK, Cost) VALUES (1, 0);");
        PlayerPrefs.SetInt("DuoquellVersion", 29);
        var before = File.ReadAllBytes(game.workingDatabase);

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.PristineUnreadable);
        Assert.Equal(before, File.ReadAllBytes(game.workingDatabase));
        Assert.False(File.Exists(game.oldDatabase));
        Assert.Equal(29, PlayerPrefs.GetInt("DuoquellVersion"));
    }

    [Fact]
    public void A_working_file_that_cannot_be_written_stops_with_a_message()
    {
        // A folder where the file should go cannot be replaced by a file.
        Directory.CreateDirectory(game.workingDatabase);
        PlayerPrefs.SetInt("DuoquellVersion", 30);

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.WorkingFileUnwritable);
        Assert.Empty(Directory.GetFiles(game.dataDir, "*.part"));
    }

    [Fact]
    public void A_failing_statement_while_carrying_puts_the_old_database_back_and_the_next_start_tries_again()
    {
        // An old database without the lessons table: the last step of the transfer fails.
        GameFixture.BuildDatabase(game.workingDatabase, """
            INSERT INTO Tracks (PK, TrackStatus, isActive, Cost) VALUES (1, 'Completed', 1, 0), (2, 'Open', 1, 0);
            DROP TABLE TextBook;
            """);
        PlayerPrefs.SetInt("DuoquellVersion", 29);
        var before = File.ReadAllBytes(game.workingDatabase);

        var app = game.StartGame();

        AssertMessageShown(app, StartupFailure.TransferFailed);
        Assert.Equal(before, File.ReadAllBytes(game.workingDatabase));
        Assert.False(File.Exists(game.oldDatabase));
        Assert.Equal(29, PlayerPrefs.GetInt("DuoquellVersion"));

        game.Restart();
        game.StartGame();
        Assert.True(game.Logged(LogType.Error, "TransferDataInNewDataBase"));
    }
}
