/*
 * Lays out an interface rectangle relative to its parent's and feeds the result to the base
 * transform through localPosition. Size and anchor point are recomputed on each read by walking up
 * the parents, so a change to a parent shows at once, at a cost that grows with depth. The walk
 * stops at the first parent that isn't a RectTransform; there sizeDelta is the whole size and the
 * anchor point is zero.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// Interface transform: anchors (fractions of the parent rectangle), pivot (fraction of its own),
/// anchored position (pivot from the anchor point) and size delta. y grows upwards.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private float _z;

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    private RectTransform? rectParent => parent as RectTransform;

    /// <summary>The rectangle in local space (pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 Size
    {
        get
        {
            var p = rectParent;
            if (p is null) return sizeDelta;
            var ps = p.Size;
            // The anchors' share of the parent plus sizeDelta: a parent 800 wide, anchors 0.25 to
            // 0.75 and a sizeDelta of 20 give 400 + 20 = 420.
            return new Vector2(ps.X * (_anchorMax.X - _anchorMin.X), ps.Y * (_anchorMax.Y - _anchorMin.Y)) + sizeDelta;
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            var p = rectParent;
            if (p is null) return Vector2.Zero;
            var pr = p.rect;
            // The pivot picks the point between the anchors: anchors 0.25 to 0.75 with pivot 0
            // give 0.25, which in a centered parent 800 wide is -400 + 200 = -200.
            float ax = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * pivot.X;
            float ay = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * pivot.Y;
            return new Vector2(pr.x + pr.width * ax, pr.y + pr.height * ay);
        }
    }

    public override Vector3 localPosition
    {
        get
        {
            var a = AnchorReference + anchoredPosition;
            return new Vector3(a.X, a.Y, _z);
        }
        set
        {
            // Inverse of the getter. Only the offset is stored, so changing anchors or pivot later
            // shifts localPosition.
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var p = rectParent;
        var ps = p?.Size ?? Vector2.Zero;
        var sd = sizeDelta;
        // Solves Size for sizeDelta: 700 wide in an 800 parent with anchors 0 to 1 stores -100.
        // The result is fixed for the parent's present size and follows it afterwards.
        if (axis == Axis.Horizontal) sd.X = size - (p is null ? 0 : ps.X * (_anchorMax.X - _anchorMin.X));
        else sd.Y = size - (p is null ? 0 : ps.Y * (_anchorMax.Y - _anchorMin.Y));
        sizeDelta = sd;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        // With both offsets zero the rectangle matches the parent's for any pivot, as the pivot
        // lands on the same fraction of the parent. The stored z stays.
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        // The span needs room for four entries; a shorter one throws.
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    /// <summary>The axis-aligned world (canvas) rectangle this transform covers.</summary>
    public Rect worldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            // Takes extremes over all four corners, so the result doesn't rely on which corner
            // ends up lowest or leftmost after TransformPoint.
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    public enum Axis { Horizontal, Vertical }
}
