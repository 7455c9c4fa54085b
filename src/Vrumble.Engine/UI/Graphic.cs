using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Something an interface canvas draws: a colour, a rectangle and whether it takes the pointer.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    /// <summary>Tint set by a selectable's state (pressed, hover, disabled); multiplies <see cref="color"/>.</summary>
    internal Color stateTint = Color.white;
    /// <summary>Extra alpha (a toggle's check mark fading out).</summary>
    internal float fadeAlpha = 1f;

    public virtual Color color { get; set; } = Color.white;

    /// <summary>True: the pointer hits this graphic (even when fully transparent).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The canvas this graphic belongs to.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Tints the graphic at once (transitions are instant here).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        stateTint = useAlpha ? target : new Color(target.r, target.g, target.b, stateTint.a);

    /// <summary>Sets the extra alpha at once.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) => fadeAlpha = alpha;

    /// <summary>Marks cached layout for a rebuild.</summary>
    public virtual void SetAllDirty() { }

    internal Color FinalColor(float groupAlpha)
    {
        var c = color * stateTint;
        c.a *= groupAlpha * fadeAlpha;
        return c;
    }

    internal abstract void Draw(DrawList list, in UiDrawState state);

    /// <summary>True when the canvas point lies on the graphic.</summary>
    internal virtual bool HitTest(Vector2 canvasPoint)
    {
        var rt = rectTransform;
        if (rt is null) return false;
        var local = rt.InverseTransformPoint(new Vector3(canvasPoint, 0));
        return rt.rect.Contains(new Vector2(local.X, local.Y));
    }
}

/// <summary>Group alpha and the active clip rectangle (draw-list pixels) while walking a canvas.</summary>
internal readonly struct UiDrawState
{
    public readonly float alpha;
    public readonly bool clipped;
    public readonly Rect clip;

    public UiDrawState(float alpha, bool clipped, Rect clip)
    {
        this.alpha = alpha;
        this.clipped = clipped;
        this.clip = clip;
    }

    /// <summary>True when a draw-list rectangle can be seen on screen and inside the clip.</summary>
    public bool Visible(Rect r)
    {
        if (r.width <= 0f || r.height <= 0f) return false;
        if (!r.Overlaps(CanvasSystem.Screen)) return false;
        return !clipped || r.Overlaps(clip);
    }
}

