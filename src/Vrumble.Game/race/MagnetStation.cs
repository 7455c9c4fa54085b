using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>The magnet area of a car: stars that enter it fly to the car.</summary>
public class MagnetStation : Behaviour
{
    /// <summary>The car the stars fly to.</summary>
    public Transform? player;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
    }
}

/// <summary>Pulls a star straight towards its target while switched on.</summary>
public class Magnetism : Behaviour
{
    public Transform? target;
    public float speed = 12f;

    protected override void Update()
    {
    }
}
