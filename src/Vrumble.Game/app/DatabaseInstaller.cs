using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The file work behind the install copy and the upgrade transfer. Every step leaves the data
/// folder in a state from which the next start can finish the job: the working database is only
/// ever replaced whole, and during an upgrade the previous one stays set aside until the progress
/// has been carried.
/// </summary>
public static class DatabaseInstaller
{
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>True when the file starts like an SQLite database (an empty or cut-off file does not).</summary>
    public static bool LooksLikeDatabase(string file)
    {
        try
        {
            using var f = File.OpenRead(file);
            Span<byte> head = stackalloc byte[16];
            return f.Length >= 512 && f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length
                && head.SequenceEqual(SqliteHeader);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>The bytes of a finished request for the pristine copy, or null (logged) when they are not a database.</summary>
    public static byte[]? CheckPristine(WebRequest request)
    {
        if (request.error is not null)
        {
            Debug.LogError($"The game database shipped with the game could not be read ({request.url}): {request.error}");
            return null;
        }
        var bytes = request.bytes;
        if (!bytes.AsSpan().StartsWith(SqliteHeader))
        {
            Debug.LogError($"The game database shipped with the game is damaged ({request.url}, {bytes.Length} bytes)");
            return null;
        }
        return bytes;
    }

    /// <summary>Writes a file whole (a temporary file renamed over it); false, logged, when it cannot be written.</summary>
    public static bool TryWriteWhole(string file, byte[] bytes)
    {
        var temp = file + ".part";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write {file}: {e.Message}");
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// Sets the working database aside (unless an earlier run already did), installs the pristine
    /// copy and carries the progress over. On a failure the set-aside database is put back, so the
    /// player keeps everything and the next start tries again. Null on success.
    /// </summary>
    public static StartupFailure? Upgrade(string work, string old, byte[] pristine, int gameVersion)
    {
        if (!File.Exists(old))
        {
            try { File.Move(work, old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Could not set {work} aside: {e.Message}");
                return StartupFailure.WorkingFileUnwritable;
            }
        }
        if (!TryWriteWhole(work, pristine))
        {
            PutBack(work, old);
            return StartupFailure.WorkingFileUnwritable;
        }
        try
        {
            Transfer(old, work, gameVersion);
        }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            Debug.LogError("TransferDataInNewDataBase failed, the previous database is kept: " + e.Message);
            PutBack(work, old);
            return StartupFailure.TransferFailed;
        }
        try { File.Delete(old); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: a set-aside copy next to a current database is removed at the next start.
            Debug.LogWarning($"Could not delete {old}: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Carries the player's progress from <paramref name="oldFile"/> into <paramref name="newFile"/>:
    /// rows matched by position in key order, only as many as both tables hold.
    /// </summary>
    public static void Transfer(string oldFile, string newFile, int gameVersion)
    {
        using var oldDb = GameDatabase.Open(oldFile);
        using var newDb = GameDatabase.Open(newFile);
        newDb.RunInTransaction(() =>
        {
            Carry<Tracks>(oldDb, newDb,
                "SELECT Cost,TrackStatus,isActive FROM Tracks ORDER BY PK ASC",
                "SELECT * FROM Tracks ORDER BY PK ASC",
                (o, n) =>
                {
                    // A track still "Open", active and unpaid takes the new build's values (price changes reach the player).
                    if (o.Cost != 0 && o.TrackStatus == "Open" && o.isActive) return false;
                    n.Cost = o.Cost;
                    n.TrackStatus = o.TrackStatus;
                    n.isActive = o.isActive;
                    return true;
                });
            Carry<CarPartsParameters>(oldDb, newDb,
                "SELECT CarPartPrice FROM CarPartsParameters ORDER BY PartID ASC",
                "SELECT * FROM CarPartsParameters ORDER BY PartID ASC",
                (o, n) =>
                {
                    if (o.CarPartPrice != 0) return false;
                    n.CarPartPrice = 0;
                    return true;
                });
            Carry<PlayersCarsParams>(oldDb, newDb,
                "SELECT CarType,CarBody,CarWeels FROM PlayersCarsParams ORDER BY PK ASC",
                "SELECT * FROM PlayersCarsParams ORDER BY PK ASC",
                (o, n) =>
                {
                    n.CarType = o.CarType;
                    n.CarBody = o.CarBody;
                    n.CarWeels = o.CarWeels;
                    return true;
                });
            // Builds up to 28 kept no lesson progress worth carrying.
            if (gameVersion > 28)
            {
                Carry<TextBook>(oldDb, newDb,
                    "SELECT Available FROM TextBook ORDER BY LessonID ASC",
                    "SELECT * FROM TextBook ORDER BY LessonID ASC",
                    (o, n) =>
                    {
                        n.Available = o.Available;
                        return true;
                    });
            }
        });
    }

    private static void Carry<T>(SQLiteConnection oldDb, SQLiteConnection newDb, string oldQuery, string newQuery,
        Func<T, T, bool> carry) where T : new()
    {
        var oldRows = oldDb.Select<T>(oldQuery);
        var newRows = newDb.Select<T>(newQuery);
        int n = Math.Min(oldRows.Count, newRows.Count);
        for (int i = 0; i < n; i++)
            if (carry(oldRows[i], newRows[i])) newDb.UpdateRow(newRows[i]!);
    }

    /// <summary>Errors a broken or unexpected database file raises.</summary>
    public static bool IsDatabaseFault(Exception e) =>
        e is SQLiteException or IOException or UnauthorizedAccessException or InvalidOperationException
            or ArgumentOutOfRangeException or NotSupportedException or FormatException or InvalidCastException;

    private static void PutBack(string work, string old)
    {
        try { File.Move(old, work, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The set-aside copy stays where it is; the next start resumes from it.
            Debug.LogError($"Could not put {old} back: {e.Message}");
        }
    }
}
