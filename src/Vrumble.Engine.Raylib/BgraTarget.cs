using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Vrumble.Engine.Backends.Raylib;

/// <summary>
/// The software rasteriser's fast path for axis-aligned pictures: it runs only into a colour buffer without depth or
/// stencil, stored B8G8R8A8, sampling B8G8R8A8 pictures. raylib's window always has a depth buffer, so frames are drawn
/// into a target like that and copied onto the window. Drawn with its origin at the top (as the window's buffer is),
/// its rows lie in memory in the window's order and the copy is a plain one, not a flipping draw; and edges that land
/// on pixel centres fall on the same side of the fill rule as in the window. A few GL entry points raylib lacks.
/// </summary>
internal static unsafe class BgraTarget
{
    private const string Gl = "libGL.so.1";
    // The unsized internal format: only with it does the driver keep the bytes in the order given (B8G8R8A8); a sized
    // GL_RGBA8 gets R8G8B8A8 whatever the upload's order, and the fast path never runs.
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, Nearest = 0x2600, Linear = 0x2601;
    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorAttachment0 = 0x8CE0;
    private const uint FramebufferComplete = 0x8CD5, ScissorTest = 0x0C11, ColorBufferBit = 0x4000, Renderer = 0x1F01;
    private const uint LowerLeft = 0x8CA1, UpperLeft = 0x8CA2, NegativeOneToOne = 0x935E;

