namespace Vrumble.Engine;

/// <summary>Drawing constants and the host's graphics backend.</summary>
public static class Graphics
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    /// <summary>The world camera shows 10 units vertically.</summary>
    public const float PixelsPerUnit = ReferenceHeight / 10f;

    internal static IGraphicsBackend backend = new NullGraphicsBackend();

    /// <summary>The frame's draw list (what the host drew last).</summary>
    public static DrawList lastFrame { get; internal set; } = new();
}

/// <summary>What a host does with pictures and draw lists.</summary>
public interface IGraphicsBackend
{
    /// <summary>Loads a picture file; fills size and handle. False when unreadable.</summary>
    bool LoadTexture(string fullPath, Texture2D target, bool repeat);

    /// <summary>Loads a picture from encoded bytes.</summary>
    bool LoadTextureFromBytes(byte[] data, Texture2D target);

    void UnloadTexture(Texture2D texture);

    /// <summary>Prepares a font for drawing (the engine measures it itself).</summary>
    void LoadFont(string fullPath, Font target);

    /// <summary>Draws and presents one frame.</summary>
    void Render(DrawList list);

    /// <summary>Saves the last presented frame as PNG; false where there is no picture (headless).</summary>
    bool TakeScreenshot(string path);

    /// <summary>Writes the last frame's drawing calls for the bench's bare replay; false where nothing is drawn.</summary>
    bool WriteReplay(string path) => false;
}

/// <summary>Reads picture sizes from file headers and draws nothing (headless and before a host exists).</summary>
public class NullGraphicsBackend : IGraphicsBackend
{
    public virtual bool LoadTexture(string fullPath, Texture2D target, bool repeat)
    {
        if (!ImageHeader.TryReadSize(fullPath, out int w, out int h)) return false;
        target.width = w;
        target.height = h;
        target.wrapRepeat = repeat;
        return true;
    }

    public virtual bool LoadTextureFromBytes(byte[] data, Texture2D target)
    {
        if (!ImageHeader.TryReadSize(data, out int w, out int h)) return false;
        target.width = w;
        target.height = h;
        return true;
    }

    public virtual void UnloadTexture(Texture2D texture) { }
    public virtual void LoadFont(string fullPath, Font target) { }
    public virtual void Render(DrawList list) { }
    public virtual bool TakeScreenshot(string path) => false;
}
