/*
 * Synthesises short effects as float arrays at Rate, listed in a table that pairs each output name
 * with the function that makes it. Melodic sounds render notes through Voice and place them on a
 * fixed-length buffer with Add; the noisier ones run a loop that computes each sample from
 * oscillators, filtered noise and decaying exponentials. StarChime and Heal do both. Every maker
 * ends in Finish, which sets the edges and the level, so the gains inside a maker only balance its
 * own layers. Random generators get fixed seeds, which keeps repeated runs alike.
 */
namespace SoundSynth;

/// <summary>The one-shot game and interface sounds, 44.1 kHz.</summary>
public static class Sfx
{
    public const int Rate = 44100;

    /// <summary>
    /// Nothing is rendered until Make is called. Each name becomes the file name under Sounds and
    /// is what --only compares exactly, so renaming an entry renames its output.
    /// </summary>
    public static readonly (string Name, Func<float[]> Make)[] All =
    [
        ("pickItem003", PickItem),
        ("pickItem004", CarouselTick),
        ("carScrolling01", Whoosh),
        ("star004", StarChime),
        ("cards-match_01", SuccessJingle),
        ("loose001", LoseTune),
        ("crash", Crash),
        ("bomb", Bomb),
        ("heal", Heal),
        ("shield", Shield),
        ("countdown", () => Beep(880, 0.2)),
        ("go", () => Beep(1760, 0.5)),
        ("click", Click),
    ];

    /// <summary>
    /// Works in place and returns the same array. The fade comes before the level is set, because
    /// fading afterwards could lower the peak that was just fixed.
    /// </summary>
    public static float[] Finish(float[] x)
    {
        Env.FadeEdges(x, Rate, 2, 12);
        Env.NormalizePeak(x, -3);
        return x;
    }

