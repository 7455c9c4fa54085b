/*
 * Holds the sample-level building blocks: random numbers, oscillators, filters, envelopes, buffer
 * levelling, reverb and echo. Osc and most of Env are pure functions, so the caller keeps the
 * phase and time. The filters, Reverb and Echo carry state from one sample to the next, so each
 * sound or channel needs its own instance, called once per sample in order. Reverb and Echo return
 * only the effect; the dry signal has to be mixed in by the caller.
 */
namespace SoundSynth;

/// <summary>Small deterministic generator (xorshift64*); the same seed always gives the same sounds.</summary>
public sealed class Rng(ulong seed)
{
    /// <summary>
    /// The added constant gives seed 0 a non-zero state; a zero state would produce zeros for ever.
    /// </summary>
    ulong _s = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;

    public ulong Next()
    {
        _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
        return _s * 0x2545F4914F6CDD1DUL;
    }
    /// <summary>
    /// Uses the top 53 bits, which a double holds exactly, so the result is at least 0 and below 1.
    /// </summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
    public double Bipolar() => NextDouble() * 2 - 1;
    /// <summary>
    /// Because NextDouble stays below 1, the result runs from 0 to n - 1. Pick therefore needs a
    /// list with at least one item.
    /// </summary>
    public int Next(int n) => (int)(NextDouble() * n);
    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];
}

/// <summary>
/// Phases run from 0 up to 1 and dt is the phase step per sample; callers must wrap the phase
/// themselves.
/// </summary>
public static class Osc
{
    // Band-limits the jumps of saw and pulse so high notes do not alias into grit.
    static double PolyBlep(double t, double dt)
    {
        // The correction is -1 right at the jump and fades to 0 one sample later, with the mirror
        // image before it. A saw at phase 0 thus gives 0, halfway through its jump.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
    public static double Saw(double ph, double dt) => 2 * ph - 1 - PolyBlep(ph, dt);
    public static double Pulse(double ph, double dt, double duty)
    {
        double v = ph < duty ? 1 : -1;
        v += PolyBlep(ph, dt);
        // Measures phase from the falling edge, wrapped into 0..1, so the same correction can
        // smooth the second jump.
        double p2 = ph - duty; if (p2 < 0) p2 += 1;
        v -= PolyBlep(p2, dt);
        return v;
    }
    /// <summary>
    /// Has no jump to smooth: it goes from -1 at phase 0 to 1 at 0.5 and back.
    /// </summary>
    public static double Tri(double ph) => ph < 0.5 ? 4 * ph - 1 : 3 - 4 * ph;
    public static double Sine(double ph) => Math.Sin(2 * Math.PI * ph);
}

/// <summary>Zero-delay state-variable filter; cutoff may change every sample.</summary>
public sealed class Svf(int sampleRate)
{
    double _ic1, _ic2;
    public double Low, Band, High;

    public void Process(double x, double cutoff, double q)
    {
        // The tangent below grows without bound towards half the sample rate, so the cutoff stops
        // at 45% of it, 19845 Hz at 44100.
        cutoff = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / sampleRate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k)), a2 = g * a1, a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        // Both states change only after v1 and v2 are computed, since those need the values from
        // the previous sample.
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2; Band = v1; High = x - k * v1 - v2;
    }
}

public sealed class OnePole
{
    double _z;
    /// <summary>
    /// LowPass and HighPass advance the same state, so an instance should serve one of them, once
    /// per sample.
    /// </summary>
    public double LowPass(double x, double coef) => _z += coef * (x - _z);
    public double HighPass(double x, double coef) => x - LowPass(x, coef);
    public static double Coef(double cutoff, int sampleRate) => 1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate);
}

public static class Env
{
    /// <summary>ADSR level at time t (s) for a note held for gate seconds; release is exponential-ish.</summary>
    public static double Adsr(double t, double gate, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        // Time stops at the gate, so a note released early fades from the level it had reached: a
        // 0.1 s attack cut at 0.05 s releases from 0.5.
        double held = Math.Min(t, gate);
        // A zero attack skips the division, and the decay has a floor for the same reason. After d
        // seconds about 5% of the way to the sustain level remains.
        double level = held < a ? held / a
            : s + (1 - s) * Math.Exp(-(held - a) / Math.Max(d, 1e-4) * 3);
        if (t <= gate) return level;
        double after = t - gate;
        // The linear factor brings the level to exactly 0 at r, which the exponential alone would
        // not. A zero release returns 0 before dividing.
        return after >= r ? 0 : level * (1 - after / r) * Math.Exp(-after / r * 2);
    }