    [DllImport(Gl)] private static extern nint glGetString(uint name);
    [DllImport(Gl)] private static extern void glGenTextures(int n, uint* ids);
    [DllImport(Gl)] private static extern void glDeleteTextures(int n, uint* ids);
    [DllImport(Gl)] private static extern void glBindTexture(uint target, uint id);
    [DllImport(Gl)] private static extern void glTexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data);
    [DllImport(Gl)] private static extern void glTexSubImage2D(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* data);
    [DllImport(Gl)] private static extern void glReadPixels(int x, int y, int w, int h, uint format, uint type, void* data);
    [DllImport(Gl)] private static extern void glGetTexImage(uint target, int level, uint format, uint type, void* data);
    [DllImport(Gl)] private static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport(Gl)] private static extern void glGenFramebuffers(int n, uint* ids);
    [DllImport(Gl)] private static extern void glDeleteFramebuffers(int n, uint* ids);
    [DllImport(Gl)] private static extern void glBindFramebuffer(uint target, uint id);
    [DllImport(Gl)] private static extern void glFramebufferTexture2D(uint target, uint attachment, uint textureTarget, uint id, int level);
    [DllImport(Gl)] private static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(Gl)] private static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
    [DllImport(Gl)] private static extern void glDisable(uint cap);
    [DllImport(Gl)] private static extern void glClipControl(uint origin, uint depth);

    /// <summary>Whether GL draws in the software rasteriser that has the fast path (false where there is no libGL).</summary>
    public static bool SoftwareRasteriser()
    {
        try
        {
            var name = Marshal.PtrToStringAnsi(glGetString(Renderer));
            return name is not null && name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase);
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>Swaps red and blue of 8-bit RGBA pixels in place: the bytes of B8G8R8A8.</summary>
    public static void SwapRedBlue(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4) (rgba[i], rgba[i + 2]) = (rgba[i + 2], rgba[i]);
    }

    /// <summary>Uploads B8G8R8A8 pixels as a picture of one level (a mipmapped filter at upload would allocate a chain, and the fast path takes no texture with more than one level).</summary>
    public static RlTexture Upload(void* bgra, int w, int h) => NewTexture(w, h, Linear, bgra);

    /// <summary>A B8G8R8A8 texture of one level, its filter set before the upload.</summary>
    private static RlTexture NewTexture(int w, int h, uint filter, void* bgra)
    {
        uint id;
        glGenTextures(1, &id);
        glBindTexture(Texture2D, id);
        glTexParameteri(Texture2D, MinFilter, (int)filter);
        glTexParameteri(Texture2D, MagFilter, (int)filter);
        glTexImage2D(Texture2D, 0, (int)Rgba, w, h, 0, Bgra, UnsignedByte, bgra);
        glBindTexture(Texture2D, 0);
        return new RlTexture { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>An empty B8G8R8A8 picture of one level, sampled nearest: filled a part at a time by <see cref="CopyPart"/>.</summary>
    public static RlTexture Blank(int w, int h) => NewTexture(w, h, Nearest, null);

    /// <summary>
    /// Copies a rectangle of a target into the same place of a picture. The software rasteriser samples a texture
    /// that has been drawn into well off its fast path, so what is drawn goes into a picture that never is.
    /// </summary>
    public static void CopyPart(RenderTexture2D from, RlTexture to, int x, int y, int w, int h, byte[] buffer)
    {
        glBindFramebuffer(ReadFramebuffer, from.Id);
        fixed (byte* p = buffer)
        {
            glReadPixels(x, y, w, h, Bgra, UnsignedByte, p);
            glBindTexture(Texture2D, to.Id);
            glTexSubImage2D(Texture2D, 0, x, y, w, h, Bgra, UnsignedByte, p);
        }
        glBindTexture(Texture2D, 0);
        glBindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>A picture's B8G8R8A8 texels read back from the GPU.</summary>
    public static byte[] ReadBack(RlTexture tex)
    {
        var pixels = new byte[tex.Width * tex.Height * 4];
        ReadBack(tex, pixels);
        return pixels;
    }

    /// <summary>Reads a picture's B8G8R8A8 texels back into a buffer of its size.</summary>
    public static void ReadBack(RlTexture tex, byte[] pixels)
    {
        glBindTexture(Texture2D, tex.Id);
        fixed (byte* p = pixels) glGetTexImage(Texture2D, 0, Bgra, UnsignedByte, p);
        glBindTexture(Texture2D, 0);
    }

    /// <summary>A colour texture alone (no depth, no stencil) as a render target; none when the driver refuses it.</summary>
    public static RenderTexture2D? Create(int w, int h)
    {
        var tex = NewTexture(w, h, Nearest, null);
        uint fbo;
        glGenFramebuffers(1, &fbo);
        glBindFramebuffer(Framebuffer, fbo);
        glFramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2D, tex.Id, 0);
        bool complete = glCheckFramebufferStatus(Framebuffer) == FramebufferComplete;
        glBindFramebuffer(Framebuffer, 0);
        var target = new RenderTexture2D { Id = fbo, Texture = tex };
        if (complete) return target;
        Delete(target);
        return null;
    }

    public static void Delete(RenderTexture2D target)
    {
        uint fbo = target.Id, tex = target.Texture.Id;
        glDeleteFramebuffers(1, &fbo);
        glDeleteTextures(1, &tex);
    }

    /// <summary>Starts drawing into the target, origin at the top.</summary>
    public static void Begin(RenderTexture2D target)
    {
        BeginTextureMode(target);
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

    /// <summary>Copies what the target holds onto the window's buffer again (a frame that draws nothing new).</summary>
    public static void Show(RenderTexture2D target)
    {
        Rlgl.DrawRenderBatchActive();
        glDisable(ScissorTest);
        Copy(target);
    }

    /// <summary>Ends drawing into the target and copies it onto the window's buffer.</summary>
    public static void Present(RenderTexture2D target)
    {
        EndTextureMode();
        glClipControl(LowerLeft, NegativeOneToOne);
        // A scissor would turn the copy into a draw.
        glDisable(ScissorTest);
        Copy(target);
    }

    private static void Copy(RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        glBindFramebuffer(ReadFramebuffer, target.Id);
        glBindFramebuffer(DrawFramebuffer, 0);
        // The window's buffer is stored top row first in GL's upside-down terms: reading the target bottom up makes
        // the two orders agree.
        glBlitFramebuffer(0, h, w, 0, 0, 0, w, h, ColorBufferBit, Nearest);
        glBindFramebuffer(Framebuffer, 0);
    }
}
