using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using SQLite;

namespace FaultInjection;

/// <summary>What a finished (or killed) run of the game left behind.</summary>
public sealed record RunResult(int exitCode, bool killed, string stderr)
{
    public override string ToString() => $"exit {exitCode}{(killed ? " (killed)" : "")}\n--- stderr\n{stderr}";
}

/// <summary>
/// The built game, run headless as a separate process on a data folder of its own, the way a
/// player's machine runs it: started, scripted, killed with SIGKILL at a chosen moment, started again.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly string RepoRoot = FindRoot();

    private static readonly string Configuration =
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";

    public static string GameDll => Path.Combine(RepoRoot, "src", "Vrumble", "bin", Configuration, "net10.0", "Vrumble.dll");

    /// <summary>The shipped database next to the built game.</summary>
    public static string PristineDatabase => Path.Combine(RepoRoot, "assets", "StreamingAssets", "Vrumble.db3");

    public string dataDir { get; }
    public string prefsFile => Path.Combine(dataDir, "prefs.json");
    public string databaseFile => Path.Combine(dataDir, "Vrumble.db3");

    /// <summary>A command the game is started through, e.g. <c>setpriv</c> with its flags to run it as another user.</summary>
    public string[] wrapper { get; set; } = [];

    /// <summary>A fresh data folder under the temp folder, or under <paramref name="under"/> (a disk of the test's own).</summary>
    public GameProcess(string tag, string? under = null)
    {
        dataDir = Path.Combine(under ?? Path.GetTempPath(), $"vrumble-fault-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dataDir);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigStop = 19, SigCont = 18;
    private Process? _running;

    /// <summary>
    /// Runs <paramref name="work"/> with the running game stopped (SIGSTOP, then SIGCONT), so that a
    /// fault set up on a line the game wrote is in place a frame or two later, however busy the machine.
    /// </summary>
    public void WhileStopped(Action work)
    {
        var p = _running ?? throw new InvalidOperationException("the game is not running");
        kill(p.Id, SigStop);
        try { work(); }
        finally { kill(p.Id, SigCont); }
    }

    /// <summary>
    /// Tries <paramref name="attempt"/> with the game stopped until it succeeds, letting the game run
    /// a moment between tries (it may hold a file open that the attempt must not find open).
    /// </summary>
    public void WhileStopped(Func<bool> attempt, string what)
    {
        for (int i = 0; i < 2000; i++)
        {
            bool done = false;
            WhileStopped(() => done = attempt());
            if (done) return;
            Thread.Sleep(1);
        }
        throw new InvalidOperationException("could not " + what + " while the game ran");
    }

    /// <summary>Runs the game headless to its end (a script's quit, or the frame/second limit in <paramref name="args"/>).</summary>
    public RunResult Run(string script, params string[] args) => Start(script, args, killWhen: null, killAfter: TimeSpan.Zero);

    /// <summary>Runs the game to its end, handing every stderr line to <paramref name="onLine"/> as it comes (on a reader thread).</summary>
    public RunResult RunWatching(string script, Action<string> onLine, params string[] args) =>
        Start(script, args, killWhen: null, killAfter: TimeSpan.Zero, onLine);

    /// <summary>
    /// Runs the game and kills it with SIGKILL <paramref name="after"/> the first stderr line that
    /// contains <paramref name="line"/> (at once when zero). A run that ends before is returned as it ended.
    /// </summary>
    public RunResult RunAndKill(string script, string line, TimeSpan after, params string[] args) => Start(script, args, line, after);

    private RunResult Start(string script, string[] args, string? killWhen, TimeSpan killAfter, Action<string>? onLine = null)
    {
        Assert.True(File.Exists(GameDll), $"{GameDll} is not built");
        // Beside the data folder's name but never on its disk, which a test may fill or make read-only.
        var scriptFile = Path.Combine(Path.GetTempPath(), Path.GetFileName(dataDir) + ".script.txt");
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : Dotnet()) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (wrapper.Length > 0)
            foreach (var a in wrapper.Skip(1).Append(Dotnet())) psi.ArgumentList.Add(a);
        foreach (var a in new[] { GameDll, "--headless", "--seed", "7", "--lang", "English", "--data-dir", dataDir, "--script", scriptFile })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        _running = p;
        var stderr = new StringBuilder();
        var seen = new ManualResetEventSlim(false);
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (stderr) stderr.AppendLine(e.Data);
            onLine?.Invoke(e.Data);
            if (killWhen is not null && e.Data.Contains(killWhen, StringComparison.Ordinal)) seen.Set();
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        bool killed = false;
        if (killWhen is not null)
        {
            var exited = new ManualResetEventSlim(false);
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => exited.Set();
            if (p.HasExited) exited.Set();
            int which = WaitHandle.WaitAny([seen.WaitHandle, exited.WaitHandle], TimeSpan.FromSeconds(60));
            if (which == 0)
            {
                if (killAfter > TimeSpan.Zero) Thread.Sleep(killAfter);
                try { p.Kill(entireProcessTree: true); killed = true; }
                catch (InvalidOperationException) { } // it ended by itself first
            }
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not finish in 120 s\n{stderr}");
        }
        p.WaitForExit();
        _running = null;
        lock (stderr) return new RunResult(killed ? -9 : p.ExitCode, killed, stderr.ToString());
    }

    /// <summary>The int maps of prefs.json as stored on disk (empty when there is no file).</summary>
    public Dictionary<string, int> StoredInts()
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        if (!File.Exists(prefsFile)) return ints;
        // The game reads a file with a byte order mark as it is (and leaves it so when nothing changed).
        using var doc = JsonDocument.Parse(File.ReadAllText(prefsFile));
        if (doc.RootElement.TryGetProperty("int", out var map))
            foreach (var e in map.EnumerateObject()) ints[e.Name] = e.Value.GetInt32();
        return ints;
    }

    /// <summary>Runs a query on the working database, read only.</summary>
    public List<T> Query<T>(string sql, params object[] args) where T : new()
    {
        using var db = new SQLiteConnection(databaseFile, SQLiteOpenFlags.ReadOnly);
        return db.Query<T>(sql, args);
    }

    /// <summary>A single value from the working database, read only.</summary>
    public T Scalar<T>(string sql, params object[] args)
    {
        using var db = new SQLiteConnection(databaseFile, SQLiteOpenFlags.ReadOnly);
        return db.ExecuteScalar<T>(sql, args);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root (Vrumble.sln) not found above " + AppContext.BaseDirectory);
    }
}
