/*
 * Checks the analytics log, a file with one JSON object per line, by sending events and parsing
 * the file again. Lines does the reading for the smaller tests; the rotation test joins the moved
 * files itself. Analytics is static and shared, so each test gets its own temporary data folder,
 * and the collection keeps these tests from running beside others that use the engine.
 */
using System.Text.Json;

namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Clone detaches each element from the document it was parsed from, so it can be kept without
    /// it.
    /// </summary>
    private JsonElement[] Lines() => System.IO.File.ReadAllLines(_data.File("analytics.jsonl"))
        .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Events_are_appended_as_json_lines_and_logged()
    {
        var start = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        Clock.UtcNow = () => start;
        Analytics.DesignEvent("StartLevel:Single:num_1");
        Analytics.DesignEvent("odd \"quoted\"\nname", 2.5f);
        // JSON has no number for NaN, so the value is written as null. That differs from an event
        // sent without a value, whose line has no such property.
        Analytics.DesignEvent("not a number", float.NaN);

        var lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.Equal("StartLevel:Single:num_1", lines[0].GetProperty("event").GetString());
        Assert.False(lines[0].TryGetProperty("value", out _));
        // RoundtripKind keeps the time as UTC; a plain Parse would turn it into local time and the
        // kind check would fail.
        var t = DateTime.Parse(lines[0].GetProperty("t").GetString()!, null, System.Globalization.DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        Assert.Equal(start, t);
        Assert.Equal("odd \"quoted\"\nname", lines[1].GetProperty("event").GetString());
        Assert.Equal(2.5, lines[1].GetProperty("value").GetDouble());
        Assert.Equal(JsonValueKind.Null, lines[2].GetProperty("value").ValueKind);

        Assert.Contains(_data.Log, l => l.text == "Analytics: StartLevel:Single:num_1");
        Assert.Equal(new[] { "StartLevel:Single:num_1", "odd \"quoted\"\nname", "not a number" }, Analytics.recentEvents);
    }

    [Fact]
    public void Events_from_several_threads_give_whole_lines_and_the_file_survives_a_reopen()
    {
        Analytics.DesignEvent("before");
        _data.Reopen();

        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 50; i++) Analytics.DesignEvent($"timeAtLvl:{t}:{i}");
        });

        var lines = Lines();
        // One event before the reopening and 4 × 50 after it. The distinct count below shows that
        // no event was written twice in place of another.
        Assert.Equal(201, lines.Length);
        Assert.Equal("before", lines[0].GetProperty("event").GetString());
        Assert.Equal(200, lines.Skip(1).Select(l => l.GetProperty("event").GetString()).Distinct().Count());
    }

    [Fact]
    public void A_long_run_moves_the_file_aside_by_size_without_losing_an_event()
    {
        // Closed before the limit is lowered; the first event afterwards opens the file again by
        // itself.
        Analytics.Shutdown();
        Analytics.rotateBytes = 2000;
        for (var i = 0; i < 60; i++) Analytics.DesignEvent($"Race:{i}", i);

        Assert.True(System.IO.File.Exists(_data.File("analytics.jsonl.1")));
        var events = new[] { "analytics.jsonl.2", "analytics.jsonl.1", "analytics.jsonl" }
            .Select(_data.File).Where(System.IO.File.Exists)
            .SelectMany(System.IO.File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString())
            .ToArray();
        // The oldest events may drop off the end, but what is kept must be an unbroken run up to
        // the last. With 45 kept, the expected names are Race:15 to Race:59.
        Assert.Equal(Enumerable.Range(60 - events.Length, events.Length).Select(i => $"Race:{i}"), events);
        Assert.True(events.Length >= 40, $"only {events.Length} events kept");
    }
}
