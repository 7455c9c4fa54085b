using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Registers every scene builder of the game.</summary>
public static class GameScenes
{
    /// <summary>The scene the program opens first; it opens "LoadScene".</summary>
    public const string EntryScene = SceneNames.EntryScene;

    /// <summary>Registers the scene builders: the game's flow and the lesson book's preview.</summary>
    public static void RegisterAll()
    {
        SceneFlow.Register(SceneNames.EntryScene, StartupScenes.BuildEntryScene);
        SceneFlow.Register(SceneNames.LoadScene, StartupScenes.BuildLoadScene);
        SceneFlow.Register(SceneNames.GameScene, GameSceneBuilder.Build);
        SceneFlow.Register(SceneNames.MainMenuScene, MainMenuSceneBuilder.Build);
        SceneFlow.Register(SceneNames.GarageScene, GarageSceneBuilder.Build);
        TextbookBuilder.RegisterPreview();
    }
}
