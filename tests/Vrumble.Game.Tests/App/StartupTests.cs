/*
 * Runs start-up on a data folder in different states: empty, already installed, missing its
 * database, holding a cut-off file, or written by a newer build. Most tests prepare PlayerPrefs
 * and the working database, often through a first run, then Restart and start again. The outcome
 * is read from the controller, PlayerPrefs, the database and the log, where LoadFilesAndStart
 * marks a fresh install and TransferDataInNewDataBase a carry-over. Two more tests cover the
 * screen quality choice and a repeated load of the start scene.
 */
using System.Text.Json;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

[Collection("Game")]
public class StartupTests : IDisposable
{
    readonly GameFixture game = new();
    /// <summary>
    /// Taken from the game, so these tests follow when its version is raised.
    /// </summary>
    const int Current = StartupScenes.CurrentGameVersion;

    public void Dispose() => game.Dispose();

    [Fact]
    public void First_run_stores_the_identity_installs_the_database_and_asks_for_the_menu()
    {
        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        Assert.True(app.firstStart);
        // The identity is stored as text but must parse as an integer. The lower bound is included
        // and the upper one is not.
        Assert.True(int.TryParse(PlayerPrefs.GetString("UserID"), out var id) && id is >= -999999999 and < 999999999);
        Assert.Equal(PlayerPrefs.GetString("UserID"), app._UserIDValue);
        // Defaults of -1 prove that the two zeros were really written on the first run.
        Assert.Equal((0, 0, Current), (PlayerPrefs.GetInt("StarsNumber", -1), PlayerPrefs.GetInt("BonusLevelPK", -1), PlayerPrefs.GetInt("DuoquellVersion")));
        // The copy holds its own version, written in the step that installed it.
        using (var db = game.OpenWorking()) Assert.Equal(Current, db.ExecuteScalar<int>("SELECT Value FROM PlayerProgress WHERE Key='DuoquellVersion'"));
        // Content is compared and not bytes, because the installed copy also receives its version
        // row.
        Assert.Equal(GameFixture.ShippedContent(GameFixture.PristineDatabase), GameFixture.ShippedContent(game.workingDatabase));
        Assert.False(File.Exists(game.oldDatabase));

        // The scene is only requested so far. The host has to be stepped, further down, before it
        // becomes the active one.
        Assert.Equal("GameScene", ScenesLoader.lastRequested);
        Assert.True(GameController.openAsMenu);
        Assert.True(game.Logged(LogType.Log, "GlobalControllerIni"));
        // An ordinary install writes this line at error level, so finding it in the log does not
        // mean that start-up failed.
        Assert.True(game.Logged(LogType.Error, "LoadFilesAndStart"));
        Assert.True(game.host.StepUntil(() => SceneManager.GetActiveScene().name == "GameScene", 120));

        // Texts and the car store are ready before the menu opens.
        Assert.NotEmpty(app.activeLocalisation);
        Assert.Equal(4, PlayersSkinsController.current!.playersSkinsList.Count);
        Assert.Same(app.gameObject, PlayersSkinsController.current.gameObject);

        // The settings reach the file the way the player's machine keeps them.
        game.Restart();
        // Read after the restart, when the settings are in the file. Values are grouped by type,
        // so a number and a text sit under different objects.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.dataDir, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("int");
        Assert.Equal(0, ints.GetProperty("StarsNumber").GetInt32());
        Assert.Equal(0, ints.GetProperty("BonusLevelPK").GetInt32());
        Assert.Equal(Current, ints.GetProperty("DuoquellVersion").GetInt32());
        Assert.Equal(id.ToString(), prefs.RootElement.GetProperty("string").GetProperty("UserID").GetString());
    }

