using BenchmarkDotNet.Attributes;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;
using Vrumble.Game;

namespace Vrumble.Bench;

/// <summary>
/// One headless frame of a race on the first single track: the road's layers scrolling, waves of items from the
/// pool, both cars, the bot and the heads-up display. After warm-up a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RaceFrameBenchmark
{
    private HeadlessHost? _host;
    private string? _dataDir;

    [Params(0, 1)]
    public int gameMode;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        _dataDir = Path.Combine(Path.GetTempPath(), "vrumble-race-bench-" + Environment.ProcessId + "-" + gameMode);
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
        Directory.CreateDirectory(_dataDir);
        _host = new HeadlessHost(new HostOptions { dataDir = _dataDir, assetsDir = FindAssets(), seed = 1 });
        _host.Start();
        // No web traffic: the services and the connectivity probe are off.
        GameSettings.Set("difficultyBase", "");
        GameSettings.Set("catalogueBase", "");
        GameSettings.Set("probeUrl", "");
        GameScenes.RegisterAll();

        SceneManager.LoadScene(GameScenes.EntryScene);
        _host.StepUntil(() => GlobalController.current is { startupState: StartupState.Done or StartupState.Failed }, 600);
        if (GlobalController.current is not { startupState: StartupState.Done }) throw new InvalidOperationException("start-up did not finish");

        PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, gameMode);
        GameController.openAsMenu = false;
        SceneManager.LoadScene(SceneNames.GameScene);
        // Past the countdown and into the waves; long enough for every pooled item to have been out once.
        _host.Step(60 * 40);
        if (GameController.current is null) throw new InvalidOperationException("the race did not start");
    }

    [Benchmark(Description = "race frame, headless")]
    public void Frame() => _host!.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        EngineLoop.ResetAll();
        try { if (_dataDir is not null) Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Managed bytes allocated by <paramref name="frames"/> race frames after warm-up (a quick look without the harness).</summary>
    public static long AllocatedBytes(int gameMode, int frames)
    {
        var b = new RaceFrameBenchmark { gameMode = gameMode };
        b.Setup();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) b.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        b.Cleanup();
        return bytes;
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new InvalidOperationException("no Vrumble.sln above " + AppContext.BaseDirectory);
    }
}
