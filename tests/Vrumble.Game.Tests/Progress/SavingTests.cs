/*
 * Checks that a purchase, a race result or the garage gift is stored completely or not at all when
 * another connection holds the working database's lock. HeldLock takes that lock, Stored queries
 * the tables, and the test classes compare those rows with the balance in memory and in
 * PlayerPrefs. A typical test opens a scene with a known balance, acts under the lock, releases it
 * and then checks what was stored, often after a second try. An exclusive lock keeps out the
 * tests' own reads as well, so it has to be released before Stored is asked. The test classes
 * share one xUnit collection and so do not run in parallel, which the static controllers they use
 * depend on.
 */
using SQLite;
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;
using Vrumble.Game.Tests.Result;

namespace Vrumble.Game.Tests.Progress;

/// <summary>
/// Another program holding the working database's lock, as a second copy of the game would: exclusive
/// (nobody reads or writes, as while it commits) or a write lock (others still read, nobody else writes).
/// </summary>
internal sealed class HeldLock : IDisposable
{
    /// <summary>
    /// Null while no lock is held. Release relies on this to do nothing the second time, so a test
    /// may release early and still dispose the lock at the end of its block.
    /// </summary>
    private SQLiteConnection? _db;

    /// <summary>
    /// The lock is already held when the constructor returns. The file and the kind of lock are
    /// kept so that Reacquire can take the same lock again.
    /// </summary>
    public HeldLock(string file, bool exclusive = true)
    {
        _file = file;
        _exclusive = exclusive;
        Reacquire();
    }

    private readonly string _file;
    private readonly bool _exclusive;

    /// <summary>
    /// Call it only after Release: it overwrites _db, and a connection still holding its
    /// transaction would then be out of Release's reach.
    /// </summary>
    public void Reacquire()
    {
        _db = new SQLiteConnection(_file);
        // A plain BEGIN takes no lock until a later statement needs one; both of these forms take
        // it immediately, so the very next action of the test already meets it.
        _db.Execute(_exclusive ? "BEGIN EXCLUSIVE" : "BEGIN IMMEDIATE");
    }

    public void Release()
    {
        if (_db is null) return;
        // Nothing was written in this transaction, so rolling back only gives up the lock and
        // leaves the game's data as it was.
        _db.Execute("ROLLBACK");
        _db.Dispose();
        _db = null;
    }

    public void Dispose() => Release();
}

/// <summary>What the player's progress is, read from the files the game keeps, not from its memory.</summary>
internal static class Stored
{
    /// <summary>
    /// Goes through a read-only connection of its own, so it sees only committed rows and cannot
    /// alter what it checks.
    /// </summary>
    public static int DbStars(GameFixture fx)
    {
        using var db = new SQLiteConnection(fx.workingDatabase, SQLiteOpenFlags.ReadOnly);
        return db.ExecuteScalar<int>("SELECT Value FROM PlayerProgress WHERE Key='StarsNumber'");
    }

    /// <summary>
    /// The key counts from 1 while the menu's track index counts from 0: index 1 in the carousel is
    /// PK 2 here.
    /// </summary>
    public static (int cost, string status) Track(GameFixture fx, int pk)
    {
        var t = ResultRun.Track(fx, pk);
        return (t.Cost, t.TrackStatus);
    }

    /// <summary>
    /// A price of 0 is how an owned part is stored; buying sets the price to 0 and takes the stars.
    /// </summary>
    public static int PartPrice(GameFixture fx, string type, string name)
    {
        using var db = new SQLiteConnection(fx.workingDatabase, SQLiteOpenFlags.ReadOnly);
        return db.ExecuteScalar<int>("SELECT CarPartPrice FROM CarPartsParameters WHERE CarPartType=? AND CarPartName=?", type, name);
    }

    /// <summary>
    /// Changes the data behind the running game's back. The connection is closed before the method
    /// returns, so it leaves no lock that could disturb the step that follows.
    /// </summary>
    public static void Sql(GameFixture fx, string sql, params object[] args)
    {
        using var db = fx.OpenWorking();
        db.Execute(sql, args);
    }
}

