using System.Globalization;
using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>What start-up found in a database file before choosing what to do with it.</summary>
public enum DatabaseHealth
{
    /// <summary>No file.</summary>
    Missing,
    /// <summary>A file of no bytes: it holds nothing.</summary>
    Empty,
    /// <summary>The file is there but cannot be read (no permission, a folder in its place, an I/O error). It is left alone.</summary>
    Unreadable,
    /// <summary>Another process holds a lock on it (a second copy of the game).</summary>
    InUse,
    /// <summary>The first bytes are not those of a database.</summary>
    NotADatabase,
    /// <summary>A database, but damaged behind its header, or lacking a table or column the game uses.</summary>
    Damaged,
    /// <summary>Fit to use.</summary>
    Sound,
}

/// <summary>The outcome of <see cref="DatabaseInstaller.Inspect"/>.</summary>
/// <param name="version">The version the copy holds of its own (PlayerProgress "DuoquellVersion"), when it holds one.</param>
/// <param name="schemaProblem">A table or column of the shipped copy that this one lacks; only a current copy must have them all.</param>
public sealed record DatabaseInspection(DatabaseHealth health, int? version, string? problem, string? schemaProblem)
{
    public bool sound => health == DatabaseHealth.Sound;
}

/// <summary>The player's progress as start-up reports it: each part kept (carried) or reset.</summary>
[Flags]
public enum ProgressParts
{
    None = 0,
    /// <summary>The PlayerProgress rows: the balance, the pending bonus track, the garage gift.</summary>
    Stars = 1,
    Tracks = 2,
    Parts = 4,
    FittedParts = 8,
    Cars = 16,
    Lessons = 32,
    All = Stars | Tracks | Parts | FittedParts | Cars | Lessons,
}

/// <summary>What <see cref="DatabaseInstaller.Rebuild"/> carried and where it kept a copy.</summary>
public sealed record RebuildResult(StartupFailure? failure, ProgressParts carried, ProgressParts unreadable, string? keptCopy)
{
    public static RebuildResult Failed(StartupFailure failure) => new(failure, ProgressParts.None, ProgressParts.None, null);
}

/// <summary>
/// The file work behind the install, the upgrade and the repair of a damaged copy. The working
/// database is only ever replaced whole, by one rename of a finished new copy that already holds
/// its version and the carried progress, so a kill at any moment leaves the copy before or the
/// copy after. A copy whose progress could not all be read is kept under a dated name first.
/// </summary>
public static class DatabaseInstaller
{
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    /// <summary>Stands for a version nobody recorded: everything the copy holds is carried.</summary>
    public const int UnknownVersion = -1;

    /// <summary>The files SQLite keeps beside a database; they belong to it and move or go with it.</summary>
    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    /// <summary>
    /// Looks at a database file: whether it is there, readable, a database, intact (a quick check and
    /// a read of every table), which version it holds, and (against <paramref name="pristineFile"/>,
    /// when given) which table or column of the shipped copy it lacks. Opening it read-write first lets
    /// SQLite roll back a transaction a kill left open, so the file can then be moved or copied safely.
    /// </summary>
    public static DatabaseInspection Inspect(string file, string? pristineFile)
    {
        if (Directory.Exists(file)) return new(DatabaseHealth.Unreadable, null, "a folder is in its place", null);
        if (!File.Exists(file)) return new(DatabaseHealth.Missing, null, null, null);
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return new(DatabaseHealth.Empty, null, "the file is empty", null);
            Span<byte> head = stackalloc byte[16];
            if (f.Length < 512 || f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) != head.Length || !head.SequenceEqual(SqliteHeader))
                return new(DatabaseHealth.NotADatabase, null, $"not a database ({f.Length} bytes)", null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(DatabaseHealth.Unreadable, null, e.Message, null);
        }

