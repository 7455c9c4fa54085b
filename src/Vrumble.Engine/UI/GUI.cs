namespace Vrumble.Engine;

/// <summary>The immediate GUI pass (screen pixels, y down from the top edge).</summary>
public static class GUI
{
    internal static void BeginFrame(DrawList list) { }
    internal static void EndFrame() { }
}
