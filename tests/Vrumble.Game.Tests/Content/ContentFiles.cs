using SQLite;

namespace Vrumble.Game.Tests.Content;

/// <summary>Where the shipped content lives in the working tree, and read-only access to the built database.</summary>
static class ContentFiles
{
    public static readonly string Root = FindRoot();
    public static string Assets => Path.Combine(Root, "assets");
    public static string Resources => Path.Combine(Assets, "Resources");
    public static string Database => Path.Combine(Assets, "StreamingAssets", "Vrumble.db3");
    public static string ContentDir => Path.Combine(Root, "content");

    public static SQLiteConnection OpenDatabase()
    {
        Assert.True(File.Exists(Database), $"{Database} is missing: building src/Vrumble.Game generates it from content/*.sql");
        return new SQLiteConnection(Database, SQLiteOpenFlags.ReadOnly);
    }

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln")))
                return dir.FullName;
        throw new InvalidOperationException($"no Vrumble.sln above {AppContext.BaseDirectory}");
    }
}

// Rows as the tests read them (only the columns they look at).
sealed class TrackRow
{
    public int PK { get; set; }
    public string TrackType { get; set; } = "";
    public int TrackNumber { get; set; }
    public float TimeScale { get; set; }
    public string Background { get; set; } = "";
    public int RoundsNumb { get; set; }
    public string TrackStatus { get; set; } = "";
    public bool isActive { get; set; }
    public int Cost { get; set; }
    public int Bot { get; set; }
    public float TrackLifeTime { get; set; }
    public float TrackDamageRatio { get; set; }
}

sealed class LayerRow
{
    public string BackgroundName { get; set; } = "";
    public string BackgroundLayerNumber { get; set; } = "";
    public float BackgroundLayerSpeed { get; set; }
}

sealed class BackgroundRow
{
    public string BackgroundName { get; set; } = "";
    public string BackgroundMusic { get; set; } = "";
}

sealed class GeneratorRow
{
    public int GeneratorPK { get; set; }
    public int TrackFK { get; set; }
    public float StartDelay { get; set; }
    public float DelayBetweenWaves { get; set; }
}

sealed class WaveSizeRow
{
    public int GeneratorFK { get; set; }
    public int ThingsNumber { get; set; }
    public float Chance { get; set; }
}

sealed class ThingRow
{
    public int GeneratorFK { get; set; }
    public string Thing { get; set; } = "";
    public float AppearChance { get; set; }
}

sealed class LaneRow
{
    public int GeneratorFK { get; set; }
    public int TracksNumb { get; set; }
    public float AppearOnTrackChance { get; set; }
}

sealed class CarTypeRow
{
    public string CarType { get; set; } = "";
    public string CarAbility { get; set; } = "";
    public int CarTypeNumbInList { get; set; }
    public string BodyType { get; set; } = "";
}

sealed class PartRow
{
    public int PartID { get; set; }
    public string CarPartType { get; set; } = "";
    public string CarPartName { get; set; } = "";
    public int CarPartNumb { get; set; }
    public int CarPartPrice { get; set; }
    public float CarAbilityPower { get; set; }
    public float CarAbilityCooldown { get; set; }
    public float CarHP { get; set; }
}

sealed class SlotRow
{
    public string PlayerType { get; set; } = "";
    public string ActiveCarType { get; set; } = "";
}

sealed class SlotCarRow
{
    public string PK { get; set; } = "";
    public string PlayerTypeFK { get; set; } = "";
    public string CarType { get; set; } = "";
    public string CarBody { get; set; } = "";
    public string CarWeels { get; set; } = "";
}

sealed class LessonRow
{
    public int LessonID { get; set; }
    public int LessonNumber { get; set; }
    public string LessonName { get; set; } = "";
    public string LessonImageName { get; set; } = "";
    public string LessonTextName { get; set; } = "";
    public bool Available { get; set; }
}

sealed class TextRow
{
    public string Language { get; set; } = "";
    public string Variable { get; set; } = "";
    public string Value { get; set; } = "";
    public int Font { get; set; }
}
