/*
 * Renders single drum hits into new mono buffers, one per call. Hit chooses a recipe by drum; each
 * recipe sizes its buffer with Make, fills it from decaying sines, filtered noise or both, then
 * passes it through Ramp. Filters and phases are local, so hits share no state except the
 * generator handed in, and its position decides the noise. Levels are relative and may need
 * scaling by whoever mixes them.
 */
namespace SoundSynth;

public enum Drum { Kick, Snare, Clap, HatClosed, HatOpen, Shaker, TomLow, TomHigh, Crash, Rim }

/// <summary>Drum hits from sines and noise. Every hit starts with a 1 ms ramp so none clicks.</summary>
public static class Drums
{
    /// <summary>
    /// Kick and toms take no generator, so they sound the same each time and leave the random
    /// sequence where it was. An unknown drum value gives an empty buffer.
    /// </summary>
    public static float[] Hit(Drum d, int sr, double vel, Rng rng) => d switch
    {
        Drum.Kick => Kick(sr, vel),
        Drum.Snare => Snare(sr, vel, rng),
        Drum.Clap => Clap(sr, vel, rng),
        Drum.HatClosed => Hat(sr, vel, rng, 0.045),
        Drum.HatOpen => Hat(sr, vel, rng, 0.25),
        Drum.Shaker => Shaker(sr, vel, rng),
        Drum.TomLow => Tom(sr, vel, 95),
        Drum.TomHigh => Tom(sr, vel, 150),
        Drum.Crash => Crash(sr, vel, rng),
        Drum.Rim => Rim(sr, vel, rng),
        _ => [],
    };

    static float[] Make(int sr, double seconds) => new float[(int)(sr * seconds)];

    /// <summary>
    /// Fades in over 1 ms and out over 5 ms, 44 and 220 samples at 44100 Hz. The end fade matters
    /// because the decays are still above zero when the buffer runs out. The minimum of 1 avoids a
    /// zero-length ramp at very low rates.
    /// </summary>
    static void Ramp(float[] x, int sr)
    {
        int n = Math.Min(x.Length, Math.Max(1, sr / 1000));
        for (int i = 0; i < n; i++) x[i] *= (float)i / n;
        int m = Math.Min(x.Length, sr / 200);
        for (int i = 0; i < m; i++) x[x.Length - 1 - i] *= (float)i / m;
    }

    public static float[] Kick(int sr, double vel)
    {
        var x = Make(sr, 0.35);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // Pitch falls from 158 Hz towards 48 Hz. The phase is summed sample by sample because
            // multiplying a changing frequency by time would bend the pitch wrongly.
            double f = 48 + 110 * Math.Exp(-t / 0.035);
            ph += f / sr;
            double body = Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.16);
            double click = Math.Sin(2 * Math.PI * 1400 * t) * Math.Exp(-t / 0.004) * 0.3;
            // The soft clip comes before velocity, so quiet and loud hits have the same tone and
            // stay within ±vel.
            x[i] = (float)(Math.Tanh((body + click) * 1.6) * vel);
        }
        Ramp(x, sr);
        return x;
    }

    public static float[] Snare(int sr, double vel, Rng rng)
    {
        var x = Make(sr, 0.25);
        // A new filter per hit starts from silence, so nothing rings over from an earlier one.
        var bp = new Svf(sr);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            bp.Process(rng.Bipolar(), 3500, 0.8);
            double noise = (bp.Band + bp.High * 0.4) * Math.Exp(-t / 0.07);
            // The tone glides from 245 Hz to 185 Hz under the noise.
            ph += (185 + 60 * Math.Exp(-t / 0.01)) / sr;
            double tone = Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.05) * 0.6;
            x[i] = (float)((noise + tone) * vel * 0.9);
        }
        Ramp(x, sr);
        return x;
    }

    public static float[] Clap(int sr, double vel, Rng rng)
    {
        var x = Make(sr, 0.3);
        var bp = new Svf(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // Three quick bursts then a tail: several hands not quite together.
            double env = 0;
            // Taking the maximum rather than the sum keeps the envelope at or below 1 where bursts
            // overlap.
            foreach (double o in (double[])[0, 0.011, 0.022])
                if (t >= o) env = Math.Max(env, Math.Exp(-(t - o) / 0.008));
            // By 30 ms the third burst has fallen to about 0.37, so the tail takes over at 0.6 and
            // fades more slowly.
            if (t >= 0.03) env = Math.Max(env, 0.6 * Math.Exp(-(t - 0.03) / 0.09));
            bp.Process(rng.Bipolar(), 1200, 1.4);
            x[i] = (float)(bp.Band * env * vel * 1.6);
        }
        Ramp(x, sr);
        return x;
    }

    static float[] Hat(int sr, double vel, Rng rng, double decay)
    {
        // Four decay times leave under 2% of the level for the closing ramp to remove. A decay of
        // 0.25 gives one second.
        var x = Make(sr, decay * 4);
        var hp = new Svf(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // The cutoff follows the sample rate, about 14.5 kHz at 44100 Hz, and so stays below
            // the limit the filter imposes.
            hp.Process(rng.Bipolar(), sr * 0.33, 0.9);
            x[i] = (float)(hp.High * Math.Exp(-t / decay) * vel * 0.5);
        }
        Ramp(x, sr);
        return x;
    }

    static float[] Shaker(int sr, double vel, Rng rng)
    {
        var x = Make(sr, 0.09);
        var bp = new Svf(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // A 12 ms rise against the decay gives a soft swish; the envelope reaches about 0.62
            // at its top.
            double env = Math.Min(1, t / 0.012) * Math.Exp(-t / 0.025);
            bp.Process(rng.Bipolar(), sr * 0.3, 1.2);
            x[i] = (float)(bp.Band * env * vel * 0.6);
        }
        Ramp(x, sr);
        return x;
    }

    static float[] Tom(int sr, double vel, double pitch)
    {
        var x = Make(sr, 0.4);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // Starts at 1.6 times the pitch, so 95 Hz begins at 152 Hz and settles within a few
            // times 40 ms.
            ph += (pitch * (1 + 0.6 * Math.Exp(-t / 0.04))) / sr;
            x[i] = (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.18) * vel * 0.9);
        }
        Ramp(x, sr);
        return x;
    }

    static float[] Crash(int sr, double vel, Rng rng)
    {
        var x = Make(sr, 1.6);
        var hp = new Svf(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            hp.Process(rng.Bipolar(), 5000, 0.6);
            x[i] = (float)((hp.High + hp.Band * 0.5) * Math.Exp(-t / 0.45) * vel * 0.35);
        }
        Ramp(x, sr);
        return x;
    }

    static float[] Rim(int sr, double vel, Rng rng)
    {
        var x = Make(sr, 0.06);
        var bp = new Svf(sr);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / sr;
            // The high q gives a narrow band around 1700 Hz, so the noise takes on the pitch of
            // the sine beneath it.
            bp.Process(rng.Bipolar() * 0.3 + Math.Sin(2 * Math.PI * 1700 * t), 1700, 4);
            x[i] = (float)(bp.Band * Math.Exp(-t / 0.012) * vel * 0.8);
        }
        Ramp(x, sr);
        return x;
    }
}
