using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>A wall ("Walls"): hurts the car and knocks it back; leaves a puff of dust when broken.</summary>
public class Wall : ThingthOnTheRoadParent
{
    public float damageAmount;
    public float gap;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (ReactedCar(other) is not { } car || !consumeble) return;
        if (ObjectPool.current?.GetObject("WallDustParticle") is { } dust)
        {
            var p = transform.position;
            dust.transform.position = new Vector3(p.X, p.Y + 0.35f, car.transform.position.Z + 0.2f);
            dust.SetActive(true);
        }
        UseUp();
    }
}
