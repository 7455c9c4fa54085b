using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The entry scene and "LoadScene", where the application controller starts.</summary>
public static class StartupScenes
{
    /// <summary>The database version this build ships; every earlier build stored a lower one.</summary>
    public const int CurrentGameVersion = 33;

    /// <summary>A plain screen whose <see cref="ScenesLoader"/> opens "LoadScene" when it starts.</summary>
    public static void BuildEntryScene()
    {
        if (Replays.requestedFile is { } replay)
        {
            var replays = GameServices.current.replays;
            if (!replays.BeginPlayback(replay, out var refused))
            {
                AddCamera();
                ReplayRefusedScreen.Build(Path.GetFileName(replay), refused!.problem);
                return;
            }
            // Start-up runs as usual, then opens the race the recording holds.
            GlobalController.sceneAfterStartup = SceneNames.GameScene;
            ReplayBanner.Show(ReplayBanner.Playing);
        }
        // The ad front comes up first, before anything of the game.
        Tobrin.Ads.AdsController.Init();
        // The catalogue restores its cache and asks the service in the background.
        MoreGamesController.Init();
        AddCamera();
        new GameObject("ScenesLoader").AddComponent<ScenesLoader>().sceneName = SceneNames.LoadScene;
    }

    /// <summary>The loading screen and the application controller with its scene settings.</summary>
    public static void BuildLoadScene()
    {
        // A scene opened directly (--scene) skips the entry scene; the front still comes up first.
        Tobrin.Ads.AdsController.Init();
        MoreGamesController.Init();
        AddCamera();
        AddLoadingText();

        var app = new GameObject("GlobalController");
        var controller = app.AddComponent<GlobalController>();
        controller._currentGameVersion = CurrentGameVersion;
        controller.analyticDifficulty = app.AddComponent<analyticDifficulty>();
        controller.tracksIconsPath = "Sprites/Tracks/";
        controller.tracksStatusIconsPath = "Sprites/TrackStatus/";
        controller.lessonsImagesPath = "Sprites/Lessons/";
        // The players' keys as they set them, before any race builds its key badges.
        InputBindings.Load();
        AddHighlightFrame();
    }

    /// <summary>The highlight frame of the keyboard and the TV remote; it lives for the whole run.</summary>
    public static TVMenuController AddHighlightFrame()
    {
        if (TVMenuController.current != null) return TVMenuController.current;
        var home = new GameObject("TVCanvas", ui: true);
        home.AddComponent<Canvas>().sortingOrder = 900;
        var frame = new GameObject("TVMenu", home.transform, ui: true);
        var image = frame.AddComponent<Image>();
        // Corners at half size, so a thin control (a slider) still gets a round ring.
        UiKit.Sliced(image, "Sprites/UI/FocusFrame", 40f, 2f);
        image.raycastTarget = false;
        image.enabled = false;
        var tv = frame.AddComponent<TVMenuController>();
        tv.Parent = home;
        tv.frameImage = image;
        GameServices.current.navigation = new TvNavigationService();
        return tv;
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
