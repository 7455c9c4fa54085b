using Vrumble.Engine;

namespace Vrumble.Game;

// The services every scene calls: balance, bonus track, race start, pause, ads, rating, network.
public partial class GlobalController
{
    /// <summary>Adds a delta (negative to spend) to the balance and stores it; nothing is refused.</summary>
    public void ChangeStarsNumber(int starsNumb)
    {
        _starsNumber += starsNumb;
        PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, _starsNumber);
    }

    public int GetStarsNumber() => _starsNumber;

    public bool CheckBuyingPossibility(int starsNumb) => _starsNumber >= starsNumb;

    /// <summary>Keeps the bonus track the next race should run (0 = none) and stores it.</summary>
    public void SetBonusLevel(int bonusLevelPK)
    {
        _bonusLevelPK = bonusLevelPK;
        PlayerPrefs.SetInt(PlayerPrefsKeys.BonusLevelPK, _bonusLevelPK);
    }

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
        AnalyticsEvents.Send(AnalyticsEvents.StartLevel(AppHooks.gameModeName(), AppHooks.activeTrackIndex() + 1));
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
