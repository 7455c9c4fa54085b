using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The entry scene and "LoadScene", where the application controller starts.</summary>
public static class StartupScenes
{
    /// <summary>The database version this build ships; every earlier build stored a lower one.</summary>
    public const int CurrentGameVersion = 32;

    /// <summary>A plain screen whose <see cref="ScenesLoader"/> opens "LoadScene" when it starts.</summary>
    public static void BuildEntryScene()
    {
        // The ad front comes up first, before anything of the game.
        Tobrin.Ads.AdsController.Init();
        // The cross-promotion catalogue is not asked without a configured service.
        ServiceAddress.BaseOrOff(ServiceAddress.CatalogueSetting, "MoreGamesController");
        AddCamera();
        new GameObject("ScenesLoader").AddComponent<ScenesLoader>().sceneName = SceneNames.LoadScene;
    }

    /// <summary>The loading screen and the application controller with its scene settings.</summary>
    public static void BuildLoadScene()
    {
        AddCamera();
        AddLoadingText();

        var app = new GameObject("GlobalController");
        var controller = app.AddComponent<GlobalController>();
        controller._currentGameVersion = CurrentGameVersion;
        controller.analyticDifficulty = app.AddComponent<analyticDifficulty>();
        controller.tracksIconsPath = "Sprites/Tracks/";
        controller.tracksStatusIconsPath = "Sprites/TrackStatus/";
        controller.lessonsImagesPath = "Sprites/Lessons/";
    }

    private static void AddCamera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = Palette.Ink;
    }

    private static void AddLoadingText()
    {
        var canvas = new GameObject("LoadCanvas", ui: true);
        canvas.AddComponent<Canvas>();
        var label = new GameObject("LoadingText", canvas.transform, ui: true);
        var rect = (RectTransform)label.transform;
        rect.Stretch();
        var text = label.AddComponent<Text>();
        text.text = Device.systemLanguage == "Russian" ? "Загрузка…" : "Loading…";
        text.fontSize = 64;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Palette.Yellow;
    }
}
