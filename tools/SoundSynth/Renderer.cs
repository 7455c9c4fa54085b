/*
 * Renders a composed score into one buffer of exactly LoopSamples floats that can repeat without a
 * seam. Composer supplies the notes and drum hits, Voices and the drum loop add each one to the
 * bus of its part, and the buses then go through ducking, reverb and echo sends, a high-pass and
 * saturation, in that order. MixWrapped carries the tails of single notes across the seam, while
 * Looped does the same for the memory of the effects. One seed counter runs through the whole
 * render, so a given Song hands out the same seeds each time.
 */
namespace SoundSynth;

/// <summary>Turns a score into a seamless loop: every tail that runs past the end is wrapped to the start.</summary>
public static class Renderer
{
    public static float[] Render(Song s, TextWriter? levels = null)
    {
        var score = Composer.Write(s);
        int n = s.LoopSamples, sr = s.SampleRate;
        var lead = new float[n];
        var harmony = new float[n];
        var bass = new float[n];
        var drums = new float[n];

        // The counter goes up once per note and then once per drum hit, so the calls below must
        // keep their order: one extra lead note shifts the seed of everything rendered after it.
        ulong seed = s.Seed * 7919;
        Voices(s, score.Lead, s.Lead, lead, 0.95, ref seed);
        Voices(s, score.Bass, s.Bass, bass, 0.9, ref seed);
        if (s.Pad != null) Voices(s, score.Pad, s.Pad, harmony, 1.0, ref seed);
        if (s.Arp != null) Voices(s, score.Arp, s.Arp, harmony, 0.8, ref seed);
        if (s.Stab != null) Voices(s, score.Stab, s.Stab, harmony, 0.5, ref seed);

        var kickEnv = new float[n];
        foreach (var h in score.Drums)
        {
            var hit = Drums.Hit(h.Drum, sr, h.Velocity * s.DrumLevel, new Rng(++seed));
            int at = StepToSample(s, h.Step);
            MixWrapped(drums, hit, at, 1);
            if (h.Drum == Drum.Kick)
                for (int j = 0; j < sr * 0.25; j++)
                {
                    // Taking the maximum instead of a sum holds the envelope at 1 or below when
                    // kicks overlap, so with Duck at 0.45 the harmony drops to 0.55 of its level
                    // and no further.
                    int k = (at + j) % n;
                    kickEnv[k] = Math.Max(kickEnv[k], (float)Math.Exp(-j / (sr * 0.07)));
                }
        }

        // Pads and arpeggios breathe with the kick, the synth-pop pump.
        for (int i = 0; i < n; i++) harmony[i] *= (float)(s.HarmonyLevel * (1 - s.Duck * kickEnv[i]));

        var revIn = new float[n];
        var echoIn = new float[n];
        for (int i = 0; i < n; i++)
        {
            revIn[i] = (float)(lead[i] * s.LeadReverb + harmony[i] * s.HarmonyReverb + drums[i] * s.DrumReverb);
            echoIn[i] = (float)(lead[i] * s.LeadEcho);
        }
        var rev = new Reverb(sr, s.Room, 0.35);
        var reverb = Looped(revIn, rev.Process);
        var echo = new Echo(s.EchoSteps * s.StepSamples, s.EchoFeedback, 3500, sr);
        var echoes = Looped(echoIn, echo.Process);

        if (levels != null)
        {
            static string Db(float[] x) => $"{10 * Math.Log10(x.Sum(v => (double)v * v) / x.Length + 1e-12),6:0.0}";
            levels.WriteLine($"{s.Name}: lead {Db(lead)}  harmony {Db(harmony)}  bass {Db(bass)}  drums {Db(drums)}  reverb {Db(reverb.Select(v => v * 3f).ToArray())}  echo {Db(echoes)} dB");
        }

        var mix = new float[n];
        for (int i = 0; i < n; i++)
            mix[i] = lead[i] + harmony[i] + bass[i] + drums[i] + reverb[i] * 3.0f + echoes[i];

        var dc = new OnePole();
        double dcCoef = OnePole.Coef(20, sr);
        mix = Looped(mix, x => dc.HighPass(x, dcCoef));

        // Gentle saturation glues the mix and lifts loudness before the final level.
        Env.NormalizePeak(mix, 0);
        const double drive = 1.6;
        // Dividing by tanh(drive) leaves a sample of 1 at 1 while quieter ones rise: 0.5 becomes
        // tanh(0.8) / tanh(1.6), about 0.72.
        double norm = Math.Tanh(drive);
        for (int i = 0; i < n; i++) mix[i] = (float)(Math.Tanh(mix[i] * drive) / norm);
        Env.NormalizePeak(mix, -3);
        return mix;
    }

    static int StepToSample(Song s, int step)
    {
        int at = step * s.StepSamples;
        // Swing delays odd steps only. With StepSamples 2625 and Swing 0.2, step 3 starts at 7875
        // + 525 = 8400; the modulo below keeps every start inside the loop.
        if (step % 2 == 1) at += (int)(s.Swing * s.StepSamples);
        return at % s.LoopSamples;
    }

    static void Voices(Song s, List<Note> notes, Instrument inst, float[] bus, double legato, ref ulong seed)
    {
        int sr = s.SampleRate;
        foreach (var note in notes)
        {
            double gate = note.Length * s.StepSamples * legato / sr;
            // Room for the held part plus the release; whatever overruns the loop end is folded
            // back by MixWrapped.
            var buf = new float[(int)((gate + inst.Release) * sr) + 1];
            inst.Render(buf, sr, Instrument.MidiToHz(note.Midi), gate, note.Velocity, new Rng(++seed));
            MixWrapped(bus, buf, StepToSample(s, note.Step), 1);
        }
    }

    public static void MixWrapped(float[] bus, float[] src, int at, float gain)
    {
        int n = bus.Length;
        for (int i = 0; i < src.Length; i++)
            bus[(at + i) % n] += src[i] * gain;
    }

    /// <summary>
    /// Runs a stateful effect over the loop twice and keeps the second pass, so the effect's
    /// state at the start equals its state at the end and the seam carries the tails across.
    /// </summary>
    public static float[] Looped(float[] input, Func<double, double> process)
    {
        foreach (float x in input) process(x);
        var output = new float[input.Length];
        for (int i = 0; i < input.Length; i++) output[i] = (float)process(input[i]);
        return output;
    }
}
