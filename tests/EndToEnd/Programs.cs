using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace EndToEnd;

/// <summary>Tests that start programs (some in a window under Xvfb) run one at a time.</summary>
[CollectionDefinition("Programs", DisableParallelization = true)]
public sealed class ProgramsCollection;

/// <summary>What a finished program left behind.</summary>
public sealed record ProgramResult(int exitCode, string stdout, string stderr)
{
    public override string ToString() => $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
}

/// <summary>Finds and starts the built programs of this repository.</summary>
public static class Programs
{
    public static readonly string RepoRoot = FindRoot();

    private static readonly string Configuration =
        typeof(Programs).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Configuration")?.Value ?? "Debug";

    /// <summary>The built game executable.</summary>
    public static string Game => Built("src/Vrumble", "Vrumble");

    /// <summary>The built bot-against-bot balancing tool.</summary>
    public static string BotBalance => Built("tools/BotBalance", "BotBalance");

    /// <summary>The built picture generator and checker.</summary>
    public static string ArtTool => Built("tools/ArtTool", "ArtTool");

    /// <summary>The built sample program.</summary>
    public static string Sample => Built("tests/SampleProgram", "SampleProgram");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root (Vrumble.sln) not found above " + AppContext.BaseDirectory);
    }

    private static string Built(string project, string name)
    {
        var dll = Path.Combine(RepoRoot, project, "bin", Configuration, "net10.0", name + ".dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        return dll;
    }

    /// <summary>True when a window can be opened: a display, or xvfb-run to make one.</summary>
    public static bool CanOpenWindow(out string why)
    {
        why = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (FindOnPath("xvfb-run") is not null) return true;
        why = "no DISPLAY and xvfb-run is not installed (apt-get install xvfb xauth); window tests skipped";
        return false;
    }

    /// <summary>Runs a built program without a display.</summary>
    public static ProgramResult Run(string dll, params string[] args) => Start(dll, args, window: false);

    /// <summary>Runs a built program in a window: on the display, or inside a fresh Xvfb server.</summary>
    public static ProgramResult RunInWindow(string dll, params string[] args) => Start(dll, args, window: true);

    /// <summary>Starts a built program without a display and hands it back running, to be signalled and awaited.</summary>
    public static RunningProgram StartHeadless(string dll, params string[] args)
    {
        var psi = Prepare(dll, args, window: false);
        // A test run started in the background of a script has SIGINT ignored, under nohup SIGHUP, and a program
        // keeps an inherited ignore (the runtime does so on purpose): give the program the defaults back, so the
        // signals the tests send reach it.
        var ignored = OperatingSystem.IsLinux()
            ? new[] { (1, "HUP"), (2, "INT"), (15, "TERM") }.Where(s => SignalIgnored(s.Item1)).Select(s => s.Item2).ToArray()
            : [];
        if (ignored.Length > 0 && FindOnPath("env") is { } env)
        {
            psi.ArgumentList.Insert(0, psi.FileName);
            psi.ArgumentList.Insert(0, "--default-signal=" + string.Join(',', ignored));
            psi.FileName = env;
        }
        return new(psi, $"{Path.GetFileName(dll)} {string.Join(' ', args)}");
    }

    /// <summary>True when this process ignores <paramref name="signal"/> (its children inherit that).</summary>
    private static bool SignalIgnored(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    /// <summary>
    /// Runs a built program without a display as an unprivileged user, so that file permissions hold: through
    /// setpriv as nobody when the tests run as root, directly otherwise. Null, with the reason, when neither works.
    /// </summary>
    public static ProgramResult? RunUnprivileged(string home, out string why, string dll, params string[] args)
    {
        why = "";
        var psi = Prepare(dll, args, window: false);
        psi.Environment["HOME"] = home;
        psi.Environment["DOTNET_CLI_HOME"] = home;
        if (OperatingSystem.IsLinux() && GetEffectiveUserId() == 0)
        {
            var setpriv = FindOnPath("setpriv");
            if (setpriv is null)
            {
                why = "running as root without setpriv (util-linux): permissions cannot be tested";
                return null;
            }
            psi.ArgumentList.Insert(0, psi.FileName);
            foreach (var a in new[] { "--clear-groups", "--regid=65534", "--reuid=65534" }) psi.ArgumentList.Insert(0, a);
            psi.FileName = setpriv;
        }
        using var running = new RunningProgram(psi, $"(unprivileged) {Path.GetFileName(dll)} {string.Join(' ', args)}");
        return running.Finish(TimeSpan.FromSeconds(120));
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    private static ProgramResult Start(string dll, string[] args, bool window)
    {
        using var running = new RunningProgram(Prepare(dll, args, window), $"{Path.GetFileName(dll)} {string.Join(' ', args)}");
        return running.Finish(TimeSpan.FromSeconds(120));
    }

    private static ProcessStartInfo Prepare(string dll, string[] args, bool window)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host
            : FindOnPath("dotnet") ?? "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        // Headless runs must not need a display at all.
        if (!window)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Game flags that point every web service at a closed local port: no request leaves the machine.</summary>
    public static readonly string[] Offline =
        ["--setting", "difficultyBase=http://127.0.0.1:9", "--setting", "catalogueBase=http://127.0.0.1:9", "--setting", "probeUrl=http://127.0.0.1:9/"];

    /// <summary>Writes a game script into <paramref name="dir"/> and returns its path.</summary>
    public static string Script(string dir, string text)
    {
        var path = Path.Combine(dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A fresh temporary folder.</summary>
    public static string TempDir(string tag)
    {
        var d = Path.Combine(Path.GetTempPath(), $"vrumble-e2e-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>A started program: its output as it comes, a way to signal it, and its end.</summary>
public sealed class RunningProgram : IDisposable
{
    private readonly Process _process;
    private readonly string _name;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly List<(string text, ManualResetEventSlim seen)> _awaited = new();

    internal RunningProgram(ProcessStartInfo psi, string name)
    {
        _name = name;
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_stdout) _stdout.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr)
            {
                _stderr.AppendLine(e.Data);
                foreach (var (text, seen) in _awaited) if (e.Data.Contains(text)) seen.Set();
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int pid => _process.Id;

    /// <summary>Blocks until a standard-error line contains <paramref name="text"/>; fails after <paramref name="limit"/> or when the program ends first.</summary>
    public void WaitForError(string text, TimeSpan limit)
    {
        using var seen = new ManualResetEventSlim();
        lock (_stderr)
        {
            if (_stderr.ToString().Contains(text)) return;
            _awaited.Add((text, seen));
        }
        var exited = new ManualResetEventSlim();
        _process.EnableRaisingEvents = true;
        _process.Exited += (_, _) => exited.Set();
        if (_process.HasExited) exited.Set();
        var which = WaitHandle.WaitAny([seen.WaitHandle, exited.WaitHandle], limit);
        lock (_stderr) _awaited.RemoveAll(a => a.seen == seen);
        if (which != 0 && !seen.IsSet)
            Assert.Fail($"{_name}: never wrote '{text}' ({(which == 1 ? "it ended" : "gave up waiting")})\n{_stderr}");
    }

    /// <summary>Sends a POSIX signal (15 TERM, 2 INT, 1 HUP).</summary>
    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) Assert.Fail($"kill({_process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the end and returns what the program left.</summary>
    public ProgramResult Finish(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"{_name} did not finish in {limit.TotalSeconds:0} s\n{_stderr}");
        }
        _process.WaitForExit();
        return new ProgramResult(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
