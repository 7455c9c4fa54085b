using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The game's scenes by name. A scene of the flow whose builder has not been added yet is known
/// here but not registered with the scene manager: asking for it logs that it is not built and
/// the open scene stays.
/// </summary>
public static class SceneFlow
{
    private static readonly HashSet<string> _built = new(StringComparer.Ordinal);

    static SceneFlow() => StaticRegistry.Register("SceneFlow", () => _built.Clear());

    /// <summary>Registers a scene's builder. Opening a later scene before start-up has run (<c>--scene</c>) runs start-up first, then opens it.</summary>
    public static void Register(string name, Action build)
    {
        _built.Add(name);
        bool needsController = name is not (SceneNames.EntryScene or SceneNames.LoadScene);
        SceneManager.Register(name, () =>
        {
            if (needsController && GlobalController.current == null)
            {
                GlobalController.sceneAfterStartup = name;
                StartupScenes.BuildLoadScene();
                return;
            }
            build();
        });
    }

    /// <summary>True when the scene has a builder.</summary>
    public static bool IsBuilt(string name) => _built.Contains(name);

    /// <summary>The message logged for a scene of the flow that has no builder yet.</summary>
    public static string NotBuiltMessage(string name) => $"Scene '{name}' is not built yet";
}
