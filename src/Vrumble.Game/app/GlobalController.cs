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
    /// <summary>The application controller of the run (the services' <see cref="GameServices.app"/>).</summary>
    public static GlobalController? current
    {
        get => GameServices.current.app;
        private set => GameServices.current.app = value;
    }

    /// <summary>The run's services; the application controller is their stars and progress.</summary>
    public GameServices services => GameServices.current;

    public Color projectYellowColor = Palette.Yellow;
    public Color projectRedColor = Palette.Red;
    public Color projectBlackColor = Palette.Ink;
    public Color projectGrayColor = Palette.Grey;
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

    /// <summary>What start-up found that the player should hear about, until the first menu has shown it.</summary>
    private StartupNews news = new();

    /// <summary>The news of this start (a repaired or lost database, damaged settings) once, or null when there is none or it was taken.</summary>
    public StartupNews? TakeStartupNews()
    {
        if (startupState != StartupState.Done || news.isEmpty) return null;
        var taken = news;
        news = new StartupNews();
        return taken;
    }

    /// <summary>An older build's previous working database, set aside while its upgrade ran.</summary>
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
        Application.quitting += StorePendingAtExit;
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

    // The stored version, when the stored settings hold one (the working copy's own is read later).
    private int? _storedVersion;
    // Whether the stored settings held the balance (its mirror) before start-up stored a default.
    private bool _storedStars;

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

        _storedStars = PlayerPrefs.HasKey(PlayerPrefsKeys.StarsNumber);
        if (_storedStars) _starsNumber = PlayerPrefs.GetInt(PlayerPrefsKeys.StarsNumber);
        else { _starsNumber = 0; PlayerPrefs.SetInt(PlayerPrefsKeys.StarsNumber, 0); }

        if (PlayerPrefs.HasKey(PlayerPrefsKeys.BonusLevelPK)) _bonusLevelPK = PlayerPrefs.GetInt(PlayerPrefsKeys.BonusLevelPK);
        else { _bonusLevelPK = 0; PlayerPrefs.SetInt(PlayerPrefsKeys.BonusLevelPK, 0); }

        _storedVersion = PlayerPrefs.HasKey(PlayerPrefsKeys.DuoquellVersion) ? PlayerPrefs.GetInt(PlayerPrefsKeys.DuoquellVersion) : null;
        news.settings = SettingsNews.FromStoredSettings();
    }

    /// <summary>What the rebuild of the working copy is to do, worked out from the files at start-up.</summary>
    private sealed record RebuildPlan(string? source, int sourceVersion, bool keepSource, string? deleteAfter, bool announce);

    private void ChooseStartupPath()
    {
        string work = GameDatabase.path, old = oldDatabasePath;
        var pristineFile = GetStreamingAssetsPath() + GameDatabase.FileName;
        var found = DatabaseInstaller.Inspect(work, File.Exists(pristineFile) ? pristineFile : null);
        if (found.problem is not null) Debug.LogWarning($"The working game database: {found.health}, {found.problem}");
        switch (found.health)
        {
            case DatabaseHealth.Unreadable:
                Fail(StartupFailure.WorkingFileUnreadable);
                return;
            case DatabaseHealth.InUse:
                Fail(StartupFailure.DatabaseInUse);
                return;
        }

        // The copy's own version is the truth; the stored setting is its mirror, used when the copy holds none.
        int? version = found.sound ? found.version ?? _storedVersion : null;
        bool damaged = found.health is DatabaseHealth.NotADatabase or DatabaseHealth.Damaged
            || (found.sound && version >= _currentGameVersion && found.schemaProblem is not null);
        if (damaged && found.schemaProblem is not null) Debug.LogWarning("The working game database: " + found.schemaProblem);

        // An older build's upgrade that stopped half-way left its previous database set aside: that copy
        // holds the progress, unless the working copy already holds this build's version (carried and done).
        var setAside = File.Exists(old) ? DatabaseInstaller.Inspect(old, null) : null;
        bool resume = setAside is { sound: true } && !(found.sound && found.version >= _currentGameVersion && !damaged);
        // Left over from an upgrade that finished: the working copy holds everything it held.
        if (setAside is not null && !resume && !damaged && version >= _currentGameVersion)
            TryDelete(old);

        RebuildPlan? plan = null;
        if (resume)
        {
            int from = setAside!.version ?? _storedVersion ?? DatabaseInstaller.UnknownVersion;
            // A damaged working copy is kept too, though the set-aside one has the progress.
            if (damaged && !KeepAside(work)) return;
            plan = new RebuildPlan(old, from, keepSource: false, deleteAfter: old, announce: damaged);
        }
        else if (damaged)
        {
            int from = _storedVersion ?? DatabaseInstaller.UnknownVersion;
            bool readable = found.health != DatabaseHealth.NotADatabase;
            if (!readable && !KeepAside(work)) return;
            plan = new RebuildPlan(readable ? work : null, from, keepSource: true, deleteAfter: null, announce: true);
        }
        else if (found.sound)
        {
            _gameVersion = version ?? DatabaseInstaller.UnknownVersion;
            // An unknown version (no stored setting, no version of its own) is carried like an upgrade:
            // its tables are the ones every build had, and nothing of the player's is thrown away.
            if (version is null || version < _currentGameVersion)
                plan = new RebuildPlan(work, _gameVersion, keepSource: false, deleteAfter: null, announce: false);
        }
        else
        {
            // Missing or empty: a first run, or a copy that was lost. Only the stored settings are left.
            plan = new RebuildPlan(null, 0, keepSource: false, deleteAfter: null,
                announce: found.health == DatabaseHealth.Empty || _storedVersion is not null);
        }

        if (plan is null)
        {
            if (_gameVersion > _currentGameVersion) Debug.Log($"The working game database is of a later build ({_gameVersion}); used as it is");
            startupState = StartupState.Ready;
            OpenMenuWhenTextsLoad();
            return;
        }
        _gameVersion = plan.source is null ? _currentGameVersion : plan.sourceVersion;
        startupState = plan.source is null ? StartupState.Installing : StartupState.Upgrading;
        StartCoroutine(RebuildWorkingCopy(plan, found.health));
    }

    // Keeps a file that cannot be carried from (not a database) under a dated name before it is replaced;
    // when no copy can be made, nothing is replaced and the player is told why.
    private bool KeepAside(string file)
    {
        var kept = DatabaseInstaller.KeepDatedCopy(file, Time.utcNow);
        if (kept is null)
        {
            Fail(StartupFailure.WorkingFileUnwritable);
            return false;
        }
        news.keptCopy = Path.GetFileName(kept);
        return true;
    }

    /// <summary>
    /// The install copy, the upgrade transfer and the repair in one routine: the pristine copy is read,
    /// the progress carried into it from the plan's source, and the result replaces the working copy.
    /// </summary>
    private IEnumerator RebuildWorkingCopy(RebuildPlan plan, DatabaseHealth before)
    {
        Debug.LogError(plan.source is null ? "LoadFilesAndStart" : "TransferDataInNewDataBase");
        var request = RequestPristineCopy();
        yield return request;
        var pristine = DatabaseInstaller.CheckPristine(request);
        request.Dispose();
        if (pristine is null)
        {
            Fail(StartupFailure.PristineUnreadable);
            yield break;
        }

        var result = DatabaseInstaller.Rebuild(GameDatabase.path, pristine, _currentGameVersion, plan.source, plan.sourceVersion,
            plan.keepSource, plan.deleteAfter, Time.utcNow);
        if (result.failure is { } failure)
        {
            Fail(failure);
            yield break;
        }
        news.keptCopy ??= result.keptCopy;
        if (plan.announce || result.unreadable != ProgressParts.None)
        {
            var lost = ProgressParts.All & ~result.carried;
            news.database = new DatabaseNews(before is DatabaseHealth.Missing or DatabaseHealth.Empty ? DatabaseProblem.Missing : DatabaseProblem.Damaged,
                kept: result.carried, reset: lost, starsFromSettings: (lost & ProgressParts.Stars) != 0 && _storedStars);
        }
        _gameVersion = _currentGameVersion;
        if (!LoadLanguageOrFail()) yield break;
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
        // Every run starts in the one-player mode, whatever the last one left stored.
        services.settings.gameMode = 0;
        if (sceneAfterStartup is { } direct)
        {
            sceneAfterStartup = null;
            // A screen opened directly acts as if the first menu had been left behind, so its play
            // actions start races; only the race scene itself keeps the menu backdrop.
            services.openAsMenu = direct == SceneNames.GameScene && !services.replays.playing;
            ScenesLoader.LoadScene(direct);
            return;
        }
        ScenesLoader.LoadScene(SceneNames.GameScene);
        services.openAsMenu = true;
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
    /// <summary>The working database is there but cannot be opened (permissions, a folder in its place).</summary>
    WorkingFileUnreadable,
    /// <summary>Another process holds the working database (a second copy of the game).</summary>
    DatabaseInUse,
}
