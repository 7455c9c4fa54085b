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
        var go = other.gameObject;
        if (go.tag != "Stars" || go.GetComponent<Magnetism>() is not { } pull) return;
        if (go.GetComponent<Move>() is { } move) move.enabled = false;
        pull.target = player;
        pull.enabled = true;
    }
}

/// <summary>Pulls a star straight towards its target while switched on.</summary>
public class Magnetism : Behaviour
{
    public Transform? target;
    public float speed = 12f;

    protected override void Update()
    {
        if (target == null) return;
        var p = transform.position;
        var goal = target.position;
        var to = new Vector2(goal.X - p.X, goal.Y - p.Y);
        float dist = to.Length();
        float step = speed * Time.deltaTime;
        var next = dist <= step || dist == 0f ? new Vector2(goal.X, goal.Y) : new Vector2(p.X, p.Y) + to / dist * step;
        transform.position = new Vector3(next.X, next.Y, p.Z);
    }
}
