using BenchmarkDotNet.Running;
using Vrumble.Engine;

namespace Vrumble.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--alloc", ..]) return AllocationCheck(args.Length > 1 ? int.Parse(args[1]) : 10_000);
        // The fill cuts over real screens: a plain timing loop, or what they decide written out for comparison.
        if (args is ["--cuts", ..]) return FillCutScreens.Time(args.Length > 1 ? int.Parse(args[1]) : 2000);
        if (args is ["--cuts-dump", var file, ..]) return FillCutScreens.Dump(file, args.Length > 2 ? int.Parse(args[2]) : 3000);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    /// <summary>
    /// A quick look without BenchmarkDotNet: managed bytes allocated by the frames after warm-up.
    /// Exits 1 when a frame allocates.
    /// </summary>
    private static int AllocationCheck(int frames)
    {
        var b = new FrameLoopBenchmark();
        b.Setup();
        for (int i = 0; i < 600; i++) b.Frame();
        // A collection while counting (a background one, set off by the set-up's garbage) retires this thread's
        // allocation buffer and counts its unused rest as allocated: a few kilobytes no frame asked for.
        bool held = GC.TryStartNoGCRegion(32L << 20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) b.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (held && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        b.Cleanup();
        Console.WriteLine($"{frames} frames: {bytes} bytes allocated, {bytes / (double)frames:0.###} B/frame");
        return bytes == 0 ? 0 : 1;
    }
}
