using System.Text;
using SQLite;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The working game database in the persistent data folder. Every use opens the file, runs its
/// statements and closes it again, also when a statement fails; no connection stays open between
/// uses. Statements are written as the game's screens quote them, with <c>{0}</c> or <c>'{0}'</c>
/// where a value goes; the value is always bound as a parameter, never formatted into the text.
/// </summary>
public static class GameDatabase
{
    /// <summary>Name of the working copy inside the persistent data folder (and of the pristine copy).</summary>
    public const string FileName = "/Vrumble.db3";

    /// <summary>Full path of the working copy.</summary>
    public static string path => Application.persistentDataPath + FileName;

    /// <summary>
    /// How long a statement waits for a lock another process holds. Statements run inside a frame,
    /// so a locked database fails fast and the caller reports it, instead of freezing the game.
    /// </summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(5);

    /// <summary>Opens a file read-write, creating it when absent. The caller disposes it.</summary>
    public static SQLiteConnection Open(string file)
    {
        var options = new SQLiteConnectionString(file,
            SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex, storeDateTimeAsTicks: true);
        return new SQLiteConnection(options) { BusyTimeout = LockWait };
    }

    /// <summary>
    /// Opens the working copy. The caller disposes it. The copy is never created here: the install writes it
    /// whole, and an empty file made by an early use would pass for an installed database on the next start.
    /// </summary>
    public static SQLiteConnection Open()
    {
        if (!File.Exists(path)) throw SQLiteException.New(SQLite3.Result.CannotOpen, "the game database is not installed yet: " + path);
        return Open(path);
    }

    /// <summary>Runs <paramref name="work"/> on one connection to the working copy, closed on the way out.</summary>
    public static void Use(Action<SQLiteConnection> work)
    {
        using var db = Open();
        work(db);
    }

    /// <summary>Same as <see cref="Use(Action{SQLiteConnection})"/> with a result.</summary>
    public static T Use<T>(Func<SQLiteConnection, T> work)
    {
        using var db = Open();
        return work(db);
    }

    /// <summary>Rows of a quoted statement, in the statement's row order.</summary>
    public static List<T> Query<T>(string statement, params object?[] values) where T : new()
        => Use(db => db.Select<T>(statement, values));

    /// <summary>The first row of a quoted statement; no row is an error.</summary>
    public static T QueryFirst<T>(string statement, params object?[] values) where T : new()
        => Use(db => db.SelectFirst<T>(statement, values));

    /// <summary>Writes every non-key column of a keyed record into the row with its key.</summary>
    public static void Update(object record) => Use(db => { db.UpdateRow(record); });

    /// <summary>Rows of a quoted statement on an open connection.</summary>
    public static List<T> Select<T>(this SQLiteConnection db, string statement, params object?[] values) where T : new()
    {
        var (sql, args) = Bind(statement, values);
        return db.Query<T>(sql, args);
    }

    /// <summary>The first row of a quoted statement on an open connection; no row is an error.</summary>
    public static T SelectFirst<T>(this SQLiteConnection db, string statement, params object?[] values) where T : new()
    {
        var rows = db.Select<T>(statement, values);
        if (rows.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(statement), $"no row for: {statement}");
        return rows[0];
    }

    /// <summary>Updates a keyed record by its key; a key that matches no row is an error.</summary>
    public static void UpdateRow(this SQLiteConnection db, object record)
    {
        if (db.Update(record) != 1)
            throw new InvalidOperationException($"no {record.GetType().Name} row has the key of the record written back");
    }

    /// <summary>
    /// Turns a quoted statement into one with a <c>?</c> per placeholder and the values in
    /// placeholder order: <c>'{0}'</c> and <c>{0}</c> both become <c>?</c>; a placeholder may
    /// appear in any order and more than once. Text without placeholders is left as it is.
    /// </summary>
    public static (string sql, object?[] args) Bind(string statement, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(statement);
        values ??= [];
        var sql = new StringBuilder(statement.Length);
        var args = new List<object?>();
        int i = 0;
        while (i < statement.Length)
        {
            bool quoted = statement[i] == '\'' && i + 1 < statement.Length && statement[i + 1] == '{';
            int open = quoted ? i + 1 : i;
            if (statement[open] == '{' && TryPlaceholder(statement, open, out int index, out int end)
                && (!quoted || (end < statement.Length && statement[end] == '\'')))
            {
                if (index >= values.Length)
                    throw new FormatException($"statement needs value {{{index}}} but got {values.Length}: {statement}");
                sql.Append('?');
                args.Add(values[index]);
                i = quoted ? end + 1 : end;
                continue;
            }
            sql.Append(statement[i]);
            i++;
        }
        return (sql.ToString(), args.ToArray());
    }

    // "{12}" at start → index 12, end just past '}'.
    private static bool TryPlaceholder(string s, int start, out int index, out int end)
    {
        index = 0;
        end = start + 1;
        while (end < s.Length && char.IsAsciiDigit(s[end])) index = index * 10 + (s[end++] - '0');
        if (end == start + 1 || end >= s.Length || s[end] != '}') return false;
        end++;
        return true;
    }
}
