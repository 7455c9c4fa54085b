using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Registers every scene builder of the game.</summary>
public static class GameScenes
{
    /// <summary>The scene the program opens first; it opens "LoadScene".</summary>
    public const string EntryScene = SceneNames.EntryScene;

    /// <summary>Registers the scene builders of the game's flow and the lesson book's preview, each handed the run's services.</summary>
    public static void RegisterAll() => RegisterAll(GameServices.current);

    /// <summary><see cref="RegisterAll()"/> with the services the builders hand to the controllers.</summary>
    public static void RegisterAll(GameServices services)
    {
        SceneFlow.Register(SceneNames.EntryScene, StartupScenes.BuildEntryScene);
        SceneFlow.Register(SceneNames.LoadScene, StartupScenes.BuildLoadScene);
        SceneFlow.Register(SceneNames.GameScene, () => GameSceneBuilder.Build(services));
        SceneFlow.Register(SceneNames.MainMenuScene, () => MainMenuSceneBuilder.Build(services));
        SceneFlow.Register(SceneNames.GarageScene, () => GarageSceneBuilder.Build(services));
        TextbookBuilder.RegisterPreview(services);
    }
}