/// <summary>Shows a sprite (or a plain rectangle of its colour without one).</summary>
public sealed class Image : Graphic, ISpriteTarget
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }

    public Sprite? sprite { get; set; }

    /// <summary>Shown instead of <see cref="sprite"/> when set (sprite-swap transitions use it).</summary>
    public Sprite? overrideSprite { get => _override ?? sprite; set => _override = value; }
    private Sprite? _override;

    public Type type { get; set; } = Type.Simple;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Nine-slice border in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; set; }

    /// <summary>Larger values draw the sliced border smaller.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public bool fillCenter { get; set; } = true;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 = left or bottom, 1 = right or top.</summary>
    public int fillOrigin { get; set; }

    private float _fillAmount = 1f;

    /// <summary>Visible share for filled images, 0…1.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }

    /// <summary>Resizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = overrideSprite;
        if (s is null || rectTransform is not { } rt) return;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, s.rect.width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, s.rect.height);
    }

    internal override void Draw(DrawList list, in UiDrawState state)
    {
        var rt = rectTransform;
        if (rt is null) return;
        var c = FinalColor(state.alpha);
        if (c.a <= 0f) return;
        var s = overrideSprite;
        if (s is not null && s.texture.destroyed) return;
        var dest = CanvasSystem.ToDraw(rt.worldRect);
        if (!state.Visible(dest)) return;
        float rot = rt.rotation;
        if (s is not null && type == Type.Simple && MathF.Abs(rot % 360f) > 0.001f)
        {
            DrawRotated(list, rt, s, c, rot);
            return;
        }
        var src = s?.rect ?? default;
        if (s is not null && preserveAspect && (type == Type.Simple || type == Type.Filled) && src.width > 0 && src.height > 0)
            dest = CanvasSystem.FitAspect(dest, src.width / src.height);
        if (type == Type.Sliced && s is not null && border != Vector4.Zero)
        {
            DrawSliced(list, s, dest, c);
            return;
        }
        if (type == Type.Filled)
        {
            if (_fillAmount <= 0f) return;
            Fill(ref dest, ref src);
        }
        if (s is null) list.Rectangle(dest, c);
        else list.Texture(s.texture, src, dest, Vector2.Zero, 0f, c);
    }

    private void DrawRotated(DrawList list, RectTransform rt, Sprite s, Color c, float rot)
    {
        var size = rt.rect.size;
        var scale = rt.lossyScale;
        float w = size.X * MathF.Abs(scale.X), h = size.Y * MathF.Abs(scale.Y);
        var p = rt.position;
        var at = CanvasSystem.ToDraw(new Vector2(p.X, p.Y));
        var origin = new Vector2(rt.pivot.X * w, (1f - rt.pivot.Y) * h);
        list.Texture(s.texture, s.rect, new Rect(at.X, at.Y, w, h), origin, -rot, c);
    }

    private void Fill(ref Rect dest, ref Rect src)
    {
        float f = _fillAmount;
        if (f >= 1f) return;
        if (fillMethod == FillMethod.Horizontal)
        {
            float cut = dest.width * (1f - f), srcCut = src.width * (1f - f);
            if (fillOrigin == 1) { dest.x += cut; src.x += srcCut; }
            dest.width -= cut;
            src.width -= srcCut;
        }
        else
        {
            // Draw-list y runs down: filling from the bottom keeps the lower part.
            float cut = dest.height * (1f - f), srcCut = src.height * (1f - f);
            if (fillOrigin == 0) { dest.y += cut; src.y += srcCut; }
            dest.height -= cut;
            src.height -= srcCut;
        }
    }

    private void DrawSliced(DrawList list, Sprite s, Rect dest, Color c)
    {
        var sr = s.rect;
        float k = pixelsPerUnitMultiplier > 0f ? 1f / pixelsPerUnitMultiplier : 1f;
        // Source borders (y down: top first), and the drawn borders shrunk to fit a small rectangle.
        float sl = border.X, sb = border.Y, srr = border.Z, st = border.W;
        float dl = sl * k, dr = srr * k, dt = st * k, db = sb * k;
        if (dl + dr > dest.width && dl + dr > 0f) { float f = dest.width / (dl + dr); dl *= f; dr *= f; }
        if (dt + db > dest.height && dt + db > 0f) { float f = dest.height / (dt + db); dt *= f; db *= f; }
        Span<float> sx = stackalloc float[] { sr.x, sr.x + sl, sr.xMax - srr, sr.xMax };
        Span<float> sy = stackalloc float[] { sr.y, sr.y + st, sr.yMax - sb, sr.yMax };
        Span<float> dx = stackalloc float[] { dest.x, dest.x + dl, dest.xMax - dr, dest.xMax };
        Span<float> dy = stackalloc float[] { dest.y, dest.y + dt, dest.yMax - db, dest.yMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                float sw = sx[col + 1] - sx[col], sh = sy[row + 1] - sy[row];
                if (w <= 0f || h <= 0f || sw <= 0f || sh <= 0f) continue;
                list.Texture(s.texture, new Rect(sx[col], sy[row], sw, sh), new Rect(dx[col], dy[row], w, h), Vector2.Zero, 0f, c);
            }
    }
}

/// <summary>Shows a whole texture, or a part of it by <see cref="uvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, in 0…1 (y up).</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    internal override void Draw(DrawList list, in UiDrawState state)
    {
        var rt = rectTransform;
        if (rt is null) return;
        var c = FinalColor(state.alpha);
        if (c.a <= 0f) return;
        var dest = CanvasSystem.ToDraw(rt.worldRect);
        if (!state.Visible(dest)) return;
        var t = texture;
        if (t is null) { list.Rectangle(dest, c); return; }
        if (t.destroyed) return;
        var uv = uvRect;
        var src = new Rect(uv.x * t.width, (1f - uv.y - uv.height) * t.height, uv.width * t.width, uv.height * t.height);
        list.Texture(t, src, dest, Vector2.Zero, 0f, c);
    }
}