/// <summary>
/// Buys track 2 through real clicks in the main menu: once successfully, and under faults that must
/// leave stars, price and status alone.
/// </summary>
[Collection("Game")]
public class MenuPurchaseTests : IDisposable
{
    /// <summary>
    /// Not started here, because OpenOn launches the game and a test may first have to set
    /// something the launch reads, such as the language.
    /// </summary>
    readonly GameFixture game = new(start: false);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// These look up the current instance at each use; a stored reference would go stale when
    /// OpenOn restarts the game or a scene is loaded.
    /// </summary>
    static GlobalController App => GlobalController.current!;
    static TrackScrollController Carousel => TrackScrollController.current!;
    static BuyingController Dialog => MainMenuController.buyingController!;

    /// <summary>The main menu on a chosen track with a balance, as a player who got there would see it.</summary>
    MainMenuController OpenOn(int trackIndex, int stars)
    {
        game.Restart();
        game.StartGame();
        game.SettleFirstMenu();
        foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.SetInt(PlayerPrefsKeys.SingleplayerActiveTrack, trackIndex);
        // ChangeStarsNumber takes a difference, not a new balance: asking for 25 with 10 in hand
        // passes 15. It returns whether the change was accepted, and the test cannot go on without
        // it.
        Assert.True(App.ChangeStarsNumber(stars - App.GetStarsNumber()));
        GameObject.Find("FirstMenu")!.GetComponent<FirstMenuController>()!.ClickPlay();
        game.host.Step(3);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        return MainMenuController.current!;
    }

    /// <summary>
    /// Clicks at the object's place on the screen instead of calling its handler, so the button has
    /// to be found there and take the input. The extra frame lets the click take effect.
    /// </summary>
    void Click(string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
        game.host.Step();
    }

