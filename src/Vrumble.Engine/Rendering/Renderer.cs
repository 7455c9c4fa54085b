using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Something drawn in the world. Lower sorting orders are drawn first; ties keep creation order.</summary>
public abstract class Renderer : Component
{
    private static int _nextSerial;
    internal int serial = Interlocked.Increment(ref _nextSerial);

    public bool enabled { get; set; } = true;

    /// <summary>Draw order among world renderers.</summary>
    public int sortingOrder { get; set; }

    /// <summary>True when enabled on an active object.</summary>
    public bool isVisible => enabled && !destroyed && gameObject.activeCached;

    internal override void OnAttached() => RenderPass.Register(this);

    internal override void OnDetached() => RenderPass.Unregister(this);

    internal abstract void Draw(DrawList list, in CameraView view);
}

/// <summary>Draws a sprite at the object's position, scale and rotation.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    internal override void Draw(DrawList list, in CameraView view)
    {
        var s = sprite;
        if (s is null || s.texture.destroyed || color.a <= 0f) return;
        var t = transform;
        var pos = t.position;
        var scale = t.lossyScale;
        float w = s.rect.width / s.pixelsPerUnit * MathF.Abs(scale.X) * view.pixelsPerUnit;
        float h = s.rect.height / s.pixelsPerUnit * MathF.Abs(scale.Y) * view.pixelsPerUnit;
        if (w <= 0f || h <= 0f) return;
        bool fx = flipX ^ (scale.X < 0), fy = flipY ^ (scale.Y < 0);
        var src = s.rect;
        if (fx) src.width = -src.width;
        if (fy) src.height = -src.height;
        var screen = view.WorldToReference(pos);
        float px = fx ? 1f - s.pivot.X : s.pivot.X;
        float py = fy ? s.pivot.Y : 1f - s.pivot.Y;
        var origin = new Vector2(px * w, py * h);
        float rot = -t.rotation;
        if (rot == 0f && !view.Overlaps(screen.X - origin.X, screen.Y - origin.Y, w, h)) return;
        list.Texture(s.texture, src, new Rect(screen.X, screen.Y, w, h), origin, rot, color);
    }
}

/// <summary>Draws its material's texture repeated across the screen over the material's band (scrolling layers).</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;

    /// <summary>The renderer's own material (shared with whoever assigned it).</summary>
    public Material? material { get => _material; set => _material = value; }

    public Material? sharedMaterial { get => _material; set => _material = value; }

    /// <summary>Replaces the materials; only the first is drawn.</summary>
    public Material[] materials
    {
        get => _material is null ? Array.Empty<Material>() : new[] { _material };
        set => _material = value.Length > 0 ? value[0] : null;
    }

    internal override void Draw(DrawList list, in CameraView view)
    {
        var m = _material;
        var tex = m?.mainTexture;
        if (m is null || tex is null || tex.destroyed || tex.height == 0 || m.bandHeight <= 0f) return;
        float scale = m.bandHeight / tex.height;
        float srcW = Graphics.ReferenceWidth / scale;
        var off = m.mainTextureOffset;
        float sx = (off.X - MathF.Floor(off.X)) * tex.width;
        float sy = (off.Y - MathF.Floor(off.Y)) * tex.height;
        list.Texture(tex, new Rect(sx, sy, srcW, tex.height), new Rect(0, m.bandTop, Graphics.ReferenceWidth, m.bandHeight), Vector2.Zero, 0f, m.color);
    }
}
