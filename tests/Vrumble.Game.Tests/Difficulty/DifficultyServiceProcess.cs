using System.Diagnostics;

namespace Vrumble.Game.Tests.Difficulty;

/// <summary>
/// The local difficulty service (tools/DifficultyService) as a child process on a free port, with its
/// standard output collected line by line. Built first when the test run has not built it.
/// </summary>
public sealed class DifficultyServiceProcess : IDisposable
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif
    private static readonly object _buildLock = new();

    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly AutoResetEvent _lineArrived = new(false);

    public string baseUrl { get; }

    public DifficultyServiceProcess(string configPath)
    {
        var dll = EnsureBuilt();
        var start = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--port", "0", "--config", configPath, "--parent-pid", Environment.ProcessId.ToString() })
            start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data is null ? null : "stderr: " + e.Data);
        _process.Exited += (_, _) => _lineArrived.Set();
        _process.EnableRaisingEvents = true;
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        var listening = WaitForLine(l => l.StartsWith("listening on http://127.0.0.1:", StringComparison.Ordinal), TimeSpan.FromSeconds(30));
        baseUrl = listening["listening on ".Length..];
    }

    public string[] lines { get { lock (_lines) return _lines.ToArray(); } }

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines) _lines.Add(line);
        _lineArrived.Set();
    }

    /// <summary>
    /// The first output line that matches. Another process prints it, so this one wait is on the wall clock:
    /// woken by each line, bounded by <paramref name="within"/>.
    /// </summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan within)
    {
        var guard = Stopwatch.StartNew();
        while (true)
        {
            var found = lines.FirstOrDefault(match);
            if (found is not null) return found;
            var left = within - guard.Elapsed;
            Assert.True(left > TimeSpan.Zero && !_process.HasExited,
                "the difficulty service did not print the expected line: " + string.Join(" | ", lines));
            _lineArrived.WaitOne(left);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        _lineArrived.Dispose();
    }

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private static string EnsureBuilt()
    {
        var project = Path.Combine(GameFixture.Root, "tools", "DifficultyService");
        var dll = Path.Combine(project, "bin", Configuration, "net10.0", "DifficultyService.dll");
        lock (_buildLock)
        {
            if (File.Exists(dll)) return dll;
            // Only this test project was built: build the service the way the solution would.
            var build = new ProcessStartInfo(Dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var arg in new[] { "build", Path.Combine(project, "DifficultyService.csproj"), "-c", Configuration, "--nologo" })
                build.ArgumentList.Add(arg);
            using var builder = Process.Start(build)!;
            var output = builder.StandardOutput.ReadToEndAsync();
            var errors = builder.StandardError.ReadToEndAsync();
            Assert.True(builder.WaitForExit(300_000), "building the difficulty service took too long");
            Assert.True(builder.ExitCode == 0 && File.Exists(dll), "building the difficulty service failed: " + output.Result + errors.Result);
            return dll;
        }
    }
}
