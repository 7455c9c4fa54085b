using SQLite;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Game.Tests;

/// <summary>
/// A headless run of the game in a fresh temporary data folder, with the built database and a
/// fixed seed. Disposing ends the run and removes the folder; a second <see cref="Restart"/>
/// starts a new run on the same folder, as a player starting the game again would.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly string Root = FindRoot();
    public static string Assets => Path.Combine(Root, "assets");
    public static string PristineDatabase => Path.Combine(Assets, "StreamingAssets", "Vrumble.db3");
    public static string SchemaSql => Path.Combine(Root, "content", "schema.sql");

    public string dataDir { get; }
    public string assetsDir { get; set; } = Assets;
    public string? language { get; set; } = "English";
    /// <summary>Start the run as a TV set (<c>--tv</c>).</summary>
    public bool tv { get; set; }
    public HeadlessHost host { get; private set; } = null!;
    public List<(LogType type, string text)> log { get; } = new();
    /// <summary>Exceptions the run logged; any the test did not expect fail it at dispose.</summary>
    public LoggedExceptions exceptions { get; } = new();

    public string workingDatabase => Path.Combine(dataDir, "Vrumble.db3");
    public string oldDatabase => Path.Combine(dataDir, "VrumbleOld.db3");

    public GameFixture(bool start = true)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "vrumble-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        if (start) Restart();
    }

    /// <summary>Ends the current run (prefs written) and starts a new one on the same data folder, with no scene open.</summary>
    public void Restart()
    {
        host?.Dispose();
        EngineLoop.ResetAll();
        log.Clear();
        Debug.logToStandardError = false;
        Debug.messageLogged += (type, text) => { lock (log) log.Add((type, text)); };
        exceptions.Attach();
        host = new HeadlessHost(new HostOptions { dataDir = dataDir, assetsDir = assetsDir, language = language, tv = tv, seed = 1234 });
        host.Start();
        // Tests never reach outside the machine: the web services point at a closed local port.
        foreach (var key in new[] { "difficultyBase", "catalogueBase", "probeUrl" }) GameSettings.Set(key, "http://127.0.0.1:9");
        GameScenes.RegisterAll();
    }

    /// <summary>
    /// Every row of every shipped table of a database file, as text, leaving out the player's
    /// progress table (an installed copy holds the balance there, the shipped one nothing).
    /// </summary>
    public static string ShippedContent(string file)
    {
        using var db = new SQLiteConnection(file, SQLiteOpenFlags.ReadOnly);
        var text = new System.Text.StringBuilder();
        foreach (var table in db.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type='table' AND name<>'PlayerProgress' ORDER BY name"))
        {
            text.Append("# ").AppendLine(table);
            var stmt = SQLite3.Prepare2(db.Handle, $"SELECT * FROM \"{table}\" ORDER BY rowid");
            try
            {
                while (SQLite3.Step(stmt) == SQLite3.Result.Row)
                {
                    for (int c = 0; c < SQLite3.ColumnCount(stmt); c++) text.Append(SQLite3.ColumnString(stmt, c)).Append('|');
                    text.AppendLine();
                }
            }
            finally { SQLite3.Finalize(stmt); }
        }
        return text.ToString();
    }

    /// <summary>Opens the entry scene and runs until start-up has finished or failed.</summary>
    public GlobalController StartGame()
    {
        SceneManager.LoadScene(GameScenes.EntryScene);
        // The shipped copy is read in the frame that asks for it: start-up ends after a fixed number of frames.
        host.StepUntil(() => GlobalController.current is { startupState: StartupState.Done or StartupState.Failed }, 600);
        Assert.True(GlobalController.current is { startupState: StartupState.Done or StartupState.Failed },
            "start-up did not finish: " + string.Join(" | ", log.Select(l => l.text)));
        host.Step();
        return GlobalController.current!;
    }

    /// <summary>
    /// Runs until the first menu over the idle road has set itself up: it re-applies the in-memory
    /// mode (storing "gameMode" again) and its random road clears any pending bonus track. Settings a
    /// test means to keep must be set after this.
    /// </summary>
    public void SettleFirstMenu()
    {
        Assert.True(host.StepUntil(() => Logged("MenuLoad"), 120), "the first menu never opened");
        host.Step(2);
    }

    /// <summary>Chooses the mode as the menus do: the mode name the menus read and the stored number the race and garage read.</summary>
    public static void SetModeAsTheMenusDo(int gameMode)
    {
        FirstMenuController.gameModeName = gameMode == 0 ? "Single" : "Multi";
        PlayerPrefs.SetInt(PlayerPrefsKeys.gameMode, gameMode);
    }

    /// <summary>The event texts the analytics client wrote to its file in the data folder, in order.</summary>
    public string[] AnalyticsWritten()
    {
        var file = Path.Combine(dataDir, "analytics.jsonl");
        if (!File.Exists(file)) return [];
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        var events = new List<string>();
        while (reader.ReadLine() is { } line)
            if (line.Length > 0) events.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!);
        return events.ToArray();
    }

    public bool Logged(string text) { lock (log) return log.Any(l => l.text == text); }
    public bool Logged(LogType type, string text) { lock (log) return log.Any(l => l.type == type && l.text == text); }
    public bool LoggedContaining(string part) { lock (log) return log.Any(l => l.text.Contains(part, StringComparison.Ordinal)); }

    /// <summary>The working database for a test's own changes (references not checked).</summary>
    public SQLiteConnection OpenWorking()
    {
        var db = new SQLiteConnection(workingDatabase);
        db.Execute("PRAGMA foreign_keys=OFF");
        return db;
    }

    /// <summary>A database file built from the schema with the given inserts: an old build's database, say.</summary>
    public static void BuildDatabase(string file, string inserts, bool withSchema = true)
    {
        if (File.Exists(file)) File.Delete(file);
        using var db = new SQLiteConnection(file);
        // Old builds' rows need not point at rows the test leaves out.
        db.Execute("PRAGMA foreign_keys=OFF");
        if (withSchema) foreach (var statement in Statements(File.ReadAllText(SchemaSql))) db.Execute(statement);
        foreach (var statement in Statements(inserts)) db.Execute(statement);
    }

    private static IEnumerable<string> Statements(string sql)
    {
        var lines = sql.Split('\n').Select(l => { int c = l.IndexOf("--", StringComparison.Ordinal); return c >= 0 ? l[..c] : l; });
        return string.Join("\n", lines).Split(';').Select(s => s.Trim()).Where(s => s.Length > 0);
    }

    public void Dispose()
    {
        host?.Dispose();
        EngineLoop.ResetAll();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        exceptions.Check();
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Vrumble.sln above " + AppContext.BaseDirectory);
    }
}
