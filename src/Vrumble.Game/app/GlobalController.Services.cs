using Vrumble.Engine;

namespace Vrumble.Game;

// The services every scene calls: balance, bonus track, race start, pause, ads, rating, network.
public partial class GlobalController
{
    /// <summary>Adds a delta (negative to spend) to the balance; false (reported) when it could not be stored.</summary>
    public bool ChangeStarsNumber(int starsNumb) => CommitProgress(starsNumb).ok;

    /// <summary>
    /// One all-or-nothing change of progress: the balance moves by <paramref name="starsDelta"/>, the
    /// optional bonus track and garage gift are set, and <paramref name="rows"/> writes the database
    /// rows that go with them — all in one transaction of the working database, so a kill, a locked
    /// or full disk leaves either the state before or the state after. A balance that would go below
    /// zero refuses the whole change. The stored settings mirror the new values once it has committed.
    /// </summary>
    public ProgressResult CommitProgress(int starsDelta, Action<SQLite.SQLiteConnection>? rows = null,
        int? bonusLevelPK = null, bool garageGift = false) =>
        CommitProgress(new ProgressChange { stars = starsDelta, rows = rows, bonusLevelPK = bonusLevelPK, garageGift = garageGift });

    /// <summary>
    /// <see cref="CommitProgress(int, Action{SQLite.SQLiteConnection}?, int?, bool)"/> for a change
    /// described whole. Results still waiting to be stored go first, so that changes land in the
    /// order they were made; while they cannot, nothing newer is stored either.
    /// </summary>
    public ProgressResult CommitProgress(ProgressChange change)
    {
        if (!FlushPendingProgress()) return new ProgressResult(false, ProgressError.NotStored, "an earlier result is still waiting to be stored");
        return Apply(change);
    }

