using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Base of every road item. A car that touches the item reacts to its tag; a consumable item is then
/// parked off the road and goes back to the pool.
/// </summary>
public class ThingthOnTheRoadParent : Behaviour
{
    /// <summary>Used up by the first car that touches it.</summary>
    public bool consumeble = true;

    /// <summary>Used up and waiting to go back to the pool.</summary>
    public bool isConsumed;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (ReactedCar(other) is null || !consumeble) return;
        UseUp();
    }

    /// <summary>Lets the touching car react; the car, or null when the contact does not count.</summary>
    protected Player? ReactedCar(Collider2D other)
    {
        var go = other.gameObject;
        if (isConsumed || go.tag != "Player" || go.GetComponent<Player>() is not { } car) return null;
        car.ThingOnTheRoadReaction(gameObject);
        return car;
    }

    protected void UseUp()
    {
        isConsumed = true;
        if (ObjectPool.current is { } pool) pool.PoolObjectWithDelay(gameObject);
    }
}
