/*
 * Puts an older build's database in the data folder, starts the game and checks that the player's
 * progress arrives in a fresh copy of the shipped one. InstallOldBuild lays down the old state and
 * AssertUpgraded holds the expected result, shared by the plain upgrade and the interrupted ones.
 * That result mixes both sources: purchases and fitted parts come from the old rows, prices of
 * unpaid items and new content from the shipped ones. The last two tests cover a leftover
 * set-aside copy and an old database with an unreadable table.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

/// <summary>
/// Upgrading an older build's working database: a fresh copy of the shipped one with the player's
/// progress carried over, also when an earlier start stopped half-way.
/// </summary>
[Collection("Game")]
public class UpgradeTests : IDisposable
{
    // An older build's progress: fewer tracks and more lessons than the shipped database.
    const string OldRows = """
        INSERT INTO Tracks (PK, TrackType, TrackNumber, TrackStatus, isActive, Cost) VALUES
            (1, 'Single', 1, 'Open', 1, 0),
            (2, 'Single', 2, 'Open', 1, 0),
            (3, 'Single', 3, 'Completed', 1, 150),
            (4, 'Single', 4, 'Open', 1, 150),
            (5, 'Single', 5, 'Open', 0, 99);
        INSERT INTO CarPartsParameters (PartID, CarPartType, CarPartName, CarPartPrice) VALUES
            (1, 'BodyCarType1', 'Body1', 0),
            (2, 'BodyCarType1', 'Body2', 0),
            (3, 'BodyCarType1', 'Body3', 77);
        INSERT INTO PlayersParams (PlayerType, ActiveCarType) VALUES ('BotSingle', 'CarType2'), ('Player1Single', 'CarType9');
        INSERT INTO PlayersCarsParams (PK, PlayerTypeFK, CarType, CarBody, CarWeels) VALUES
            ('BotSingle_CarType1', 'BotSingle', 'CarType1', 'Body4', '7'),
            ('BotSingle_CarType2', 'BotSingle', 'CarType2', 'Body5', '8');
        INSERT INTO TextBook (LessonID, LessonName, Available) VALUES
            (1, 'Shild', 1), (2, 'Oil', 1), (3, 'Magnet', 1), (4, 'Confusion', 1), (5, 'Ice', 1), (6, 'Goal', 1), (7, 'Gone', 1);
        """;

    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Writes the old rows and the settings that go with them. The version decides whether start-up
    /// upgrades and whether lessons are carried. The 33 stars are kept in PlayerPrefs only, so they
    /// show that an upgrade leaves the settings alone.
    /// </summary>
    void InstallOldBuild(int version)
    {
        GameFixture.BuildDatabase(game.workingDatabase, OldRows);
        PlayerPrefs.SetInt("DuoquellVersion", version);
        PlayerPrefs.SetString("UserID", "123");
        PlayerPrefs.SetInt("StarsNumber", 33);
    }

    /// <summary>
    /// Expects the state after a finished upgrade from OldRows, however many starts it took. Only
    /// the lessons depend on the old version, hence the parameter.
    /// </summary>
    void AssertUpgraded(bool lessonsCarried)
    {
        Assert.Equal(StartupScenes.CurrentGameVersion, PlayerPrefs.GetInt("DuoquellVersion"));
        Assert.Equal(33, GlobalController.current!.GetStarsNumber());
        Assert.False(File.Exists(game.oldDatabase));
        Assert.Equal("GameScene", ScenesLoader.lastRequested);
        Assert.True(GameController.openAsMenu);

        // Keyed by PK, so each track can be compared as cost, status and active flag together.
        var tracks = GameDatabase.Query<Tracks>("SELECT * FROM Tracks ORDER BY PK ASC")
            .ToDictionary(t => t.PK, t => (t.Cost, t.TrackStatus, t.isActive));
        Assert.Equal((0, "Open", true), tracks[2]);          // bought: carried
        Assert.Equal((150, "Completed", true), tracks[3]);   // completed: carried
        Assert.Equal((25, "Open", true), tracks[4]);         // opened by a win, unpaid: stays open at the new price
        Assert.Equal((99, "Open", false), tracks[5]);        // inactive: carried, stays inactive
        Assert.Equal((45, "Close", true), tracks[6]);        // beyond the old rows: as shipped
        // Track 6 has no old row, so its background shows that the shipped content is there.
        Assert.Equal("Beach", GameDatabase.QueryFirst<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 6).Background);

        var prices = GameDatabase.Query<CarPartsParameters>("SELECT * FROM CarPartsParameters ORDER BY PartID ASC")
            .Take(4).Select(p => p.CarPartPrice);
        // Part 2 was bought, so its 0 stays. Part 3 was unpaid at 77 and takes the new price of
        // 30. Part 4 has no old row and costs 50 as shipped.
        Assert.Equal([0, 0, 30, 50], prices);
        Assert.Equal("Body3", GameDatabase.QueryFirst<CarPartsParameters>("SELECT * FROM CarPartsParameters WHERE PartID={0}", 3).CarPartName);

        var fitted = GameDatabase.Query<PlayersCarsParams>("SELECT * FROM PlayersCarsParams ORDER BY PK ASC")
            .Take(3).Select(p => $"{p.PK}:{p.CarType}:{p.CarBody}:{p.CarWeels}");
        // The old rows cover car types 1 and 2, whose body and wheels are carried. Type 3 is
        // missing from them and keeps the shipped Body1 and 3.
        Assert.Equal(["BotSingle_CarType1:CarType1:Body4:7", "BotSingle_CarType2:CarType2:Body5:8", "BotSingle_CarType3:CarType3:Body1:3"], fitted);

        // Each slot keeps its car type, unless the new build has no such type.
        var slots = GameDatabase.Query<PlayersParams>("SELECT * FROM PlayersParams").ToDictionary(p => p.PlayerType, p => p.ActiveCarType);
        // CarType9 does not exist in the new build, so that slot falls back to CarType1.
        Assert.Equal(("CarType2", "CarType1"), (slots["BotSingle"], slots["Player1Single"]));
        // The trailing star in the pattern also catches a leftover part file.
        Assert.Single(Directory.GetFiles(game.dataDir, "*.db3*"));

        var lessons = GameDatabase.Query<TextBook>("SELECT * FROM TextBook ORDER BY LessonID ASC");
        // The old rows have a seventh lesson that the shipped database lacks. Carrying updates
        // known lessons and must not add it.
        Assert.Equal(6, lessons.Count);
        // The old rows mark their lessons available, so after carrying all six are; from version
        // 28 none is.
        Assert.All(lessons, l => Assert.Equal(lessonsCarried, l.Available));
        // The old rows give no text name, so this value shows that carrying leaves the shipped
        // columns alone.
        Assert.Equal("LessonShildText", lessons[0].LessonTextName);
    }

    /// <summary>
    /// The two versions sit on either side of the limit: 28 loses its lessons and 29 keeps them.
    /// </summary>
    [Theory]
    [InlineData(28, false)]
    [InlineData(29, true)]
    public void Upgrade_carries_tracks_parts_and_fitted_parts_and_lessons_only_from_29(int version, bool lessonsCarried)
    {
        InstallOldBuild(version);

        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        // An ordinary upgrade writes this line at error level. The absence of LoadFilesAndStart
        // shows that it was not treated as a fresh install.
        Assert.True(game.Logged(LogType.Error, "TransferDataInNewDataBase"));
        Assert.False(game.Logged("LoadFilesAndStart"));
        Assert.Equal(StartupScenes.CurrentGameVersion, app._gameVersion);
        AssertUpgraded(lessonsCarried);
    }

    // The first four are where an older build's upgrade (which set the old copy aside first) could stop;
    // this build builds the new copy beside the old one and renames it over it in one step.
    public enum Stop { AfterSettingAside, AfterCopyWritten, HalfwayThroughCarrying, AfterOldDeleted, NewCopyHalfWritten }

    [Theory]
    [InlineData(Stop.NewCopyHalfWritten)]
    [InlineData(Stop.AfterSettingAside)]
    [InlineData(Stop.AfterCopyWritten)]
    [InlineData(Stop.HalfwayThroughCarrying)]
    [InlineData(Stop.AfterOldDeleted)]
    public void An_upgrade_stopped_at_any_step_finishes_at_the_next_start_losing_nothing(Stop stop)
    {
        InstallOldBuild(29);
        // What the data folder holds when the program ended at that point.
        switch (stop)
        {
            // No working database exists, only the set-aside one, so start-up must not take this
            // for a first run.
            case Stop.AfterSettingAside:
                File.Move(game.workingDatabase, game.oldDatabase);
                break;
            // The working database is complete but holds no progress yet. Keeping it and deleting
            // the other would lose everything.
            case Stop.AfterCopyWritten:
                File.Move(game.workingDatabase, game.oldDatabase);
                File.Copy(GameFixture.PristineDatabase, game.workingDatabase);
                break;
            case Stop.HalfwayThroughCarrying:
                File.Move(game.workingDatabase, game.oldDatabase);
                File.Copy(GameFixture.PristineDatabase, game.workingDatabase);
                // Only track 2 has been carried. The rest is still in the set-aside copy alone, so
                // carrying must be able to run again over rows already done.
                using (var db = game.OpenWorking()) db.Execute("UPDATE Tracks SET Cost=0, TrackStatus='Open' WHERE PK=2");
                break;
            // The progress is all in the new copy, yet the settings still say 29. The next start
            // has to finish without a set-aside copy to read from.
            case Stop.AfterOldDeleted:
                File.Move(game.workingDatabase, game.oldDatabase);
                File.Copy(GameFixture.PristineDatabase, game.workingDatabase);
                DatabaseInstaller.Transfer(game.oldDatabase, game.workingDatabase, 29);
                File.Delete(game.oldDatabase);
                break;
            // The old database is still in place, and the first 5000 bytes of a new one lie beside
            // it. They must be replaced, not used.
            case Stop.NewCopyHalfWritten:
                File.WriteAllBytes(game.workingDatabase + ".part", File.ReadAllBytes(GameFixture.PristineDatabase).AsSpan(0, 5000).ToArray());
                break;
        }
        // Checks the setup itself: with a newer version stored, the start would not be facing an
        // unfinished upgrade.
        Assert.Equal(29, PlayerPrefs.GetInt("DuoquellVersion"));

        var app = game.StartGame();

        Assert.Equal(StartupState.Done, app.startupState);
        AssertUpgraded(lessonsCarried: true);
    }

    [Fact]
    public void A_set_aside_copy_next_to_a_current_database_is_removed()
    {
        game.StartGame();
        // The working database is already current, so the copy holds nothing still to be carried
        // and start-up should delete it without a transfer.
        File.Copy(game.workingDatabase, game.oldDatabase);
        game.Restart();

        game.StartGame();

        Assert.False(File.Exists(game.oldDatabase));
        Assert.False(game.Logged("TransferDataInNewDataBase"));
    }

    [Fact]
    public void The_balance_an_older_copy_kept_comes_along_and_an_unreadable_table_is_reset_with_the_copy_kept()
    {
        InstallOldBuild(29);
        using (var db = game.OpenWorking())
        {
            // Gives the old copy a balance of its own, different from the 33 in the settings, so
            // the source of the result can be told.
            db.Execute("INSERT INTO PlayerProgress VALUES ('StarsNumber', 777), ('FirsGarageStart', 1), ('DuoquellVersion', 29)");
            // Makes one table unreadable while the others stay usable.
            db.Execute("DROP TABLE TextBook");
        }
        // Without the stored balance start-up has to take the 777 from the old database.
        PlayerPrefs.DeleteKey("StarsNumber");

        var app = game.StartGame();
        game.SettleFirstMenu();

        Assert.Equal((777, 1), (app.GetStarsNumber(), PlayerPrefs.GetInt("FirsGarageStart")));
        // One lost table must not stop the others: track 2 still arrives as bought.
        Assert.Equal((0, "Open"), GameDatabase.Query<Tracks>("SELECT * FROM Tracks WHERE PK={0}", 2).Select(t => (t.Cost, t.TrackStatus)).Single());
        // Version 29 would normally carry lessons, but the table is gone, so they stay locked as
        // shipped.
        Assert.All(GameDatabase.Query<TextBook>("SELECT * FROM TextBook"), l => Assert.False(l.Available));
        // The old database is kept under a damaged name, because something in it could not be
        // carried over.
        var kept = Assert.Single(Directory.GetFiles(game.dataDir, "Vrumble-damaged-*.db3"));
        var notice = GameObject.Find(StartupNotice.ObjectName)!.GetComponent<StartupNotice>()!;
        Assert.True(notice.isOpen);
        // The notice has to name the kept file, so that the player can find it.
        Assert.Contains(Path.GetFileName(kept), notice.body!.text);
        Assert.Contains("Reset: lessons.", notice.body.text.Replace('\n', ' '));
    }
}
