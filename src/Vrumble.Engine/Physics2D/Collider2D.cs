using System.Numerics;

namespace Vrumble.Engine;

/// <summary>A 2D trigger area. Overlaps with other colliders raise enter and exit events on both objects.</summary>
public abstract class Collider2D : Component
{
    private bool _enabled = true;

    /// <summary>Disabled colliders take no part in detection (a pair in contact raises exit).</summary>
    public bool enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Triggers report overlaps; at least one collider of a pair must be a trigger.</summary>
    public bool isTrigger { get; set; } = true;

    /// <summary>Centre offset in local units.</summary>
    public Vector2 offset { get; set; }

    internal bool taking => _enabled && !destroyed && gameObject.activeCached;

    internal override void OnAttached() => Physics2D.Register(this);

    internal override void OnDetached() => Physics2D.Unregister(this);

    /// <summary>World-space bounds of the area.</summary>
    public abstract Rect bounds { get; }

    internal abstract bool Overlaps(Collider2D other);

    internal Vector2 worldCenter
    {
        get
        {
            var p = transform.TransformPoint(new Vector3(offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>True when the world point lies inside the area.</summary>
    public abstract bool OverlapPoint(Vector2 point);
}

/// <summary>An axis-aligned box trigger.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public override Rect bounds
    {
        get
        {
            var c = worldCenter;
            var s = transform.lossyScale;
            float w = MathF.Abs(size.X * s.X), h = MathF.Abs(size.Y * s.Y);
            return new Rect(c.X - w * 0.5f, c.Y - h * 0.5f, w, h);
        }
    }

    internal override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D circle) return circle.Overlaps(this);
        return bounds.Overlaps(other.bounds);
    }

    public override bool OverlapPoint(Vector2 point) => bounds.Contains(point);
}

/// <summary>A circular trigger.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    internal float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect bounds
    {
        get
        {
            var c = worldCenter;
            float r = worldRadius;
            return new Rect(c.X - r, c.Y - r, 2 * r, 2 * r);
        }
    }

    internal override bool Overlaps(Collider2D other)
    {
        var c = worldCenter;
        float r = worldRadius;
        if (other is CircleCollider2D oc)
        {
            float rr = r + oc.worldRadius;
            return Vector2.DistanceSquared(c, oc.worldCenter) < rr * rr;
        }
        var b = other.bounds;
        float nx = Math.Clamp(c.X, b.xMin, b.xMax), ny = Math.Clamp(c.Y, b.yMin, b.yMax);
        float dx = c.X - nx, dy = c.Y - ny;
        return dx * dx + dy * dy < r * r;
    }

    public override bool OverlapPoint(Vector2 point) => Vector2.DistanceSquared(point, worldCenter) <= worldRadius * worldRadius;
}
