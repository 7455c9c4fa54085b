/*
 * Defines the pitched voices: subtractive, FM and plucked string. A caller sizes the buffer from
 * the gate plus Release, then calls Render, which overwrites the buffer from its first sample to
 * its last. Settings are fixed at construction, and oscillators, filters and delay lines are
 * created inside each Render, so one instrument can play many notes without any carrying over.
 * Only the random generator passed in links one note to the next.
 */
namespace SoundSynth;

public enum Wave { Pulse, Saw, Tri, Sine, SuperSaw }

/// <summary>A pitched voice: renders one note into a buffer of (gate + Release) seconds.</summary>
public abstract class Instrument
{
    public double Gain { get; init; } = 1;
    public abstract double Release { get; }
    /// <summary>
    /// Fills the whole of dest rather than adding to it, so overlapping notes need separate
    /// buffers. The gate marks where release begins, in seconds from the start.
    /// </summary>
    public abstract void Render(float[] dest, int sampleRate, double freq, double gate, double velocity, Rng rng);

    /// <summary>
    /// MIDI 69 is 440 Hz and each 12 doubles it, so 81 gives 880. Fractions work for detuned
    /// pitches.
    /// </summary>
    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}

/// <summary>Subtractive voice: oscillators, a filter with its own decay, an amplitude envelope, vibrato.</summary>
public sealed class Synth : Instrument
{
    public Wave Wave { get; init; } = Wave.Pulse;
    public double Duty { get; init; } = 0.5;
    public double DutySweep { get; init; }          // duty change per second, for a moving pulse
    public double DetuneCents { get; init; }        // second oscillator
    public double SubMix { get; init; }             // sine an octave down
    public double Cutoff { get; init; } = 8000;
    public double EnvAmount { get; init; }          // extra cutoff (Hz) at the note start
    public double FilterDecay { get; init; } = 0.2;
    public double Q { get; init; } = 0.7;
    public double A { get; init; } = 0.005;
    public double D { get; init; } = 0.1;
    public double S { get; init; } = 0.8;
    public double R { get; init; } = 0.08;
    public double VibDepth { get; init; }           // semitones
    public double VibRate { get; init; } = 5.5;
    public double VibDelay { get; init; } = 0.15;
    public double PitchDrop { get; init; }          // semitones above the note at the start, falling fast
    public double PitchDropTime { get; init; } = 0.03;

    public override double Release => R;

    public override void Render(float[] dest, int sr, double freq, double gate, double vel, Rng rng)
    {
        var f = new Svf(sr);
        // Random start phases stop repeated notes from sounding identical. A SuperSaw draws five
        // more numbers than other waves, which shifts what later users of the generator receive.
        double p1 = rng.NextDouble(), p2 = rng.NextDouble(), ps = 0;
        double[] sp = Wave == Wave.SuperSaw ? [rng.NextDouble(), rng.NextDouble(), rng.NextDouble(), rng.NextDouble(), rng.NextDouble()] : [];
        double detune = Math.Pow(2, DetuneCents / 1200);
        for (int i = 0; i < dest.Length; i++)
        {
            double t = (double)i / sr;
            // Begins PitchDrop semitones high and falls to about 37% of that after PitchDropTime.
            double semis = PitchDrop * Math.Exp(-t / PitchDropTime);
            // Vibrato fades in over a quarter second once the delay is past, so short notes stay
            // steady.
            if (VibDepth > 0 && t > VibDelay)
                semis += VibDepth * Math.Min(1, (t - VibDelay) * 4) * Math.Sin(2 * Math.PI * VibRate * t);
            double fr = freq * Math.Pow(2, semis / 12);
            double dt = fr / sr;
            // The limits keep a long sweep from closing the pulse into a constant level.
            double duty = Math.Clamp(Duty + DutySweep * t, 0.05, 0.95);
            // SuperSaw falls to 0 here because the block below adds its five saws.
            double v = Wave switch
            {
                Wave.Pulse => Osc.Pulse(p1, dt, duty),
                Wave.Saw => Osc.Saw(p1, dt),
                Wave.Tri => Osc.Tri(p1),
                Wave.Sine => Osc.Sine(p1),
                _ => 0,
            };
            if (Wave == Wave.SuperSaw)
            {
                // Offsets in semitones, so the outer saws sit 11 cents either side of the note.
                double[] spread = [-0.11, -0.05, 0, 0.05, 0.11];
                for (int k = 0; k < sp.Length; k++)
                {
                    // Each saw needs its own phase and step; sharing one phase would remove the
                    // beating that makes the sound wide.
                    double d = dt * Math.Pow(2, spread[k] / 12);
                    v += Osc.Saw(sp[k], d) * 0.4;
                    sp[k] += d; if (sp[k] >= 1) sp[k] -= 1;
                }
            }
            if (DetuneCents != 0)
            {
                double d2 = dt * detune;
                // The second oscillator is a saw for each wave but Pulse, so detuning a Tri or
                // Sine also brightens it. The 0.6 weights limit the rise in level.
                v = 0.6 * v + 0.6 * (Wave == Wave.Pulse ? Osc.Pulse(p2, d2, duty) : Osc.Saw(p2, d2));
                p2 += d2; if (p2 >= 1) p2 -= 1;
            }
            if (SubMix > 0)
            {
                // Half the phase step gives the octave below. It joins after the detune mix, so
                // SubMix is not scaled by 0.6.
                v += SubMix * Osc.Sine(ps);
                ps += dt / 2; if (ps >= 1) ps -= 1;
            }
            // One subtraction is enough while the step is below 1, that is, while the pitch is
            // below the sample rate.
            p1 += dt; if (p1 >= 1) p1 -= 1;

            double cut = Cutoff + EnvAmount * Math.Exp(-t / FilterDecay);
            f.Process(v, cut, Q);
            // Applied after the filter, so the release silences its ringing too, and samples past
            // gate + R are 0.
            double amp = Env.Adsr(t, gate, A, D, S, R);
            dest[i] = (float)(f.Low * amp * vel * Gain);
        }
    }
}

