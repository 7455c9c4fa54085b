using System.Numerics;

namespace Vrumble.Engine;

/// <summary>What a frame draws, in reference pixels (1920×1080, y down). Built by the engine, executed by the host.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[512];

    public int Count { get; private set; }

    /// <summary>Background colour behind everything.</summary>
    public Color clearColor = new(0.08f, 0.09f, 0.12f, 1f);

    public ref readonly DrawCommand this[int i] => ref _items[i];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    private ref DrawCommand Next()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }

    /// <summary>
    /// A texture rectangle (<paramref name="source"/> in texture pixels, y down; a negative width or height flips)
    /// drawn at the size of <paramref name="dest"/>. The point <paramref name="origin"/> (pixels from the drawn
    /// picture's top-left corner) lands on dest's x, y, and the picture turns clockwise by <paramref name="rotation"/>
    /// degrees about it.
    /// </summary>
    public void Texture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotation, Color tint, string? label = null)
    {
        ref var c = ref Next();
        c.kind = DrawKind.Texture;
        c.texture = texture;
        c.source = source;
        c.dest = dest;
        c.origin = origin;
        c.rotation = rotation;
        c.color = tint;
        c.text = label;
    }

    /// <summary>A filled rectangle.</summary>
    public void Rectangle(Rect dest, Color color)
    {
        ref var c = ref Next();
        c.kind = DrawKind.Rectangle;
        c.dest = dest;
        c.color = color;
    }

    /// <summary>A rectangle outline.</summary>
    public void RectangleLines(Rect dest, float thickness, Color color)
    {
        ref var c = ref Next();
        c.kind = DrawKind.RectangleLines;
        c.dest = dest;
        c.rotation = thickness;
        c.color = color;
    }

    /// <summary>One line of text with its left edge and top at <paramref name="position"/>.</summary>
    public void Text(Font font, string text, int start, int length, Vector2 position, float size, float spacing, Color color)
    {
        ref var c = ref Next();
        c.kind = DrawKind.Text;
        c.font = font;
        c.text = text;
        c.textStart = start;
        c.textLength = length;
        c.dest = new Rect(position.X, position.Y, 0, size);
        c.rotation = spacing;
        c.color = color;
    }

    /// <summary>Clips what follows to a rectangle (within any enclosing clip) until the matching <see cref="EndClip"/>.</summary>
    public void BeginClip(Rect area)
    {
        ref var c = ref Next();
        c.kind = DrawKind.BeginClip;
        c.dest = area;
    }

    /// <summary>Ends the innermost clip; the enclosing one applies again.</summary>
    public void EndClip()
    {
        ref var c = ref Next();
        c.kind = DrawKind.EndClip;
    }
}

public enum DrawKind { Texture, Rectangle, RectangleLines, Text, BeginClip, EndClip }

/// <summary>One draw command.</summary>
public struct DrawCommand
{
    public DrawKind kind;
    public Texture2D? texture;
    public Font? font;
    public string? text;
    public int textStart, textLength;
    public Rect source;
    public Rect dest;
    public Vector2 origin;
    /// <summary>Degrees for textures; spacing for text; thickness for outlines.</summary>
    public float rotation;
    public Color color;

    public readonly ReadOnlySpan<char> TextSpan => text is null ? default : text.AsSpan(textStart, textLength);
}
