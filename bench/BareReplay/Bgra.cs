using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// Pictures and a render target in the byte order the software rasteriser's fast path wants (B8G8R8A8), through the
/// few GL entry points raylib does not offer.
/// </summary>
static unsafe class Bgra
{
    const string L = "libGL.so.1";
    // The unsized internal format: only then does the driver keep the bytes in the order given (B8G8R8A8); a sized
    // GL_RGBA8 gets R8G8B8A8 whatever the upload's order, and the fast path never runs.
    const uint Texture2D = 0x0DE1, Rgba = 0x1908, BgraFormat = 0x80E1, UnsignedByte = 0x1401;
    const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorAttachment0 = 0x8CE0;
    [DllImport(L)] static extern void glGenTextures(int n, uint* t);
    [DllImport(L)] static extern void glBindTexture(uint target, uint t);
    [DllImport(L)] static extern void glTexImage2D(uint target, int level, int ifmt, int w, int h, int border, uint fmt, uint type, void* data);
    [DllImport(L)] static extern void glTexParameteri(uint target, uint pname, int v);
    [DllImport(L)] static extern void glGenFramebuffers(int n, uint* f);
    [DllImport(L)] static extern void glBindFramebuffer(uint target, uint f);
    [DllImport(L)] static extern void glFramebufferTexture2D(uint target, uint att, uint textarget, uint tex, int level);
    [DllImport(L)] static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(L)] static extern void glBlitFramebuffer(int a, int b, int c, int d, int e, int f, int g, int h, uint mask, uint filter);
    [DllImport(L)] static extern void glDisable(uint cap);
    [DllImport(L)] static extern void glClipControl(uint origin, uint depth);
    const uint LowerLeft = 0x8CA1, UpperLeft = 0x8CA2, NegativeOneToOne = 0x935E;

    /// <summary>A picture as B8G8R8A8; with a tone (lift r, g, b, dim) its texels carry it, as the game's toned copies do.</summary>
    public static Texture2D Upload(string file, bool repeat, System.Numerics.Vector4? tone = null)
    {
        var img = LoadImage(file);
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int n = img.Width * img.Height;
        var p = (byte*)img.Data;
        for (int i = 0; i < n; i++, p += 4) (p[0], p[2]) = (p[2], p[0]);
        if (tone is { } t0)
        {
            // In float and rounded to the nearest step, as the tone shader's output is; alpha kept.
            byte Step(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
            float keep = 1f - t0.W;
            p = (byte*)img.Data;
            for (int i = 0; i < n; i++, p += 4)
            {
                p[0] = Step(p[0] / 255f * keep + t0.Z);
                p[1] = Step(p[1] / 255f * keep + t0.Y);
                p[2] = Step(p[2] / 255f * keep + t0.X);
            }
        }
        uint id;
        glGenTextures(1, &id);
        glBindTexture(Texture2D, id);
        // A plain minifying filter before the upload: with the default (mipmapped) one the driver allocates a whole
        // mipmap chain, and a texture with more than one level never takes the fast path.
        glTexParameteri(Texture2D, 0x2801, 0x2601);
        glTexImage2D(Texture2D, 0, (int)Rgba, img.Width, img.Height, 0, BgraFormat, UnsignedByte, img.Data);
        glBindTexture(Texture2D, 0);
        var t = new Texture2D { Id = id, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        UnloadImage(img);
        SetTextureFilter(t, TextureFilter.Bilinear);
        SetTextureWrap(t, TextureWrap.Clamp);
        if (repeat) Rlgl.TextureParameters(t.Id, 0x2802, 0x2901);
        return t;
    }

    /// <summary>A texture's pixels uploaded again as a fresh B8G8R8A8 picture of one level, sampled nearest.</summary>
    public static Texture2D Reupload(Texture2D from)
    {
        var img = LoadImageFromTexture(from);
        int n = img.Width * img.Height;
        var p = (byte*)img.Data;
        for (int i = 0; i < n; i++, p += 4) (p[0], p[2]) = (p[2], p[0]);
        uint id;
        glGenTextures(1, &id);
        glBindTexture(Texture2D, id);
        glTexParameteri(Texture2D, 0x2801, 0x2600);
        glTexParameteri(Texture2D, 0x2800, 0x2600);
        glTexImage2D(Texture2D, 0, (int)Rgba, img.Width, img.Height, 0, BgraFormat, UnsignedByte, img.Data);
        glBindTexture(Texture2D, 0);
        UnloadImage(img);
        return new Texture2D { Id = id, Width = from.Width, Height = from.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>A colour texture and nothing else: no depth or stencil buffer, which would turn the fast path off.</summary>
    public static RenderTexture2D DepthlessTarget(int w, int h)
    {
        uint tex, fbo;
        glGenTextures(1, &tex);
        glBindTexture(Texture2D, tex);
        glTexParameteri(Texture2D, 0x2801, 0x2600);
        glTexParameteri(Texture2D, 0x2800, 0x2600);
        glTexImage2D(Texture2D, 0, (int)Rgba, w, h, 0, BgraFormat, UnsignedByte, null);
        glBindTexture(Texture2D, 0);
        glGenFramebuffers(1, &fbo);
        glBindFramebuffer(Framebuffer, fbo);
        glFramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, tex, 0);
        if (glCheckFramebufferStatus(Framebuffer) != 0x8CD5) Console.Error.WriteLine("the BGRA target is incomplete");
        glBindFramebuffer(Framebuffer, 0);
        var t = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = fbo, Texture = t };
    }

    /// <summary>
    /// Draws into the target with its origin at the top, as the window's own buffer is: its rows then lie in memory in
    /// the window's order, putting it on the window is a plain copy rather than a flipping draw, and edges on pixel
    /// centres fall on the same side of the fill rule as in the window.
    /// </summary>
    public static void Begin(RenderTexture2D t)
    {
        BeginTextureMode(t);
        glClipControl(UpperLeft, NegativeOneToOne);
    }

    /// <summary>Ends drawing into a target begun with <see cref="Begin"/> without showing it.</summary>
    public static void End()
    {
        EndTextureMode();
        glClipControl(LowerLeft, NegativeOneToOne);
    }

    /// <summary>A scissor in window pixels (y down from the top), which in the target are GL's own rows.</summary>
    public static void Scissor(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>Ends drawing into the target and copies it onto the window's buffer.</summary>
    public static void Present(RenderTexture2D t)
    {
        int w = t.Texture.Width, h = t.Texture.Height;
        EndTextureMode();
        glClipControl(LowerLeft, NegativeOneToOne);
        glDisable(0x0C11);
        glBindFramebuffer(ReadFramebuffer, t.Id);
        glBindFramebuffer(DrawFramebuffer, 0);
        // Read bottom up: the window's buffer is stored top row first in GL's terms, so the two orders agree.
        glBlitFramebuffer(0, h, w, 0, 0, 0, w, h, 0x4000, 0x2600);
        glBindFramebuffer(Framebuffer, 0);
    }
}