    /// <summary>
    /// The cast drops a fraction of a sample: 0.035 s is 1543.5, which gives 1543.
    /// </summary>
    static float[] Buf(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Mixes src into dest from a time in seconds. Samples past the end of dest are dropped, not
    /// wrapped, so the Buf length decides how long a sound lasts; a negative time would index
    /// before the array.
    /// </summary>
    static void Add(float[] dest, float[] src, double at, double gain = 1)
    {
        int o = (int)(at * Rate);
        for (int i = 0; i < src.Length && o + i < dest.Length; i++) dest[o + i] += (float)(src[i] * gain);
    }

    /// <summary>
    /// The result is longer than the gate by the instrument's release, so callers must leave room
    /// for both. With hz set, the pitch argument is a frequency and skips the MIDI conversion.
    /// </summary>
    static float[] Voice(Instrument inst, double midiOrHz, double gate, bool hz = false, ulong seed = 1)
    {
        var b = new float[(int)((gate + inst.Release) * Rate) + 1];
        inst.Render(b, Rate, hz ? midiOrHz : Instrument.MidiToHz(midiOrHz), gate, 1, new Rng(seed));
        return b;
    }

    static float[] PickItem()
    {
        var x = Buf(0.2);
        var blip = new Synth { Wave = Wave.Pulse, Duty = 0.25, Cutoff = 6000, A = 0.002, D = 0.05, S = 0.6, R = 0.04 };
        Add(x, Voice(blip, 79, 0.045), 0);
        // Seven semitones up, a fifth. It starts at 0.05 s while the first note is still releasing
        // until 0.085 s, and ends at 0.17 s, inside the 0.2 s buffer.
        Add(x, Voice(blip, 86, 0.08), 0.05);
        return Finish(x);
    }

    static float[] CarouselTick()
    {
        var x = Buf(0.11);
        var rng = new Rng(4);
        var bp = new Svf(Rate);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch slides from 1400 Hz towards 800 Hz, so the phase is summed sample by
            // sample; multiplying a changing frequency by t would bend the pitch wrongly.
            ph += (800 + 600 * Math.Exp(-t / 0.01)) / Rate;
            bp.Process(rng.Bipolar(), 4000, 2);
            x[i] = (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.025) + bp.Band * Math.Exp(-t / 0.004) * 0.5);
        }
        return Finish(x);
    }

    static float[] Whoosh()
    {
        var x = Buf(0.5);
        var rng = new Rng(5);
        var bp = new Svf(Rate);
        double ph = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // The divisor must match the Buf length. It keeps u below 1 and the sine in env from
            // going negative, where the power of 1.5 would give NaN.
            double t = (double)i / Rate, u = t / 0.5;
            // Air rushing past: a band of noise that rises then falls, with a passing engine note.
            double centre = 350 + 2800 * Math.Sin(Math.PI * Math.Pow(u, 0.8));
            bp.Process(rng.Bipolar(), centre, 1.6);
            double env = Math.Pow(Math.Sin(Math.PI * u), 1.5);
            ph += (110 + 60 * (1 - u)) / Rate;
            double engine = Osc.Saw(ph % 1, 130.0 / Rate) * 0.08 * env;
            x[i] = (float)(bp.Band * env + engine);
            ph %= 1;
        }
        return Finish(x);
    }

    static float[] StarChime()
    {
        var x = Buf(1.0);
        var bell = new Fm { Ratio = 3, Index = 3, IndexDecay = 0.08, IndexFloor = 0.3, A = 0.001, D = 0.5, S = 0, R = 0.4 };
        double[] notes = [88, 95, 100];
        // Starts fall at 0, 0.055 and 0.11 s with gains 1, 0.85 and 0.7. The last note ends at
        // 0.11 + 0.3 + 0.4 = 0.81 s, before the buffer does.
        for (int k = 0; k < notes.Length; k++) Add(x, Voice(bell, notes[k], 0.3), k * 0.055, 1 - k * 0.15);
        var rng = new Rng(6);
        var hp = new Svf(Rate);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            hp.Process(rng.Bipolar(), 9000, 0.7);
            // Sparkle: thin high noise that twinkles as it fades.
            x[i] += (float)(hp.High * 0.12 * Math.Exp(-t / 0.25) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 23 * t)));
        }
        return Finish(x);
    }

    static float[] SuccessJingle()
    {
        var x = Buf(1.4);
        var lead = new Synth { Wave = Wave.Pulse, Duty = 0.25, Cutoff = 5000, A = 0.003, D = 0.1, S = 0.7, R = 0.08 };
        int[] run = [72, 76, 79, 84];
        // The run starts a note every 0.08 s, the last at 0.24 s, and its tail reaches 0.39 s, so
        // it overlaps the chord, bell and held top note that all enter at 0.34 s.
        for (int k = 0; k < run.Length; k++) Add(x, Voice(lead, run[k], 0.07), k * 0.08, 0.8);
        var pad = new Synth { Wave = Wave.Saw, DetuneCents = 8, Cutoff = 2500, A = 0.01, D = 0.4, S = 0.6, R = 0.5 };
        foreach (int m in (int[])[72, 76, 79]) Add(x, Voice(pad, m, 0.5), 0.34, 0.35);
        var bell = new Fm { Ratio = 2, Index = 2, IndexDecay = 0.15, A = 0.001, D = 0.6, S = 0, R = 0.4 };
        Add(x, Voice(bell, 88, 0.4), 0.34, 0.7);
        Add(x, Voice(lead, 84, 0.35), 0.34, 0.6);
        return Finish(x);
    }

    static float[] LoseTune()
    {
        var x = Buf(2.2);
        // A muted brass "wah wah wah waaah": each note opens and closes the filter.
        var horn = new Synth { Wave = Wave.Saw, DetuneCents = 6, Cutoff = 400, EnvAmount = 1600, FilterDecay = 0.18, Q = 1.6, A = 0.03, D = 0.2, S = 0.8, R = 0.12, PitchDrop = -0.5, PitchDropTime = 0.05 };
        double[] notes = [67, 66, 65];
        // Each note lasts 0.3 s plus a 0.12 s release against a spacing of 0.4 s, so neighbours
        // just touch. The final note at 1.2 s keeps that spacing, a semitone lower again.
        for (int k = 0; k < notes.Length; k++) Add(x, Voice(horn, notes[k], 0.3), k * 0.4);
        var last = new Synth { Wave = Wave.Saw, DetuneCents = 6, Cutoff = 350, EnvAmount = 1500, FilterDecay = 0.5, Q = 1.6, A = 0.03, D = 0.5, S = 0.7, R = 0.35, VibDepth = 0.35, VibRate = 5, VibDelay = 0.2 };
        Add(x, Voice(last, 64, 0.9), 1.2);
        return Finish(x);
    }

    static float[] Crash()
    {
        var x = Buf(0.8);
        var rng = new Rng(7);
        var lp = new Svf(Rate);
        double ph = 0;
        double[] metal = [523, 1131, 1787, 2411, 3271];
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            ph += (55 + 90 * Math.Exp(-t / 0.03)) / Rate;
            double thump = Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.12);
            lp.Process(rng.Bipolar(), 1500 + 5000 * Math.Exp(-t / 0.05), 0.8);
            double noise = lp.Low * Math.Exp(-t / 0.18);
            double clank = 0;
            // Higher partials die sooner, from 0.12 s for the first down to 0.06 s for the fifth.
            // The time constant reaches zero at k = 8, which limits how far the list can grow.
            // Adding k to the phase keeps the partials from starting in step.
            for (int k = 0; k < metal.Length; k++) clank += Math.Sin(2 * Math.PI * metal[k] * t + k) * Math.Exp(-t / (0.12 - k * 0.015));
            // Falling bits: sparse clicks after the hit.
            double debris = t > 0.08 && rng.NextDouble() < 0.002 ? rng.Bipolar() * Math.Exp(-t / 0.3) : 0;
            x[i] = (float)Math.Tanh(thump * 1.2 + noise * 1.1 + clank * 0.12 + debris * 0.6);
        }
        // Smoothing runs after the tanh, so it also softens the single-sample debris clicks and
        // the overtones that saturation adds.
        var smooth = new OnePole();
        double c = OnePole.Coef(9000, Rate);
        for (int i = 0; i < x.Length; i++) x[i] = (float)smooth.LowPass(x[i], c);
        return Finish(x);
    }

    static float[] Bomb()
    {
        var x = Buf(1.5);
        var rng = new Rng(8);
        var lp = new Svf(Rate);
        double ph = 0, brown = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            ph += (32 + 70 * Math.Exp(-t / 0.08)) / Rate;
            double boom = Math.Sin(2 * Math.PI * ph) * Math.Exp(-t / 0.35);
            // A leaky sum that turns white noise into a low rumble. The factor 0.985 lets old
            // values fade; with inputs within ±1 the sum stays within 0.15 / 0.015 = 10 instead of
            // drifting away.
            brown = 0.985 * brown + 0.15 * rng.Bipolar();
            lp.Process(brown, 180 + 2500 * Math.Exp(-t / 0.12), 0.9);
            double rumble = lp.Low * Math.Exp(-t / 0.45) * 1.4;
            double crack = rng.Bipolar() * Math.Exp(-t / 0.015) * 0.8;
            x[i] = (float)Math.Tanh((boom + rumble + crack) * 1.8);
        }
        return Finish(x);
    }

    static float[] Heal()
    {
        var x = Buf(1.0);
        var tone = new Synth { Wave = Wave.Tri, DetuneCents = 0, Cutoff = 8000, A = 0.005, D = 0.25, S = 0.3, R = 0.3 };
        int[] run = [72, 76, 79, 84, 88];
        for (int k = 0; k < run.Length; k++) Add(x, Voice(tone, run[k], 0.12, seed: (ulong)k), k * 0.065, 0.7);
        double ph1 = 0, ph2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            // A warm swell under the notes, two voices beating slowly: a soft glow.
            double swell = Math.Sin(Math.PI * Math.Min(1, t / 0.9));
            // The two tones are 3 Hz apart, so they beat three times a second. The swell peaks at
            // 0.45 s and is back at zero from 0.9 s on.
            ph1 += 1046.5 / Rate; ph2 += 1049.5 / Rate;
            x[i] += (float)((Math.Sin(2 * Math.PI * ph1) + Math.Sin(2 * Math.PI * ph2)) * 0.12 * swell);
        }
        return Finish(x);
    }

    static float[] Shield()
    {
        var x = Buf(0.8);
        var f = new Svf(Rate);
        double p1 = 0, p2 = 0.3;
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate, u = t / 0.8;
            // Power rising into a humming field.
            double pitch = 180 + 220 * Math.Min(1, u * 2.5);
            // The second voice sits slightly above a fifth. At the 400 Hz reached after 0.32 s it
            // runs at 601.2 Hz, and its second harmonic beats at 2.4 Hz with the third of the
            // first voice.
            p1 += pitch / Rate; p2 += pitch * 1.503 / Rate;
            p1 %= 1; p2 %= 1;
            double v = Osc.Saw(p1, pitch / Rate) + 0.5 * Osc.Saw(p2, pitch * 1.5 / Rate);
            double cut = 300 + 4500 * Math.Sin(Math.PI * Math.Min(1, u * 1.6) / 2);
            f.Process(v, cut, 4);
            double trem = 0.75 + 0.25 * Math.Sin(2 * Math.PI * 14 * t);
            // Rises over 0.05 s, holds until 0.35 s, then decays to about 0.11 by the end of the
            // buffer.
            double env = Math.Min(1, t / 0.05) * Math.Exp(-Math.Max(0, t - 0.35) / 0.2);
            x[i] = (float)Math.Tanh(f.Low * env * trem * 2.5);
        }
        return Finish(x);
    }

    static float[] Beep(double hz, double seconds)
    {
        // The extra 0.05 s makes room for the 0.04 s release.
        var x = Buf(seconds + 0.05);
        var b = new Synth { Wave = Wave.Pulse, Duty = 0.5, Cutoff = 3500, A = 0.003, D = 0.05, S = 0.85, R = 0.04 };
        Add(x, Voice(b, hz, seconds, hz: true), 0);
        return Finish(x);
    }

    static float[] Click()
    {
        var x = Buf(0.035);
        var rng = new Rng(9);
        var bp = new Svf(Rate);
        for (int i = 0; i < x.Length; i++)
        {
            double t = (double)i / Rate;
            bp.Process(rng.Bipolar(), 3200, 1.5);
            // The pitch is constant here, so the sine can use t directly without a running phase.
            x[i] = (float)((bp.Band * 0.8 + Math.Sin(2 * Math.PI * 2100 * t) * 0.6) * Math.Exp(-t / 0.006));
        }
        return Finish(x);
    }
}
