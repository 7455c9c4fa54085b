using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>A wall ("Walls"): hurts the car and knocks it back; leaves a puff of dust when broken.</summary>
public class Wall : ThingthOnTheRoadParent
{
    public float damageAmount;
    public float gap;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
    }
}
