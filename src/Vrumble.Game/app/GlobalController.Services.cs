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
        int? bonusLevelPK = null, bool garageGift = false)
    {
        int stars;
        try
        {
            stars = ProgressStore.InTransaction(db =>
            {
                int balance = ProgressStore.TryRead(db, PlayerPrefsKeys.StarsNumber, out var stored) ? stored : _starsNumber;
                long after = (long)balance + starsDelta;
                if (after < 0) throw new ProgressRefused($"the balance of {balance} does not cover {-starsDelta} stars");
                if (after > int.MaxValue) throw new ProgressRefused("the balance cannot hold more stars");
                ProgressStore.Write(db, PlayerPrefsKeys.StarsNumber, (int)after);
                if (bonusLevelPK is int bonus) ProgressStore.Write(db, PlayerPrefsKeys.BonusLevelPK, bonus);
                if (garageGift) ProgressStore.Write(db, PlayerPrefsKeys.FirsGarageStart, 1);
                rows?.Invoke(db);
                return (int)after;
            });
        }
        catch (Exception e) when (e is ProgressRefused || DatabaseInstaller.IsDatabaseFault(e))
        {
            if (e is ProgressRefused) Debug.LogWarning("Progress not saved: " + e.Message);
            else Debug.LogError("Progress not saved: " + e.Message);
            return new ProgressResult(false, e is ProgressRefused ? ProgressError.Refused : ProgressError.NotStored, e.Message);
        }
        _starsNumber = stars;
        PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, stars);
        if (bonusLevelPK is int pk)
        {
            _bonusLevelPK = pk;
            PlayerPrefs.SetInt(PlayerPrefsKeys.BonusLevelPK, pk);
        }
        if (garageGift) PlayerPrefs.SetInt(PlayerPrefsKeys.FirsGarageStart, 1);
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
            if (!all.ContainsKey(PlayerPrefsKeys.StarsNumber)) ProgressStore.Write(db, PlayerPrefsKeys.StarsNumber, _starsNumber);
            if (!all.ContainsKey(PlayerPrefsKeys.BonusLevelPK)) ProgressStore.Write(db, PlayerPrefsKeys.BonusLevelPK, _bonusLevelPK);
            if (!all.ContainsKey(PlayerPrefsKeys.FirsGarageStart) && PlayerPrefs.HasKey(PlayerPrefsKeys.FirsGarageStart))
                ProgressStore.Write(db, PlayerPrefsKeys.FirsGarageStart, 1);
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
        Analytics.DesignEvent(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "StartLevel:{0}:num_{1}", AppHooks.gameModeName(), AppHooks.activeTrackIndex() + 1));
        AppHooks.returnTvFrame();
        ScenesLoader.LoadScene(SceneNames.GameScene);
    }

    /// <summary>Freezes the game; real time keeps counting for <see cref="pauseTime"/>.</summary>
    public void Pause()
    {
        startPauseTime = Time.realtimeSinceStartup;
        originalTimeScale = Time.timeScale;
        Time.timeScale = 0;
        AppHooks.musicPause();
        AppHooks.hideBanner();
    }

    public void UnPause()
    {
        pauseTime += Time.realtimeSinceStartup - startPauseTime;
        startPauseTime = 0;
        Time.timeScale = originalTimeScale;
        AppHooks.musicUnPause();
        AppHooks.showBanner();
    }

    public void ShowInterstitial() => AppHooks.showInterstitial();

    public void showInterstitialOrder() => AppHooks.showInterstitial();

    public void ShowBanner() => AppHooks.showBanner();

    public void HideBanner() => AppHooks.hideBanner();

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

    public void PlayPickSound() => AppHooks.playPickSound();
}

/// <summary>Why a change of progress did not happen.</summary>
public enum ProgressError { None, Refused, NotStored }

/// <summary>The outcome of <see cref="GlobalController.CommitProgress"/>.</summary>
public readonly record struct ProgressResult(bool ok, ProgressError error, string? message)
{
    public static readonly ProgressResult Done = new(true, ProgressError.None, null);
}
