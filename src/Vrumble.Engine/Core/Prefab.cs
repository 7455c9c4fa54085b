namespace Vrumble.Engine;

/// <summary>A named template: a function that builds a fresh object tree. Instances are named like the template.</summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    /// <summary>The template's name; every instance gets it.</summary>
    public string name { get; }

    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        _build = build;
    }

    /// <summary>
    /// Builds a copy under <paramref name="parent"/>. Awake and OnEnable of the copy run after the whole tree
    /// is built and parented, so the template's values are in place.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        World.BeginBuild();
        try
        {
            var go = _build();
            go.name = name;
            if (parent is not null) go.transform.SetParent(parent, false);
            return go;
        }
        finally
        {
            World.EndBuild();
        }
    }

    public override string ToString() => name;
}
