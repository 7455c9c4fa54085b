using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Vrumble.Game;
using Vrumble.Tools.BotBalance;

namespace Vrumble.Bench;

/// <summary>
/// A whole single race, headless and without drawing: the scene built from the database, the start countdown,
/// the waves, the race bot against a driver bot, to the wreck of one car. The same seed every time, so every
/// operation is the same race. The "× real time" column divides that race's playing time by the mean.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class RaceSimulationBenchmark
{
    /// <summary>A mid-game track: a reading bot, time scale above 1, full damage.</summary>
    public const int Track = 8;
    public const int Seed = 3;

    private RaceSimulator? _sim;
    private Bots _driver = new();

    [GlobalSetup]
    public void Setup()
    {
        _sim = new RaceSimulator(RaceSimulator.DefaultAssets());
        _driver = TrackBot();
        // The first races pay for loading pictures and the database's first reads.
        for (int i = 0; i < 3; i++) WholeRace();
    }

    [GlobalCleanup]
    public void Cleanup() => _sim?.Dispose();

    [Benchmark]
    public int WholeRace() => _sim!.Run(Track, _driver, useAbility: true, Seed).frames;

    private static Bots TrackBot() =>
        RaceSimulator.BotRow(RaceSimulator.SingleTracks().Find(t => t.PK == Track)!.Bot);

    /// <summary>Frames of the benchmark's race, found once by playing it in this process.</summary>
    private static readonly Lazy<int> RaceFrames = new(() =>
    {
        using var sim = new RaceSimulator(RaceSimulator.DefaultAssets());
        return sim.Run(Track, TrackBot(), useAbility: true, Seed).frames;
    });

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new RealTimeFactorColumn());
    }

    private sealed class RealTimeFactorColumn : IColumn
    {
        public string Id => "RealTimeFactor";
        public string ColumnName => "× real time";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "seconds of play of the race per second of simulation";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null || stats.Mean <= 0) return "-";
            double play = RaceFrames.Value / 60.0;
            return (play / (stats.Mean / 1e9)).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "×";
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
