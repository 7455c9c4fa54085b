using System.Collections;
using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

// The race's end: slow motion, the competition settled, stars paid, track progress written, the result
// window, the ways out of it and the rate prompt; and the time played, reported when the scene closes.
public partial class GameController
{
    /// <summary>The scene's star purchase dialog; its confirm button is bound to <see cref="Buy"/>.</summary>
    public BuyingController? buyingController;

    /// <summary>Stars this race's result put into the balance (the window counts them into the total).</summary>
    public int paidStars { get; private set; }

    /// <summary>The car the race was decided for.</summary>
    public Player? raceWinner { get; private set; }

    /// <summary>What the result window shows, once the race has been decided.</summary>
    public RaceResult? result { get; private set; }

    /// <summary>True once the result window of this race has been opened.</summary>
    public bool resultShown { get; private set; }

    // The pauses of this race, noted before a new race is started from here: starting one clears the
    // application's count, and the scene closes only after that.
    private float? _pauseTimeAtLeave;

    // ----- the race is decided -----

    /// <summary>The race is decided: the other car or the countdown named the winner. A race ends once.</summary>
    public void GameOver(Player Winer)
    {
        // The first menu's idle road runs no race: a wreck there settles nothing and pays nothing.
        if (isGameOver || openAsMenu) return;
        isGameOver = true;
        if (gameSceneCanvas != null) gameSceneCanvas.enabled = false;
        StartCoroutine(Result(Winer));
    }

    /// <summary>Settles the race at once, shows the result two (slowed) game seconds later, then lets the winner drive off.</summary>
    public IEnumerator Result(Player Winer)
    {
        raceWinner = Winer;
        float timeScale = Time.timeScale;
        Time.timeScale = timeScale * 0.5f;
        startResultMenuTime = Time.realtimeSinceStartup;
        UnGrinding();

        var app = services.app;
        if (app != null)
        {
            if (_gameMode == 0)
            {
                int winsBefore = app.sinlePlayerWinsNumb;
                SettleSingleRace(app, Winer);
                ShowCompetitionState(app, winsBefore);
            }
            else SettleTwoPlayerRace(app, Winer);
        }
        int wins = app?.sinlePlayerWinsNumb ?? 0;
        result = new RaceResult(Winer == PlayerA, _starsCounter, app?.GetStarsNumber() ?? 0, paidStars,
            wins, (app?.sinlePlayerCurrentTrackNumb ?? 0) - wins, _roundsNumb);

        yield return new WaitForSeconds(2f);

        app?.HideBanner();
        Time.timeScale = timeScale;
        if (_gameMode != 0)
        {
            if (multiplayerGameOverCanvas != null) multiplayerGameOverCanvas.enabled = true;
        }
        else
        {
            if (singleplayerGameOverCanvas != null) singleplayerGameOverCanvas.enabled = true;
            PlaySound(Winer == PlayerA ? "cards-match_01" : "loose001");
        }
        resultShown = true;
        services.replays.ResultShown(this);

        // A bonus run lost by a crash leaves its wreck where it stopped.
        if (!(isBonuseTrack && Winer.lifeLeft == 0f)) Winer.gameObject.AddComponent<Move>().speed = 4f;
    }

