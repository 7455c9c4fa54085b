/*
 * Checks the player log: what each logging call writes, that lines from several threads stay
 * whole, and how the file is moved aside when it grows past rotateBytes. Old files are numbered,
 * player.log.1 being newer than player.log.2, so tests that read all of them join .2, .1 and
 * player.log to get the lines in order. To change the limit, a test closes the log, sets
 * rotateBytes and opens the log again. TempDataFolder supplies the folder and collects the lines
 * that listeners receive.
 */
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
        // A null message is written as the word Null, not as an empty line.
        Debug.LogWarning(null);
        Debug.LogFormat("key {0} not found", "MoreGames");
        Debug.LogException(new InvalidOperationException("boom"));

        var lines = FileLines();
        Assert.Equal(new[] { "GlobalControllerIni", "LoadFilesAndStart", "Null", "key MoreGames not found" }, lines[..4]);
        // Only the beginning is compared, as the text of an exception can go on after its message.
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
        // The single \d for the worker is enough because there are eight threads, numbered 0 to 7.
        // Two lines mixed together would break the pattern.
        Assert.All(lines, l => Assert.Matches(@"^worker \d line \d+ x{100}$", l));
    }

    [Fact]
    public void The_log_moves_aside_by_size_during_a_run_keeping_two_old_files_and_every_line_whole()
    {
        Debug.CloseLogFile();
        Debug.rotateBytes = 1000;
        Debug.OpenLogFile(_data.Path);
        // 50 bytes a line: twenty fill a file, so seventy lines make three moves and drop the first twenty.
        for (var i = 0; i < 70; i++) Debug.Log($"line {i:D3} " + new string('x', 40));

        var files = new[] { "player.log.2", "player.log.1", "player.log" }.Select(_data.File).ToArray();
        // The limit is inclusive: 20 lines of 50 bytes make exactly 1000, and such a file is
        // allowed.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        Assert.False(System.IO.File.Exists(_data.File("player.log.3")));
        var kept = files.SelectMany(System.IO.File.ReadAllLines).ToArray();
        Assert.Equal(Enumerable.Range(20, 50).Select(i => $"line {i:D3} " + new string('x', 40)), kept);
    }

    [Fact]
    public void A_large_log_from_an_earlier_run_is_moved_aside_at_start_and_a_small_one_appended_to()
    {
        Debug.CloseLogFile();
        System.IO.File.WriteAllText(_data.File("player.log.1"), "older");
        // SetLength gives the file its size without writing content; one byte over the limit is
        // enough to have it moved at opening.
        using (var big = System.IO.File.Create(_data.File("player.log"))) big.SetLength(Debug.rotateBytes + 1);

        Debug.OpenLogFile(_data.Path);
        Debug.Log("fresh start");

        Assert.Equal(new[] { "fresh start" }, FileLines());
        Assert.Equal(Debug.rotateBytes + 1, new FileInfo(_data.File("player.log.1")).Length);
        // The older file had to go from .1 to .2 before the big one took its place, or its text
        // would be lost.
        Assert.Equal("older", System.IO.File.ReadAllText(_data.File("player.log.2")));

        Debug.CloseLogFile();
        Debug.OpenLogFile(_data.Path);
        Debug.Log("second run");
        Assert.Equal(new[] { "fresh start", "second run" }, FileLines());
    }

    [Fact]
    public void A_log_that_cannot_move_aside_keeps_every_line_and_tries_again_later()
    {
        Debug.CloseLogFile();
        Debug.rotateBytes = 1000;
        Directory.CreateDirectory(_data.File("player.log.1")); // the move's target is taken
        Debug.OpenLogFile(_data.Path);
        // Thirty lines are 1500 bytes, past the limit of 1000, so a move is tried and fails while
        // the directory is in the way. All thirty must still be in the current file.
        for (var i = 0; i < 30; i++) Debug.Log($"line {i:D3} " + new string('x', 40));
        Assert.Equal(30, FileLines().Length);

        Directory.Delete(_data.File("player.log.1"));
        for (var i = 30; i < 60; i++) Debug.Log($"line {i:D3} " + new string('x', 40));
        var kept = new[] { "player.log.2", "player.log.1", "player.log" }.Select(_data.File).Where(System.IO.File.Exists)
            .SelectMany(System.IO.File.ReadAllLines).ToArray();
        // Once the name is free, moving works again, and none of the 60 lines may be missing,
        // doubled or out of order.
        Assert.Equal(Enumerable.Range(0, 60).Select(i => $"line {i:D3} " + new string('x', 40)), kept);
    }
}
