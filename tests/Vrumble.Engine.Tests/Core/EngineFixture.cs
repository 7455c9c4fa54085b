/*
 * Supplies a freshly reset engine with a headless host, a temporary data folder and a log of the
 * messages raised, plus small behaviours for tests to attach. The host is started in the
 * constructor and stopped on disposal, before the folder is removed. The recording behaviour turns
 * engine callbacks into strings that tests can compare or count.
 */
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine.Tests.Core;

/// <summary>A clean engine with a headless host and a temporary data folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "vrumble-core-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;
    public readonly List<(LogType type, string text)> log = new();

    public EngineFixture()
    {
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        Debug.messageLogged += (t, s) => { lock (log) log.Add((t, s)); };
        Directory.CreateDirectory(dataDir);
        // The fixed seed gives each fixture the same starting point for the host.
        host = new HeadlessHost(new HostOptions { dataDir = dataDir, seed = 1 });
        host.Start();
    }

    public void Dispose()
    {
        host.Dispose();
        EngineLoop.ResetAll();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>Records the life-cycle calls it receives.</summary>
public class Probe : Behaviour
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Shared by the probes of all objects, which shows the call order between them. It is static
    /// and outlives a fixture, so clear it before relying on its contents.
    /// </summary>
    public static readonly List<string> global = new();

    private void Note(string what)
    {
        calls.Add(what);
        global.Add(gameObject.name + "." + what);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnTriggerEnter2D(Collider2D other) => Note("Enter:" + other.tag);
    protected internal override void OnTriggerExit2D(Collider2D other) => Note("Exit:" + other.tag);

    /// <summary>
    /// Matches the whole entry, so trigger calls must be asked for with their tag, as in "Enter:"
    /// followed by the tag.
    /// </summary>
    public int Count(string what) => calls.Count(c => c == what);
}

/// <summary>Runs whatever routine a test hands it.</summary>
public sealed class Runner : Behaviour { }
