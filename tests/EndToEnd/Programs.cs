using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace EndToEnd;

/// <summary>Tests that start programs (some in a window under Xvfb) run one at a time.</summary>
[CollectionDefinition("Programs", DisableParallelization = true)]
public sealed class ProgramsCollection;

/// <summary>Tests that drive the engine's process-wide state in this process run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;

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

    private static ProgramResult Start(string dll, string[] args, bool window)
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

        using var p = Process.Start(psi)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish in 120 s\n{stderr}");
        }
        p.WaitForExit();
        return new ProgramResult(p.ExitCode, stdout.ToString(), stderr.ToString());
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

    /// <summary>A fresh temporary folder.</summary>
    public static string TempDir(string tag)
    {
        var d = Path.Combine(Path.GetTempPath(), $"vrumble-e2e-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }
}
