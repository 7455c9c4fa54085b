namespace Vrumble.Engine;

/// <summary>The size and density of the game's window (or of the virtual screen when headless).</summary>
public static class Screen
{
    static Screen() => StaticRegistry.Register("Engine.Screen", Reset);

    /// <summary>Width in pixels (default 1920).</summary>
    public static int width { get; private set; } = 1920;

    /// <summary>Height in pixels (default 1080).</summary>
    public static int height { get; private set; } = 1080;

    /// <summary>Dots per inch (default 96).</summary>
    public static float dpi { get; private set; } = 96f;

    /// <summary>
    /// Borderless fullscreen on the window's monitor. Setting it asks the host, which switches before the next frame
    /// (the headless host only keeps the value).
    /// </summary>
    public static bool fullScreen { get; set; }

    /// <summary>Called by the host when the window opens or changes size.</summary>
    internal static void SetSize(int newWidth, int newHeight, float newDpi = 96f)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        dpi = newDpi > 0 ? newDpi : 96f;
    }

    private static void Reset()
    {
        SetSize(1920, 1080);
        fullScreen = false;
    }
}
