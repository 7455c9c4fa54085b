namespace Vrumble.Engine;

/// <summary>A loaded scene.</summary>
public readonly record struct Scene(string name, int buildIndex)
{
    public bool isLoaded => SceneManager.GetActiveScene().name == name;
}

/// <summary>
/// Scenes are built by code: a builder registered under a name creates every object of the scene.
/// A load requested during a frame happens at the end of that frame, after everything not kept has been destroyed.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, (Action build, int index)> _builders = new();
    private static string? _pending;
    private static readonly List<AsyncOperation> _pendingOps = new();
    private static Scene _active = new("", -1);

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Registers the builder of a scene.</summary>
    public static void Register(string name, Action build)
    {
        int index = _builders.TryGetValue(name, out var old) ? old.index : _builders.Count;
        _builders[name] = (build, index);
    }

    /// <summary>True when a builder is registered under the name.</summary>
    public static bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>Names of the registered scenes.</summary>
    public static IReadOnlyCollection<string> sceneNames => _builders.Keys;

    public static Scene GetActiveScene() => _active;

    private static int _builtInFrame = -1;

    /// <summary>True when a scene was built at the end of this frame (none of its components has started yet).</summary>
    public static bool builtThisFrame => _builtInFrame == Time.frameCount;

    /// <summary>True while a scene change is waiting for the end of the frame.</summary>
    public static bool isLoadPending => _pending is not null;

    /// <summary>Asks for a scene; it replaces the open one at the end of the frame.</summary>
    public static void LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>Asks for a scene and returns an operation that completes once it is built.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        if (!_builders.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded: no scene of that name is registered.");
            return op;
        }
        _pending = name;
        _pendingOps.Add(op);
        return op;
    }

    /// <summary>Builds the pending scene, if any (end of frame).</summary>
    internal static void ProcessPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        var old = _active;
        World.UnloadSceneObjects();
        FocusStack.OnSceneUnloaded();
        if (old.name.Length > 0) sceneUnloaded?.Invoke(old);
        var (build, index) = _builders[name];
        _active = new Scene(name, index);
        Time.levelLoadTime = Time.scaledTime;
        _builtInFrame = Time.frameCount;
        World.BeginBuild();
        try { build(); }
        catch (Exception e) { Debug.LogException(e); }
        finally { World.EndBuild(); }
        sceneLoaded?.Invoke(_active);
        var ops = _pendingOps.ToArray();
        _pendingOps.Clear();
        foreach (var op in ops) op.Complete();
    }

    internal static void Reset()
    {
        _builders.Clear();
        _pending = null;
        _pendingOps.Clear();
        _active = new Scene("", -1);
        _builtInFrame = -1;
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
