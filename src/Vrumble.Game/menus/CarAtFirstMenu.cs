using System.Collections;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The first menu's idle cars: each goes one lane up, then every one to three seconds drifts a lane up
/// or down at random. A move the car refuses (edge lane, already moving) is simply lost.
/// </summary>
public class CarAtFirstMenu : Behaviour
{
    public Player? playerA, playerB;

    protected override void Start()
    {
        if (playerA != null) StartCoroutine(Drive(playerA));
        if (playerB != null) StartCoroutine(Drive(playerB));
    }

    private static IEnumerator Drive(Player car)
    {
        car.MoveUp();
        while (true)
        {
            yield return new WaitForSeconds(Rng.Range(1, 4));
            if (car == null) yield break;
            if (Rng.Range(0, 2) == 1) car.MoveDown();
            else car.MoveUp();
        }
    }
}