    private void SettleSingleRace(GlobalController app, Player Winer)
    {
        int n = tracks.GetActiveTrack();
        int winsNeeded = (int)Math.Ceiling(_roundsNumb * 0.5);
        app.sinlePlayerCurrentTrackNumb += 1;
        // A bonus run is not one of the numbered tracks: its result gives its name.
        if (TrackNumbText != null)
        {
            TrackNumbText.text = isBonuseTrack ? BonusTrackTitle()
                : string.Format(CultureInfo.InvariantCulture, "{0} {1}", TrackNumbText.text, n + 1);
            TrackNumbText.gameObject.GetComponent<NameLabel>()?.Show(TrackNumbText.text);
        }
        paidStars = 0;

        // A bonus race always counts as won: it only pays what was collected.
        bool won = Winer == PlayerA || isBonuseTrack;
        if (won)
        {
            app.sinlePlayerCompetitionStarsNumb += _starsCounter;
            app.sinlePlayerWinsNumb += 1;
        }
        var outcome = RaceOutcome.Decide(won, isBonuseTrack, winsNeeded, app.sinlePlayerWinsNumb, app.sinlePlayerCurrentTrackNumb,
            app.sinlePlayerCompetitionStarsNumb, ConsolationStars(app), currentTrackMainParams.PK,
            tracks.GetNextTrackPK(), n + 1);
        if (outcome.competitionEnded) app.isCompetitionEnd = true;
        if (won) LogWin((n + 1).ToString(CultureInfo.InvariantCulture));
        // Decided first, then stored as one change: the stars, the tracks and the bonus all land or none does.
        Settle(app, outcome);

        if (won)
        {
            SetKey(starsResultText, "StarsWinResultText");
            if (outcome.competitionEnded && !isBonuseTrack) PlayerStarsEarned();
            if (singlePlayerResultTextImage != null)
                singlePlayerResultTextImage.sprite = language == "Russian" ? winResultTextImageRU : winResultTextImageEN;
            if (!app.firstStart) IsPlayerRateTheGame();
            ShowResultButtons(next: true, restart: true);
        }
        else
        {
            singleplayerGameOverCanvas?.GetComponent<Animator>()?.SetTrigger("Lose");
            SetKey(starsResultText, "StarsLoseResultText");
            if (singlePlayerResultTextImage != null)
                singlePlayerResultTextImage.sprite = language == "Russian" ? loseResultTextImageRU : loseResultTextImageEN;
            ShowResultButtons(next: false, restart: true);
        }
        if (TotalCountValueText != null) TotalCountValueText.text = app.GetStarsNumber().ToString(CultureInfo.InvariantCulture);
        if (starNumbText != null) starNumbText.text = _starsCounter.ToString(CultureInfo.InvariantCulture);

        // A bonus track is played once: afterwards the window offers the way on, not another go.
        if (isBonuseTrack && app.isCompetitionEnd) ShowResultButtons(next: true, restart: false);
    }

    /// <summary>
    /// Stores a decided outcome in one change. When the database refuses it now, the application keeps
    /// it and stores it again until it works; the window still opens and every way out still works.
    /// </summary>
    private void Settle(GlobalController app, RaceOutcome outcome)
    {
        if (!outcome.changesProgress) return;
        var track = currentTrackMainParams;
        bool stored = app.CommitOrKeep(outcome.ToChange(() =>
        {
            if (outcome.completeTrackPK == track.PK) track.TrackStatus = "Completed";
            if (outcome.deactivateTrackPK == track.PK) track.isActive = false;
            tracks.NoteTrackStatus(outcome.openTrackPK, "Open");
            tracks.NoteTrackStatus(outcome.completeTrackPK, "Completed");
        }));
        if (stored) paidStars += outcome.starsPaid;
    }

    private void SettleTwoPlayerRace(GlobalController app, Player Winer)
    {
        if (Winer == PlayerA)
        {
            app.multiplayerPlayer1WinNumb += 1;
            SetKey(winerNameText, "PlayerAWinerNameText");
        }
        else
        {
            app.multiplayerPlayer2WinNumb += 1;
            SetKey(winerNameText, "PlayerBWinerNameText");
        }
        SetNumber(player1WinNumbText, app.multiplayerPlayer1WinNumb);
        SetNumber(player1LoseNumbText, app.multiplayerPlayer2WinNumb);
        SetNumber(player2WinNumbText, app.multiplayerPlayer2WinNumb);
        SetNumber(player2LoseNumbText, app.multiplayerPlayer1WinNumb);
        RecordRivalry(Winer == PlayerA);
    }