/// <summary>Two-operator FM voice: bells, marimba, glassy keys.</summary>
public sealed class Fm : Instrument
{
    public double Ratio { get; init; } = 1;
    public double Index { get; init; } = 2;
    public double IndexDecay { get; init; } = 0.3;
    public double IndexFloor { get; init; }
    public double A { get; init; } = 0.002;
    public double D { get; init; } = 0.4;
    /// <summary>
    /// The default of 0 lets a held note die away by itself, like a struck bar.
    /// </summary>
    public double S { get; init; }
    public double R { get; init; } = 0.3;
    public double VibDepth { get; init; }
    public double VibRate { get; init; } = 5;

    public override double Release => R;

    public override void Render(float[] dest, int sr, double freq, double gate, double vel, Rng rng)
    {
        double pc = 0, pm = 0;
        for (int i = 0; i < dest.Length; i++)
        {
            double t = (double)i / sr;
            double fr = freq * Math.Pow(2, VibDepth * Math.Sin(2 * Math.PI * VibRate * t) / 12);
            // Modulation falls from Index to IndexFloor, so the note starts bright and grows
            // purer.
            double idx = IndexFloor + (Index - IndexFloor) * Math.Exp(-t / IndexDecay);
            double m = Math.Sin(2 * Math.PI * pm);
            double v = Math.Sin(2 * Math.PI * pc + idx * m);
            pc += fr / sr; if (pc >= 1) pc -= 1;
            // The modulator follows the same vibrato as the carrier, which keeps their ratio and
            // so the timbre constant.
            pm += fr * Ratio / sr; if (pm >= 1) pm -= 1;
            dest[i] = (float)(v * Env.Adsr(t, gate, A, D, S, R) * vel * Gain);
        }
    }
}

/// <summary>Plucked string (Karplus-Strong): harp, guitar-like arpeggios.</summary>
public sealed class Pluck : Instrument
{
    /// <summary>
    /// Applied once per trip round the string, so high notes die faster: at 440 Hz, 0.996 alone
    /// leaves about 17% after a second.
    /// </summary>
    public double Damping { get; init; } = 0.996;
    public double Brightness { get; init; } = 0.5;   // 0 dark, 1 bright
    public double Tail { get; init; } = 0.5;

    public override double Release => Tail;

    public override void Render(float[] dest, int sr, double freq, double gate, double vel, Rng rng)
    {
        double period = sr / freq;
        // The spare slots leave room for reading between two samples behind the write point: 440
        // Hz at 44100 has a period of 100.23 and gets 103.
        int n = (int)Math.Ceiling(period) + 2;
        var line = new double[n];
        // Excitation: filtered noise burst, darker for a softer pluck.
        double z = 0;
        for (int i = 0; i < n; i++) { z += (0.3 + 0.7 * Brightness) * (rng.Bipolar() - z); line[i] = z; }
        // The averaging loop lets a constant offset pass almost unweakened, so it is removed
        // before the string starts.
        double mean = line.Average();
        for (int i = 0; i < n; i++) line[i] -= mean;

        double w = 0, prev = 0;
        int gateEnd = (int)(gate * sr);
        for (int i = 0; i < dest.Length; i++)
        {
            // Fractional read one period behind the write point.
            double rp = w - period; while (rp < 0) rp += n;
            // Blends two neighbours so the pitch need not match a whole number of samples. With w
            // 0, n 103 and period 100.23, rp is 2.77: 23% of slot 2 and 77% of slot 3.
            int r0 = (int)rp; double fr = rp - r0;
            double y = line[r0 % n] * (1 - fr) + line[(r0 + 1) % n] * fr;
            // After the gate the extra loss per trip shortens the ring, like a hand resting on the
            // string.
            double damp = i < gateEnd ? Damping : Damping * 0.985;
            // Averaging with the previous output dulls the tone on each trip, so prev may only be
            // updated after this line.
            double nv = damp * (0.5 * (y + prev));
            prev = y;
            line[(int)w] = nv;
            w += 1; if (w >= n) w -= n;
            // Fades the last 10 ms of the buffer, because the string may still be sounding when
            // Tail runs out.
            double edge = Math.Min(1, (dest.Length - i) / (0.01 * sr));
            dest[i] = (float)(y * vel * Gain * edge * Math.Min(1, i / (0.001 * sr)));
        }
    }
}
