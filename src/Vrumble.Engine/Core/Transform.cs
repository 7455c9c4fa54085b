/*
 * Places an object in a tree of transforms and converts points between its local space and the
 * world. Only the local position, scale and z rotation are stored; world values are worked out on
 * each read by recursing through the parents, so moving a parent needs no update of its children.
 * SetParent moves a transform between its parent's child list and World.roots, which holds it
 * while it has no parent. The order within that list is the sibling order, which Find and the
 * sibling methods rely on.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Place of an object: parent, ordered children, local position, scale and z rotation.</summary>
public class Transform : Component
{
    internal readonly List<Transform> children = new(2);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotationZ;

    /// <summary>The parent, or null for a root.</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor.</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Virtual, and the conversions below read this property rather than the field, so an override
    /// also changes world positions.
    /// </summary>
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, as (0, 0, z).</summary>
    public Vector3 localEulerAngles
    {
        get => new(0, 0, _localRotationZ);
        set => _localRotationZ = value.Z;
    }

    /// <summary>Rotation about z in degrees relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotationZ;
        set => _localRotationZ = value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        // Angles are summed and not wrapped: a parent at 350 and a local 20 give 370.
        get => _parent is null ? _localRotationZ : _parent.rotation + _localRotationZ;
        set => _localRotationZ = _parent is null ? value : value - _parent.rotation;
    }

    public Vector3 eulerAngles
    {
        get => new(0, 0, rotation);
        set => rotation = value.Z;
    }

    /// <summary>Rotates about z by <paramref name="degrees"/>.</summary>
    public void Rotate(float degrees) => _localRotationZ += degrees;

    /// <summary>Scale including every parent (x and y multiplied along the chain).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalToParent(local);
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        return ParentToLocal(p);
    }

    /// <summary>
    /// Applies scale, then rotation, then offset. With scale 2, rotation 90 and position (5, 0, 0),
    /// the point (1, 0, 0) becomes (2, 0), then (0, 2), then (5, 2, 0). Z is only offset, not
    /// scaled.
    /// </summary>
    internal Vector3 LocalToParent(Vector3 local)
    {
        float sx = local.X * _localScale.X, sy = local.Y * _localScale.Y;
        if (_localRotationZ != 0f)
        {
            float r = _localRotationZ * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (sx, sy) = (sx * c - sy * s, sx * s + sy * c);
        }
        var lp = localPosition;
        return new Vector3(lp.X + sx, lp.Y + sy, lp.Z + local.Z);
    }

    /// <summary>
    /// Undoes LocalToParent in reverse order: offset, rotation, scale. With the same numbers (5, 2,
    /// 0) goes to (0, 2), then (2, 0), then (1, 0, 0).
    /// </summary>
    internal Vector3 ParentToLocal(Vector3 p)
    {
        var lp = localPosition;
        float x = p.X - lp.X, y = p.Y - lp.Y;
        if (_localRotationZ != 0f)
        {
            float r = -_localRotationZ * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        // A zero scale has no inverse, so that axis collapses to 0 instead of giving infinity or
        // NaN.
        float ix = _localScale.X == 0 ? 0 : x / _localScale.X;
        float iy = _localScale.Y == 0 ? 0 : y / _localScale.Y;
        return new Vector3(ix, iy, p.Z - lp.Z);
    }

    /// <summary>Moves by a world offset.</summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Changes the parent; with <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // Setting the current parent again does nothing: the sibling order stays and
        // OnParentChanged is not called.
        if (ReferenceEquals(newParent, _parent)) return;
        // Runs before any change, so a refused parent leaves the tree intact. A loop in the chain
        // would make the recursive world reads endless.
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // The world values must be read while the old parent is still linked, because they are
        // computed through it.
        var world = worldPositionStays ? position : default;
        var worldRot = worldPositionStays ? rotation : 0f;
        var worldScale = worldPositionStays ? lossyScale : default;
        if (_parent is null) World.UnregisterRoot(gameObject);
        else _parent.children.Remove(this);
        // The transform joins the end of its new list, so it becomes the last sibling.
        _parent = newParent;
        if (_parent is null) World.RegisterRoot(gameObject);
        else _parent.children.Add(this);
        if (worldPositionStays)
        {
            rotation = worldRot;
            position = world;
            if (_parent is not null)
            {
                // Divides out the new parent's scale: a world scale of 6 under a parent of 2
                // stores 3. An axis where the parent's scale is 0 stores 0.
                var ps = _parent.lossyScale;
                _localScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
            }
            else _localScale = worldScale;
        }
        OnParentChanged();
        gameObject.RefreshActive();
    }

    internal virtual void OnParentChanged() { }

    /// <summary>Finds a descendant by a path of child names, "A/B".</summary>
    public Transform? Find(string path)
    {
        // For "A/B" the first pass takes "A" and moves start to 2, the second takes "B" and stops.
        // Each step enters the first live child of that name and does not go back to try a later
        // one. Inactive children match too.
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.children)
                if (!c.destroyed && part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public int GetSiblingIndex()
    {
        var list = _parent is null ? World.roots : _parent.children;
        return list.IndexOf(this);
    }

    /// <summary>
    /// The index counts positions after this transform has been taken out: in a, b, c, moving a to
    /// 1 gives b, a, c. Values out of range are clamped to the ends.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? World.roots : _parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>True when this is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }
}
