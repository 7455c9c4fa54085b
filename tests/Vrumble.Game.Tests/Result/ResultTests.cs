/*
 * Ends races on the test's command and checks what that does to stars, track rows, stored
 * preferences, logged events, the result window and its buttons. ResultRun brings a fresh game
 * into a race; a test then gives the race its stars, names the winner through GameOver and reads
 * the settled state at once, or steps the host until the window is up. Buttons such as Restart,
 * Home and NextTrack only request a scene, so the host must be stepped before
 * GameController.current is the next race. Much of the state is static (App, PlayerPrefs,
 * GameController.current), which is why each test builds its own fixture and the class belongs to
 * the "Game" collection, whose tests xUnit does not run in parallel with each other.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Result;

/// <summary>A race in "GameScene" decided by the test; no help window holds it.</summary>
internal static class ResultRun
{
    /// <summary>
    /// gameMode 0 stores the track under the single-player key, any other value under the
    /// multiplayer key. trackIndex is a zero-based position, not a database key: in single mode
    /// index 3 opens the track with PK 4.
    /// </summary>
    public static GameController Open(GameFixture fx, int gameMode = 0, int trackIndex = 0, Action<GameFixture>? prepare = null)
    {
        fx.StartGame();
        // Let the first menu settle (it picks its mode and clears any bonus for its idle road), then
        // choose as the menus would.
        fx.host.Step(3);
        // The mode is written in two places, a static name and a stored number, and both are set
        // here so that they agree when the scene loads.
        FirstMenuController.gameModeName = gameMode == 0 ? "Single" : "Multi";
        PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, gameMode);
        foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
        PlayerPrefs.SetInt(gameMode == 0 ? PlayerPrefsKeys.SingleplayerActiveTrack : PlayerPrefsKeys.MultiplayerActiveTrack, trackIndex);
        // Runs last before the load, so changed track rows or a pending bonus are in place when
        // the race scene starts, and it can overwrite the preferences set above.
        prepare?.Invoke(fx);
        // A static flag that outlives scenes, so it is cleared before the load that is meant to
        // open a real race.
        GameController.openAsMenu = false;
        SceneManager.LoadScene(SceneNames.GameScene);
        fx.host.Step(2);
        // If no controller came up, the game's log goes into the exception, which says more than a
        // null reference later in the test.
        return GameController.current ?? throw new InvalidOperationException("no race controller: " + string.Join(" | ", fx.log.Select(l => l.text)));
    }

    /// <summary>Steps until the result window is up (two game seconds at half the track's speed).</summary>
    public static void UntilShown(GameFixture fx, GameController race)
    {
        // Gives up after 1200 steps. The assert below then fails here, instead of letting the test
        // go on with a window that never opened.
        fx.host.StepUntil(() => race.resultShown, 20 * 60);
        Assert.True(race.resultShown);
    }

    /// <summary>
    /// Takes the database key, not the index that Open takes. The database is opened anew for each
    /// call, so the row is read as it is stored at that moment.
    /// </summary>
    public static Tracks Track(GameFixture fx, int pk)
    {
        using var db = fx.OpenWorking();
        return db.Find<Tracks>(pk);
    }

    /// <summary>
    /// A snapshot: events logged after the call are not in it, so ask again after each action.
    /// </summary>
    public static string[] Events() => Analytics.recentEvents.ToArray();

    /// <summary>The result window's restart, and the race scene it opens.</summary>
    public static GameController RestartRace(GameFixture fx, GameController race)
    {
        // The old controller can still be the current one after this call, so the wait below asks
        // for a different instance, not just for any. Callers must go on with the returned
        // controller; the one they passed in belongs to the closed race.
        race.Restart();
        Assert.True(fx.host.StepUntil(() => GameController.current != null && !ReferenceEquals(GameController.current, race), 600));
        return GameController.current!;
    }

    /// <summary>Leaves the race scene for the main menu and lets it close.</summary>
    public static void LeaveHome(GameFixture fx, GameController race)
    {
        race.Home();
        fx.host.Step(3);
    }
}

[Collection("Game")]
public class ResultTests
{
    /// <summary>
    /// Looked up at each use, so a test cannot hold on to an instance from an earlier fixture.
    /// </summary>
    private static GlobalController App => GlobalController.current!;

    // Track 1 is free with track 2 behind it for 10 stars; its rounds are set per case. The window's line
    // on the competition: none after a race that decides the track by itself ("" shows the hint instead).
    [Theory]
    [InlineData(1, true, 7, true, "")]
    [InlineData(2, true, 7, true, "")]
    [InlineData(3, true, 0, false,
        "Round 1 of 3 won: its stars are banked.\nStars banked: 7 · wins: 1 of 2 needed.\nAll paid once you win 2 rounds; 30% (3) if you lose or leave.")]
    [InlineData(1, false, 0, true, "Only a won race pays the stars it collected.")]
    [InlineData(3, false, 0, false,
        "Round 1 of 3 lost: its stars are not banked.\nStars banked: 0 · wins: 0 of 2 needed.\nAll paid once you win 2 rounds; 30% (0) if you lose or leave.")]
    public void A_race_settles_its_competition_by_the_rounds_of_the_track(int rounds, bool win, int paid, bool ended, string line)
    {
        using var fx = new GameFixture();
        // The cases show how many wins decide a track: one win is enough for one or two rounds,
        // while three rounds need two wins. A single race therefore leaves only the three-round
        // cases open.
        var race = ResultRun.Open(fx, prepare: f => RaceRun.Sql(f, "UPDATE Tracks SET RoundsNumb=? WHERE PK=1", rounds));
        // Set directly, without collecting anything on the road. Seven also shows how the share is
        // rounded: 30% of 7 is 2.1, and the expected line says 3, so it is rounded up.
        race._starsCounter = 7;

        race.GameOver(win ? race.PlayerA : race.PlayerB);

        // All is settled at once, in slow motion, before the window shows.
        Assert.True(race.isGameOver);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(race.gameSceneCanvas!.enabled);
        Assert.Equal(paid, App.GetStarsNumber());
        // The balance is checked both in memory and in the preferences, because the payment must
        // be stored at the moment the race ends.
        Assert.Equal(paid, PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber));
        Assert.Equal(ended, App.isCompetitionEnd);
        // Despite its name this counts the decided rounds of the competition: it is 1 after a win
        // and after a loss. The banked stars on the next line grow only with a win.
        Assert.Equal(1, App.sinlePlayerCurrentTrackNumb);
        Assert.Equal(win ? 7 : 0, App.sinlePlayerCompetitionStarsNumb);
        // Track 2 opens and track 1 is completed only by a win that also ends the competition.
        // Winning round 1 of 3 leaves both rows as they were.
        Assert.Equal(win && ended ? "Open" : "Close", ResultRun.Track(fx, 2).TrackStatus);
        Assert.Equal(win && ended ? "Completed" : "Open", ResultRun.Track(fx, 1).TrackStatus);
        Assert.Equal("Track 1", race.TrackNumbText!.text);
        Assert.Equal("7", race.starNumbText!.text);
        Assert.Equal(win ? "Stars won:" : "Stars collected:", race.starsResultText!.text);
        Assert.Equal(win ? "Sprites/Results/WinEN" : "Sprites/Results/LoseEN", race.singlePlayerResultTextImage!.sprite!.texture.path);
        // The next-track button depends on this race alone: it shows after a won first round of
        // three as well, though the track is not decided yet.
        Assert.Equal(win, race.NextTrackButton!.activeSelf);
        Assert.True(race.RestartTrackButton!.activeSelf);
        // The competition line and the hint on earning stars share the window in turn: exactly one
        // of them is active.
        Assert.Equal(line.Length > 0, race.competitionText!.gameObject.activeSelf);
        Assert.Equal(line.Length == 0, race.EarnStarsText!.gameObject.activeSelf);
        if (line.Length > 0) Assert.Equal(line, race.competitionText.text);

        var events = ResultRun.Events();
        // Logged for each won race, also when the competition goes on. The stars report below is
        // stricter and needs the win that ends it.
        Assert.Equal(win, events.Contains("winTrack:1"));
        Assert.Equal(win, fx.Logged("Log win analitic"));
        string[] stars = ["GetStarsAtLvl:trackId:1", "GetStarsAtLvl:countStarsAtLvl:7"];
        Assert.Equal(win && ended ? stars : [], events.Where(e => e.StartsWith("GetStarsAtLvl", StringComparison.Ordinal)));

        // A second end (the timer running out after a crash) changes nothing.
        race.GameOver(race.PlayerA);
        // In the lost cases the second call names the other player as winner, so settling twice
        // would show: the one-round loss would pay 7 and the three-round loss would count a second
        // round.
        Assert.Equal(paid, App.GetStarsNumber());
        Assert.Equal(1, App.sinlePlayerCurrentTrackNumb);

        ResultRun.UntilShown(fx, race);
        Assert.True(race.singleplayerGameOverCanvas!.enabled);
        Assert.False(race.multiplayerGameOverCanvas!.enabled);
        // Slow motion lasts only until the window shows; from then on time runs at full speed
        // again.
        Assert.Equal(1f, Time.timeScale);
        var winner = win ? race.PlayerA : race.PlayerB;
        Assert.Equal(4f, winner.GetComponent<Move>()!.speed);
        Assert.Contains(win ? "cards-match_01" : "loose001", fx.host.recordingAudio.played);
        // The window plays its entrance; the stars have counted up to the race's seven.
        fx.host.StepSeconds(2);
        var animator = race.singleplayerGameOverCanvas.GetComponent<Animator>()!;
        Assert.Equal(win ? "Win" : "Lose", animator.GetCurrentStateName());
        Assert.Equal("7", race.starNumbText.text);
        // This text is the player's balance, not the stars of the race. After a won first round of
        // three the race shows 7 while the total is still 0, since those stars are only banked.
        Assert.Equal(paid.ToString(), race.TotalCountValueText!.text);
    }

    [Fact]
    public void A_bonus_race_lost_by_a_crash_still_pays_and_is_played_once()
    {
        using var fx = new GameFixture();
        // Set in prepare because the first menu, which clears a bonus, has settled by then, while
        // the race scene has yet to load and pick its track.
        var race = ResultRun.Open(fx, prepare: _ => App.SetBonusLevel(28));
        Assert.True(race.isBonuseTrack);
        race._starsCounter = 5;

        // Ends the race through damage to the car instead of a direct GameOver call. In a regular
        // race that would be a loss; here the stars are paid and the window shows the win picture.
        race.PlayerA.TakeDamage(100f);

        Assert.True(race.isGameOver);
        Assert.Equal(5, App.GetStarsNumber());
        Assert.True(App.isCompetitionEnd);
        // The pending bonus is cleared in memory and in the preferences, or it would come back
        // with the next race or the next start of the game.
        Assert.Equal(0, App.GetBonusLevelPK());
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKeys.BonusLevelPK));
        var bonus = ResultRun.Track(fx, 28);
        // isActive is what marks the bonus as used up; its TrackStatus stays "Open" and does not
        // tell a played bonus from a new one.
        Assert.False(bonus.isActive);
        Assert.Equal("Open", bonus.TrackStatus);
        // Not a regular track's win: no progress, no stars report.
        Assert.Equal("Open", ResultRun.Track(fx, 1).TrackStatus);
        Assert.Equal("Close", ResultRun.Track(fx, 2).TrackStatus);
        Assert.Contains("winTrack:1", ResultRun.Events());
        Assert.DoesNotContain(ResultRun.Events(), e => e.StartsWith("GetStarsAtLvl", StringComparison.Ordinal));
        Assert.Equal("Sprites/Results/WinEN", race.singlePlayerResultTextImage!.sprite!.texture.path);
        Assert.True(race.NextTrackButton!.activeSelf);
        // The bonus cannot be run again, so the window offers only the way on.
        Assert.False(race.RestartTrackButton!.activeSelf);
    }

    [Fact]
    public void Winning_the_last_track_opens_nothing_and_the_next_track_is_the_main_menu()
    {
        using var fx = new GameFixture();
        // Index 17 is track 18, the last active single-race track; one round decides it.
        var race = ResultRun.Open(fx, trackIndex: 17, prepare: f => RaceRun.Sql(f, "UPDATE Tracks SET RoundsNumb=1 WHERE PK=18"));
        Assert.Equal(18, race.currentTrackMainParams.PK);
        // -1 is the answer when no track follows. NextTrack must treat it as the end of the list
        // and not as a key.
        Assert.Equal(-1, GameServices.current.tracks.GetNextTrackPK());

        race.GameOver(race.PlayerA);
        Assert.Equal("Completed", ResultRun.Track(fx, 18).TrackStatus);
        // A row with key 19 exists, but it does not follow track 18 in single-player order, so the
        // win must not open it.
        Assert.Equal("Close", ResultRun.Track(fx, 19).TrackStatus);
        Assert.Equal(0, App.GetBonusLevelPK());

        race.NextTrack();
        Assert.Equal(SceneNames.MainMenuScene, ScenesLoader.lastRequested);
        // No level is started on the way to the menu, so no start event may be logged.
        Assert.DoesNotContain(ResultRun.Events(), e => e.StartsWith("StartLevel", StringComparison.Ordinal));
    }

    [Fact]
    public void A_win_with_a_bonus_track_of_the_same_number_makes_it_pending_and_next_runs_it()
    {
        using var fx = new GameFixture();
        // Track 3 has the bonus track 28 behind it; track 4 still costs stars, which a pending bonus skips.
        var race = ResultRun.Open(fx, trackIndex: 2);
        race.GameOver(race.PlayerA);
        Assert.Equal(28, App.GetBonusLevelPK());

        race.NextTrack();
        Assert.Equal(SceneNames.GameScene, ScenesLoader.lastRequested);
        // The bonus race does not move the active track: the index stays 2, and the start event
        // names number 3, the index plus one.
        Assert.Equal(2, GameServices.current.tracks.GetActiveTrack());
        Assert.Contains("StartLevel:Single:num_3", ResultRun.Events());
        fx.host.Step(3);
        // Only after these steps has the new scene taken up the pending bonus as its own track.
        Assert.True(GameController.current!.isBonuseTrack);
    }

    [Fact]
    public void A_priced_next_track_opens_the_purchase_dialog_and_buying_it_races_on()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        // Twelve stars cover the price of 10 and leave 2, so the balance after the purchase shows
        // that the race was paid first and the price taken once.
        race._starsCounter = 12;
        race.GameOver(race.PlayerA);

        race.NextTrack();
        var dialog = race.buyingController!;
        Assert.True(dialog.isOpen);
        Assert.Equal(10, dialog._price);
        Assert.True(dialog.BuyButton!.activeSelf);
        // While the dialog waits for an answer nothing has moved: no scene is requested and the
        // active track is still the old one.
        Assert.False(SceneManager.isLoadPending);
        Assert.Equal(0, GameServices.current.tracks.GetActiveTrack());

        dialog.Confirm();
        Assert.False(dialog.isOpen);
        Assert.Equal(2, App.GetStarsNumber());
        // A bought track is remembered by a price of 0 in its row, so it is not offered for sale
        // again.
        Assert.Equal(0, ResultRun.Track(fx, 2).Cost);
        // Buying goes straight on to the race: the index moves from 0 to 1 in the track service
        // and in the preferences, and the scene is requested without another press.
        Assert.Equal(1, GameServices.current.tracks.GetActiveTrack());
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.SingleplayerActiveTrack));
        Assert.Equal(SceneNames.GameScene, ScenesLoader.lastRequested);
        Assert.Contains("StartLevel:Single:num_2", ResultRun.Events());
    }

    [Fact]
    public void Two_players_keep_their_round_wins_on_restart_and_start_over_on_the_next_track()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx, gameMode: 1);
        // Taken before the race, so the check further down compares with the real starting balance
        // and does not assume zero.
        int balance = App.GetStarsNumber();
        race._starsCounter = 4;

        race.GameOver(race.PlayerA);
        Assert.Equal((1, 0), (App.multiplayerPlayer1WinNumb, App.multiplayerPlayer2WinNumb));
        Assert.Equal("Player 1 wins!", race.winerNameText!.text);
        ResultRun.UntilShown(fx, race);
        Assert.True(race.multiplayerGameOverCanvas!.enabled);
        Assert.False(race.singleplayerGameOverCanvas!.enabled);

        // The round wins live in App and not in the controller, so they outlast the scene change
        // that replaces the controller.
        race.Restart();
        fx.host.Step(3);
        var again = GameController.current!;
        Assert.NotSame(race, again);
        again.GameOver(again.PlayerB);
        Assert.Equal((1, 1), (App.multiplayerPlayer1WinNumb, App.multiplayerPlayer2WinNumb));
        Assert.Equal("Player 2 wins!", again.winerNameText!.text);
        // One player's losses are the other's wins, so one win each puts "1" in all four texts.
        Assert.Equal(["1", "1", "1", "1"], new[] { again.player1WinNumbText, again.player1LoseNumbText, again.player2WinNumbText, again.player2LoseNumbText }.Select(t => t!.text));
        again.GameOver(again.PlayerB);

        // No stars, no progress, no single-race reports in a two-player race.
        Assert.Equal(balance, App.GetStarsNumber());
        Assert.Equal("Open", ResultRun.Track(fx, 21).TrackStatus);
        Assert.DoesNotContain(ResultRun.Events(), e => e.StartsWith("winTrack", StringComparison.Ordinal) || e.StartsWith("GetStarsAtLvl", StringComparison.Ordinal));

        again.NextTrack();
        // Moving to another track clears both counts, whereas Restart above kept them.
        Assert.Equal((0, 0), (App.multiplayerPlayer1WinNumb, App.multiplayerPlayer2WinNumb));
        Assert.Equal(1, GameServices.current.tracks.GetActiveTrack());
        Assert.Contains("StartLevel:Multi:num_2", ResultRun.Events());
    }

    // A won race of a three-round competition banks its 10 stars without ending it. A competition that
    // ended earlier in the run (two rounds lost on the same track) changes nothing: the restart after it
    // began a new competition, and leaving that one pays its share as well.
    [Theory]
    [InlineData("Home", false, 3, SceneNames.MainMenuScene)]
    [InlineData("Home", true, 3, SceneNames.MainMenuScene)]
    [InlineData("Garage", false, 3, SceneNames.GarageScene)]
    [InlineData("Garage", true, 3, SceneNames.GarageScene)]
    // Restart between rounds plays the next round of the same competition: nothing is left, nothing paid.
    [InlineData("Restart", false, 0, SceneNames.GameScene)]
    [InlineData("Restart", true, 0, SceneNames.GameScene)]
    public void Leaving_an_unfinished_competition_pays_the_consolation_share(string button, bool endedBefore, int paid, string scene)
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx, trackIndex: 3);
        Assert.Equal(4, race.currentTrackMainParams.PK);
        // Two losses end a three-round competition, since two wins are out of reach. The restart
        // after that starts the counters from zero, which is why both variants expect the same
        // numbers below.
        if (endedBefore)
        {
            race.GameOver(race.PlayerB);
            race = ResultRun.RestartRace(fx, race);
            race.GameOver(race.PlayerB);
            Assert.True(App.isCompetitionEnd);
            Assert.Equal(0, App.GetStarsNumber());
            race = ResultRun.RestartRace(fx, race);
        }
        // Set after the race has opened, so the current race stays a regular one and the bonus is
        // only pending.
        App.SetBonusLevel(29);
        race.AddStar(race.PlayerA.gameObject.name, 10);
        race.GameOver(race.PlayerA);
        Assert.False(App.isCompetitionEnd);
        Assert.Equal(0, App.GetStarsNumber());
        // One win, one decided round, ten banked stars, and none of them in the balance yet.
        Assert.Equal((1, 1, 10), (App.sinlePlayerWinsNumb, App.sinlePlayerCurrentTrackNumb, App.sinlePlayerCompetitionStarsNumb));

        // Home and Garage abandon the competition and pay 30% of the 10 banked stars, which is 3.
        // Restart carries on with it and pays nothing.
        switch (button)
        {
            case "Home": race.Home(); break;
            case "Garage": race.Garage(); break;
            default: race.Restart(); break;
        }

        Assert.Equal(paid, App.GetStarsNumber());
        Assert.Equal(scene, ScenesLoader.lastRequested);
        // Only the way home drops a pending bonus track.
        Assert.Equal(button == "Home" ? 0 : 29, App.GetBonusLevelPK());
        // Nothing is done yet: the next track stays shut.
        Assert.Equal("Close", ResultRun.Track(fx, 4).TrackStatus);
        Assert.Equal("Close", ResultRun.Track(fx, 5).TrackStatus);
    }

    [Fact]
    public void A_best_of_three_is_won_over_restarts_and_pays_every_star_of_it()
    {
        using var fx = new GameFixture();
        var first = ResultRun.Open(fx, trackIndex: 3);
        Assert.Equal(3, first.currentTrackMainParams.RoundsNumb);
        // The two races have different counts, so the 17 at the end can only be their sum: 10
        // banked in the first round plus 7 from the second.
        first._starsCounter = 10;
        first.GameOver(first.PlayerA);
        Assert.Equal(0, App.GetStarsNumber());

        first.Restart();
        // Waits for a controller other than the first one, which may still be current until the
        // scene change is done.
        Assert.True(fx.host.StepUntil(() => GameController.current != null && !ReferenceEquals(GameController.current, first), 600));
        var second = GameController.current!;
        Assert.Equal((1, 1, 10), (App.sinlePlayerWinsNumb, App.sinlePlayerCurrentTrackNumb, App.sinlePlayerCompetitionStarsNumb));
        second._starsCounter = 7;
        second.GameOver(second.PlayerA);

        // The second win decides the track, so the third round is never played.
        Assert.True(App.isCompetitionEnd);
        Assert.Equal(17, App.GetStarsNumber());
        Assert.Equal("Completed", ResultRun.Track(fx, 4).TrackStatus);
        Assert.Equal("Track won: 2 wins in 2 rounds.\nAll 17 banked stars are paid.", second.competitionText!.text);
    }

    [Fact]
    public void A_best_of_three_lost_after_a_won_round_pays_its_share_and_the_window_says_so()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx, trackIndex: 3);
        race.AddStar(race.PlayerA.gameObject.name, 10);
        race.GameOver(race.PlayerA);
        race = ResultRun.RestartRace(fx, race);
        // A loss adds nothing to the bank and takes nothing from it: the 10 stars of round 1 stay,
        // and the line still promises 3 of them.
        race.GameOver(race.PlayerB);
        Assert.Equal("Round 2 of 3 lost: its stars are not banked.\nStars banked: 10 · wins: 1 of 2 needed.\nAll paid once you win 2 rounds; 30% (3) if you lose or leave.",
            race.competitionText!.text);
        race = ResultRun.RestartRace(fx, race);
        race.GameOver(race.PlayerB);

        Assert.True(App.isCompetitionEnd);
        // GameOver itself pays the share when the last round is lost. Home must then find a
        // finished competition and add nothing, which the last assert checks.
        Assert.Equal(3, App.GetStarsNumber());
        Assert.Equal("Track lost: 1 of 2 wins needed, in 3 rounds.\n30% of the 10 banked stars is paid: 3.", race.competitionText!.text);
        // Leaving now pays nothing more.
        race.Home();
        Assert.Equal(3, App.GetStarsNumber());
    }

    [Theory]
    [InlineData("English", "Round 1 of 3 lost")]
    [InlineData("Russian", "Раунд 1 из 3 проигран")]
    public void The_competition_line_after_a_lost_first_round_of_three_fits_its_place_in_both_languages(string language, string start)
    {
        // The fixture is created without starting the game, so the language is in place before the
        // start that Restart makes.
        using var fx = new GameFixture(start: false) { language = language };
        fx.Restart();
        var race = ResultRun.Open(fx, trackIndex: 3);
        race.AddStar(race.PlayerA.gameObject.name, 9);
        race.GameOver(race.PlayerB);
        // The text is measured, so the window has to be up first; until then the line need not be
        // active or laid out.
        ResultRun.UntilShown(fx, race);

        var line = race.competitionText!;
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.StartsWith(start, line.text, StringComparison.Ordinal);
        // A brace left in the text would mean a placeholder that was not filled in.
        Assert.DoesNotContain("{", line.text, StringComparison.Ordinal);
        // Its three lines, none wrapped, fit at a size that still reads on a small window (the fit
        // shrinks the text until it does, down to a floor it would overflow at).
        Assert.Equal(3, line.lineCount);
        Assert.True(line.cachedFontSize >= 24, "shrunk to " + line.cachedFontSize);
    }

    [Theory]
    [InlineData(false, 300, false)]
    [InlineData(false, 301, true)]
    [InlineData(true, 301, false)]
    [InlineData(true, 601, true)]
    public void The_rate_prompt_is_armed_past_the_threshold_of_its_history(bool refusedBefore, int timeInGame, bool armed)
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        App.firstStart = false;
        PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, timeInGame);
        if (refusedBefore) PlayerPrefs.SetInt(PlayerPrefsKeys.userRefuse, 1);
        // The names mislead: the 300 of userRateTimer applies when nothing was refused before, the
        // 600 of firsUserRateTimer after a refusal. The limit must be passed, not just reached:
        // 300 does not arm the prompt, 301 does.
        Assert.Equal((600, 300), (race.firsUserRateTimer, race.userRateTimer));

        race.GameOver(race.PlayerA);
        Assert.Equal(armed, race.showRateWindow);
        // The default of -1 tells a stored 0 from a missing key, so this checks that the answer
        // "not rated" was written.
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKeys.isRated, -1));
    }

    [Fact]
    public void An_armed_prompt_takes_the_first_press_with_a_connection_and_its_answers_are_remembered()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        App.firstStart = false;
        // 400 is past the limit of 300 for a player without a refusal, so this win arms the
        // prompt.
        PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, 400);
        GameSettings.Set("rateLink", "https://store.example/vrumble");
        race.GameOver(race.PlayerA);
        Assert.True(race.showRateWindow);

        // Offline the prompt waits; online it takes the press instead of the way home.
        race.haveInternetConnection = true;
        race.Home();
        Assert.False(SceneManager.isLoadPending);
        Assert.True(race.rateCanvas!.enabled);
        Assert.False(race.showRateWindow);
        // Showing the prompt already counts as a refusal and restarts the time, so a player who
        // just closes it has to pass 600 from zero before it returns.
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.userRefuse));
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKeys.timeInGame));

        race.CloseRateWindow();
        Assert.False(race.rateCanvas.enabled);
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKeys.isRated));

        // The only answer that opens the link from the settings and stores the game as rated;
        // closing the window leaves isRated at 0.
        race.CloseWhithRate();
        Assert.Equal(["https://store.example/vrumble"], fx.host.links.opened);
        Assert.Equal(1, PlayerPrefs.GetInt(PlayerPrefsKeys.isRated));
        // Rated: the prompt is never armed again, and no more time is counted for it.
        race.IsPlayerRateTheGame();
        // 1000 would pass either limit, so only the stored rating can keep the prompt away and the
        // time at 0.
        race.AddTimeInGame(1000);
        Assert.False(race.showRateWindow);
        Assert.Equal(0, PlayerPrefs.GetInt(PlayerPrefsKeys.timeInGame));

        // With the prompt disarmed the same button now does its own work.
        race.Home();
        Assert.Equal(SceneNames.MainMenuScene, ScenesLoader.lastRequested);
    }

    [Fact]
    public void Without_a_connection_an_armed_prompt_never_shows()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        App.firstStart = false;
        PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, 400);
        race.GameOver(race.PlayerA);
        // Offline, the press goes through to the garage and the prompt stays armed, so it is put
        // off and not lost.
        race.haveInternetConnection = false;
        race.Garage();
        Assert.False(race.rateCanvas!.enabled);
        Assert.Equal(SceneNames.GarageScene, ScenesLoader.lastRequested);
        Assert.True(race.showRateWindow);
    }

    [Fact]
    public void The_challenge_button_hides_the_result_for_the_opponent_window_and_closing_it_brings_the_result_back()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        race.GameOver(race.PlayerA);
        ResultRun.UntilShown(fx, race);
        var window = choiceOpponent.current!;

        race.changeBot();
        Assert.False(race.GameOverPanel!.activeSelf);
        Assert.True(window.isOpen);
        window.CloseWindow();
        Assert.True(race.GameOverPanel.activeSelf);
        // Closing removes the handler that brings the result back; otherwise each opening would
        // add one more to the list.
        Assert.Empty(window.OnClickCloseWindow);

        // Starting from it goes on as the next-track button does (here: track 2 is for sale).
        race.changeBot();
        // Starting leaves the window by another way than closing, and must empty the handler list
        // as well.
        window.startGame();
        Assert.True(race.buyingController!.isOpen);
        Assert.Equal(10, race.buyingController._price);
        Assert.Empty(window.OnClickCloseWindow);
    }
}
