/*
 * Finds the working tree by climbing from the test's output folder to the solution file, and
 * builds the content paths from that root. OpenDatabase hands out a read-only connection to the
 * generated database, and the row classes below receive query results from it.
 */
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

    /// <summary>
    /// The caller owns the connection and must dispose it. The file is checked first so that a
    /// missing database fails with a hint on how to build it, not with an SQLite error.
    /// </summary>
    public static SQLiteConnection OpenDatabase()
    {
        Assert.True(File.Exists(Database), $"{Database} is missing: building src/Vrumble.Game generates it from content/*.sql");
        return new SQLiteConnection(Database, SQLiteOpenFlags.ReadOnly);
    }

    /// <summary>
    /// Runs once, when Root is initialised. The loop ends with a null parent at the top of the
    /// drive, and then throws.
    /// </summary>
    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln")))
                return dir.FullName;
        throw new InvalidOperationException($"no Vrumble.sln above {AppContext.BaseDirectory}");
    }
}

// Rows with columns the game's own records (Records.cs) do not read; the other tables are read with those records.
sealed class LayerRow
{
    public string BackgroundName { get; set; } = "";
    public string BackgroundLayerNumber { get; set; } = "";
    public float BackgroundLayerSpeed { get; set; }
}

/// <summary>
/// GeneratorPK is what GeneratorFK in the next three row classes refers to; TrackFK refers to a
/// track's PK. Columns are matched to properties by name, so the property names must stay equal to
/// the column names.
/// </summary>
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
