using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

/// <summary>
/// A player with progress starts the game after something happened to their files: start-up keeps
/// what can be read, never deletes a copy that holds progress, and tells the player once.
/// </summary>
[Collection("Game")]
public class RecoveryTests : IDisposable
{
    readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    /// <summary>The progress the fixture plays its way to, as the game's tables hold it.</summary>
    record Progress(int stars, string tracks, string prices, string body, string car, string lessons);

    static readonly Progress Played = new(777, "1:Completed:0 2:Completed:0 3:Open:15", "0 0 0", "Body2", "CarType2", "1 2");

    static Progress Fresh(int stars) => new(stars, "1:Open:0 2:Close:10 3:Close:15", "0 15 30", "Body1", "CarType1", "");

    // Stars 777, two tracks completed and the third opened by a win, two bodies bought, one fitted on the
    // car type the player drives, two lessons open.
    void PlayToTheFixture()
    {
        var app = game.StartGame();
        game.SettleFirstMenu();
        Assert.True(app.ChangeStarsNumber(777));
        using (var db = game.OpenWorking())
        {
            db.Execute("UPDATE Tracks SET TrackStatus='Completed', Cost=0 WHERE PK IN (1, 2)");
            db.Execute("UPDATE Tracks SET TrackStatus='Open' WHERE PK=3");
            db.Execute("UPDATE CarPartsParameters SET CarPartPrice=0 WHERE PartID IN (2, 3)");
            db.Execute("UPDATE PlayersCarsParams SET CarBody='Body2' WHERE PK='Player1Single_CarType2'");
            db.Execute("UPDATE PlayersParams SET ActiveCarType='CarType2' WHERE PlayerType='Player1Single'");
            db.Execute("UPDATE TextBook SET Available=1 WHERE LessonID IN (1, 2)");
        }
        Assert.Equal(Played, Read());
        game.Restart();
    }

    Progress Read()
    {
        using var db = new SQLiteConnection(game.workingDatabase, SQLiteOpenFlags.ReadOnly);
        return new Progress(
            GlobalController.current?.GetStarsNumber() ?? -1,
            string.Join(" ", db.Query<Tracks>("SELECT * FROM Tracks WHERE PK<=3 ORDER BY PK").Select(t => $"{t.PK}:{t.TrackStatus}:{t.Cost}")),
            string.Join(" ", db.Query<CarPartsParameters>("SELECT * FROM CarPartsParameters WHERE PartID<=3 ORDER BY PartID").Select(p => p.CarPartPrice)),
            db.ExecuteScalar<string>("SELECT CarBody FROM PlayersCarsParams WHERE PK='Player1Single_CarType2'"),
            db.ExecuteScalar<string>("SELECT ActiveCarType FROM PlayersParams WHERE PlayerType='Player1Single'"),
            string.Join(" ", db.QueryScalars<int>("SELECT LessonID FROM TextBook WHERE Available=1 ORDER BY LessonID")));
    }

    public enum Harm
    {
        PrefsMissing, PrefsVersionMissing, PrefsStringForNumber, PrefsBom, PrefsCutOff, PrefsEmpty, PrefsFolder,
        LessonsDamagedBehindHeader, ProgressRowsDamagedBehindHeader, EverythingBehindHeaderDamaged,
        TableMissing, ColumnMissing, DatabaseMissing, NotADatabase, OlderVersionAndDatabaseMissing, OlderVersionAndNotADatabase,
    }