    [Fact]
    public void Second_run_reads_back_the_identity_and_balance_and_keeps_the_database()
    {
        var first = game.StartGame();
        // Set after the first menu has cleared its pending bonus, as a race's result would.
        game.SettleFirstMenu();
        var id = first._UserIDValue;
        first.ChangeStarsNumber(25);
        first.SetBonusLevel(21);
        // Serves as a marker: a fresh install would put the shipped status back.
        using (var db = game.OpenWorking()) db.Execute("UPDATE Tracks SET TrackStatus='Completed' WHERE PK=1");

        game.Restart();
        var second = game.StartGame();

        Assert.False(second.firstStart);
        // As start-up read them back, before the first menu's idle road clears the pending bonus.
        Assert.Equal((id, 25, 21), (second._UserIDValue, second.GetStarsNumber(), second.GetBonusLevelPK()));
        // The first run did log this line, so Logged sees only what came after the restart.
        Assert.False(game.Logged("LoadFilesAndStart"));
        Assert.False(game.Logged("TransferDataInNewDataBase"));
        Assert.Equal("Completed", GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 1).TrackStatus);
        Assert.Equal("GameScene", ScenesLoader.lastRequested);
    }

    [Fact]
    public void A_deleted_working_database_is_installed_afresh_and_only_the_stored_values_survive()
    {
        var first = game.StartGame();
        first.ChangeStarsNumber(40);
        using (var db = game.OpenWorking()) db.Execute("UPDATE Tracks SET Cost=0, TrackStatus='Open' WHERE PK=2");
        // The stored version is still the current one, so the missing file alone must be enough to
        // bring about an install.
        File.Delete(game.workingDatabase);

        game.Restart();
        var second = game.StartGame();

        Assert.True(game.Logged("LoadFilesAndStart"));
        Assert.Equal(40, second.GetStarsNumber());
        var track = GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2);
        // The purchase is lost with the file: track 2 goes from cost 0 and Open back to 10 and
        // Close. The 40 stars survive because they are kept in PlayerPrefs.
        Assert.Equal((10, "Close"), (track.Cost, track.TrackStatus));
    }

    [Fact]
    public void A_database_of_unknown_version_is_carried_over_and_the_settings_stay()
    {
        game.StartGame();
        game.SettleFirstMenu();
        PlayerPrefs.SetInt("StarsNumber", 12);
        PlayerPrefs.SetInt("soundMode", 0);
        PlayerPrefs.SetString("playerName", "Alex");
        // The version is kept in two places, this key and the PlayerProgress table dropped below.
        // Both must go, or start-up could still learn it from the other.
        PlayerPrefs.DeleteKey("DuoquellVersion");
        var id = PlayerPrefs.GetString("UserID");
        // As a build from before the copy kept its version would have left it.
        using (var db = game.OpenWorking())
        {
            db.Execute("DROP TABLE PlayerProgress");
            db.Execute("UPDATE Tracks SET Cost=0 WHERE PK=2");
        }

        game.Restart();
        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        Assert.True(game.Logged("TransferDataInNewDataBase"));
        // The shipped cost of track 2 is 10, so a 0 here can only have come from the old database.
        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);
        Assert.Equal((12, id, Current), (app.GetStarsNumber(), PlayerPrefs.GetString("UserID"), PlayerPrefs.GetInt("DuoquellVersion")));
        Assert.Equal((0, "Alex"), (PlayerPrefs.GetInt("soundMode", -1), PlayerPrefs.GetString("playerName")));
        // A carry-over that loses nothing gives the player no news.
        Assert.Null(app.TakeStartupNews());
        // Neither a set-aside nor a damaged copy may remain beside the working database.
        Assert.Single(Directory.GetFiles(game.dataDir, "*.db3"));
    }

    /// <summary>
    /// Zero bytes is an empty file. 300 bytes keep the 100-byte SQLite header but less than the
    /// smallest page of 512, so the file looks like a database at its start and is still unusable.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_working_file_that_is_not_a_database_is_installed_afresh(int bytes)
    {
        // A first run stopped while the copy was on its way can leave an empty or cut-off file behind.
        game.StartGame();
        // The game has to end before its database is overwritten beneath it.
        game.host.Dispose();
        File.WriteAllBytes(game.workingDatabase, File.ReadAllBytes(GameFixture.PristineDatabase).AsSpan(0, bytes).ToArray());

        game.Restart();
        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        Assert.Equal(GameFixture.ShippedContent(GameFixture.PristineDatabase), GameFixture.ShippedContent(game.workingDatabase));
        Assert.NotEmpty(app.activeLocalisation);
    }

    /// <summary>
    /// 5000 cuts the copy short and -1 stands for the whole file. Both must end the same way, since
    /// a leftover part file does not show whether it is complete.
    /// </summary>
    [Theory]
    [InlineData(5000)]
    [InlineData(-1)]
    public void A_first_install_stopped_before_its_rename_is_made_again_whole(int bytes)
    {
        // Killed after writing the new copy (whole, or cut off) and before renaming it: no working copy yet.
        var pristine = File.ReadAllBytes(GameFixture.PristineDatabase);
        File.WriteAllBytes(game.workingDatabase + ".part", bytes < 0 ? pristine : pristine.AsSpan(0, bytes).ToArray());

        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        Assert.Equal(GameFixture.ShippedContent(GameFixture.PristineDatabase), GameFixture.ShippedContent(game.workingDatabase));
        Assert.Empty(Directory.GetFiles(game.dataDir, "*.part"));
        // The leftover is no player's progress, so it is not kept as a damaged database.
        Assert.Empty(Directory.GetFiles(game.dataDir, "Vrumble-damaged-*"));
    }

    [Fact]
    public void Using_the_database_before_it_is_installed_fails_without_leaving_a_file()
    {
        Assert.False(File.Exists(game.workingDatabase));
        Assert.ThrowsAny<Exception>(() => GameDatabase.Query<Tracks>("SELECT * FROM Tracks"));
        // SQLite commonly creates a missing file on opening. An empty one left here would look
        // like a working database to the next start.
        Assert.False(File.Exists(game.workingDatabase));
    }

    [Fact]
    public void A_downgraded_build_uses_the_working_database_unchanged()
    {
        game.StartGame();
        // Both records of the version are raised, here and in the table below, so they agree that
        // the data comes from a newer build.
        PlayerPrefs.SetInt("DuoquellVersion", Current + 1);
        using (var db = game.OpenWorking())
        {
            db.Execute("UPDATE Tracks SET Cost=0 WHERE PK=2");
            db.Execute("UPDATE PlayerProgress SET Value=? WHERE Key='DuoquellVersion'", Current + 1);
        }

        game.Restart();
        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        Assert.False(game.Logged("TransferDataInNewDataBase"));
        Assert.False(game.Logged("LoadFilesAndStart"));
        Assert.Equal(0, GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Cost);
        // The version must not be lowered, or the newer build would later take its own database
        // for an old one.
        Assert.Equal(Current + 1, PlayerPrefs.GetInt("DuoquellVersion"));
    }

    /// <summary>
    /// 800 by 480 and 480 by 800 both give level 0, so orientation does not change the choice.
    /// </summary>
    [Theory]
    [InlineData(800, 480, 0)]
    [InlineData(480, 800, 0)]
    [InlineData(1280, 720, 2)]
    public void Small_screens_get_the_lowest_quality_and_every_screen_aims_at_60_fps(int width, int height, int level)
    {
        // A different rate is set first, so the 60 must come from the call.
        Application.targetFrameRate = 30;
        GlobalController.SetApplicationQuality(width, height);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(60, Application.targetFrameRate);
    }

    [Fact]
    public void A_second_LoadScene_keeps_the_one_controller_and_store()
    {
        var app = game.StartGame();
        var store = PlayersSkinsController.current;
        // Changed after the store was loaded: a second load would read CarType2, while the kept
        // store still says CarType1.
        using (var db = game.OpenWorking()) db.Execute("UPDATE PlayersParams SET ActiveCarType='CarType2'");

        SceneManager.LoadScene("LoadScene");
        // The load takes effect as the host steps, so the checks wait for it.
        game.host.Step(3);

        Assert.Same(app, GlobalController.current);
        Assert.Same(store, PlayersSkinsController.current);
        Assert.Equal("CarType1", store!.playersSkinsList["Player1Single"].activeCarType); // loaded once
    }
}