    [Fact]
    public void A_closed_priced_track_bought_in_the_menu_is_paid_once_opened_and_then_raced()
    {
        // Track 2 ships closed for 10 stars; the player has exactly 10.
        OpenOn(trackIndex: 1, stars: 10);
        // Fetched once and kept: the same tile must lose its lock and its price after the
        // purchase, without the menu being reloaded.
        var tile = GameObject.Find("MenuCanvas/TrackScroll/Content/Track2")!;
        Assert.True(tile.transform.Find("TrackStatus")!.gameObject.activeSelf, "the lock is not shown");

        Click("MenuCanvas/PlayButton");
        Assert.True(Dialog.isOpen);
        // The arrows belong to the dialog: the carousel stays on the track offered.
        game.host.Tap(KeyCode.RightArrow);
        game.host.Tap(KeyCode.RightArrow);
        // Long enough for a scroll to finish if one had started, so an unchanged index shows that
        // the arrows were ignored and not just slow.
        game.host.Step(30);
        Assert.Equal(1, Carousel.GetActiveTrack());

        Click("BuyCanvas/Panel/BuyButton");
        // The balance lives in memory, in the database and in PlayerPrefs, and all three must
        // agree. Paying 10 out of 10 also covers the edge where the price equals the balance.
        Assert.Equal(0, App.GetStarsNumber());
        Assert.Equal(0, Stored.DbStars(game));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber));
        Assert.Equal((0, "Open"), Stored.Track(game, 2));
        // The neighbouring track keeps its price and stays closed: the purchase changes one row
        // only.
        Assert.Equal((15, "Close"), Stored.Track(game, 3));
        Assert.False(tile.transform.Find("TrackMask/TrackCost")!.gameObject.activeSelf);
        Assert.False(tile.transform.Find("TrackStatus")!.gameObject.activeSelf);

        // Now it plays. While the opponent choice is open the arrows do not move the carousel either,
        // and even a selection moved under the window does not start a race on an unpaid track.
        Click("MenuCanvas/PlayButton");
        Assert.True(choiceOpponent.current!.isOpen);
        game.host.Tap(KeyCode.RightArrow);
        game.host.Step(30);
        Assert.Equal(1, Carousel.GetActiveTrack());
        // Called directly because the arrow keys are blocked here. It moves the selection to index
        // 2, which is PK 3, still closed at 15 stars with a balance of 0.
        Carousel.Scroll(1);
        game.host.Step(30);
        Assert.Equal(2, Carousel.GetActiveTrack());
        // The choice was opened for the paid track, so startGame has to check the track selected
        // now; otherwise the closed one would be raced.
        choiceOpponent.current.startGame();
        game.host.Step(3);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);

        // Back to index 1, the track that was paid for, where the same call must now load the
        // race.
        Carousel.Scroll(-1);
        game.host.Step(30);
        Click("MenuCanvas/PlayButton");
        choiceOpponent.current!.startGame();
        game.host.Step(3);
        Assert.Equal(SceneNames.GameScene, SceneManager.GetActiveScene().name);
        Assert.Equal(2, GameController.current!.currentTrackMainParams.PK);
        Assert.Equal(0, App.GetStarsNumber());
    }

    [Theory]
    [InlineData("locked", "ProgressNotSavedText", "Your progress could not be saved")]
    [InlineData("price changed", "PurchaseChangedText", "This offer has changed")]
    public void A_purchase_that_cannot_be_stored_takes_nothing_says_so_and_can_be_tried_again(string fault, string notice, string text)
    {
        OpenOn(trackIndex: 1, stars: 25);
        Click("MenuCanvas/PlayButton");
        Assert.True(Dialog.isOpen);

        // The using statement accepts null, so the "price changed" case runs the same block
        // without any lock.
        using (var held = fault == "locked" ? new HeldLock(game.workingDatabase) : null)
        {
            // Changed after the dialog has offered the track for 10. The 25 stars would cover 12
            // too, so the refusal comes from the changed offer and not from a short balance.
            if (held is null) Stored.Sql(game, "UPDATE Tracks SET Cost=12 WHERE PK=2");
            Click("BuyCanvas/Panel/BuyButton");

            Assert.Equal(25, App.GetStarsNumber());
            Assert.Equal(25, PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber));
            Assert.True(ProgressNotice.Showing(notice));
            Assert.StartsWith(text, ProgressNotice.current!.text!.text);
            Assert.True(GameObject.Find("MenuCanvas/TrackScroll/Content/Track2/TrackMask/TrackCost")!.activeSelf);
        }
        // Checked only after the block, because the exclusive lock would refuse this read as well.
        Assert.Equal(25, Stored.DbStars(game));
        // In the second case the price stays at the 12 the test wrote: the refused purchase
        // neither clears it nor puts the old 10 back.
        Assert.Equal((fault == "locked" ? 10 : 12, "Close"), Stored.Track(game, 2));
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);

        // The notice goes by itself, and the menu is still the player's.
        game.host.StepSeconds(ProgressNotice.ShowSeconds + 0.5);
        Assert.False(ProgressNotice.Showing(notice));
        // Only the lock goes away by itself, so only that case repeats the same purchase: 25 - 10
        // leaves 15.
        if (fault != "locked") return;
        Click("MenuCanvas/PlayButton");
        Click("BuyCanvas/Panel/BuyButton");
        Assert.Equal((15, 15), (App.GetStarsNumber(), Stored.DbStars(game)));
        Assert.Equal((0, "Open"), Stored.Track(game, 2));
    }

    [Fact]
    public void The_notice_speaks_russian_to_a_russian_player()
    {
        // Has to come before OpenOn, which starts the game.
        game.language = "Russian";
        OpenOn(trackIndex: 1, stars: 25);
        Click("MenuCanvas/PlayButton");
        using (new HeldLock(game.workingDatabase)) Click("BuyCanvas/Panel/BuyButton");
        Assert.StartsWith("Не удалось сохранить прогресс", ProgressNotice.current!.text!.text);
    }
}

/// <summary>
/// Follows a race result that cannot be written at once: it is kept pending, retried, and then
/// stored as a whole or reported lost at exit.
/// </summary>
[Collection("Game")]
public class ResultSavingTests
{
    static GlobalController App => GlobalController.current!;

    // Track 2's status, read past the held lock by releasing and taking it again in the same frame.
    static string ResultRun_Status(GameFixture fx, HeldLock held)
    {
        // No frame runs between Release and Reacquire, so the game's own retry cannot slip through
        // the gap and store the result early.
        held.Release();
        var status = Stored.Track(fx, 2).status;
        held.Reacquire();
        return status;
    }

