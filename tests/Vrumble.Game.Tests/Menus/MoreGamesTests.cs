/*
 * Checks the more-games button of the main menu while the catalogue is not loaded, loaded, and
 * loaded but empty, and then the picture rotator that sits on the same object. The catalogue's
 * result lives in static fields of MoreGamesController, so the tests set those fields themselves
 * and need no network. OpenMainMenu must run before Tap, which finds the button by its path.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Menus;

[Collection("Game")]
public sealed class MoreGamesTests : IDisposable
{
    private const string Path = MainMenuSceneBuilder.MenuCanvasName + "/MoreGamesButton";
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    private MoreGamesButton OpenMainMenu()
    {
        _game.StartGame();
        SceneManager.LoadScene(SceneNames.MainMenuScene);
        // Steps until the menu's controller exists; false means that it did not appear within the
        // limit of 60.
        Assert.True(_game.host.StepUntil(() => MainMenuController.current is not null, 60));
        return GameObject.Find(Path)!.GetComponent<MoreGamesButton>()!;
    }

    private void Tap()
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(Path), out var at));
        _game.host.Click(at);
        _game.host.Step();
    }

    private static Sprite Picture(string name) => Resources.Load<Sprite>("Sprites/Tracks/" + name)!;

    [Fact]
    public void Until_the_catalogue_loads_the_button_opens_its_own_link_and_then_the_catalogues()
    {
        var button = OpenMainMenu();
        var image = button.GetComponent<Image>()!;
        Tap();
        Assert.Equal([GameSettings.Get("storeLink")], _game.host.links.opened);
        Assert.Contains(MoreGamesButton.ClickEvent, Analytics.recentEvents);
        Assert.Contains("pickItem003", _game.host.recordingAudio.played);

        var picture = Picture("Beach");
        MoreGamesController.Sprite = picture;
        MoreGamesController.URL = "https://games.vrumble.test/more";
        MoreGamesController.IsLoaded = true;
        // The button notices the loaded catalogue during a step, so the picture and the link may
        // be read after this one.
        _game.host.Step();
        Assert.Same(picture, image.overrideSprite);
        Tap();
        Assert.Equal("https://games.vrumble.test/more", _game.host.links.opened[^1]);
    }

    [Fact]
    public void A_button_made_after_the_catalogue_loaded_shows_its_picture_in_the_first_frame()
    {
        _game.StartGame();
        var picture = Picture("Beach");
        (MoreGamesController.Sprite, MoreGamesController.URL, MoreGamesController.IsLoaded) = (picture, "https://games.vrumble.test/more", true);
        SceneManager.LoadScene(SceneNames.MainMenuScene);
        // Waits for the button to have a link and adds no step after that, so the picture must be
        // in place as soon as the link is.
        Assert.True(_game.host.StepUntil(() => GameObject.Find(Path)?.GetComponent<MoreGamesButton>() is { url.Length: > 0 }, 60));
        Assert.Same(picture, GameObject.Find(Path)!.GetComponent<Image>()!.overrideSprite);
    }

    [Fact]
    public void A_catalogue_without_picture_or_link_shows_the_buttons_own_picture_and_a_tap_opens_nothing()
    {
        var button = OpenMainMenu();
        var image = button.GetComponent<Image>()!;
        (MoreGamesController.Sprite, MoreGamesController.URL, MoreGamesController.IsLoaded) = (null, "", true);
        _game.host.Step();
        // With no picture in the catalogue, the override must read as the button's own sprite.
        Assert.Same(image.sprite, image.overrideSprite);
        Tap();
        // The empty link replaces the button's own one, so a tap does not fall back to the store
        // link as it does before loading.
        Assert.Empty(_game.host.links.opened);
        Assert.DoesNotContain(MoreGamesButton.ClickEvent, Analytics.recentEvents);
    }

    [Fact]
    public void The_rotator_shows_its_pictures_in_turn_every_five_seconds()
    {
        var button = OpenMainMenu();
        var image = button.GetComponent<Image>()!;
        var pool = button.GetComponent<MoreGames>()!.gamesImagePool;
        Assert.Equal(3, pool.Length);
        var seen = new List<Sprite?>();
        for (int i = 0; i < 4; i++)
        {
            // Looks 0.1 seconds before each change: at 4.9, 9.9, 14.9 and 19.9 seconds. The other
            // 0.1 completes the five seconds, so each round shows one picture further.
            _game.host.StepSeconds(4.9);
            seen.Add(image.overrideSprite);
            _game.host.StepSeconds(0.1);
        }
        // Now 20.1 seconds have passed, just beyond the fourth change, and the row of three has
        // begun again at its first picture.
        _game.host.StepSeconds(0.1);
        // Each picture appears when its wait is over: the built-in one before the first, then 1, 2, 3.
        Assert.Equal([image.sprite, pool[0], pool[1], pool[2]], seen);
        Assert.Same(pool[0], image.overrideSprite);
    }
}
