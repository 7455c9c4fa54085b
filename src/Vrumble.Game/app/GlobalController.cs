using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The application controller: created once in "LoadScene" and kept for the whole run. It makes
/// sure a current working database exists (installing or upgrading it), loads the interface texts,
/// and then serves every scene through <see cref="current"/>: the star balance, the bonus track, the
/// competition counters, pause, the race start and the ad requests.
/// </summary>
public partial class GlobalController : Behaviour
{
    public static GlobalController? current;

    public Color projectYellowColor = new(1f, 0.831f, 0.047f, 1f);
    public Color projectRedColor = new(1f, 0f, 0.094f, 1f);
    public Color projectBlackColor = new(0.192f, 0.192f, 0.192f, 1f);
    public Color projectGrayColor = new(0.329f, 0.329f, 0.329f, 1f);
    public IAnalyticDifficulty? analyticDifficulty;
    public Dictionary<string, LocalisationText> activeLocalisation = new(StringComparer.Ordinal);
    public string tracksIconsPath = "";
    public string tracksStatusIconsPath = "";
    public string lessonsImagesPath = "";
    public string _UserIDValue = "";
    public int sinlePlayerWinsNumb;
    public int sinlePlayerCurrentTrackNumb;
    public int sinlePlayerCompetitionStarsNumb;
    public bool isCompetitionEnd;
    public float pauseTime;
    public int multiplayerPlayer1WinNumb;
    public int multiplayerPlayer2WinNumb;
    public float originalTimeScale;
    public float startPauseTime;
    public int _starsNumber;
    public int _bonusLevelPK;
    public int _currentGameVersion;
    public string currLang = "";
    public bool firstStart;
    public int _gameVersion;

    /// <summary>The previous working database, present only while an upgrade runs.</summary>
    public const string OldFileName = "/VrumbleOld.db3";

    /// <summary>How start-up ended, for the scenes and the tests.</summary>
    public StartupState startupState { get; private set; } = StartupState.Starting;

    static GlobalController() => StaticRegistry.Register("GlobalController", () => { current = null; sceneAfterStartup = null; });

    /// <summary>The scene start-up opens instead of the menu (a scene opened directly from the command line).</summary>
    public static string? sceneAfterStartup;

    public static string oldDatabasePath => Application.persistentDataPath + OldFileName;

    protected override void Awake()
    {
        // "LoadScene" opened a second time must not start the game over.
        if (current != null && current != this)
        {
            Destroy(gameObject);
            return;
        }
        Debug.Log("GlobalControllerIni");
        current = this;
        DontDestroyOnLoad(gameObject);
        SetApplicationQuality();
        RestoreStoredValues();
        ChooseStartupPath();
    }

    protected override void Start()
    {
        if (current != this || analyticDifficulty is null) return;
        StartCoroutine(analyticDifficulty.getQuery());
    }

    public IAnalyticDifficulty? getAnaliticDifficulty() => analyticDifficulty;

    /// <summary>The read-only assets folder that holds the pristine database.</summary>
    public static string GetStreamingAssetsPath() => Application.streamingAssetsPath;

    /// <summary>Screens whose longer side is at most 800 pixels get the lowest quality; every screen aims at 60 fps.</summary>
    public void SetApplicationQuality() => SetApplicationQuality(Screen.width, Screen.height);

    /// <summary><see cref="SetApplicationQuality()"/> for a given screen size.</summary>
    public static void SetApplicationQuality(int width, int height)
    {
        if (Math.Max(width, height) <= 800) QualitySettings.SetQualityLevel(0, true);
        Application.targetFrameRate = 60;
    }

    private void RestoreStoredValues()
    {
        if (PlayerPrefs.HasKey(PlayerPrefsKeys.UserID))
        {
            _UserIDValue = PlayerPrefs.GetString(PlayerPrefsKeys.UserID);
        }
        else
        {
            _UserIDValue = Rng.Range(-999999999, 999999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            PlayerPrefs.SetString(PlayerPrefsKeys.UserID, _UserIDValue);
            firstStart = true;
        }

        if (PlayerPrefs.HasKey(PlayerPrefsKeys.StarsNumber)) _starsNumber = PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber);
        else { _starsNumber = 0; PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, 0); }

        if (PlayerPrefs.HasKey(PlayerPrefsKeys.BonusLevelPK)) _bonusLevelPK = PlayerPrefs.GetInt(PlayerPrefsKeys.BonusLevelPK);
        else { _bonusLevelPK = 0; PlayerPrefs.SetInt(PlayerPrefsKeys.BonusLevelPK, 0); }