    static void Click(GameFixture fx, string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

    /// <summary>
    /// The flag decides whether the database is free when the player leaves for the menu, in which
    /// case the result must be stored on the way, or still locked against writing, in which case it
    /// must stay pending.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_the_database_refuses_still_shows_its_result_lets_the_player_leave_and_is_stored_once_it_can_be(bool releaseBeforeLeaving)
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        // Sets the stars collected in the race directly, so the expected payout is exactly 7.
        race._starsCounter = 7;
        // The bot reads its row in the frame after the set-up: the lock is for the result, not for that.
        fx.host.Step();
        var held = new HeldLock(fx.workingDatabase);
        // A using variable cannot be reassigned, and held may be replaced by a second lock below;
        // the finally block releases whichever one is current.
        try
        {
            race.GameOver(race.PlayerA);
            Assert.Equal(0, App.GetStarsNumber());
            Assert.True(App.hasPendingProgress);
            Assert.True(ProgressNotice.Showing(ProgressNotice.ResultKept));

            ResultRun.UntilShown(fx, race);
            Assert.True(race.singleplayerGameOverCanvas!.enabled);
            Assert.True(race.NextTrackButton!.activeSelf);

            // Retried every second while the lock is held: nothing is lost, nothing half-written.
            fx.host.StepSeconds(3);
            Assert.True(App.hasPendingProgress);
            Assert.Equal((0, "Close"), (App.GetStarsNumber(), ResultRun_Status(fx, held)));
            held.Release();
            // Leaving under another program's write lock: the next screen still reads, but nothing can be stored.
            if (!releaseBeforeLeaving) held = new HeldLock(fx.workingDatabase, exclusive: false);
            Click(fx, "SingleplayerGameOverCanvas/GameOverPanel/MoreButtons/HomeButton");
            fx.host.Step(3);
            Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
            // With the lock gone, leaving has already stored the result within these frames; under
            // the write lock it is still pending.
            Assert.Equal(releaseBeforeLeaving, !App.hasPendingProgress);
        }
        finally { held.Release(); }

        // Retries come a second apart, so 1.5 seconds are sure to include one after the lock is
        // gone.
        fx.host.StepSeconds(1.5);
        Assert.False(App.hasPendingProgress);
        Assert.True(ProgressNotice.Showing(ProgressNotice.ResultStored));
        Assert.Equal((7, 7, 7), (App.GetStarsNumber(), Stored.DbStars(fx), PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber)));
        Assert.Equal("Completed", Stored.Track(fx, 1).status);
        // Winning track 1 opens track 2 but leaves its price at 10: status and price are separate,
        // and an open track may still have to be paid for.
        Assert.Equal((10, "Open"), Stored.Track(fx, 2));
        // The main menu's tiles follow what was stored.
        fx.host.Step(2);
        // This list counts from 0, so entry 1 is the track with PK 2.
        Assert.Equal("Open", TrackScrollController.currentTrackMainParams[1].TrackStatus);
    }

    [Fact]
    public void Buying_the_next_track_after_a_win_keeps_it_open_and_a_refused_purchase_stays_on_the_result()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        // Two more than the price of 10, so a successful purchase leaves a remainder of 2 that can
        // be told from a lost balance.
        race._starsCounter = 12;
        race.GameOver(race.PlayerA);
        ResultRun.UntilShown(fx, race);
        Assert.Equal((10, "Open"), Stored.Track(fx, 2));

        race.NextTrack();
        using (new HeldLock(fx.workingDatabase)) race.buyingController!.Confirm();
        Assert.Equal(12, App.GetStarsNumber());
        Assert.True(ProgressNotice.Showing(ProgressNotice.NotSaved));
        // A refused purchase must not move on: no scene load is waiting and the active track is
        // still index 0, the one just won.
        Assert.False(SceneManager.isLoadPending);
        Assert.Equal(0, GameServices.current.tracks.GetActiveTrack());
        Assert.Equal((10, "Open"), Stored.Track(fx, 2));

        race.NextTrack();
        race.buyingController!.Confirm();
        Assert.Equal((2, 2), (App.GetStarsNumber(), Stored.DbStars(fx)));
        // Only the price changed: the win's "Open" stays.
        Assert.Equal((0, "Open"), Stored.Track(fx, 2));
        Assert.Equal(1, GameServices.current.tracks.GetActiveTrack());
        Assert.Equal(SceneNames.GameScene, ScenesLoader.lastRequested);
    }

    /// <summary>
    /// Either the lock goes just before the game ends and the last try succeeds, or it stays and
    /// the whole result is lost with a line in the log.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_still_waiting_when_the_game_ends_gets_a_last_try_and_is_never_half_stored(bool lockGoneBeforeTheEnd)
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        race._starsCounter = 7;
        using (var held = new HeldLock(fx.workingDatabase))
        {
            race.GameOver(race.PlayerA);
            Assert.True(App.hasPendingProgress);
            if (lockGoneBeforeTheEnd) held.Release();
            // The game ends before the next try a second later.
            fx.host.Dispose();
        }
        var lost = fx.log.Where(l => l.text.StartsWith("Progress lost at exit", StringComparison.Ordinal)).ToList();
        // Exactly one line when the result is lost, and none when the last try stored it.
        Assert.Equal(lockGoneBeforeTheEnd ? 0 : 1, lost.Count);

        // The new run starts from what survived on disk, so the values checked next cannot come
        // from the old run's memory.
        fx.Restart();
        int stars = lockGoneBeforeTheEnd ? 7 : 0;
        Assert.Equal((stars, stars), (Stored.DbStars(fx), PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber)));
        // Stars and statuses must belong together: 7 stars with track 1 completed and track 2
        // open, or 0 stars with both as before. Any mixture means a half-stored result.
        Assert.Equal(lockGoneBeforeTheEnd ? ("Completed", "Open") : ("Open", "Close"), (Stored.Track(fx, 1).status, Stored.Track(fx, 2).status));
    }

    [Fact]
    public void Leaving_an_unfinished_competition_under_a_lock_keeps_the_consolation_for_later()
    {
        using var fx = new GameFixture();
        // A best of three, lost once: leaving pays 30 % of the 10 banked stars after a first win.
        var race = ResultRun.Open(fx, prepare: f => RaceRun.Sql(f, "UPDATE Tracks SET RoundsNumb=3 WHERE PK=1"));
        race._starsCounter = 10;
        race.GameOver(race.PlayerA);
        Assert.False(App.isCompetitionEnd);
        ResultRun.UntilShown(fx, race);
        // Asked for before leaving, while the race still exists. It must be above 0, or the final
        // comparison would pass with nothing paid.
        int share = race.ConsolationStars(App);
        Assert.True(share > 0);

        // A write lock only, because the garage has to read the database to open while the payout
        // cannot be stored.
        using (new HeldLock(fx.workingDatabase, exclusive: false))
        {
            race.Garage();
            fx.host.Step(3);
            Assert.Equal(SceneNames.GarageScene, SceneManager.GetActiveScene().name);
            Assert.Equal(0, App.GetStarsNumber());
        }
        fx.host.StepSeconds(1.5);
        Assert.Equal((share, share), (App.GetStarsNumber(), Stored.DbStars(fx)));
    }
}

