namespace Vrumble.Engine;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>Straight line between keys.</summary>
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Starts and ends each segment slowly (smooth step).</summary>
    EaseInOut,
}

/// <summary>Keyed values over time. Before the first key it holds the first value, after the last the last.</summary>
public sealed class AnimationCurve
{
    internal readonly float[] times;
    internal readonly float[] values;

    /// <summary>How the curve moves between keys.</summary>
    public Interpolation interpolation { get; }

    /// <summary>Builds a curve from (time, value) keys in ascending time.</summary>
    public AnimationCurve(Interpolation interpolation, params (float time, float value)[] keys)
    {
        times = KeyTimes(keys.Length, i => keys[i].time);
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++) values[i] = keys[i].value;
        this.interpolation = interpolation;
    }

    /// <summary>Builds a linear curve from (time, value) keys in ascending time.</summary>
    public AnimationCurve(params (float time, float value)[] keys) : this(Interpolation.Linear, keys) { }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(Interpolation.Linear, (t0, v0), (t1, v1));

    /// <summary>An eased move from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(Interpolation.EaseInOut, (t0, v0), (t1, v1));

    /// <summary>A constant value.</summary>
    public static AnimationCurve Constant(float value) => new(Interpolation.Step, (0f, value));

    /// <summary>Number of keys.</summary>
    public int length => times.Length;

    /// <summary>Time of the last key.</summary>
    public float lastTime => times[^1];

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        int i = Segment(times, time, out float u);
        if (u <= 0f) return values[i];
        float a = values[i], b = values[i + 1];
        return a + (b - a) * Ease(interpolation, u);
    }

    /// <summary>Smooth step of <paramref name="u"/> in 0..1: slow at both ends.</summary>
    public static float EaseInOutFactor(float u)
    {
        u = Mathf.Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    internal static float Ease(Interpolation mode, float u) => mode switch
    {
        Interpolation.Step => 0f,
        Interpolation.EaseInOut => EaseInOutFactor(u),
        _ => u,
    };

    /// <summary>
    /// The key at or before <paramref name="time"/> and the fraction <paramref name="u"/> towards the next key
    /// (0 when holding a key: before the first, after the last, or exactly on one).
    /// </summary>
    internal static int Segment(float[] times, float time, out float u)
    {
        u = 0f;
        int n = times.Length;
        if (n == 1 || !(time > times[0])) return 0;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        u = span > 0f ? (time - times[lo]) / span : 0f;
        return lo;
    }

    internal static float[] KeyTimes(int count, Func<int, float> timeOf)
    {
        if (count == 0) throw new ArgumentException("a curve needs at least one key");
        var t = new float[count];
        for (int i = 0; i < count; i++)
        {
            t[i] = timeOf(i);
            if (!float.IsFinite(t[i])) throw new ArgumentException($"key {i} has no finite time");
            if (i > 0 && t[i] < t[i - 1]) throw new ArgumentException($"key {i} at {t[i]} comes before key {i - 1} at {t[i - 1]}; keys go in ascending time");
        }
        return t;
    }
}