    void Apply(Harm harm)
    {
        var prefs = Path.Combine(game.dataDir, "prefs.json");
        var text = File.ReadAllText(prefs);
        switch (harm)
        {
            case Harm.PrefsMissing: File.Delete(prefs); break;
            case Harm.PrefsVersionMissing: EditPrefs(() => PlayerPrefs.DeleteKey("DuoquellVersion")); break;
            case Harm.PrefsStringForNumber: File.WriteAllText(prefs, text.Replace("\"StarsNumber\": 777", "\"StarsNumber\": \"777\"")); break;
            case Harm.PrefsBom: File.WriteAllBytes(prefs, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(prefs)]); break;
            case Harm.PrefsCutOff: File.WriteAllText(prefs, text[..(text.Length / 2)]); break;
            case Harm.PrefsEmpty: File.WriteAllText(prefs, ""); break;
            case Harm.PrefsFolder: File.Delete(prefs); Directory.CreateDirectory(prefs); break;
            case Harm.LessonsDamagedBehindHeader: Corrupt("TextBook"); break;
            case Harm.ProgressRowsDamagedBehindHeader: Corrupt("PlayerProgress"); break;
            case Harm.EverythingBehindHeaderDamaged: CorruptAllBut(pages: 1); break;
            case Harm.TableMissing: Sql("DROP TABLE TextBook"); break;
            case Harm.ColumnMissing: Sql("ALTER TABLE CarPartsParameters DROP COLUMN CarHP"); break;
            case Harm.DatabaseMissing: File.Delete(game.workingDatabase); break;
            case Harm.NotADatabase: File.WriteAllText(game.workingDatabase, "this is not a database, though it once was one"); break;
            case Harm.OlderVersionAndDatabaseMissing:
                EditPrefs(() => PlayerPrefs.SetInt("DuoquellVersion", 29));
                File.Delete(game.workingDatabase);
                break;
            case Harm.OlderVersionAndNotADatabase:
                EditPrefs(() => PlayerPrefs.SetInt("DuoquellVersion", 29));
                File.WriteAllBytes(game.workingDatabase, new byte[4096]);
                break;
        }
    }

    void EditPrefs(Action edit)
    {
        edit();
        game.Restart();
    }

    void Sql(string statement)
    {
        using var db = game.OpenWorking();
        db.Execute(statement);
    }

    // Overwrites the root page of one table with garbage: the file still opens, that table does not read.
    void Corrupt(string table)
    {
        long page, size;
        using (var db = new SQLiteConnection(game.workingDatabase, SQLiteOpenFlags.ReadOnly))
        {
            page = db.ExecuteScalar<long>("SELECT rootpage FROM sqlite_master WHERE name=?", table);
            size = db.ExecuteScalar<long>("PRAGMA page_size");
        }
        using var f = new FileStream(game.workingDatabase, FileMode.Open, FileAccess.Write);
        f.Position = (page - 1) * size;
        f.Write(Enumerable.Repeat((byte)0x5A, (int)size).ToArray());
    }

    void CorruptAllBut(int pages)
    {
        var bytes = File.ReadAllBytes(game.workingDatabase);
        int size = bytes[16] << 8 | bytes[17];
        for (int i = size * pages; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
        File.WriteAllBytes(game.workingDatabase, bytes);
    }

    // What each harm leaves of the progress, and what the notice says (null: no notice).
    public static TheoryData<Harm, string, string?, bool> Cases => new()
    {
        // The stored settings damaged in any way: the copy holds its own version and the balance.
        { Harm.PrefsMissing, "all", null, false },
        { Harm.PrefsVersionMissing, "all", null, false },
        { Harm.PrefsStringForNumber, "all", "Your settings file was damaged", false },
        { Harm.PrefsBom, "all", null, false },
        { Harm.PrefsCutOff, "all", "Your settings file was damaged", false },
        { Harm.PrefsEmpty, "all", "Your settings file was damaged", false },
        { Harm.PrefsFolder, "all", "Your settings file could not be read", false },
        { Harm.LessonsDamagedBehindHeader, "all but lessons", "Your saved game was damaged", true },
        // The copy's own balance unreadable: the stored settings' mirror of it stands in.
        { Harm.ProgressRowsDamagedBehindHeader, "all", "Your saved game was damaged", true },
        { Harm.EverythingBehindHeaderDamaged, "stars", "Your saved game was damaged", true },
        { Harm.TableMissing, "all but lessons", "Your saved game was damaged", true },
        { Harm.ColumnMissing, "all", "Your saved game was damaged", true },
        { Harm.DatabaseMissing, "stars", "Your saved game was missing", false },
        { Harm.NotADatabase, "stars", "Your saved game was damaged", true },
        { Harm.OlderVersionAndDatabaseMissing, "stars", "Your saved game was missing", false },
        { Harm.OlderVersionAndNotADatabase, "stars", "Your saved game was damaged", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Start_up_keeps_what_can_be_read_and_says_so_once(Harm harm, string kept, string? title, bool copyKept)
    {
        PlayToTheFixture();
        var id = PlayerPrefs.GetString("UserID");
        Apply(harm);
        var harmed = File.Exists(game.workingDatabase) ? File.ReadAllBytes(game.workingDatabase) : null;
        // A run that starts now reads the harmed files afresh.
        game.Restart();

        var app = game.StartGame();
        game.SettleFirstMenu();

        Assert.Equal(StartupState.Done, app.startupState);
        var expected = kept switch
        {
            "all" => Played,
            "all but lessons" => Played with { lessons = "" },
            _ => Fresh(777),
        };
        Assert.Equal(expected, Read());
        // The identity lives in the settings alone: it survives whatever leaves them or their last good copy.
        bool settingsHarm = harm.ToString().StartsWith("Prefs", StringComparison.Ordinal);
        if (harm != Harm.PrefsMissing) Assert.Equal(id, PlayerPrefs.GetString("UserID"));
        Assert.Equal(StartupScenes.CurrentGameVersion, PlayerPrefs.GetInt("DuoquellVersion"));

        // Nothing that held progress went: the harmed copy is kept byte for byte under a dated name.
        var dated = Directory.GetFiles(game.dataDir, "Vrumble-damaged-*.db3");
        Assert.Equal(copyKept ? 1 : 0, dated.Length);
        if (copyKept) Assert.Equal(harmed, File.ReadAllBytes(dated[0]));
        if (settingsHarm) Assert.False(game.Logged("TransferDataInNewDataBase") || game.Logged("LoadFilesAndStart"));

        var notice = GameObject.Find(StartupNotice.ObjectName)?.GetComponent<StartupNotice>();
        Assert.NotNull(notice);
        Assert.Equal(title is not null, notice!.isOpen);
        if (title is null) return;
        Assert.Equal(title, notice.title!.text);
        var body = notice.body!.text.Replace('\n', ' ');
        if (settingsHarm) Assert.Contains("Your 777 stars and progress are safe", body);
        else Assert.Contains("Kept: 777 stars", body);
        if (!settingsHarm) Assert.Contains(kept switch
        {
            "all" => "Nothing was lost.",
            "all but lessons" => "Reset: lessons.",
            _ => "Reset: opened tracks, bought parts, fitted parts, chosen cars, lessons.",
        }, body);
        if (copyKept) Assert.Contains(Path.GetFileName(dated[0]), notice.body.text);

        // OK closes it; Return meanwhile went to the notice, not to the menu's play.
        game.host.Tap(KeyCode.Return);
        game.host.Step(2);
        Assert.False(notice.isOpen);
        Assert.Equal("GameScene", SceneManager.GetActiveScene().name);

        // Told once: the next start is an ordinary one, with everything the repair kept (a folder still
        // in the settings file's place is still news).
        game.Restart();
        game.StartGame();
        game.SettleFirstMenu();
        Assert.Equal(harm == Harm.PrefsFolder, GameObject.Find(StartupNotice.ObjectName)!.GetComponent<StartupNotice>()!.isOpen);
        Assert.Equal(expected, Read());
        Assert.Equal(dated, Directory.GetFiles(game.dataDir, "Vrumble-damaged-*.db3"));
    }

    [Fact]
    public void Stars_won_while_an_older_copy_and_an_unreadable_settings_file_hid_the_balance_go_on_top_of_it_later()
    {
        PlayToTheFixture();
        // An older build's copy: no progress table, the balance only in the settings file, which
        // then cannot be read (a folder in its place) and has no good copy beside it.
        Sql("DROP TABLE PlayerProgress");
        var prefs = Path.Combine(game.dataDir, "prefs.json");
        var saved = prefs + ".kept";
        File.Move(prefs, saved);
        File.Delete(prefs + ".bak");
        Directory.CreateDirectory(prefs);
        game.Restart();
        var app = game.StartGame();
        game.SettleFirstMenu();
        Assert.Equal(0, app.GetStarsNumber());

        // The garage gift is taken in that run.
        SceneManager.LoadScene(SceneNames.GarageScene);
        game.host.Step(2);
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find("CongratulationCanvas/Window/GetMyPrizeButton"), out var at));
        game.host.Click(at);
        game.host.Step();
        Assert.Equal(6, app.GetStarsNumber());

        // The settings file reads again: its 777 and the 6 won meanwhile make the balance.
        game.Restart();
        Directory.Delete(prefs);
        File.Move(saved, prefs);
        app = game.StartGame();
        game.SettleFirstMenu();
        Assert.Equal(783, app.GetStarsNumber());
        game.Restart();
        Assert.Equal(783, game.StartGame().GetStarsNumber());
        Assert.Equal(783, PlayerPrefs.GetInt("StarsNumber"));
    }

    [Fact]
    public void Every_damaged_copy_is_kept_under_a_name_of_its_own()
    {
        PlayToTheFixture();
        Apply(Harm.NotADatabase);
        game.StartGame();
        game.Restart();
        Apply(Harm.NotADatabase);
        game.StartGame();

        Assert.Equal(2, Directory.GetFiles(game.dataDir, "Vrumble-damaged-*.db3").Length);
    }

    [Fact]
    public void A_kept_copy_a_kill_cut_short_is_made_again_whole_and_its_half_removed()
    {
        PlayToTheFixture();
        Apply(Harm.NotADatabase);
        var harmed = File.ReadAllBytes(game.workingDatabase);
        // What a kill in the middle of keeping the copy leaves: a part file, no copy under the dated name.
        var half = Path.Combine(game.dataDir, "Vrumble-damaged-20261224-070000.db3.part");
        File.WriteAllBytes(half, harmed.AsSpan(0, harmed.Length / 2).ToArray());
        game.Restart();
        game.StartGame();

        Assert.False(File.Exists(half));
        var kept = Assert.Single(Directory.GetFiles(game.dataDir, "Vrumble-damaged-*"));
        Assert.Equal(harmed, File.ReadAllBytes(kept));
    }
}
