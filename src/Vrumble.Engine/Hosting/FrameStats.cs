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
    private readonly float[] _overdraw;
    private int _count;
    private long _frames;
    private string? _section;
    private readonly List<string> _finished = new();

    /// <summary>Frames to leave out at the start (loading, first uploads).</summary>
    public int warmUpFrames { get; set; } = 120;

    public FrameStats(int capacity = 1 << 16)
    {
        _work = new double[capacity];
        _render = new double[capacity];
        _overdraw = new float[capacity];
    }

    /// <summary>Frames left out at the start of a named section (the screen settling after the change).</summary>
    public int sectionWarmUpFrames { get; set; } = 30;

    internal void Add(long start, long afterWork, long afterRender, float overdraw)
    {
        if (++_frames <= warmUpFrames) return;
        int i = _count % _work.Length;
        _work[i] = Stopwatch.GetElapsedTime(start, afterWork).TotalMilliseconds;
        _render[i] = Stopwatch.GetElapsedTime(afterWork, afterRender).TotalMilliseconds;
        _overdraw[i] = overdraw;
        _count++;
    }

    /// <summary>
    /// Ends the section being measured (its line is kept for <see cref="Summary"/>) and starts one named
    /// <paramref name="name"/>; with sections, the frames before the first one are not reported.
    /// </summary>
    public void BeginSection(string name)
    {
        if (_section is not null) _finished.Add(Line());
        _section = name;
        _count = 0;
        _frames = 0;
        warmUpFrames = sectionWarmUpFrames;
    }

    /// <summary>Frames measured (after the warm-up).</summary>
    public int samples => Math.Min(_count, _work.Length);

    /// <summary>
    /// One line per section (or one line without sections): frames, mean and 95th percentile of work, render and
    /// total, total ÷ render, and the mean overdraw (pixels filled ÷ window pixels).
    /// </summary>
    public string Summary()
    {
        if (_section is null) return Line();
        var lines = new List<string>(_finished) { Line() };
        return string.Join(Environment.NewLine, lines);
    }

    private string Line()
    {
        string head = _section is null ? "frame-stats" : "frame-stats " + _section;
        int n = samples;
        if (n == 0) return head + ": no frames measured";
        var work = _work.AsSpan(0, n).ToArray();
        var render = _render.AsSpan(0, n).ToArray();
        var total = new double[n];
        for (int i = 0; i < n; i++) total[i] = work[i] + render[i];
        double meanRender = render.Average(), meanTotal = total.Average();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{head}: frames {n}, work mean {work.Average():0.000} ms p95 {P95(work):0.000} ms, render mean {meanRender:0.000} ms p95 {P95(render):0.000} ms, total mean {meanTotal:0.000} ms p95 {P95(total):0.000} ms, total/render {(meanRender > 0 ? meanTotal / meanRender : 0):0.000}, overdraw {_overdraw.AsSpan(0, n).ToArray().Average():0.00}");

        static double P95(double[] v)
        {
            var s = (double[])v.Clone();
            Array.Sort(s);
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.95) - 1)];
        }
    }
}

/// <summary>
/// The last frames for the on-screen frame display: frame time, the game's work, presenting, and the managed bytes
/// the frame allocated. A fixed ring; adding a frame allocates nothing.
/// </summary>
public sealed class FrameHistory
{
    public const int Capacity = 128;

    private readonly float[] _frame = new float[Capacity];
    private readonly float[] _work = new float[Capacity];
    private readonly float[] _present = new float[Capacity];
    private readonly long[] _bytes = new long[Capacity];
    private int _next;

    /// <summary>Frames held (up to <see cref="Capacity"/>).</summary>
    public int count { get; private set; }

    public void Add(float frameMs, float workMs, float presentMs, long bytes)
    {
        _frame[_next] = frameMs;
        _work[_next] = workMs;
        _present[_next] = presentMs;
        _bytes[_next] = bytes;
        _next = (_next + 1) % Capacity;
        if (count < Capacity) count++;
    }

    public void Clear()
    {
        _next = 0;
        count = 0;
    }

    private int Index(int ago) => ((_next - 1 - ago) % Capacity + Capacity) % Capacity;

    /// <summary>The frame <paramref name="ago"/> frames back (0: the last one).</summary>
    public float FrameMs(int ago) => _frame[Index(ago)];
    public float WorkMs(int ago) => _work[Index(ago)];
    public float PresentMs(int ago) => _present[Index(ago)];
    public long Bytes(int ago) => _bytes[Index(ago)];
}