/// <summary>
/// Covers the garage: the one-time gift with its mark, and buying and fitting car parts.
/// </summary>
[Collection("Game")]
public class GarageSavingTests : IDisposable
{
    readonly GameFixture game = new();
    static GlobalController App => GlobalController.current!;
    static PartSwitcherController Parts => PartSwitcherController.current!;

    public GarageSavingTests()
    {
        game.StartGame();
        game.SettleFirstMenu();
        // An empty scene to go to, so that a test can leave the garage and enter it afresh.
        SceneManager.Register("Blank", () => { });
    }

    public void Dispose() => game.Dispose();

    GarageSceneController Open(int stars)
    {
        GameFixture.SetModeAsTheMenusDo(0);
        Assert.True(App.ChangeStarsNumber(stars - App.GetStarsNumber()));
        SceneManager.LoadScene(SceneNames.GarageScene);
        game.host.Step(2);
        return GarageSceneController.current!;
    }

    void Click(string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        game.host.Click(at);
        game.host.Step();
    }

    /// <summary>
    /// True only if the mark's row exists with the value 1; a missing row and any other value both
    /// count as not given.
    /// </summary>
    static bool GiftStored(GameFixture fx)
    {
        using var db = new SQLiteConnection(fx.workingDatabase, SQLiteOpenFlags.ReadOnly);
        return db.ExecuteScalar<int>("SELECT COUNT(*) FROM PlayerProgress WHERE Key='FirsGarageStart' AND Value=1") == 1;
    }

