using System.Globalization;
using System.Text;

namespace Vrumble.Engine;

/// <summary>
/// A draw list as plain text, one command a line, so two frames can be compared by eye or by diff. Numbers are
/// rounded to hundredths and colours written as bytes, so the text holds what a player could see and no more.
/// </summary>
public static class DrawListText
{
    /// <summary>The whole list: the clear colour first, then each command in drawing order.</summary>
    public static string Format(DrawList list)
    {
        var s = new StringBuilder();
        s.Append("clear ").Append(Hex(list.clearColor)).Append('\n');
        int depth = 0;
        foreach (ref readonly var c in list.Items)
        {
            if (c.kind == DrawKind.EndClip && depth > 0) depth--;
            s.Append(' ', depth * 2);
            switch (c.kind)
            {
                case DrawKind.Texture:
                    s.Append("texture ").Append(TextureName(c.texture));
                    if (!string.IsNullOrEmpty(c.text)) s.Append(" [").Append(c.text).Append(']');
                    s.Append(" src ").Append(Box(c.source)).Append(" dest ").Append(Box(c.dest));
                    if (c.origin != default) s.Append(" origin ").Append(N(c.origin.X)).Append(',').Append(N(c.origin.Y));
                    if (N(c.rotation) != "0") s.Append(" rot ").Append(N(c.rotation));
                    s.Append(' ').Append(Hex(c.color));
                    break;
                case DrawKind.Rectangle:
                    s.Append("rect ").Append(Box(c.dest)).Append(' ').Append(Hex(c.color));
                    break;
                case DrawKind.RectangleLines:
                    s.Append("outline ").Append(Box(c.dest)).Append(" width ").Append(N(c.rotation)).Append(' ').Append(Hex(c.color));
                    break;
                case DrawKind.Text:
                    s.Append("text \"").Append(Escape(c.TextSpan)).Append("\" at ").Append(N(c.dest.x)).Append(',').Append(N(c.dest.y))
                        .Append(" size ").Append(N(c.dest.height));
                    if (N(c.rotation) != "0") s.Append(" spacing ").Append(N(c.rotation));
                    s.Append(' ').Append(Hex(c.color));
                    // The font by name: its path is where this machine keeps the assets.
                    if (c.font is { } f) s.Append(' ').Append(f.name);
                    break;
                case DrawKind.BeginClip:
                    s.Append("clip ").Append(Box(c.dest));
                    depth++;
                    break;
                case DrawKind.EndClip:
                    s.Append("end clip");
                    break;
            }
            s.Append('\n');
        }
        return s.ToString();
    }

    private static string TextureName(Texture2D? t) =>
        t is null ? "(none)" : t.path.Length > 0 ? t.path : t.name.Length > 0 ? t.name : "(unnamed)";

    private static string Box(Rect r) => $"{N(r.x)},{N(r.y)} {N(r.width)}x{N(r.height)}";

    /// <summary>Hundredths, invariant, without a minus on a zero.</summary>
    private static string N(float v)
    {
        double d = Math.Round(v, 2, MidpointRounding.AwayFromZero);
        if (d == 0) d = 0;
        return d.ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static string Hex(Color c) =>
        $"#{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}{Byte(c.a):X2}";

    private static int Byte(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);

    private static string Escape(ReadOnlySpan<char> text)
    {
        var s = new StringBuilder(text.Length);
        foreach (var ch in text)
            s.Append(ch switch { '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => ch.ToString() });
        return s.ToString();
    }
}
