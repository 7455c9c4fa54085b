using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// Every ink of the game, each once. The four project colours come first: yellow, red, the black of
/// text and of a two-way chooser's chosen side, and the grey of its other side.
/// </summary>
public static class Palette
{
    // ---- the project colours ----
    public static readonly Color Yellow = new(1f, 0.831f, 0.047f, 1f);
    public static readonly Color Red = new(1f, 0f, 0.094f, 1f);
    /// <summary>Text on light panels, and the chosen side of every two-way chooser.</summary>
    public static readonly Color Ink = new(0.192f, 0.192f, 0.192f, 1f);
    /// <summary>The side of a two-way chooser that is not chosen.</summary>
    public static readonly Color Grey = new(0.329f, 0.329f, 0.329f, 1f);

    public static readonly Color White = Color.white;
    /// <summary>Invisible, yet it takes the pointer.</summary>
    public static readonly Color Clear = new(1f, 1f, 1f, 0f);
    /// <summary>An input field's hint text.</summary>
    public static readonly Color Placeholder = new(0.192f, 0.192f, 0.192f, 0.35f);
    /// <summary>Small print on light panels (a folder path).</summary>
    public static readonly Color FinePrint = new(0.35f, 0.33f, 0.3f, 1f);
    /// <summary>A caption on a disabled button.</summary>
    public static readonly Color DisabledCaption = new(1f, 1f, 1f, 0.7f);
    public static readonly Color DisabledButton = new(1f, 1f, 1f, 0.3f);

    // ---- skies behind the scenes ----
    public static readonly Color MenuSky = new(0.36f, 0.62f, 0.86f, 1f);
    public static readonly Color RoadSky = new(0.53f, 0.78f, 0.95f, 1f);

    // ---- shades and plates ----
    /// <summary>Behind every window: it dims the screen and takes the taps beside the window.</summary>
    public static readonly Color Shade = new(0.03f, 0.04f, 0.1f, 0.62f);
    public static readonly Color LoadingShade = new(0.03f, 0.04f, 0.1f, 0.78f);
    public static readonly Color GiftShade = new(0.02f, 0.03f, 0.1f, 0.66f);
    public static readonly Color HelpShade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color CarouselShade = new(0.06f, 0.08f, 0.2f, 0.42f);
    public static readonly Color Sidebar = new(0.04f, 0.06f, 0.16f, 0.38f);
    /// <summary>The dark badge of a key hint.</summary>
    public static readonly Color KeyPlate = new(0.08f, 0.09f, 0.14f, 0.9f);
    public static readonly Color TimerPlate = new(0.08f, 0.09f, 0.14f, 0.82f);
    public static readonly Color CaptionPlate = new(0.1f, 0.12f, 0.25f, 0.8f);
    public static readonly Color GarageBand = new(0.07f, 0.09f, 0.22f, 0.72f);
    public static readonly Color GarageStrip = new(0.07f, 0.09f, 0.22f, 0.78f);
    public static readonly Color NumberShadow = new(0.08f, 0.1f, 0.2f, 0.85f);
    public static readonly Color NoticePaper = new(1f, 0.93f, 0.8f, 1f);

    // ---- buttons ----
    public static readonly Color Hover = new(1f, 0.93f, 0.72f, 1f);
    public static readonly Color Pressed = new(0.86f, 0.8f, 0.66f, 1f);
    public static readonly Color IconHover = new(1f, 0.92f, 0.75f, 1f);
    public static readonly Color IconPressed = new(0.78f, 0.7f, 0.6f, 1f);
    /// <summary>The unchosen side of a two-way chooser under the pointer.</summary>
    public static readonly Color GreyHover = new(0.55f, 0.55f, 0.55f, 1f);
    public static readonly Color TilePressed = new(0.82f, 0.82f, 0.82f, 1f);
    public static readonly Color TileDimmed = new(0.62f, 0.66f, 0.74f, 1f);
    public static readonly Color TileGlow = new(1f, 1f, 1f, 0.8f);
    public static readonly Color HandleGlow = new(1f, 0.831f, 0.047f, 0.55f);
    public static readonly Color ArrowHover = new(1f, 0.92f, 0.6f, 0.35f);
    public static readonly Color ArrowPressed = new(1f, 0.85f, 0.4f, 0.5f);
    /// <summary>A rival's car that is not chosen.</summary>
    public static readonly Color NotChosen = new(0.3f, 0.3f, 0.3f, 1f);

    // ---- the race ----
    public static readonly Color CarShadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color CarPanel = new(0.1f, 0.12f, 0.2f, 0.78f);
    public static readonly Color NameA = new(1f, 0.84f, 0.2f, 1f);
    public static readonly Color NameB = new(0.45f, 0.85f, 1f, 1f);
    public static readonly Color StarCount = new(1f, 0.85f, 0.15f, 1f);
    public static readonly Color Charred = new(0.35f, 0.33f, 0.32f, 1f);
    public static readonly Color Icy = new(0.72f, 0.88f, 1f, 1f);
    public static readonly Color Hurry = new(1f, 0.32f, 0.25f, 1f);

    // ---- the result card and the purchase dialog ----
    public static readonly Color ResultInk = new(0.19f, 0.15f, 0.12f, 1f);
    public static readonly Color Win = new(0.16f, 0.62f, 0.2f, 1f);
    public static readonly Color Loss = new(0.86f, 0.16f, 0.12f, 1f);
    public static readonly Color ResultGold = new(0.98f, 0.66f, 0.05f, 1f);
    public static readonly Color ResultIcon = new(1f, 1f, 1f, 0.95f);
    public static readonly Color OpenRound = new(0.55f, 0.52f, 0.48f, 0.55f);
    /// <summary>"Not enough stars".</summary>
    public static readonly Color Short = new(0.86f, 0.1f, 0.16f, 1f);
}
