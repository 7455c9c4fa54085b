using System.Numerics;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Game.Tests.Race;

/// <summary>
/// A small road in the headless host: a race controller that runs no set-up of its own, the two cars from the
/// car builder, and the item pool with the road templates. Fixed seed; no database.
/// </summary>
public sealed class RaceFixture : IDisposable
{
    private readonly string _dataDir;
    public HeadlessHost host { get; }
    public GameController race { get; private set; } = null!;
    public ObjectPool pool { get; private set; } = null!;
    public CarParts a { get; private set; } = null!;
    public CarParts b { get; private set; } = null!;
    public GameObject grinding { get; private set; } = null!;
    /// <summary>Exceptions the run logged; any the test did not expect fail it at dispose.</summary>
    public LoggedExceptions exceptions { get; } = new();

    public Player A => a.player;
    public Player B => b.player;

    public RaceFixture()
    {
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        exceptions.Attach();
        _dataDir = Path.Combine(Path.GetTempPath(), "vrumble-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        host = new HeadlessHost(new HostOptions { dataDir = _dataDir, assetsDir = GameFixture.Assets, seed = 1234 });
        host.Start();
        // Menu mode keeps the controller's own scene start out of the way; the tests set the race up themselves.
        GameController.openAsMenu = true;
        SceneManager.Register("RaceTest", Build);
        SceneManager.LoadScene("RaceTest");
        host.Step(2);
        // From here on it is a race: a wreck ends it.
        GameController.openAsMenu = false;
        race.currentTrackMainParams = new Tracks { TrackDamageRatio = 1f };
    }

    private void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var hud = new GameObject("HUD", ui: true);
        hud.AddComponent<Canvas>();
        var controller = new GameObject("GameController");
        race = controller.AddComponent<GameController>();
        race.playersStartXPosition = -4f;
        grinding = new GameObject("Grinding");
        grinding.SetActive(false);
        race.GrindingAnimation = grinding;
        a = CarFactory.BuildPlayerA(hud.transform);
        b = CarFactory.BuildPlayerB(hud.transform);
        CarFactory.Pair(a, b);
        race.PlayerA = a.player;
        race.PlayerB = b.player;
        var poolObject = new GameObject("Pool");
        pool = poolObject.AddComponent<ObjectPool>();
        pool.prefabs = RaceTemplates.BuildAll();
        pool.amountToBuffer = RaceTemplates.AmountToBuffer;
    }

    /// <summary>Puts a car at rest on a lane.</summary>
    public static void PlaceOnLane(Player car, int lane)
    {
        float y = CarFactory.FirstTracksPosition + CarFactory.TracksHeight * (lane - 1);
        var p = car.transform.position;
        car.transform.position = new Vector3(p.X, y, p.Z);
        car.currentLine = lane;
        car._currentYPos = y;
        car.isMoving = false;
    }

    /// <summary>Takes an item from the pool and sets it on the road just ahead of a car, in its lane.</summary>
    public GameObject Place(string kind, Player car, float ahead = 1.6f)
    {
        var item = pool.GetObject(kind) ?? throw new InvalidOperationException("no template " + kind);
        var p = car.transform.position;
        item.transform.position = new Vector3(p.X + ahead, p.Y, 0f);
        item.SetActive(true);
        return item;
    }

    /// <summary>A pool copy of an item kind, to hand to a car's reaction directly.</summary>
    public GameObject Template(string kind) => pool.GetObject(kind)!;

    public void Dispose()
    {
        host.Dispose();
        EngineLoop.ResetAll();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        exceptions.Check();
    }
}
