using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// One of the bot's lane sensors: a trigger area ahead of the bot's car. Its score rises while useful items
/// are inside and falls while harmful ones are; the scene value is the base score of an empty sensor.
/// </summary>
public class Locator : Behaviour
{
    public float linePriority;

    /// <summary>The sensor's place in the grid (lane, row); for people reading the scene.</summary>
    public int locatorX, locatorY;

    private float _baseScore;
    private int _inside;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var thing = other.gameObject;
        if (!IsScored(thing.tag)) return;
        if (_inside++ == 0) _baseScore = linePriority;
        linePriority += Score(thing);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var thing = other.gameObject;
        if (!IsScored(thing.tag)) return;
        linePriority -= Score(thing);
        // Adding and taking away the same float need not come back to the same value; an empty sensor is its base.
        if (_inside > 0 && --_inside == 0) linePriority = _baseScore;
    }

    /// <summary>The tags a sensor weighs; cars, stars, purses and everything else pass unnoticed.</summary>
    public static bool IsScored(string tag) =>
        tag is "Walls" or "Oils" or "Ices" or "Shilds" or "Aids" or "Confusions" or "Bombs" or "Magnets";

    /// <summary>What an item inside a sensor adds to its score, read from the item as it is now.</summary>
    public static float Score(GameObject thing) => thing.tag switch
    {
        "Walls" => -(thing.GetComponent<Wall>()?.damageAmount ?? 0f),
        "Oils" => -(thing.GetComponent<Oil>()?.oilDuration ?? 0f) / 100f,
        "Ices" => -(thing.GetComponent<Ice>()?.iceDuration ?? 0f) / 50f,
        "Shilds" => 0.5f * (thing.GetComponent<Shild>()?.apsorptionPercent ?? 0f),
        "Aids" => 0.5f * (thing.GetComponent<Aid>()?.healAmount ?? 0f),
        "Confusions" => -0.0001f,
        // A bomb met by the bot blows up the player's car.
        "Bombs" => thing.GetComponent<Bomb>()?.damageAmount ?? 0f,
        "Magnets" => 0.00005f,
        _ => 0f,
    };
}
