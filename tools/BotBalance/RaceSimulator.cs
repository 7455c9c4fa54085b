using Stopwatch = System.Diagnostics.Stopwatch;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;
using Vrumble.Game;

namespace Vrumble.Tools.BotBalance;

/// <summary>What one simulated race came to; <c>raceSeconds</c> are a player's seconds from the release to the end.</summary>
public readonly record struct RaceResult(int track, bool playerWon, bool finished, double raceSeconds, int frames,
    int stars, float playerHP, float botHP, double wallSeconds)
{
    /// <summary>Seconds a person would sit through this race (start countdown included) per second of simulation.</summary>
    public double realTimeFactor => wallSeconds > 0 ? frames / 60.0 / wallSeconds : double.PositiveInfinity;
}

/// <summary>
/// The game started headless in a throw-away data folder, able to run single races one after another with
/// the race bot on the second car and a <see cref="PlayerDriver"/> on the first. Frames are run without
/// drawing; nothing reaches the network.
/// </summary>
public sealed class RaceSimulator : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly string _dataDir;
    private readonly HeadlessHost _host;
    private Bots? _driver;
    private bool _useAbility;

    public RaceSimulator(string assetsDir, int seed = 1)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "vrumble-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        _host = new HeadlessHost(new HostOptions { dataDir = _dataDir, assetsDir = assetsDir, language = "English", seed = seed });
        _host.Start();
        // No web traffic at all: the services are off and so is the connectivity probe.
        foreach (var key in new[] { "difficultyBase", "catalogueBase", "probeUrl" }) GameSettings.Set(key, "");
        GameScenes.RegisterAll();
        SceneManager.sceneLoaded += OnSceneLoaded;

        SceneManager.LoadScene(GameScenes.EntryScene);
        // The shipped database is read in the frame that asks: start-up takes a fixed number of frames.
        int frames = 0;
        for (; frames < StartFrames && GlobalController.current is not { startupState: StartupState.Done or StartupState.Failed }; frames++)
            EngineLoop.Frame(FrameSeconds, null);
        if (GlobalController.current is not { startupState: StartupState.Done })
            throw new InvalidOperationException("the game did not start");
        // The race reads the clock (in floats): every simulator starts its races at the same clock time, so a seed
        // plays the same race wherever it runs, however many frames start-up takes.
        for (; frames < StartFrames; frames++) EngineLoop.Frame(FrameSeconds, null);
    }

    /// <summary>Frames every simulator has run when its first race is asked for.</summary>
    public const int StartFrames = 600;

    /// <summary>The repository's assets folder, found above the working folder or the program.</summary>
    public static string DefaultAssets()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("no Vrumble.sln above the working folder; pass the assets folder");
    }

    /// <summary>Active single-race tracks in carousel order.</summary>
    public static List<Tracks> SingleTracks() =>
        GameDatabase.Query<Tracks>("SELECT * FROM Tracks WHERE TrackType=='{0}' AND isActive=1 ORDER BY TrackNumber ASC", "Single");

    /// <summary>Active bonus runs, by the single track whose win offers them.</summary>
    public static List<Tracks> BonusTracks() =>
        GameDatabase.Query<Tracks>("SELECT * FROM Tracks WHERE TrackType=='{0}' AND isActive=1 ORDER BY TrackNumber ASC", "Bonus");

    /// <summary>An active single track or bonus run by key, or null.</summary>
    public static Tracks? PlayableTrack(int pk) => SingleTracks().Find(t => t.PK == pk) ?? BonusTracks().Find(t => t.PK == pk);

    /// <summary>A bot row by key.</summary>
    public static Bots BotRow(int pk) => GameDatabase.QueryFirst<Bots>("SELECT * FROM Bots WHERE PK={0}", pk);

    /// <summary>
    /// Plays one single race of <paramref name="trackPK"/> to its end (or <paramref name="maxRaceSeconds"/> of race
    /// of play), the first car driven as <paramref name="driver"/> says.
    /// </summary>
    public RaceResult Run(int trackPK, Bots driver, bool useAbility, int seed, double maxRaceSeconds = 600)
    {
        var tracks = SingleTracks();
        // A bonus run is played as the game offers it: pending after the single track of its number.
        var bonus = BonusTracks().Find(t => t.PK == trackPK);
        int index = tracks.FindIndex(t => bonus is null ? t.PK == trackPK : t.TrackNumber == bonus.TrackNumber);
        if (index < 0) throw new ArgumentException($"track {trackPK} is not an active single-race track or bonus run");

        PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, 0);
        PlayerPrefs.SetInt(PlayerPrefsKeys.SingleplayerActiveTrack, index);
        // Every help window counts as seen, so that no race waits for a click.
        foreach (var key in PlayerPrefsKeys.helpKeys) PlayerPrefs.SetInt(key, 1);
        var app = GlobalController.current!;
        app.SetBonusLevel(bonus?.PK ?? 0);
        // Every race is the first of a fresh competition.
        app.sinlePlayerWinsNumb = 0;
        app.sinlePlayerCurrentTrackNumb = 0;
        app.sinlePlayerCompetitionStarsNumb = 0;
        int balanceBefore = app.GetStarsNumber();

        _driver = driver;
        _useAbility = useAbility;
        GameController.openAsMenu = false;
        var clock = Stopwatch.StartNew();
        SceneManager.LoadScene(SceneNames.GameScene);
        // Seeded after the menu's last frame of logic and just before the race scene is built (the main-thread
        // queue runs between the two), so nothing of the menu's own history draws from the race's numbers.
        MainThreadDispatcher.Post(() => Rng.InitState(seed));
        int frames = 0;
        GameController? race = null;
        int releasedAt = -1;
        int maxFrames = (int)((maxRaceSeconds + 30) / FrameSeconds);
        while (frames < maxFrames)
        {
            EngineLoop.Frame(FrameSeconds, null);
            frames++;
            race ??= GameController.current;
            if (race == null) continue;
            if (releasedAt < 0 && !race.startPause) releasedAt = frames;
            if (race.isGameOver) break;
            if (releasedAt >= 0 && (frames - releasedAt) * FrameSeconds > maxRaceSeconds) break;
        }
        clock.Stop();
        _driver = null;

        if (race == null) throw new InvalidOperationException("the race scene did not start");
        bool over = race.isGameOver;
        var result = new RaceResult(trackPK,
            // A bonus run that ran its time out counts as won: it pays what was collected.
            playerWon: over && (race.isBonuseTrack || race.PlayerB.currentCarHP <= 0f),
            finished: over,
            raceSeconds: releasedAt < 0 ? 0 : (frames - releasedAt) * FrameSeconds,
            frames: frames,
            stars: race._starsCounter,
            playerHP: race.PlayerA.currentCarHP,
            botHP: race.PlayerB.currentCarHP,
            wallSeconds: clock.Elapsed.TotalSeconds);
        // Whatever the result screen did to the balance belongs to no later race.
        app.ChangeStarsNumber(balanceBefore - app.GetStarsNumber());
        return result;
    }

    // The driver goes into the race scene as it is built, so that it starts with everything else.
    private void OnSceneLoaded(Scene scene)
    {
        if (_driver is null || scene.name != SceneNames.GameScene) return;
        var playerA = EngineObject.FindObjectOfType<GameController>()?.PlayerA;
        if (playerA == null) return;
        var driver = new GameObject("PlayerDriver").AddComponent<PlayerDriver>();
        driver.botPlayer = playerA;
        driver.character = _driver;
        driver.useAbility = _useAbility;
    }

    public void Dispose()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        _host.Dispose();
        EngineLoop.ResetAll();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
