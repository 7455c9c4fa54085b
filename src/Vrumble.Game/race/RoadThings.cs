using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>A star ("Stars") or a purse ("Purses"): both carry the number of stars they pay.</summary>
public class Star : ThingthOnTheRoadParent
{
    public int starsNumb = 1;

    // A star pulled by a magnet but eaten by a frozen car was never handed back to its Move; every
    // placement starts it on the road again.
    protected override void OnEnable()
    {
        if (GetComponent<Magnetism>() is { } pull) pull.enabled = false;
        if (GetComponent<Move>() is { } move) move.enabled = true;
    }
}

/// <summary>Oil ("Oils"): the car slides a lane every <see cref="slidePeriodicity"/> seconds for a while.</summary>
public class Oil : ThingthOnTheRoadParent
{
    public float slidePeriodicity = 1f;
    public float oilDuration = 4f;
}

/// <summary>Ice ("Ices"): freezes the car, hurting it a little and absorbing part of later damage.</summary>
public class Ice : ThingthOnTheRoadParent
{
    public float damageAmount;
    public float apsorptionPercent;
    public float iceDuration = 3f;
}

/// <summary>A shield ("Shilds"): absorbs a share of all damage for a while.</summary>
public class Shild : ThingthOnTheRoadParent
{
    public float apsorptionPercent;
    public float shildDuration = 3f;
}

/// <summary>A first-aid kit ("Aids"): heals a share of the maximum hit points.</summary>
public class Aid : ThingthOnTheRoadParent
{
    public float healAmount;
}

/// <summary>A bomb ("Bombs"): blows up the opponent of the car that meets or fires it.</summary>
public class Bomb : ThingthOnTheRoadParent
{
    public float damageAmount;
    public float gap;
}

/// <summary>A confusion ("Confusions"): reverses the player's lane keys for a while.</summary>
public class Confusion : ThingthOnTheRoadParent
{
    public float confusionDuration = 4f;
}

/// <summary>A magnet ("Magnets"): the car pulls nearby stars to itself for a while.</summary>
public class Magnet : ThingthOnTheRoadParent
{
    public float magnetDuration = 5f;
}