    private void ShowResultButtons(bool next, bool restart)
    {
        if (NextTrackButton != null) NextTrackButton.SetActive(next);
        if (RestartTrackButton != null) RestartTrackButton.SetActive(restart);
    }

    /// <summary>The share of the competition's stars paid for a lost or abandoned competition, rounded up.</summary>
    public int ConsolationStars(GlobalController app)
    {
        // 0.3 × 10 is 3.0000001 in floats; that pays 3, not 4.
        double share = Math.Round((double)percentForLosing * app.sinlePlayerCompetitionStarsNumb, 4);
        return (int)Math.Ceiling(share);
    }

    private void SetKey(Text? widget, string key)
    {
        if (widget != null) services.app?.SetText(widget, key);
    }

    private static void SetNumber(Text? widget, int value)
    {
        if (widget != null) widget.text = value.ToString(CultureInfo.InvariantCulture);
    }

    private void PlaySound(string name) => services.sound.PlaySound(name);

    // ----- track progress -----

    // A race's own end writes these three inside its one change (see Settle); alone, each writes only its column.

    /// <summary>This race's track is completed.</summary>
    public void CompleteThisTrack()
    {
        GameDatabase.Use(db => ProgressRows.CompleteTrack(db, currentTrackMainParams.PK));
        currentTrackMainParams.TrackStatus = "Completed";
    }

    /// <summary>Opens the carousel's next track, if there is one and it is still closed.</summary>
    public void OpenNextTrack()
    {
        int next = tracks.GetNextTrackPK();
        if (next <= 0) return;
        GameDatabase.Use(db => ProgressRows.OpenTrack(db, next));
        tracks.NoteTrackStatus(next, "Open");
    }

    /// <summary>A won track may have a bonus track of the same number: it becomes the pending bonus.</summary>
    public void CheckBonusTrack()
    {
        int number = tracks.GetActiveTrack() + 1;
        int pk = GameDatabase.Use(db => ProgressRows.BonusTrackFor(db, number));
        if (pk > 0) services.app?.SetBonusLevel(pk);
    }

    // ----- the ways out -----

    /// <summary>A due rate prompt takes the press of any way out; the player presses again after it.</summary>
    private bool RatePromptFirst()
    {
        if (!(showRateWindow && haveInternetConnection)) return false;
        SetRateParams();
        return true;
    }

    /// <summary>
    /// Leaving the race: a competition that has not ended pays its consolation share (with the bonus
    /// cleared, for Home, in the same change); a result still waiting to be stored gets another try.
    /// </summary>
    private void Consolation(bool clearBonus = false)
    {
        var app = services.app;
        if (app == null) return;
        app.FlushPendingProgress();
        int stars = app.isCompetitionEnd ? 0 : ConsolationStars(app);
        bool bonus = clearBonus && app.GetBonusLevelPK() != 0;
        if (stars == 0 && !bonus) return;
        app.CommitOrKeep(new ProgressChange
        {
            stars = stars,
            bonusLevelPK = bonus ? 0 : null,
            what = $"competition left: {stars} stars{(bonus ? ", bonus cleared" : "")}",
        });
    }

    /// <summary>
    /// The same track again: the next round of an undecided competition (so no consolation is paid —
    /// the competition is not being left), or a new one after it was settled; a two-player race keeps its
    /// round wins.
    /// </summary>
    public void Restart()
    {
        if (RatePromptFirst()) return;
        services.app?.FlushPendingProgress();
        StartRace(false);
    }

    public void Home()
    {
        if (RatePromptFirst()) return;
        Consolation(clearBonus: true);
        ScenesLoader.LoadScene(SceneNames.MainMenuScene);
    }

    public void Garage()
    {
        if (RatePromptFirst()) return;
        Consolation();
        ScenesLoader.LoadScene(SceneNames.GarageScene);
    }

