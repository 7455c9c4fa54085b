using Vrumble.Engine;
using Vrumble.Game.Tests.Race;

namespace Vrumble.Game.Tests.Timer;

[Collection("Game")]
public class KeysTests
{
    /// <summary>The small road with its controller running a released race: the first car on lane 3, the other out of reach on lane 1.</summary>
    private static RaceFixture Road()
    {
        var fx = new RaceFixture();
        RaceFixture.PlaceOnLane(fx.A, 3);
        RaceFixture.PlaceOnLane(fx.B, 1);
        fx.race.startPause = false;
        return fx;
    }

    /// <summary>Presses keys for one frame with the controller out of menu mode (the fixture keeps its own start out of the way).</summary>
    private static void Press(RaceFixture fx, params KeyCode[] keys)
    {
        GameController.openAsMenu = false;
        try
        {
            foreach (var k in keys) fx.host.Press(k);
            fx.host.Step();
            foreach (var k in keys) fx.host.Release(k);
            fx.host.Step();
        }
        finally
        {
            GameController.openAsMenu = true;
        }
    }

    [Theory]
    [InlineData(false, new[] { KeyCode.DownArrow }, 2)]
    [InlineData(false, new[] { KeyCode.UpArrow }, 4)]
    [InlineData(false, new[] { KeyCode.UpArrow, KeyCode.DownArrow }, 2)]
    [InlineData(true, new[] { KeyCode.DownArrow }, 4)]
    [InlineData(true, new[] { KeyCode.UpArrow }, 2)]
    [InlineData(true, new[] { KeyCode.UpArrow, KeyCode.DownArrow }, 4)]
    [InlineData(false, new[] { KeyCode.JoystickDown }, 2)]
    [InlineData(false, new[] { KeyCode.JoystickUp }, 4)]
    [InlineData(false, new[] { KeyCode.Joystick2Up }, 3)]
    public void The_arrows_move_the_first_car_down_first_and_reversed_while_confused(bool confused, KeyCode[] keys, int lane)
    {
        using var fx = Road();
        fx.A.confusionDurationBar!.value = confused ? 0.5f : 0f;

        Press(fx, keys);

        Assert.Equal(lane, fx.A.currentLine);
        Assert.Equal(1, fx.B.currentLine);
    }

    [Fact]
    public void A_rebound_key_moves_the_first_car_and_the_arrow_it_replaced_does_not()
    {
        using var fx = Road();
        Assert.Equal(BindResult.Bound, InputBindings.Bind(InputAction.Player1Up, KeyCode.I));
        Press(fx, KeyCode.UpArrow);
        Assert.Equal(3, fx.A.currentLine);
        Press(fx, KeyCode.I);
        Assert.Equal(4, fx.A.currentLine);
    }

    [Fact]
    public void Confusion_leaves_the_on_screen_buttons_as_they_are()
    {
        using var fx = Road();
        fx.A.confusionDurationBar!.value = 0.5f;

        fx.a.upButton.onClick.Invoke();

        Assert.Equal(4, fx.A.currentLine);
    }

    [Theory]
    [InlineData("held for the start")]
    [InlineData("race over")]
    [InlineData("shoving match")]
    [InlineData("paused")]
    public void The_arrows_do_nothing_while_the_race_cannot_take_them(string state)
    {
        using var fx = Road();
        switch (state)
        {
            case "held for the start": fx.race.startPause = true; break;
            case "race over": fx.race.isGameOver = true; break;
            case "shoving match":
                // The first car started it; the other is still on its way, so the match goes on.
                fx.race.grindingInitializer = "PlayerA";
                fx.B._currentYPos -= 50f;
                break;
            case "paused": Time.timeScale = 0f; break;
        }

        Press(fx, KeyCode.DownArrow);
        Press(fx, KeyCode.UpArrow);

        Assert.Equal(3, fx.A.currentLine);
    }

    [Theory]
    [InlineData(KeyCode.Space, "charged", true)]
    [InlineData(KeyCode.JoystickButton0, "charged", true)]
    [InlineData(KeyCode.Space, "charging", false)]
    [InlineData(KeyCode.Space, "hidden", false)]
    [InlineData(KeyCode.Space, "paused", false)]
    [InlineData(KeyCode.LeftShift, "charged", false)]
    public void Space_or_the_controller_button_fires_the_ability_when_a_tap_could(KeyCode key, string state, bool fires)
    {
        using var fx = Road();
        var button = fx.A.abilityButton!;
        button.interactable = state != "charging";
        fx.A.abilitySlider!.value = 0.5f;
        // The race shows the button when it equips the car.
        fx.a.abilityButtonObject.SetActive(state != "hidden");
        if (state == "paused") Time.timeScale = 0f;

        Press(fx, key);

        // Firing starts the recharge from an empty slider.
        Assert.Equal(fires, fx.A.abilitySlider.value < 0.1f);
    }
}
