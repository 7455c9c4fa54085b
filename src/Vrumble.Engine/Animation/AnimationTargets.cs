namespace Vrumble.Engine;

/// <summary>
/// A component whose colour a clip can animate (interface widgets implement it; world sprites are
/// animated through their <see cref="SpriteRenderer"/>). When an object has both, this one wins.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>A component whose picture a clip can swap frame by frame (world sprites use their <see cref="SpriteRenderer"/>).</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
