/*
 * Gives an animation test a headless engine of its own, with a temporary data folder and a list of
 * the warnings raised. The constructor resets the engine's static state before it starts the host,
 * and disposal stops the host, resets again and removes the folder. Tests build objects through
 * the animator helper and then advance time with the host.
 */
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine.Tests.Animation;

/// <summary>A started headless engine in a clean state, with the warnings it logged.</summary>
public sealed class AnimationWorld : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vrumble-anim-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost host { get; }
    public List<string> warnings { get; } = new();

    public AnimationWorld()
    {
        EngineLoop.ResetAll();
        Directory.CreateDirectory(_data);
        Debug.logToStandardError = false;
        Debug.messageLogged += (type, text) => { if (type == LogType.Warning) lock (warnings) warnings.Add(text); };
        host = new HeadlessHost(new HostOptions { dataDir = _data, assetsDir = FindAssets() });
        host.Start();
    }

    /// <summary>An object with an animator playing <paramref name="controller"/>, started and one frame in.</summary>
    public Animator Animated(AnimatorController controller, string name = "Thing", Action<GameObject>? build = null)
    {
        var go = new GameObject(name);
        // Children and components have to exist before the animator is added, because it looks up
        // its clips' paths when it binds and does not notice later children by itself.
        build?.Invoke(go);
        var a = go.AddComponent<Animator>();
        a.controller = controller;
        host.Step();
        return a;
    }

    public void Dispose()
    {
        host.Dispose();
        EngineLoop.ResetAll();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static string? FindAssets()
    {
        // Climbs from the test binaries to the folder holding the solution file; with none up to
        // the root, the result is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return Path.Combine(dir.FullName, "assets");
        return null;
    }
}