    /// <summary>Short linear ramps at both ends so a sound never starts or stops with a click.</summary>
    public static void FadeEdges(float[] x, int sampleRate, double inMs, double outMs)
    {
        int fi = Math.Min(x.Length, (int)(sampleRate * inMs / 1000));
        int fo = Math.Min(x.Length, (int)(sampleRate * outMs / 1000));
        for (int i = 0; i < fi; i++) x[i] *= (float)i / fi;
        for (int i = 0; i < fo; i++) x[x.Length - 1 - i] *= (float)i / fo;
    }

    public static void NormalizePeak(float[] x, double dbfs)
    {
        float peak = 0;
        foreach (float v in x) peak = Math.Max(peak, Math.Abs(v));
        // A silent buffer is left alone, as there is no peak to divide by.
        if (peak <= 0) return;
        // For -3 dBFS the target is about 0.708, so a peak of 0.5 is multiplied by about 1.416.
        float g = (float)(Math.Pow(10, dbfs / 20) / peak);
        for (int i = 0; i < x.Length; i++) x[i] *= g;
    }
}

/// <summary>Mono plate-ish reverb: eight damped combs into four allpasses.</summary>
public sealed class Reverb
{
    readonly float[][] _comb, _ap;
    readonly int[] _ci, _ai;
    readonly double[] _store;
    readonly double _feedback, _damp;

    public Reverb(int sampleRate, double roomSize, double damp)
    {
        int[] combLen = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] apLen = [556, 441, 341, 225];
        // Delay lengths are for 44100 Hz and are scaled to keep the same times: 1116 becomes 558
        // at 22050.
        double scale = sampleRate / 44100.0;
        _comb = combLen.Select(l => new float[Math.Max(1, (int)(l * scale))]).ToArray();
        _ap = apLen.Select(l => new float[Math.Max(1, (int)(l * scale))]).ToArray();
        _ci = new int[_comb.Length]; _ai = new int[_ap.Length];
        _store = new double[_comb.Length];
        // A room size of 0..1 gives 0.7..0.98. It must stay below 1, or the combs would grow
        // instead of dying away.
        _feedback = 0.7 + 0.28 * roomSize;
        _damp = damp;
    }

    public double Process(double x)
    {
        double input = x * 0.015, sum = 0;
        for (int c = 0; c < _comb.Length; c++)
        {
            var buf = _comb[c];
            double y = buf[_ci[c]];
            // A low-pass inside each loop, so high tones fade faster than low ones; damp 0 turns
            // it off.
            _store[c] = y * (1 - _damp) + _store[c] * _damp;
            buf[_ci[c]] = (float)(input + _store[c] * _feedback);
            if (++_ci[c] == buf.Length) _ci[c] = 0;
            sum += y;
        }
        for (int a = 0; a < _ap.Length; a++)
        {
            var buf = _ap[a];
            double b = buf[_ai[a]];
            // Each allpass takes the output of the one before through sum, so the four run in
            // series while the combs run side by side.
            double y = -sum + b;
            buf[_ai[a]] = (float)(sum + b * 0.5);
            if (++_ai[a] == buf.Length) _ai[a] = 0;
            sum = y;
        }
        return sum;
    }
}

/// <summary>Feedback echo with a darkening loop, like a tape delay.</summary>
public sealed class Echo(int delaySamples, double feedback, double toneHz, int sampleRate)
{
    readonly float[] _buf = new float[Math.Max(1, delaySamples)];
    readonly OnePole _lp = new();
    readonly double _coef = OnePole.Coef(toneHz, sampleRate);
    int _i;

    public double Process(double x)
    {
        // Read before the slot is overwritten, which makes the delay the full buffer length. Each
        // repeat passes the low-pass and feedback once more, so it is darker, and quieter when
        // feedback is below 1.
        double y = _buf[_i];
        _buf[_i] = (float)(x + _lp.LowPass(y, _coef) * feedback);
        if (++_i == _buf.Length) _i = 0;
        return y;
    }
}