        try
        {
            using var db = GameDatabase.Open(file);
            var check = db.QueryScalars<string>("PRAGMA quick_check");
            if (check.Count != 1 || check[0] != "ok")
                return new(DatabaseHealth.Damaged, null, "quick check: " + string.Join("; ", check.Take(3)), null);
            int? version = null;
            if (HasTable(db, ProgressStore.Table) && ProgressStore.TryRead(db, PlayerPrefsKeys.DuoquellVersion, out var v)) version = v;
            string? schema = pristineFile is null ? null : MissingSchema(db, pristineFile);
            return new(DatabaseHealth.Sound, version, null, schema);
        }
        catch (SQLiteException e)
        {
            var health = e.Result switch
            {
                SQLite3.Result.Busy or SQLite3.Result.Locked => DatabaseHealth.InUse,
                SQLite3.Result.CannotOpen or SQLite3.Result.IOError or SQLite3.Result.Perm or SQLite3.Result.ReadOnly => DatabaseHealth.Unreadable,
                _ => DatabaseHealth.Damaged,
            };
            return new(health, null, e.Message, null);
        }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            return new(DatabaseHealth.Damaged, null, e.Message, null);
        }
    }

    // The first table or column of the shipped copy that the working copy lacks, or null. The
    // progress table is created on demand, so a copy without it is fine.
    private static string? MissingSchema(SQLiteConnection db, string pristineFile)
    {
        List<(string table, List<string> columns)> expected;
        try
        {
            using var pristine = new SQLiteConnection(pristineFile, SQLiteOpenFlags.ReadOnly);
            expected = pristine.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table' AND name NOT LIKE 'sqlite_%' ORDER BY name")
                .Where(t => t != ProgressStore.Table)
                .Select(t => (t, pristine.GetTableInfo(t).Select(c => c.Name).ToList()))
                .ToList();
        }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            // The install reports an unreadable shipped copy itself; nothing to compare with here.
            return null;
        }
        foreach (var (table, columns) in expected)
        {
            var have = db.GetTableInfo(table).Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
            if (have.Count == 0) return $"table {table} is missing";
            foreach (var column in columns)
                if (!have.Contains(column)) return $"column {table}.{column} is missing";
        }
        return null;
    }

    private static bool HasTable(SQLiteConnection db, string table) =>
        db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master WHERE type='table' AND name=?", table) > 0;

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

    /// <summary>
    /// Makes <paramref name="work"/> a current copy: the pristine bytes, its version, and the progress
    /// carried from <paramref name="source"/> (null for a fresh install; the working copy itself for an
    /// upgrade or a repair; an older build's set-aside copy). A source that could not be read whole, or
    /// that <paramref name="keepSource"/> says is damaged, is first copied under a dated name that is never
    /// reused. Only then does the finished copy replace the working one. <paramref name="deleteAfter"/>
    /// (an older build's set-aside copy) goes once its progress is in the working copy.
    /// </summary>
    public static RebuildResult Rebuild(string work, byte[] pristine, int version, string? source, int sourceVersion,
        bool keepSource, string? deleteAfter, DateTime now)
    {
        var part = work + ".part";
        DeleteWithCompanions(part);
        try
        {
            using var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(pristine);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not write {part}: {e.Message}");
            DeleteWithCompanions(part);
            return RebuildResult.Failed(StartupFailure.WorkingFileUnwritable);
        }

        TransferReport report;
        try
        {
            report = Transfer(source, part, sourceVersion, version);
        }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            // Reading the source is forgiving table by table; this is the new copy failing to take the rows.
            Debug.LogError("TransferDataInNewDataBase failed, the previous database is kept: " + e.Message);
            DeleteWithCompanions(part);
            return RebuildResult.Failed(StartupFailure.TransferFailed);
        }

        string? kept = null;
        if (source is not null && (keepSource || report.unreadable != ProgressParts.None))
        {
            kept = KeepDatedCopy(source, now);
            if (kept is null)
            {
                DeleteWithCompanions(part);
                return RebuildResult.Failed(StartupFailure.WorkingFileUnwritable);
            }
        }

        try
        {
            // The journal of the copy being replaced would be played back into the new one.
            foreach (var suffix in Companions) if (File.Exists(work + suffix)) File.Delete(work + suffix);
            File.Move(part, work, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not replace {work}: {e.Message}");
            DeleteWithCompanions(part);
            return RebuildResult.Failed(StartupFailure.WorkingFileUnwritable);
        }
        if (deleteAfter is not null && File.Exists(deleteAfter))
        {
            try { DeleteWithCompanions(deleteAfter); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Harmless: a set-aside copy next to a current database is removed at the next start.
                Debug.LogWarning($"Could not delete {deleteAfter}: {e.Message}");
            }
        }
        return new RebuildResult(null, report.carried, report.unreadable, kept is null ? null : Path.GetFileName(kept));
    }

    /// <summary>The name a damaged copy is kept under: "Vrumble-damaged-20261224-071500.db3", with "-2", "-3" … when taken.</summary>
    public static string DatedName(string folder, DateTime now)
    {
        var stem = "Vrumble-damaged-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = Path.Combine(folder, stem + ".db3");
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = Path.Combine(folder, $"{stem}-{n}.db3");
        return name;
    }

    /// <summary>Copies the file (and a journal still beside it) under a fresh dated name; null, logged, when it cannot.</summary>
    public static string? KeepDatedCopy(string file, DateTime now)
    {
        var folder = Path.GetDirectoryName(file)!;
        var target = DatedName(folder, now);
        try
        {
            RemoveUnfinishedCopies(folder);
            CopyDurably(file, target);
            foreach (var suffix in Companions)
                if (File.Exists(file + suffix)) CopyDurably(file + suffix, target + suffix);
            Debug.LogWarning($"The game database was kept as {Path.GetFileName(target)}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not keep a copy of {file} as {target}: {e.Message}");
            return null;
        }
    }

    // Written beside its name and renamed in whole, so a kill mid-copy never leaves a cut-off copy
    // under a name the player is told holds their saved game.
    private static void CopyDurably(string from, string to)
    {
        var temp = to + ".part";
        using (var input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var output = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            input.CopyTo(output);
            output.Flush(flushToDisk: true);
        }
        File.Move(temp, to, overwrite: false);
    }

    // Halves of dated copies a kill interrupted: the whole copy is made again from the file itself.
    private static void RemoveUnfinishedCopies(string folder)
    {
        foreach (var stale in Directory.EnumerateFiles(folder, "Vrumble-damaged-*.part"))
        {
            try { File.Delete(stale); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Could not delete {stale}: {e.Message}"); }
        }
    }

    private static void DeleteWithCompanions(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
            foreach (var suffix in Companions) if (File.Exists(file + suffix)) File.Delete(file + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not delete {file}: {e.Message}");
        }
    }

    /// <summary>What a transfer carried, and what it could not read from the old copy.</summary>
    public readonly record struct TransferReport(ProgressParts carried, ProgressParts unreadable);

    /// <summary>
    /// Carries the player's progress from <paramref name="oldFile"/> into <paramref name="newFile"/> and
    /// stamps the new copy with <paramref name="newVersion"/>, in one transaction of the new copy. Rows
    /// are matched by position in key order (only as many as both tables hold), the car slots by their
    /// key. A table of the old copy that cannot be read is skipped and reported; a failure of the new
    /// copy rolls everything back and is thrown.
    /// </summary>
    public static TransferReport Transfer(string? oldFile, string newFile, int gameVersion, int newVersion)
    {
        using var newDb = GameDatabase.Open(newFile);
        ProgressStore.EnsureTable(newDb);
        SQLiteConnection? oldDb = null;
        var carried = ProgressParts.None;
        var unreadable = ProgressParts.None;
        try
        {
            if (oldFile is not null)
            {
                try { oldDb = new SQLiteConnection(new SQLiteConnectionString(oldFile, SQLiteOpenFlags.ReadOnly, storeDateTimeAsTicks: true)) { BusyTimeout = GameDatabase.LockWait }; }
                catch (Exception e) when (IsDatabaseFault(e))
                {
                    Debug.LogWarning($"The old game database could not be opened: {e.Message}");
                    unreadable = ProgressParts.All;
                }
            }
            newDb.RunInTransaction(() =>
            {
                if (oldDb is not null) (carried, unreadable) = CarryAll(oldDb, newDb, gameVersion);
                ProgressStore.Write(newDb, PlayerPrefsKeys.DuoquellVersion, newVersion);
            });
        }
        finally
        {
            oldDb?.Dispose();
        }
        return new TransferReport(carried, unreadable);
    }

    /// <summary>A plain upgrade's transfer: the new copy is stamped with this build's version.</summary>
    public static TransferReport Transfer(string oldFile, string newFile, int gameVersion) =>
        Transfer(oldFile, newFile, gameVersion, StartupScenes.CurrentGameVersion);

    private static (ProgressParts carried, ProgressParts unreadable) CarryAll(SQLiteConnection oldDb, SQLiteConnection newDb, int gameVersion)
    {
        var carried = ProgressParts.None;
        var unreadable = ProgressParts.None;
        // null: the old copy had nothing of that part to carry.
        void Mark(ProgressParts part, bool? ok)
        {
            if (ok == true) carried |= part;
            else if (ok == false) unreadable |= part;
        }

        Mark(ProgressParts.Tracks, Carry<Tracks>(oldDb, newDb,
            "SELECT Cost,TrackStatus,isActive FROM Tracks ORDER BY PK ASC",
            "SELECT * FROM Tracks ORDER BY PK ASC",
            (o, n) =>
            {
                if (o.Cost != 0 && o.TrackStatus == "Open" && o.isActive)
                {
                    // Opened by a win but not bought yet: it stays open, at the new build's price.
                    if (n.TrackStatus == "Open") return false;
                    n.TrackStatus = "Open";
                    return true;
                }
                n.Cost = o.Cost;
                n.TrackStatus = o.TrackStatus;
                n.isActive = o.isActive;
                return true;
            }));
        Mark(ProgressParts.Parts, Carry<CarPartsParameters>(oldDb, newDb,
            "SELECT CarPartPrice FROM CarPartsParameters ORDER BY PartID ASC",
            "SELECT * FROM CarPartsParameters ORDER BY PartID ASC",
            (o, n) =>
            {
                if (o.CarPartPrice != 0) return false;
                n.CarPartPrice = 0;
                return true;
            }));
        Mark(ProgressParts.FittedParts, Carry<PlayersCarsParams>(oldDb, newDb,
            "SELECT CarType,CarBody,CarWeels FROM PlayersCarsParams ORDER BY PK ASC",
            "SELECT * FROM PlayersCarsParams ORDER BY PK ASC",
            (o, n) =>
            {
                n.CarType = o.CarType;
                n.CarBody = o.CarBody;
                n.CarWeels = o.CarWeels;
                return true;
            }));
        Mark(ProgressParts.Cars, CarryActiveCarTypes(oldDb, newDb));
        // Builds up to 28 kept no lesson progress worth carrying.
        if (gameVersion > 28 || gameVersion == UnknownVersion)
        {
            Mark(ProgressParts.Lessons, Carry<TextBook>(oldDb, newDb,
                "SELECT Available FROM TextBook ORDER BY LessonID ASC",
                "SELECT * FROM TextBook ORDER BY LessonID ASC",
                (o, n) =>
                {
                    n.Available = o.Available;
                    return true;
                }));
        }
        Mark(ProgressParts.Stars, CarryProgressRows(oldDb, newDb));
        return (carried, unreadable);
    }

    // Reads the old rows (a table that cannot be read is skipped: false) and writes the matched new ones.
    private static bool Carry<T>(SQLiteConnection oldDb, SQLiteConnection newDb, string oldQuery, string newQuery,
        Func<T, T, bool> carry) where T : new()
    {
        if (!TryRead<T>(oldDb, oldQuery, out var oldRows)) return false;
        var newRows = newDb.Select<T>(newQuery);
        int n = Math.Min(oldRows.Count, newRows.Count);
        for (int i = 0; i < n; i++)
            if (carry(oldRows[i], newRows[i])) newDb.UpdateRow(newRows[i]!);
        return true;
    }

    // Each slot keeps the car type it drove, when the new copy offers that type and has parts fitted for it.
    private static bool CarryActiveCarTypes(SQLiteConnection oldDb, SQLiteConnection newDb)
    {
        if (!TryRead<PlayersParams>(oldDb, "SELECT PlayerType,ActiveCarType FROM PlayersParams ORDER BY PlayerType ASC", out var oldRows)) return false;
        foreach (var o in oldRows)
        {
            var n = newDb.Select<PlayersParams>("SELECT * FROM PlayersParams WHERE PlayerType='{0}'", o.PlayerType).FirstOrDefault();
            if (n is null || n.ActiveCarType == o.ActiveCarType) continue;
            bool known = newDb.ExecuteScalar<int>("SELECT count(*) FROM CarTypes WHERE CarType=?", o.ActiveCarType) > 0
                && newDb.ExecuteScalar<int>("SELECT count(*) FROM PlayersCarsParams WHERE PlayerTypeFK=? AND CarType=?", o.PlayerType, o.ActiveCarType) > 0;
            if (!known) continue;
            n.ActiveCarType = o.ActiveCarType;
            newDb.UpdateRow(n);
        }
        return true;
    }

    // The balance and its companions, when the old copy kept them; the new copy's own version is stamped after.
    private static bool? CarryProgressRows(SQLiteConnection oldDb, SQLiteConnection newDb)
    {
        bool has;
        try { has = HasTable(oldDb, ProgressStore.Table); }
        catch (Exception e) when (IsDatabaseFault(e)) { return false; }
        if (!has) return null; // an older build kept them in the stored settings only
        if (!TryRead<PlayerProgress>(oldDb, "SELECT Key,Value FROM PlayerProgress", out var rows)) return false;
        foreach (var row in rows)
            if (row.Key != PlayerPrefsKeys.DuoquellVersion) ProgressStore.Write(newDb, row.Key, row.Value);
        return true;
    }

    private static bool TryRead<T>(SQLiteConnection db, string query, out List<T> rows) where T : new()
    {
        try
        {
            // A query stops quietly at a damaged page, so the table is checked before it is believed.
            var table = db.GetMapping<T>().TableName;
            var check = db.QueryScalars<string>($"PRAGMA quick_check({table})");
            if (check.Count != 1 || check[0] != "ok")
            {
                Debug.LogWarning($"The old game database's {table} table is damaged: {string.Join("; ", check.Take(2))}");
                rows = [];
                return false;
            }
            rows = db.Select<T>(query);
            return true;
        }
        catch (Exception e) when (IsDatabaseFault(e))
        {
            Debug.LogWarning($"Could not read the old game database ({query}): {e.Message}");
            rows = [];
            return false;
        }
    }

    /// <summary>Errors a broken or unexpected database file raises.</summary>
    public static bool IsDatabaseFault(Exception e) =>
        e is SQLiteException or IOException or UnauthorizedAccessException or InvalidOperationException
            or ArgumentOutOfRangeException or NotSupportedException or FormatException or InvalidCastException;
}