    /// <summary>A new competition on the next track (offered for sale when it has a price) or on the pending bonus track.</summary>
    public void NextTrack()
    {
        if (RatePromptFirst()) return;
        services.app?.FlushPendingProgress();
        var carousel = tracks;
        bool bonusPending = services.app?.GetBonusLevelPK() is int pk && pk != 0;
        if (carousel.GetActiveTrack() + 1 >= carousel.GetTracksCount() && !bonusPending)
        {
            ScenesLoader.LoadScene(SceneNames.MainMenuScene);
            return;
        }
        if (!bonusPending)
        {
            int price = carousel.GetNextTrackCost();
            if (price != 0)
            {
                OpenBuyingDialog(price);
                return;
            }
            carousel.SwitchToNextTrack();
        }
        StartRace(true);
    }

    // The next track as the purchase dialog offered it: a later change of selection cannot make Buy pay for another.
    private (int pk, int price)? _offer;

    /// <summary>
    /// The purchase dialog's confirm: pays for the track the dialog offered, unlocks and opens it and races
    /// on it. A purchase that could not be stored takes nothing; the player is told and stays here.
    /// </summary>
    public void Buy()
    {
        if (RatePromptFirst()) return;
        var app = services.app;
        if (app == null || _offer is not { } offer) return;
        var carousel = tracks;
        if (carousel.GetNextTrackPK() != offer.pk)
        {
            Debug.LogWarning($"Buy: the next track is no longer track {offer.pk}; nothing bought");
            _offer = null;
            return;
        }
        if (!carousel.BuyTrack(offer.pk, offer.price)) return;
        _offer = null;
        carousel.SwitchToNextTrack();
        StartRace(true);
    }

    /// <summary>The challenge button: choose another opponent, then race on the next track.</summary>
    public void changeBot()
    {
        if (RatePromptFirst()) return;
        var window = choiceOpponent.current;
        if (window == null)
        {
            Debug.LogWarning("changeBot: the scene has no opponent window");
            return;
        }
        if (GameOverPanel != null) GameOverPanel.SetActive(false);
        window.AddEventOnClickCloseWnd(EnableGameOverCanvas);
        window.OpenWindow(() =>
        {
            window.RemEventOnClickCloseWnd(EnableGameOverCanvas);
            NextTrack();
        });
    }

    /// <summary>The opponent window was closed: the result comes back.</summary>
    public void EnableGameOverCanvas()
    {
        if (GameOverPanel != null) GameOverPanel.SetActive(true);
        choiceOpponent.current?.RemEventOnClickCloseWnd(EnableGameOverCanvas);
    }

    private void OpenBuyingDialog(int price)
    {
        _offer = (tracks.GetNextTrackPK(), price);
        if (buyingController != null) buyingController.Buying(price);
        else Debug.Log("NextTrack: offer the next track for " + price.ToString(CultureInfo.InvariantCulture));
    }

    private void StartRace(bool isCompetitionEnd)
    {
        var app = services.app;
        if (app == null) return;
        _pauseTimeAtLeave = app.pauseTime;
        app.Play(isCompetitionEnd);
    }

    // ----- the rate prompt -----

