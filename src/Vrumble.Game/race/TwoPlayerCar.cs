namespace Vrumble.Game;

/// <summary>
/// The car both players drive in a two-player race, whatever each has fitted in the garage: a fair fight.
/// The race scene equips both cars with these values and the two-player garage shows them, on the same
/// scale (hit points and strengths times 100).
/// </summary>
public static class TwoPlayerCar
{
    public const float AidPower = 0.2f;
    public const float BombPower = 0.1f;
    public const float ShildPower = 0.35f;
    public const float AbilityCooldown = 12f;
    public const float HP = 1f;

    /// <summary>The strength of a car type's ability ("Aid", "Bomb", any other a shield).</summary>
    public static float Power(string? carAbility) => carAbility switch
    {
        "Aid" => AidPower,
        "Bomb" => BombPower,
        _ => ShildPower,
    };
}
