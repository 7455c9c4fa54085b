namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class DebugLogTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string[] FileLines() => System.IO.File.ReadAllLines(_data.File("player.log"));

    [Fact]
    public void Lines_reach_the_file_exactly_as_written_with_their_level_for_listeners()
    {
        Debug.Log("GlobalControllerIni");
        Debug.LogError("LoadFilesAndStart");
        Debug.LogWarning(null);
        Debug.LogFormat("key {0} not found", "MoreGames");
        Debug.LogException(new InvalidOperationException("boom"));

        var lines = FileLines();
        Assert.Equal(new[] { "GlobalControllerIni", "LoadFilesAndStart", "Null", "key MoreGames not found" }, lines[..4]);
        Assert.StartsWith("System.InvalidOperationException: boom", lines[4]);
        Assert.Equal(
            new[] { LogType.Log, LogType.Error, LogType.Warning, LogType.Log, LogType.Exception },
            _data.Log.Select(l => l.type).ToArray());
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        const int threads = 8, each = 200;
        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < each; i++) Debug.Log($"worker {t} line {i} " + new string('x', 100));
        });

        var lines = FileLines();
        Assert.Equal(threads * each, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^worker \d line \d+ x{100}$", l));
    }

    [Fact]
    public void A_large_log_from_an_earlier_run_is_rotated_at_start()
    {
        Debug.CloseLogFile();
        System.IO.File.WriteAllText(_data.File("player.log.1"), "older");
        using (var big = System.IO.File.Create(_data.File("player.log"))) big.SetLength(Debug.RotateBytes + 1);

        Debug.OpenLogFile(_data.Path);
        Debug.Log("fresh start");

        Assert.Equal(new[] { "fresh start" }, FileLines());
        Assert.Equal(Debug.RotateBytes + 1, new FileInfo(_data.File("player.log.1")).Length);

        // A small log is appended to, not rotated.
        Debug.CloseLogFile();
        Debug.OpenLogFile(_data.Path);
        Debug.Log("second run");
        Assert.Equal(new[] { "fresh start", "second run" }, FileLines());
    }
}
