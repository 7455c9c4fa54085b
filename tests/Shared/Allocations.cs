using System.Runtime;

namespace Vrumble.Testing;

/// <summary>Managed bytes the test thread allocates while running some work.</summary>
public static class Allocations
{
    /// <summary>
    /// Runs <paramref name="work"/> with the garbage collector held off. A collection that runs meanwhile
    /// (a background one, started by garbage of the set-up or of another thread) retires this thread's
    /// allocation buffer, and the thread's count then takes the unused rest of the buffer as allocated:
    /// a few kilobytes the work never asked for.
    /// </summary>
    public static long During(Action work)
    {
        Assert.True(GC.TryStartNoGCRegion(32L << 20), "the collector could not be held off");
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // More than the region's room ends it early; the count above says how much.
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
