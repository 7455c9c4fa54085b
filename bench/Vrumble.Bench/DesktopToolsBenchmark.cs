using BenchmarkDotNet.Attributes;
using Vrumble.Engine;

namespace Vrumble.Bench;

/// <summary>
/// The race frame of <see cref="RaceFrameBenchmark"/> with the frame display (F3) and the log window (F9) open or
/// closed: what the tools cost a frame, which must stay small and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DesktopToolsBenchmark
{
    private readonly RaceFrameBenchmark _race = new() { gameMode = 0 };

    [Params(false, true)]
    public bool toolsOpen;

    [GlobalSetup]
    public void Setup()
    {
        _race.Setup();
        if (!toolsOpen) return;
        var host = (Vrumble.Engine.Backends.Headless.HeadlessHost)GameHost.current!;
        for (int i = 0; i < 40; i++) Debug.Log("a line of the log " + i);
        host.Tap(KeyCode.F3);
        host.Tap(KeyCode.F9);
        host.Step(130);
        if (!host.desktop.frameDisplayOpen || !host.desktop.logWindowOpen) throw new InvalidOperationException("the tools did not open");
    }

    [Benchmark(Description = "race frame, headless, desktop tools")]
    public void Frame() => _race.Frame();

    [GlobalCleanup]
    public void Cleanup() => _race.Cleanup();
}