    /// <summary>After a win: arms the prompt once enough time has been played since it was last shown.</summary>
    public void IsPlayerRateTheGame()
    {
        if (!PlayerPrefs.HasKey(PlayerPrefsKeys.isRated)) PlayerPrefs.SetInt(PlayerPrefsKeys.isRated, 0);
        else if (PlayerPrefs.GetInt(PlayerPrefsKeys.isRated) != 0) return;
        int played = 0;
        if (PlayerPrefs.HasKey(PlayerPrefsKeys.timeInGame)) played = PlayerPrefs.GetInt(PlayerPrefsKeys.timeInGame);
        else PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, 0);
        // A player who has already postponed it once is asked again only after the longer time.
        int threshold = PlayerPrefs.HasKey(PlayerPrefsKeys.userRefuse) ? firsUserRateTimer : userRateTimer;
        if (played > threshold) showRateWindow = true;
    }

    /// <summary>Shows the prompt and starts the count towards the next one.</summary>
    public void SetRateParams()
    {
        if (rateCanvas != null) rateCanvas.enabled = true;
        showRateWindow = false;
        PlayerPrefs.SetInt(PlayerPrefsKeys.userRefuse, 1);
        PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, 0);
    }

    /// <summary>OK: the store page, and the prompt never comes back.</summary>
    public void CloseWhithRate()
    {
        services.app?.RateGame();
        PlayerPrefs.SetInt(PlayerPrefsKeys.isRated, 1);
        CloseRateWindow();
    }

    /// <summary>No: the prompt never comes back.</summary>
    public void CloseWhithoutRate()
    {
        PlayerPrefs.SetInt(PlayerPrefsKeys.isRated, 1);
        CloseRateWindow();
    }

    /// <summary>Later: only closes the prompt; it comes back after the next stretch of play.</summary>
    public void CloseRateWindow()
    {
        if (rateCanvas != null) rateCanvas.enabled = false;
    }

    // ----- time played -----

    /// <summary>Adds a race's seconds to the time counted towards the rate prompt (nothing once it was answered).</summary>
    public void AddTimeInGame(long currentTimeInGame)
    {
        if (!PlayerPrefs.HasKey(PlayerPrefsKeys.isRated)) PlayerPrefs.SetInt(PlayerPrefsKeys.isRated, 0);
        else if (PlayerPrefs.GetInt(PlayerPrefsKeys.isRated) != 0) return;
        long total = currentTimeInGame;
        if (PlayerPrefs.HasKey(PlayerPrefsKeys.timeInGame)) total += PlayerPrefs.GetInt(PlayerPrefsKeys.timeInGame);
        PlayerPrefs.SetInt(PlayerPrefsKeys.timeInGame, (int)Math.Clamp(total, int.MinValue, int.MaxValue));
    }

    /// <summary>
    /// At the close of a race scene: the seconds of real play (without pauses and the result window)
    /// go to the rate prompt's count and to the report.
    /// </summary>
    public void TimeSpentOnTheLevel()
    {
        var app = services.app;
        float now = Time.realtimeSinceStartup;
        double paused = 0;
        if (app != null)
        {
            paused = _pauseTimeAtLeave ?? app.pauseTime;
            // Left from the pause window: the pause so far counts as paused too.
            if (app.startPauseTime > 0f)
            {
                float ongoing = now - app.startPauseTime;
                app.pauseTime += ongoing;
                paused += ongoing;
            }
        }
        double resultTime = startResultMenuTime > 0f ? now - startResultMenuTime : 0;
        // Three decimals absorb the float noise of the clocks, so that exactly ten seconds read as ten.
        int seconds = (int)Math.Ceiling(Math.Round(now - timeSinceStartRaund - paused - resultTime, 3));
        if (app != null && !app.firstStart) AddTimeInGame(seconds);
        AnalyticsEvents.Send(AnalyticsEvents.TimeAtLevel(tracks.GetActiveTrack() + 1, seconds));
    }

    // ----- analytics -----

    /// <summary>A won single race (bonus races included).</summary>
    public void LogWin(string text)
    {
        Debug.Log(AnalyticsEvents.LogWinLine);
        AnalyticsEvents.Send(AnalyticsEvents.WinTrack(text));
    }

    /// <summary>A competition won on a regular track: the track, then the stars of the deciding race.</summary>
    public void PlayerStarsEarned()
    {
        AnalyticsEvents.Send(AnalyticsEvents.StarsTrack(tracks.GetActiveTrack() + 1));
        AnalyticsEvents.Send(AnalyticsEvents.StarsCount(_starsCounter));
    }
}