    private ProgressResult Apply(ProgressChange change)
    {
        int stars;
        int? bonusSet = change.bonusLevelPK;
        try
        {
            stars = ProgressStore.InTransaction(db =>
            {
                bonusSet = change.bonusLevelPK;
                bool held = ProgressStore.TryRead(db, PlayerPrefsKeys.StarsNumber, out var stored);
                int balance = held ? stored : _starsNumber;
                long after = (long)balance + change.stars;
                if (after < 0) throw new ProgressRefused($"the balance of {balance} does not cover {-change.stars} stars");
                if (after > int.MaxValue) throw new ProgressRefused("the balance cannot hold more stars");
                // A change that moves no stars does not write a balance the copy has never held: start-up
                // leaves it out when the stored settings could not say it (unreadable this run, say).
                if (held || change.stars != 0) ProgressStore.Write(db, PlayerPrefsKeys.StarsNumber, (int)after);
                // The balance was never known this run: the settings file could not be read and the
                // copy holds none. What is written now is only what this run moved; start-up adds the
                // balance the file still holds once it can be read again.
                if (!held && change.stars != 0 && !_storedStars && PlayerPrefs.loadReport.fileUnreadable)
                    ProgressStore.Write(db, ProgressStore.StarsUnsettled, 1);
                change.rows?.Invoke(db);
                if (change.findBonus?.Invoke(db) is int found) bonusSet = found;
                if (bonusSet is int bonus) ProgressStore.Write(db, PlayerPrefsKeys.BonusLevelPK, bonus);
                if (change.garageGift) ProgressStore.Write(db, PlayerPrefsKeys.FirsGarageStart, 1);
                return (int)after;
            });
        }
        catch (Exception e) when (e is ProgressRefused || DatabaseInstaller.IsDatabaseFault(e))
        {
            if (e is ProgressRefused) Debug.LogWarning("Progress not saved: " + e.Message);
            else ProgressWriteFailed(e.Message);
            return new ProgressResult(false, e is ProgressRefused ? ProgressError.Refused : ProgressError.NotStored, e.Message);
        }
        _starsNumber = stars;
        PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, stars);
        if (bonusSet is int pk)
        {
            _bonusLevelPK = pk;
            PlayerPrefs.SetInt(PlayerPrefsKeys.BonusLevelPK, pk);
        }
        if (change.garageGift) PlayerPrefs.SetInt(PlayerPrefsKeys.FirsGarageStart, 1);
        _writeFailures = 0;
        change.committed?.Invoke();
        return ProgressResult.Done;
    }

    /// <summary>
    /// Brings the balance and its companions into line once the working database is ready: a value
    /// the database holds is the truth and its mirror in the stored settings follows it; a value it
    /// lacks (a copy from before it kept them, or one installed afresh) is seeded from the stored settings.
    /// </summary>
    public void ReconcileProgress()
    {
        var held = ProgressStore.InTransaction(db =>
        {
            var all = ProgressStore.ReadAll(db);
            if (all.ContainsKey(ProgressStore.StarsUnsettled) && _storedStars)
            {
                // Stars moved in a run that could not read the settings file: they go on top of the
                // balance that file held, now that it reads again.
                int moved = all.GetValueOrDefault(PlayerPrefsKeys.StarsNumber);
                int settled = (int)Math.Clamp((long)moved + _starsNumber, 0, int.MaxValue);
                Debug.LogWarning($"The {moved} stars moved while the settings could not be read are added to the {_starsNumber} they hold: {settled}");
                ProgressStore.Write(db, PlayerPrefsKeys.StarsNumber, settled);
                db.Execute("DELETE FROM PlayerProgress WHERE Key=?", ProgressStore.StarsUnsettled);
                all[PlayerPrefsKeys.StarsNumber] = settled;
                all.Remove(ProgressStore.StarsUnsettled);
            }
            // Only a balance the stored settings really held: a default stored in its place (settings
            // unreadable this run, say) must not become the truth over the one they still hold.
            if (!all.ContainsKey(PlayerPrefsKeys.StarsNumber) && _storedStars) ProgressStore.Write(db, PlayerPrefsKeys.StarsNumber, _starsNumber);
            if (!all.ContainsKey(PlayerPrefsKeys.BonusLevelPK)) ProgressStore.Write(db, PlayerPrefsKeys.BonusLevelPK, _bonusLevelPK);
            if (!all.ContainsKey(PlayerPrefsKeys.FirsGarageStart) && PlayerPrefs.HasKey(PlayerPrefsKeys.FirsGarageStart))
                ProgressStore.Write(db, PlayerPrefsKeys.FirsGarageStart, 1);
            // A copy installed before it kept its own version takes the one start-up went by.
            if (!all.ContainsKey(PlayerPrefsKeys.DuoquellVersion)) ProgressStore.Write(db, PlayerPrefsKeys.DuoquellVersion, _gameVersion);
            return all;
        });
        if (held.TryGetValue(PlayerPrefsKeys.StarsNumber, out var stars) && stars != _starsNumber)
        {
            Debug.LogWarning($"The star balance is taken from the game database ({stars}); the stored settings said {_starsNumber}");
            _starsNumber = stars;
            PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, stars);
        }
        if (held.TryGetValue(PlayerPrefsKeys.BonusLevelPK, out var bonus) && bonus != _bonusLevelPK)
        {
            _bonusLevelPK = bonus;
            PlayerPrefs.SetInt(PlayerPrefsKeys.BonusLevelPK, bonus);
        }
        if (held.TryGetValue(PlayerPrefsKeys.FirsGarageStart, out var gift) && gift != 0)
            PlayerPrefs.SetInt(PlayerPrefsKeys.FirsGarageStart, 1);
        PlayerPrefs.SetInt(PlayerPrefsKeys.DuoquellVersion, held.TryGetValue(PlayerPrefsKeys.DuoquellVersion, out var version) ? version : _gameVersion);
    }

    public int GetStarsNumber() => _starsNumber;

    public bool CheckBuyingPossibility(int starsNumb) => _starsNumber >= starsNumb;

    /// <summary>Keeps the bonus track the next race should run (0 = none) and stores it; false (reported) when it could not be stored.</summary>
    public bool SetBonusLevel(int bonusLevelPK) => CommitProgress(0, bonusLevelPK: bonusLevelPK).ok;

    public int GetBonusLevelPK() => _bonusLevelPK;

    /// <summary>
    /// Starts a race: the first of a competition, the next track or a restart. A restart passes
    /// false and so keeps the two players' round wins.
    /// </summary>
    public void Play(bool isCompetitionEnd)
    {
        // A single-race competition of several rounds goes on from race to race: its counters start
        // again only when a new competition begins — asked for, or the last one was settled. Clearing
        // them before every race would make a best-of-three unwinnable.
        if (isCompetitionEnd || this.isCompetitionEnd)
        {
            sinlePlayerCompetitionStarsNumb = 0;
            sinlePlayerWinsNumb = 0;
            sinlePlayerCurrentTrackNumb = 0;
            this.isCompetitionEnd = false;
        }
        if (isCompetitionEnd)
        {
            multiplayerPlayer1WinNumb = 0;
            multiplayerPlayer2WinNumb = 0;
        }
        pauseTime = 0;
        AnalyticsEvents.Send(AnalyticsEvents.StartLevel(services.settings.gameModeName, services.tracks.Ensure().GetActiveTrack() + 1));
        services.navigation.ReturnToParent();
        ScenesLoader.LoadScene(SceneNames.GameScene);
    }

    /// <summary>Freezes the game; real time keeps counting for <see cref="pauseTime"/>.</summary>
    public void Pause()
    {
        startPauseTime = Time.realtimeSinceStartup;
        originalTimeScale = Time.timeScale;
        Time.timeScale = 0;
        services.sound.Pause();
        services.ads.HideBanner();
    }

    public void UnPause()
    {
        pauseTime += Time.realtimeSinceStartup - startPauseTime;
        startPauseTime = 0;
        Time.timeScale = originalTimeScale;
        services.sound.UnPause();
        services.ads.ShowBanner();
    }

    public void ShowInterstitial() => services.ads.ShowInterstitial();

    public void showInterstitialOrder() => services.ads.ShowInterstitial();

    public void ShowBanner() => services.ads.ShowBanner();

    public void HideBanner() => services.ads.HideBanner();

    /// <summary>Opens the game's page in the store ("rateLink"; the maker's store page when that is unset).</summary>
    public void RateGame()
    {
        var link = GameSettings.Get("rateLink");
        if (string.IsNullOrWhiteSpace(link)) link = GameSettings.Get("storeLink");
        if (string.IsNullOrWhiteSpace(link))
        {
            Debug.LogWarning("RateGame: no store link is set");
            return;
        }
        Application.OpenURL(link);
    }

    /// <summary>False only when the platform reports no network.</summary>
    public static bool IsInternetExist() => Application.internetReachability != NetworkReachability.NotReachable;

    public void PlayPickSound() => services.sound.PlayPick();
}

/// <summary>Why a change of progress did not happen: refused by the rules (balance, an offer that changed) or not stored (the database failed).</summary>
public enum ProgressError { None, Refused, NotStored }

/// <summary>
/// A change of progress described whole, for <see cref="GlobalController.CommitProgress(ProgressChange)"/>:
/// the stars it moves, the rows it writes, the bonus track it sets (fixed, or looked up inside the
/// transaction after the rows) and what the game's memory does once it has been stored.
/// </summary>
public sealed class ProgressChange
{
    public int stars;
    public Action<SQLite.SQLiteConnection>? rows;
    public int? bonusLevelPK;
    /// <summary>Run after <see cref="rows"/>; a value replaces <see cref="bonusLevelPK"/>.</summary>
    public Func<SQLite.SQLiteConnection, int?>? findBonus;
    public bool garageGift;
    /// <summary>Runs once the change is stored, to bring the screens' records in line.</summary>
    public Action? committed;
    /// <summary>What it is, for the log.</summary>
    public string what = "";
}

/// <summary>The outcome of <see cref="GlobalController.CommitProgress"/>.</summary>
public readonly record struct ProgressResult(bool ok, ProgressError error, string? message)
{
    public static readonly ProgressResult Done = new(true, ProgressError.None, null);
}
