using System.Diagnostics;

namespace Vrumble.Engine;

/// <summary>
/// Per-frame timings of the game's own work (logic and building the draw list) against presenting the frame
/// (rasterising). Samples go into a preallocated ring, so measuring allocates nothing.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _work;
    private readonly double[] _render;
    private int _count;
    private long _frames;

    /// <summary>Frames to leave out at the start (loading, first uploads).</summary>
    public int warmUpFrames { get; set; } = 120;

    public FrameStats(int capacity = 1 << 16)
    {
        _work = new double[capacity];
        _render = new double[capacity];
    }

    internal void Add(long start, long afterWork, long afterRender)
    {
        if (++_frames <= warmUpFrames) return;
        int i = _count % _work.Length;
        _work[i] = Stopwatch.GetElapsedTime(start, afterWork).TotalMilliseconds;
        _render[i] = Stopwatch.GetElapsedTime(afterWork, afterRender).TotalMilliseconds;
        _count++;
    }

    /// <summary>Frames measured (after the warm-up).</summary>
    public int samples => Math.Min(_count, _work.Length);

    /// <summary>One line: frames, mean and 95th percentile of work, render and total, and total ÷ render.</summary>
    public string Summary()
    {
        int n = samples;
        if (n == 0) return "frame-stats: no frames measured";
        var work = _work.AsSpan(0, n).ToArray();
        var render = _render.AsSpan(0, n).ToArray();
        var total = new double[n];
        for (int i = 0; i < n; i++) total[i] = work[i] + render[i];
        double meanRender = render.Average(), meanTotal = total.Average();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frame-stats: frames {n}, work mean {work.Average():0.000} ms p95 {P95(work):0.000} ms, render mean {meanRender:0.000} ms p95 {P95(render):0.000} ms, total mean {meanTotal:0.000} ms p95 {P95(total):0.000} ms, total/render {(meanRender > 0 ? meanTotal / meanRender : 0):0.000}");

        static double P95(double[] v)
        {
            var s = (double[])v.Clone();
            Array.Sort(s);
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.95) - 1)];
        }
    }
}
