using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Keeps the shoving match's sparks between the two cars while they are shown.</summary>
public sealed class GrindingFollower : Behaviour
{
    protected override void LateUpdate()
    {
        var c = GameController.current;
        if (c == null || c.PlayerA == null || c.PlayerB == null) return;
        var a = c.PlayerA.transform.position;
        var b = c.PlayerB.transform.position;
        transform.position = new Vector3((a.X + b.X) * 0.5f + 0.9f, (a.Y + b.Y) * 0.5f, -1f);
    }
}
