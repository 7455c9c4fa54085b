namespace Vrumble.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code can
/// keep references and test them the usual way.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;
    internal readonly int instanceId = Interlocked.Increment(ref _nextId);
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>The object's name.</summary>
    public virtual string name { get; set; } = "";

    /// <summary>A stable id for this run.</summary>
    public int GetInstanceID() => instanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => instanceId;

    public override string ToString() => name;

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        if (delay <= 0f) { World.QueueDestroy(obj); return; }
        World.QueueDelayedDestroy(obj, Time.time + delay);
    }

    /// <summary>Destroys at once (tests and tear-down only).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.DestroyNow(obj);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.keepOnLoad = true;
    }

    /// <summary>Builds a fresh copy of a template, named like the template.</summary>
    public static GameObject Instantiate(Prefab prefab, Transform? parent = null) => prefab.Instantiate(parent);

    /// <summary>Builds a fresh copy of a template at a position.</summary>
    public static GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, Transform? parent = null)
    {
        var go = prefab.Instantiate(parent);
        go.transform.position = position;
        return go;
    }

    /// <summary>The first live component of type T in the open scenes (slow; set-up code only).</summary>
    public static T? FindObjectOfType<T>() where T : Component => World.FindObjectOfType<T>();
}
