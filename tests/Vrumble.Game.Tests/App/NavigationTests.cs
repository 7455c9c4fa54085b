using Vrumble.Engine;

namespace Vrumble.Game.Tests.App;

/// <summary>The TV remote's entry points are reached through the run's one navigation service.</summary>
[Collection("Game")]
public class NavigationTests
{
    static void Click(GameFixture fx, string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

    [Fact]
    public void On_a_tv_the_settings_the_purchase_dialog_and_leaving_a_screen_go_through_the_navigation()
    {
        using var fx = new GameFixture(start: false) { tv = true };
        fx.Restart();
        fx.StartGame();
        fx.SettleFirstMenu();
        var tv = RecordingNavigation.Install();

        Click(fx, "FirstMenu/SettingsButton");
        // The panel's controls (sound, volume, item outlines, two languages, controls, close), element 1 highlighted.
        Assert.Equal(["take 7 1"], tv.calls);
        fx.host.Tap(KeyCode.Escape);
        fx.host.Step();

        tv.calls.Clear();
        Click(fx, "FirstMenu/GarageButton");
        fx.host.Step(3);
        Assert.Equal(SceneNames.GarageScene, SceneManager.GetActiveScene().name);
        Assert.Equal(["return"], tv.calls);

        // The garage's purchase dialog hands its buttons over; closing it gives the garage the remote again.
        GlobalController.current!.ChangeStarsNumber(100);
        tv.calls.Clear();
        var garage = GarageSceneController.current!;
        garage.buyingPartController!(5);
        Assert.Single(tv.calls, c => c.StartsWith("take ", StringComparison.Ordinal));
    }
}
