using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Scene switching. Placed in the entry scene, it opens <see cref="sceneName"/> when it starts;
/// every later change goes through the static <see cref="LoadScene"/>.
/// </summary>
public class ScenesLoader : Behaviour
{
    /// <summary>The scene the entry scene opens.</summary>
    public string sceneName = SceneNames.LoadScene;

    protected override void Start() => LoadScene(sceneName);

    /// <summary>The scene asked for last (also one that is not built yet).</summary>
    public static string? lastRequested { get; private set; }

    static ScenesLoader() => StaticRegistry.Register("ScenesLoader", () => lastRequested = null);

    /// <summary>Starts loading a scene in the background; it replaces every open scene once built. Returns at once.</summary>
    public static void LoadScene(string name)
    {
        lastRequested = name;
        if (Array.IndexOf(SceneNames.all, name) >= 0 && !SceneFlow.IsBuilt(name))
        {
            Debug.LogError(SceneFlow.NotBuiltMessage(name));
            return;
        }
        // The highlight frame may sit inside the closing scene; it must not go with it.
        TVMenuController.current?.ReturnToParent();
        SceneManager.LoadSceneAsync(name);
    }
}

/// <summary>The game's scenes.</summary>
public static class SceneNames
{
    public const string EntryScene = "EntryScene";
    public const string LoadScene = "LoadScene";
    public const string GameScene = "GameScene";
    public const string MainMenuScene = "MainMenuScene";
    public const string GarageScene = "GarageScene";

    /// <summary>Every scene of the flow, the entry scene first.</summary>
    public static readonly string[] all = [EntryScene, LoadScene, GameScene, MainMenuScene, GarageScene];
}
