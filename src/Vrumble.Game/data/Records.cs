/*
 * Maps rows of the game database to plain objects for sqlite-net, which creates one object per row
 * and sets its properties by column name. GameDatabase's Query and Select return these objects,
 * and its Update writes one back by its primary key. That write covers the non-key columns as well
 * as those a partial SELECT left at defaults, so only a fully read record may go back. Classes
 * without a primary key can be queried but not updated this way. Purchases and track changes
 * bypass the objects and run single-column SQL in ProgressRows.
 */
using SQLite;

namespace Vrumble.Game;

// Rows of the game database. Property names are the column names; a query fills the properties
// whose columns it returns and leaves the rest at their defaults.

[Table("Tracks")]
public class Tracks
{
    [PrimaryKey, Column("PK")] public int PK { get; set; }
    public string TrackType { get; set; } = "";
    /// <summary>
    /// Not unique: a bonus track carries the number of the track whose win offers it, and the
    /// lowest PK wins when several match.
    /// </summary>
    public int TrackNumber { get; set; }
    public float TimeScale { get; set; }
    public string Background { get; set; } = "";
    public int RoundsNumb { get; set; }
    /// <summary>
    /// ProgressRows compares and writes the exact texts Close, Open and Completed; buying turns
    /// Close into Open and leaves the others alone.
    /// </summary>
    public string TrackStatus { get; set; } = "";
    public bool isActive { get; set; }
    /// <summary>
    /// Price in stars, 0 once bought. A purchase at 50 succeeds only while this still holds 50.
    /// </summary>
    public int Cost { get; set; }
    public int Bot { get; set; }
    public float TrackLifeTime { get; set; }
    public float TrackDamageRatio { get; set; }
}

[Table("Bots")]
public class Bots
{
    [PrimaryKey] public int PK { get; set; }
    public string BotType { get; set; } = "";
    public float BotDelay { get; set; }
    public float BotHP { get; set; }
}

[Table("Backgrounds")]
public class Background
{
    public string BackgroundName { get; set; } = "";
    public string BackgroundMusic { get; set; } = "";
}

/// <summary>One scrolling layer of a background; rows fill the scene's layer slots in row order.</summary>
[Table("BackgroundsLayers")]
public class BackgroundLayer
{
    public string BackgroundLayerNumber { get; set; } = "";
    public float BackgroundLayerSpeed { get; set; }
}

[Table("GeneratorsParams")]
public class GeneratorsParams
{
    public int GeneratorPK { get; set; }
    public float StartDelay { get; set; }
    public float DelayBetweenWaves { get; set; }
    public float GeneratorLifeTime { get; set; }
}

[Table("ThingsNumberInWave")]
public class ThingsNumberInWave
{
    public int ThingsNumber { get; set; }
    public float Chance { get; set; }
}

[Table("ThingsAppearChance")]
public class ThingsAppearChance
{
    public string Thing { get; set; } = "";
    public float AppearChance { get; set; }
}

[Table("AppearChanceOnTracks")]
public class AppearChanceOnTracks
{
    public int TracksNumb { get; set; }
    public float AppearOnTrackChance { get; set; }
}

/// <summary>
/// The car type itself is only a filter in the garage's query, so it has no property here.
/// </summary>
[Table("CarTypes")]
public class CarTypes
{
    public string CarAbility { get; set; } = "";
}

[Table("CarPartsParameters")]
public class CarPartsParameters
{
    [PrimaryKey] public int PartID { get; set; }
    public string CarPartType { get; set; } = "";
    public string CarPartName { get; set; } = "";
    public int CarPartNumb { get; set; }
    /// <summary>
    /// Zero means owned. BuyPart finds the row by CarPartType and CarPartName, not PartID, and
    /// refuses unless exactly one row changes.
    /// </summary>
    public int CarPartPrice { get; set; }
    public float CarAbilityPower { get; set; }
    public float CarAbilityCooldown { get; set; }
    public float CarHP { get; set; }
}

[Table("PlayersParams")]
public class PlayersParams
{
    [PrimaryKey] public string PlayerType { get; set; } = "";
    public string ActiveCarType { get; set; } = "";
}

[Table("PlayersCarsParams")]
public class PlayersCarsParams
{
    [PrimaryKey] public string PK { get; set; } = "";
    public string PlayerTypeFK { get; set; } = "";
    public string CarType { get; set; } = "";
    public string CarBody { get; set; } = "";
    public string CarWeels { get; set; } = "";
}

[Table("TextBook")]
public class TextBook
{
    [PrimaryKey] public int LessonID { get; set; }
    public int LessonNumber { get; set; }
    public string LessonName { get; set; } = "";
    public string LessonImageName { get; set; } = "";
    public string LessonTextName { get; set; } = "";
    public bool Available { get; set; }
}

[Table("Localisation")]
public class Localisation
{
    public string Language { get; set; } = "";
    public string Variable { get; set; } = "";
    public string Value { get; set; } = "";
    public int Font { get; set; }
}

[Table("PlayerProgress")]
public class PlayerProgress
{
    /// <summary>
    /// Being the primary key lets INSERT OR REPLACE overwrite a value instead of adding a second
    /// row.
    /// </summary>
    [PrimaryKey] public string Key { get; set; } = "";
    public int Value { get; set; }
}