    [Fact]
    public void The_gift_is_given_with_its_mark_or_not_at_all_and_stays_on_offer_until_it_is_stored()
    {
        var garage = Open(stars: 0);
        Assert.True(garage.CongratulationCanvas!.activeSelf);

        using (new HeldLock(game.workingDatabase)) Click("CongratulationCanvas/Window/GetMyPrizeButton");
        Assert.True(garage.CongratulationCanvas.activeSelf, "the window went with the gift not given");
        Assert.True(ProgressNotice.Showing(ProgressNotice.GiftNotSaved));
        // The mark must be absent, not merely 0, and no stars may have arrived: stars without the
        // mark would let the gift be taken again, and the mark without stars would lose it.
        Assert.Equal((0, 0, false, false), (App.GetStarsNumber(), Stored.DbStars(game), PlayerPrefs.HasKey(PlayerPrefsKeys.FirsGarageStart), GiftStored(game)));

        // Escape now closes it; the gift waits for the next visit.
        game.host.Tap(KeyCode.Escape);
        Assert.False(garage.CongratulationCanvas.activeSelf);
        SceneManager.LoadScene("Blank");
        game.host.Step();
        garage = Open(stars: 0);
        Assert.True(garage.CongratulationCanvas!.activeSelf);
        Click("CongratulationCanvas/Window/GetMyPrizeButton");
        Assert.False(garage.CongratulationCanvas.activeSelf);
        // The gift is 6 stars on a balance of 0, and its mark is now in both PlayerPrefs and the
        // database.
        Assert.Equal((6, 6, 1, true), (App.GetStarsNumber(), Stored.DbStars(game), PlayerPrefs.GetInt(PlayerPrefsKeys.FirsGarageStart), GiftStored(game)));
    }

    [Fact]
    public void A_part_bought_under_a_lock_stays_unowned_and_an_owned_part_is_written_when_it_is_fitted()
    {
        // Marks the gift as taken, so its window and its stars stay out of this test.
        PlayerPrefs.SetInt(PlayerPrefsKeys.FirsGarageStart, 1);
        var garage = Open(stars: 40);
        // One step back from the fitted Body1 reaches Body2, which costs 15.
        Parts.Scroll(-1);
        game.host.Step(30);
        Assert.Equal(15, Parts.GetActivePartPrice());
        garage.BuyingPart();
        using (new HeldLock(game.workingDatabase)) Click("BuyCanvas/Panel/BuyButton");
        Assert.Equal((40, 40, 15), (App.GetStarsNumber(), Stored.DbStars(game), Stored.PartPrice(game, "BodyCarType1", "Body2")));
        Assert.Equal(15, Parts.GetActivePartPrice());
        Assert.True(ProgressNotice.Showing(ProgressNotice.NotSaved));

        // Tried again: paid and owned together, and fitted at once — not only when the garage closes.
        garage.BuyingPart();
        Click("BuyCanvas/Panel/BuyButton");
        // 40 - 15 leaves 25, and the part's price of 0 makes it owned; both have to change in the
        // same step.
        Assert.Equal((25, 25, 0), (App.GetStarsNumber(), Stored.DbStars(game), Stored.PartPrice(game, "BodyCarType1", "Body2")));
        // Queries the row again on each call, so it shows what has been written and not what the
        // garage displays.
        string Fitted() => GameDatabase.QueryFirst<PlayersCarsParams>("SELECT * FROM PlayersCarsParams WHERE PK='{0}'", "Player1Single_CarType1").CarBody;
        Assert.Equal("Body2", Fitted());

        // An unowned part under the cursor is never written; going back to an owned one is.
        Parts.Scroll(-1);
        game.host.Step(30);
        Assert.True(Parts.GetActivePartPrice() > 0);
        Assert.Equal("Body2", Fitted());
        // Two steps forward undo both steps back, past Body2 to Body1, which is owned and so gets
        // written.
        Parts.Scroll(2);
        game.host.Step(30);
        Assert.Equal("Body1", Fitted());
    }
}
