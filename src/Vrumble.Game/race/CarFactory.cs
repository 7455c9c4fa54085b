using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>What <see cref="CarFactory.BuildCar"/> made, for the scene builder to wire up.</summary>
public sealed class CarParts
{
    public GameObject car = null!;
    public Player player = null!;
    /// <summary>The car's hit-point display on the HUD (name, bar, effect icons).</summary>
    public GameObject display = null!;
    /// <summary>The car's on-screen controls on the HUD (lane buttons and the ability button).</summary>
    public GameObject controlPanel = null!;
    public GameObject abilityObject = null!;
    public GameObject abilityButtonObject = null!;
}

/// <summary>Builds a car with its HUD pieces.</summary>
public static class CarFactory
{
    public static CarParts BuildCar(string name, Transform hud, int startLine, int maxDownLine, int maxUpLine, bool leftSide, bool useInMenu = false)
    {
        var car = new GameObject(name) { tag = "Player" };
        var player = car.AddComponent<Player>();
        var display = new GameObject(name + "Display", hud, ui: true);
        var panel = new GameObject(name + "ControlPanel", hud, ui: true);
        var ability = new GameObject("Ability", car.transform);
        var button = new GameObject("AbilityButton", panel.transform, ui: true);
        return new CarParts { car = car, player = player, display = display, controlPanel = panel, abilityObject = ability, abilityButtonObject = button };
    }

    /// <summary>Makes two cars each other's enemy.</summary>
    public static void Pair(CarParts a, CarParts b)
    {
        a.player.enemy = b.player;
        b.player.enemy = a.player;
    }
}
