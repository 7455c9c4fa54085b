using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The PlayerProgress table of the working database: the star balance and the values that move
/// with it (the pending bonus track, the garage gift, the version of the copy), keyed by the same
/// names as their mirrors in the stored settings. The database is the truth; the stored settings
/// follow it after every commit and are brought back into line at start-up.
/// </summary>
public static class ProgressStore
{
    public const string Table = "PlayerProgress";

    /// <summary>The keys the table holds; each is also a stored-settings key.</summary>
    public static readonly string[] Keys =
        [PlayerPrefsKeys.StarsNumber, PlayerPrefsKeys.BonusLevelPK, PlayerPrefsKeys.FirsGarageStart, PlayerPrefsKeys.DuoquellVersion];

    /// <summary>
    /// Present while the balance holds only what was moved in runs that could not read the settings
    /// file (the copy then had no balance of its own): start-up adds the file's balance when it reads again.
    /// </summary>
    public const string StarsUnsettled = "StarsUnsettled";

    /// <summary>Adds the table to a copy made before it existed; a no-op on a current copy.</summary>
    public static void EnsureTable(SQLiteConnection db) =>
        db.Execute("CREATE TABLE IF NOT EXISTS PlayerProgress (Key TEXT PRIMARY KEY, Value INTEGER NOT NULL)");

    /// <summary>The value stored under <paramref name="key"/>, or false when the table holds none.</summary>
    public static bool TryRead(SQLiteConnection db, string key, out int value)
    {
        var rows = db.Select<PlayerProgress>("SELECT Key,Value FROM PlayerProgress WHERE Key='{0}'", key);
        value = rows.Count > 0 ? rows[0].Value : 0;
        return rows.Count > 0;
    }

    /// <summary>Every value the table holds, by key.</summary>
    public static Dictionary<string, int> ReadAll(SQLiteConnection db)
    {
        var all = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in db.Select<PlayerProgress>("SELECT Key,Value FROM PlayerProgress")) all[row.Key] = row.Value;
        return all;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing what was there.</summary>
    public static void Write(SQLiteConnection db, string key, int value) =>
        db.Execute("INSERT OR REPLACE INTO PlayerProgress (Key, Value) VALUES (?, ?)", key, value);

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction on the working copy, taken at once
    /// (so a locked database fails at the start, not half-way) and rolled back on any error. The
    /// error is rethrown for the caller to report.
    /// </summary>
    public static T InTransaction<T>(Func<SQLiteConnection, T> work)
    {
        using var db = GameDatabase.Open();
        EnsureTable(db);
        db.Execute("BEGIN IMMEDIATE");
        try
        {
            var result = work(db);
            db.Execute("COMMIT");
            return result;
        }
        catch
        {
            try { db.Execute("ROLLBACK"); }
            catch (SQLiteException) { } // nothing to roll back: the failure ended the transaction already
            throw;
        }
    }
}

/// <summary>A change of progress that did not happen, with what to tell the player.</summary>
public sealed class ProgressRefused(string message) : Exception(message);
