using System.Numerics;

namespace Vrumble.Engine;

/// <summary>The orthographic world camera: <see cref="orthographicSize"/> is half the visible height in units.</summary>
public sealed class Camera : Behaviour
{
    private static Camera? _main;

    public float orthographicSize { get; set; } = 5f;
    public Color backgroundColor { get; set; } = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The enabled camera tagged "MainCamera", or the first enabled one.</summary>
    public static Camera? main
    {
        get
        {
            if (_main is not null && _main.isActiveAndEnabled) return _main;
            _main = null;
            return null;
        }
    }

    protected override void OnEnable()
    {
        if (_main is null || tag == "MainCamera") _main = this;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(_main, this)) _main = null;
    }

    internal CameraView View
    {
        get
        {
            var p = transform.position;
            return new CameraView(new Vector2(p.X, p.Y), Graphics.ReferenceHeight * 0.5f / orthographicSize);
        }
    }

    /// <summary>World point to screen point (reference pixels, y up from the bottom).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = View.WorldToReference(world);
        return new Vector3(r.X, Graphics.ReferenceHeight - r.Y, world.Z);
    }

    /// <summary>Screen point (reference pixels, y up) to world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = View;
        float x = v.center.X + (screen.X - Graphics.ReferenceWidth * 0.5f) / v.pixelsPerUnit;
        float y = v.center.Y + (screen.Y - Graphics.ReferenceHeight * 0.5f) / v.pixelsPerUnit;
        return new Vector3(x, y, screen.Z);
    }

    internal static void Reset() => _main = null;
}

/// <summary>How world units map to reference pixels for one frame.</summary>
public readonly struct CameraView
{
    public readonly Vector2 center;
    public readonly float pixelsPerUnit;

    public CameraView(Vector2 center, float pixelsPerUnit)
    {
        this.center = center;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>World to reference pixels, y down from the top.</summary>
    public Vector2 WorldToReference(Vector3 world) =>
        new(Graphics.ReferenceWidth * 0.5f + (world.X - center.X) * pixelsPerUnit,
            Graphics.ReferenceHeight * 0.5f - (world.Y - center.Y) * pixelsPerUnit);

    public bool Overlaps(float x, float y, float w, float h) =>
        x < Graphics.ReferenceWidth && x + w > 0 && y < Graphics.ReferenceHeight && y + h > 0;

    public static CameraView Default => new(Vector2.Zero, Graphics.PixelsPerUnit);
}