        if (PlayerPrefs.HasKey(PlayerPrefsKeys.DuoquellVersion))
        {
            _gameVersion = PlayerPrefs.GetInt(PlayerPrefsKeys.DuoquellVersion);
            return;
        }
        // No version was ever stored: the working copy, if any, is of an unknown build and is installed afresh.
        if (File.Exists(GameDatabase.path))
        {
            PlayerPrefs.DeleteAll();
            PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, _starsNumber);
            PlayerPrefs.SetString(PlayerPrefsKeys.UserID, _UserIDValue);
            // The tracks are installed afresh, so a bonus track pending on the old ones is void.
            _bonusLevelPK = 0;
            File.Delete(GameDatabase.path);
            if (File.Exists(oldDatabasePath)) File.Delete(oldDatabasePath);
        }
        _gameVersion = _currentGameVersion;
        PlayerPrefs.SetInt(PlayerPrefsKeys.DuoquellVersion, _gameVersion);
    }

    private void ChooseStartupPath()
    {
        bool working = File.Exists(GameDatabase.path);
        // A working file that is not a database (empty, cut off) holds no progress: install afresh.
        if (working && !DatabaseInstaller.LooksLikeDatabase(GameDatabase.path))
        {
            Debug.LogWarning($"The working game database is not a database ({new FileInfo(GameDatabase.path).Length} bytes); installing it afresh");
            TryDelete(GameDatabase.path);
            working = File.Exists(GameDatabase.path);
        }
        bool setAside = File.Exists(oldDatabasePath);
        // A previous database still set aside means an upgrade stopped half-way; it holds the
        // progress, so the transfer runs again from it (also when the stored version is current).
        if (_gameVersion < _currentGameVersion || (setAside && !working))
        {
            startupState = StartupState.Upgrading;
            StartCoroutine(TransferDataInNewDataBase());
        }
        else if (working)
        {
            if (setAside) TryDelete(oldDatabasePath);
            startupState = StartupState.Ready;
            OpenMenuWhenTextsLoad();
        }
        else
        {
            startupState = StartupState.Installing;
            StartCoroutine(LoadFilesAndStart());
        }
    }

    /// <summary>The install copy: the pristine database becomes the working copy.</summary>
    private IEnumerator LoadFilesAndStart()
    {
        Debug.LogError("LoadFilesAndStart");
        var request = RequestPristineCopy();
        yield return request;
        var pristine = DatabaseInstaller.CheckPristine(request);
        request.Dispose();
        if (pristine is null)
        {
            Fail(StartupFailure.PristineUnreadable);
            yield break;
        }
        if (!DatabaseInstaller.TryWriteWhole(GameDatabase.path, pristine))
        {
            Fail(StartupFailure.WorkingFileUnwritable);
            yield break;
        }
        OpenMenuWhenTextsLoad();
    }

    /// <summary>The upgrade transfer: a fresh pristine copy, with the player's progress carried over from the old one.</summary>
    private IEnumerator TransferDataInNewDataBase()
    {
        Debug.LogError("TransferDataInNewDataBase");
        string work = GameDatabase.path, old = oldDatabasePath;
        // Read the new copy before touching the old one, so that an unreadable copy changes nothing.
        var request = RequestPristineCopy();
        yield return request;
        var pristine = DatabaseInstaller.CheckPristine(request);
        request.Dispose();
        if (pristine is null)
        {
            Fail(StartupFailure.PristineUnreadable);
            yield break;
        }

        var failure = DatabaseInstaller.Upgrade(work, old, pristine, _gameVersion);
        if (failure is not null)
        {
            Fail(failure.Value);
            yield break;
        }
        if (!LoadLanguageOrFail()) yield break;
        _gameVersion = _currentGameVersion;
        PlayerPrefs.SetInt(PlayerPrefsKeys.DuoquellVersion, _gameVersion);
        OpenMenu();
    }

    private WebRequest RequestPristineCopy()
    {
        var url = new Uri(GetStreamingAssetsPath() + GameDatabase.FileName).AbsoluteUri;
        var request = WebRequest.Get(url);
        // The shipped database is small, but give it room to grow.
        request.maxBytes = 256L * 1024 * 1024;
        request.timeout = 60;
        return request;
    }

    private void OpenMenuWhenTextsLoad()
    {
        if (LoadLanguageOrFail()) OpenMenu();
    }

    private bool LoadLanguageOrFail()
    {
        try
        {
            LoadLanguage();
            return true;
        }
        catch (Exception e) when (DatabaseInstaller.IsDatabaseFault(e))
        {
            Debug.LogError("LoadLanguage failed: " + e.Message);
            Fail(StartupFailure.DatabaseUnreadable);
            return false;
        }
    }

    private void OpenMenu()
    {
        // The car configuration store lives beside the controller and loads once, now that the database is complete.
        try { ReconcileProgress(); }
        catch (Exception e) when (DatabaseInstaller.IsDatabaseFault(e))
        {
            Debug.LogError("The progress in the game database could not be read: " + e.Message);
            Fail(StartupFailure.DatabaseUnreadable);
            return;
        }
        var store = GetComponent<PlayersSkinsController>() ?? gameObject.AddComponent<PlayersSkinsController>();
        MusicSoundController.AttachTo(gameObject);
        if (store.loadError is not null)
        {
            Fail(StartupFailure.DatabaseUnreadable);
            return;
        }
        startupState = StartupState.Done;
        if (sceneAfterStartup is { } direct)
        {
            sceneAfterStartup = null;
            // A screen opened directly acts as if the first menu had been left behind, so its play
            // actions start races; only the race scene itself keeps the menu backdrop.
            AppHooks.setOpenAsMenu(direct == SceneNames.GameScene);
            ScenesLoader.LoadScene(direct);
            return;
        }
        ScenesLoader.LoadScene(SceneNames.GameScene);
        AppHooks.setOpenAsMenu(true);
    }

    private void Fail(StartupFailure failure)
    {
        startupState = StartupState.Failed;
        this.failure = failure;
        StartupMessage.Show(failure);
    }

    /// <summary>Why start-up stopped, when <see cref="startupState"/> is <see cref="StartupState.Failed"/>.</summary>
    public StartupFailure? failure { get; private set; }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"could not delete {file}: {e.Message}"); }
    }
}

public enum StartupState { Starting, Ready, Installing, Upgrading, Done, Failed }

public enum StartupFailure
{
    /// <summary>The database shipped with the game could not be read.</summary>
    PristineUnreadable,
    /// <summary>The working database could not be written in the data folder.</summary>
    WorkingFileUnwritable,
    /// <summary>Carrying the progress into the new database failed; the old one was put back.</summary>
    TransferFailed,
    /// <summary>The working database could not be read.</summary>
    DatabaseUnreadable,
}
