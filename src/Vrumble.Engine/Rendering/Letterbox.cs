using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// Where the 1920×1080 reference picture sits in a window: scaled to fit, centred, bars on the long side.
/// Window coordinates are pixels from the top-left corner, y down.
/// </summary>
public readonly struct Letterbox
{
    public readonly float scale;
    public readonly float x, y, width, height;

    private Letterbox(float scale, float x, float y)
    {
        this.scale = scale;
        this.x = x;
        this.y = y;
        width = Graphics.ReferenceWidth * scale;
        height = Graphics.ReferenceHeight * scale;
    }

    /// <summary>The picture's place in a window of the given size.</summary>
    public static Letterbox For(float windowWidth, float windowHeight)
    {
        float s = MathF.Min(windowWidth / Graphics.ReferenceWidth, windowHeight / Graphics.ReferenceHeight);
        if (!(s > 0f)) s = 1e-6f;
        return new Letterbox(s, (windowWidth - Graphics.ReferenceWidth * s) * 0.5f, (windowHeight - Graphics.ReferenceHeight * s) * 0.5f);
    }

    /// <summary>A window point to a reference point with y up (the space of <see cref="Input.mousePosition"/>).</summary>
    public Vector2 WindowToReference(Vector2 window) =>
        new((window.X - x) / scale, Graphics.ReferenceHeight - (window.Y - y) / scale);

    /// <summary>A reference rectangle (y down) to window pixels, y down.</summary>
    public Rect ReferenceToWindow(Rect r) => new(x + r.x * scale, y + r.y * scale, r.width * scale, r.height * scale);

    /// <summary>The picture area in whole window pixels (for scissors).</summary>
    public (int x, int y, int width, int height) PixelArea() => Snap(new Rect(x, y, width, height));

    /// <summary>A window rectangle in whole pixels, each edge rounded to the nearest pixel.</summary>
    public static (int x, int y, int width, int height) Snap(Rect r)
    {
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y);
        int x1 = (int)MathF.Round(r.x + r.width), y1 = (int)MathF.Round(r.y + r.height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
