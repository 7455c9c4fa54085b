using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using SQLitePCL;

namespace Vrumble.Tools.DbBuilder;

/// <summary>
/// Turns the readable content sources into the pristine game database (and copies the name list).
/// The same SQL always gives the same bytes, and the result only ever appears whole: it is built
/// in a private temporary file next to the target and renamed over it, so several builds running
/// at once cannot leave a half-written database behind.
/// </summary>
public static class Program
{
    const string SchemaFile = "schema.sql";

    public static int Main(string[] args)
    {
        if (args.Length is not (2 or 4) || (args.Length == 4 && args[2] != "--names"))
        {
            Console.Error.WriteLine("usage: DbBuilder <content dir> <output .db3> [--names <output NameUsers.json>]");
            return 2;
        }

        string contentDir = Path.GetFullPath(args[0]);
        string output = Path.GetFullPath(args[1]);
        try
        {
            byte[] db = BuildDatabase(SqlFilesInOrder(contentDir));
            WriteAtomically(output, db);
            Console.WriteLine($"DbBuilder: {output} ({db.Length} bytes, sha256 {Convert.ToHexString(SHA256.HashData(db))})");

            if (args.Length == 4)
            {
                string names = Path.Combine(contentDir, "NameUsers.json");
                byte[] json = File.ReadAllBytes(names);
                // A broken name list should stop the build here rather than at the opponent window.
                using (JsonDocument.Parse(json)) { }
                WriteAtomically(Path.GetFullPath(args[3]), json);
            }
            return 0;
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine($"DbBuilder: error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine($"DbBuilder: error: {e.Message}");
            return 1;
        }
    }

    /// <summary>The schema first, then every other source in ordinal name order.</summary>
    public static IReadOnlyList<string> SqlFilesInOrder(string contentDir)
    {
        string schema = Path.Combine(contentDir, SchemaFile);
        if (!File.Exists(schema))
            throw new BuildException($"{schema} is missing");
        var rest = Directory.GetFiles(contentDir, "*.sql")
            .Where(f => !string.Equals(Path.GetFileName(f), SchemaFile, StringComparison.Ordinal))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
        return [schema, .. rest];
    }

    /// <summary>Runs the sources into a fresh database file and returns its bytes.</summary>
    public static byte[] BuildDatabase(IReadOnlyList<string> sqlFiles)
    {
        Batteries_V2.Init();
        string scratch = Path.Combine(Path.GetTempPath(), $"vrumble-db-{Environment.ProcessId}-{Guid.NewGuid():N}.db3");
        try
        {
            Check(raw.sqlite3_open_v2(scratch, out sqlite3 db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null), null, "open");
            using (db)
            {
                // Fixed layout so the bytes depend on the SQL alone. References are checked once at
                // the end, so the files need not be ordered by what they point at.
                Run(db, "PRAGMA page_size=4096; PRAGMA encoding='UTF-8'; PRAGMA journal_mode=DELETE; PRAGMA foreign_keys=OFF;", "settings");
                Run(db, "BEGIN;", "begin");
                foreach (string file in sqlFiles)
                    Run(db, File.ReadAllText(file, Encoding.UTF8), Path.GetFileName(file));
                Run(db, "COMMIT;", "commit");
                CheckForeignKeys(db);
                Run(db, "VACUUM;", "vacuum");
            }
            return File.ReadAllBytes(scratch);
        }
        finally
        {
            TryDelete(scratch);
            TryDelete(scratch + "-journal");
        }
    }

    /// <summary>Executes a script statement by statement so an error can name its line.</summary>
    static void Run(sqlite3 db, string sql, string source)
    {
        string rest = sql;
        while (true)
        {
            // Line of the statement itself, not of the blanks and comments in front of it.
            int line = LineAt(sql, sql.Length - rest.Length + LeadingBlankLength(rest));
            int rc = raw.sqlite3_prepare_v2(db, rest, out sqlite3_stmt stmt, out string tail);
            if (rc != raw.SQLITE_OK)
                throw new BuildException($"{source}:{line}: {raw.sqlite3_errmsg(db).utf8_to_string()}");
            using (stmt)
            {
                if (stmt is null || stmt.IsInvalid)
                    return; // only blanks and comments were left
                int step;
                while ((step = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) { }
                if (step != raw.SQLITE_DONE)
                    throw new BuildException($"{source}:{line}: {raw.sqlite3_errmsg(db).utf8_to_string()}");
            }
            if (string.IsNullOrEmpty(tail))
                return;
            rest = tail;
        }
    }

    /// <summary>Rows that point at nothing break the game at run time; refuse them now.</summary>
    static void CheckForeignKeys(sqlite3 db)
    {
        Check(raw.sqlite3_prepare_v2(db, "PRAGMA foreign_key_check;", out sqlite3_stmt stmt), db, "foreign_key_check");
        var problems = new List<string>();
        using (stmt)
        {
            int rc;
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW)
                problems.Add($"{raw.sqlite3_column_text(stmt, 0).utf8_to_string()} row {raw.sqlite3_column_int64(stmt, 1)} -> {raw.sqlite3_column_text(stmt, 2).utf8_to_string()}");
            if (rc != raw.SQLITE_DONE)
                throw new BuildException($"foreign_key_check: {raw.sqlite3_errmsg(db).utf8_to_string()}");
        }
        if (problems.Count > 0)
            throw new BuildException("rows refer to missing rows: " + string.Join("; ", problems));
    }

    /// <summary>Temporary file beside the target, then one rename: readers see the old file or the new one.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    File.Move(temp, path, overwrite: true);
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Another build may hold the target open for a moment (platforms that lock open
                    // files); if it already holds exactly our bytes there is nothing left to do.
                    if (SameBytes(path, bytes))
                        return;
                    if (attempt == 20)
                        throw;
                    Thread.Sleep(100 * attempt);
                }
            }
        }
        finally
        {
            TryDelete(temp);
        }
    }

    static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void Check(int rc, sqlite3? db, string what)
    {
        if (rc != raw.SQLITE_OK)
            throw new BuildException($"{what}: {(db is null ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string())}");
    }

    static int LineAt(string text, int offset)
    {
        int line = 1;
        for (int i = 0; i < offset && i < text.Length; i++)
            if (text[i] == '\n')
                line++;
        return line;
    }

    static int LeadingBlankLength(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            if (char.IsWhiteSpace(text[i]))
                i++;
            else if (text.AsSpan(i).StartsWith("--"))
            {
                int end = text.IndexOf('\n', i);
                i = end < 0 ? text.Length : end + 1;
            }
            else
                break;
        }
        return i;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

sealed class BuildException(string message) : Exception(message);
