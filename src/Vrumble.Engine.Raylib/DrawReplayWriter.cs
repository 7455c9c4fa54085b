using System.Globalization;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// Records one frame's raylib calls as text lines: the window size, each picture and font file once, then the calls
/// in order (clear, scissors, blending, shaders, pictures, rectangles, glyphs, letterbox bars), in window or reference pixels
/// exactly as they were made.
/// </summary>
internal sealed class DrawReplayWriter : IDisposable
{
    private readonly StreamWriter _w;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public DrawReplayWriter(string path, int width, int height, int[] codepoints, int atlasSize)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _w = new StreamWriter(path) { NewLine = "\n" };
        Line($"window {width} {height}");
        Line($"atlas {atlasSize} {string.Join(' ', codepoints)}");
    }

    private void Line(FormattableString s) => _w.WriteLine(s.ToString(CultureInfo.InvariantCulture));

    private int Id(object key, Action<int> declare)
    {
        if (_ids.TryGetValue(key, out int id)) return id;
        id = _ids.Count;
        _ids[key] = id;
        declare(id);
        return id;
    }

    /// <summary>Where the frame is drawn (the fast B8G8R8A8 target, its pictures B8G8R8A8, or the window) and its letterbox.</summary>
    public void Frame(Letterbox box, bool bgraTarget)
    {
        Line($"target {(bgraTarget ? "bgra" : "window")}");
        Line($"camera {box.x} {box.y} {box.scale}");
    }

    public void Clear(RlColor c) => Line($"clear {C(c)}");

    public void Scissor(int x, int y, int w, int h) => Line($"scissor {x} {y} {w} {h}");

    public void EndScissor() => Line($"endscissor");

    public void Blend(bool on) => Line($"blend {(on ? 1 : 0)}");

    /// <summary>A folded shade's colour change for what follows (all zero: none).</summary>
    public void Tone(Tone t) => Line($"tone {t.liftR} {t.liftG} {t.liftB} {t.dim}");

    /// <summary>Whether what follows is drawn with the texel-only shader (white-tinted pictures) or the tinted one.</summary>
    public void Plain(bool on) => Line($"plain {(on ? 1 : 0)}");

    /// <summary>Whether what follows goes through the shaders kept off the fast path (linearly interpolated outputs).</summary>
    public void Away(bool on) => Line($"away {(on ? 1 : 0)}");

    private readonly HashSet<int> _point = new();

    public void Texture(Texture2D t, string file, bool point, Rect source, Rect dest, System.Numerics.Vector2 origin, float rotation, Color color)
    {
        if (file.Length == 0) return;
        int id = Id(t, i => Line($"texture {i} {(t.wrapRepeat ? 1 : 0)} {file}"));
        Draw(id, point, source, dest, origin, rotation, color);
    }

    /// <summary>A picture drawn from its copy with a tone already in the texels (declared once, after the picture).</summary>
    public void TonedTexture(object copy, Texture2D t, string file, bool point, Rect source, Rect dest, System.Numerics.Vector2 origin, float rotation, Color color, Tone tone)
    {
        if (file.Length == 0) return;
        int of = Id(t, i => Line($"texture {i} {(t.wrapRepeat ? 1 : 0)} {file}"));
        int id = Id(copy, i => Line($"toned {i} {of} {tone.liftR} {tone.liftG} {tone.liftB} {tone.dim}"));
        Draw(id, point, source, dest, origin, rotation, color);
    }

    /// <summary>
    /// A call drawn from its copy on a page of copies: the page and the copy declared once (how the copy was drawn into
    /// it: slot, camera, picture, sampling, shader, tone and the call), then the copy's rectangle drawn 1:1.
    /// </summary>
    public void DrawnCopy(RaylibGraphics.DrawnCopy e, RaylibGraphics.DrawnPage page, Texture2D t, string file, Rect source, Rect dest)
    {
        if (file.Length == 0) return;
        int of = Id(t, i => Line($"texture {i} {(t.wrapRepeat ? 1 : 0)} {file}"));
        int pid = Id(page, i => Line($"page {i} {page.texture.Width} {page.texture.Height}"));
        Id(e, _ =>
        {
            var k = e.key;
            float camX = e.boxX - e.wholeX + (e.x - e.left), camY = e.boxY - e.wholeY + (e.y - e.top);
            var d = e.dest;
            Line($"copy {pid} {e.x} {e.y} {e.w} {e.h} {camX} {camY} {k.scale} {of} {(k.point ? 1 : 0)} {(k.plain ? 1 : 0)} {k.tone.liftR} {k.tone.liftG} {k.tone.liftB} {k.tone.dim} {k.source.x} {k.source.y} {k.source.width} {k.source.height} {d.x} {d.y} {d.width} {d.height} {k.origin.X} {k.origin.Y} {k.rotation} {k.tint & 0xff} {(k.tint >> 8) & 0xff} {(k.tint >> 16) & 0xff} {k.tint >> 24}");
        });
        Draw(pid, true, source, dest, System.Numerics.Vector2.Zero, 0f, Color.white);
    }

    private void Draw(int id, bool point, Rect source, Rect dest, System.Numerics.Vector2 origin, float rotation, Color color)
    {
        // Pictures load with blended sampling; each change is written where it happens.
        if (point ? _point.Add(id) : _point.Remove(id)) Line($"filter {id} {(point ? 1 : 0)}");
        Line($"t {id} {source.x} {source.y} {source.width} {source.height} {dest.x} {dest.y} {dest.width} {dest.height} {origin.X} {origin.Y} {rotation} {C(color)}");
    }

    public void Rectangle(RlRectangle r, RlColor c) => Line($"r {r.X} {r.Y} {r.Width} {r.Height} {C(c)}");

    public void Lines(RlRectangle r, float thickness, RlColor c) => Line($"l {r.X} {r.Y} {r.Width} {r.Height} {thickness} {C(c)}");

    public void Glyph(Font font, string file, char ch, float x, float y, float size, RlColor c)
    {
        int id = Id(font, i => Line($"font {i} {file}"));
        Line($"g {id} {(int)ch} {x} {y} {size} {C(c)}");
    }

    public void Bar(int x, int y, int w, int h) => Line($"bar {x} {y} {w} {h}");

    private static string C(RlColor c) => $"{c.R} {c.G} {c.B} {c.A}";

    private static string C(Color c) => C(new RlColor((byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f)));

    public void Dispose() => _w.Dispose();
}
