namespace Vrumble.Engine;

/// <summary>Draws every canvas after the world.</summary>
internal static class CanvasSystem
{
    internal static void Draw(DrawList list) { }
}
