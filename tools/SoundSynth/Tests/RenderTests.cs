/*
 * Tests the path from song description to finished loop: Composer and Chord for the notes,
 * Renderer for the audio, and Check for the verdict on the result. Tiny supplies a small song for
 * the rendering tests, while the composition and effect tests run over the whole of Songs.All and
 * Sfx.All. The wrapping helpers are also tested alone on arrays short enough to work out by hand.
 */
namespace SoundSynth.Tests;

public class RenderTests
{
    // A small, fast tune with every kind of part, long release tails and a heavy echo.
    static Song Tiny() => new()
    {
        Name = "Tiny", Bpm = 170, Seed = 3, Tonic = 0,
        Chords = ["C", "Am", "F", "G"],
        Scale = [0, 2, 4, 5, 7, 9, 11],
        RhythmCells = ["x-x-x-x-x---x-x-"],
        Lead = new Synth { Wave = Wave.Saw, R = 0.8, Gain = 0.3 },
        Bass = new Synth { Wave = Wave.Saw, Cutoff = 400, R = 0.3 },
        Pad = new Synth { Wave = Wave.SuperSaw, A = 0.2, R = 1.5, Gain = 0.1 },
        Arp = new Pluck { Gain = 0.3 },
        Stab = new Synth { R = 0.05, Gain = 0.1 },
        Groove = new() { [Drum.Kick] = "x...x...x...x...", [Drum.HatOpen] = "..x...x...x...x." },
        Room = 0.9, LeadEcho = 0.6, EchoFeedback = 0.6,
    };

    [Fact]
    public void TuneIsExactLoopLengthAndWrapsItsTails()
    {
        var s = Tiny();
        var x = Renderer.Render(s);
        // The length is checked twice, because LoopSamples alone could be wrong in the same way as
        // the renderer.
        Assert.Equal(s.LoopSamples, x.Length);
        Assert.Equal(4 * 16 * s.StepSamples, x.Length);
        var row = Check.Loop("Tiny", Wav.Encode(x, s.SampleRate), s.SampleRate, s.LoopSamples);
        Assert.True(row.Ok, string.Join("; ", row.Problems));
        // The long pad release and the echo from the last bar are heard over the first samples.
        Assert.True(x.Take(200).Max(Math.Abs) > 0.01);
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        // Compares encoded bytes, so the renders must agree after rounding to 16 bits. Any
        // unseeded randomness large enough to alter a sample would fail here.
        Assert.Equal(Wav.Encode(Renderer.Render(Tiny()), 22050), Wav.Encode(Renderer.Render(Tiny()), 22050));
    }

    [Fact]
    public void MixWrappedCarriesTheOverhangToTheStart()
    {
        var bus = new float[10];
        // Four samples placed at 8 in a bus of 10 land at 8, 9, 0 and 1.
        Renderer.MixWrapped(bus, [1, 2, 3, 4], 8, 1);
        Assert.Equal(new float[] { 3, 4, 0, 0, 0, 0, 0, 0, 1, 2 }, bus);
    }

    [Fact]
    public void LoopedEffectStartsFromTheStateOfTheEnd()
    {
        var x = new float[100];
        // An echo ten samples after 95 falls at 105, which is 5 in a loop of 100. A single pass
        // starting from silence would have nothing to put there.
        x[95] = 1;
        var echo = new Echo(10, 0, 20000, 44100);
        var y = Renderer.Looped(x, echo.Process);
        // The echo of the impulse near the end arrives at the start of the loop.
        Assert.True(y[5] > 0.5);
    }

    [Fact]
    public void EveryTuneSitsOnItsChordsAndComesHome()
    {
        foreach (var s in Songs.All)
        {
            var lead = Composer.Write(s).Lead;
            // Step / 16 picks the bar's chord, and Step % 8 == 0 selects the notes that start a
            // bar or its second half. Notes elsewhere may leave the chord.
            Assert.All(lead.Where(n => n.Step % 8 == 0), n => Assert.True(Chord.Contains(s.Chords[n.Step / 16], n.Midi), $"{s.Name}: {n} is off the chord"));
            Assert.All(lead, n => Assert.InRange(n.Midi, s.LeadLow, s.LeadHigh + 2));
            // The remainder by 12 drops the octave, so the last note may be the tonic in any
            // register. This relies on the list being in time order, which the loop below
            // confirms.
            Assert.Equal(s.Tonic, lead[^1].Midi % 12);
            // No two notes of the melody overlap.
            for (int i = 1; i < lead.Count; i++) Assert.True(lead[i - 1].Step + lead[i - 1].Length <= lead[i].Step, $"{s.Name}: overlap at {lead[i]}");
        }
    }

    /// <summary>
    /// Roots are semitones above C and intervals are semitones above the root. Cb shows that
    /// flattening C must wrap to 11 rather than give -1.
    /// </summary>
    [Theory]
    [InlineData("Am", 9, new[] { 0, 3, 7 })]
    [InlineData("F#m7", 6, new[] { 0, 3, 7, 10 })]
    [InlineData("Bb", 10, new[] { 0, 4, 7 })]
    [InlineData("Cb", 11, new[] { 0, 4, 7 })]
    [InlineData("Dsus4", 2, new[] { 0, 5, 7 })]
    public void ChordNamesParse(string name, int root, int[] intervals)
    {
        var (r, iv) = Chord.Parse(name);
        Assert.Equal(root, r);
        Assert.Equal(intervals, iv);
    }

    /// <summary>
    /// Covers no text at all, a letter that is not a root, and a good root with a suffix the parser
    /// must refuse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H")]
    [InlineData("Cmaj9")]
    public void BadChordNamesAreRejected(string name) => Assert.Throws<FormatException>(() => Chord.Parse(name));

    [Fact]
    public void EverySoundPassesTheOneShotCheck()
    {
        foreach (var (name, make) in Sfx.All)
        {
            // Each effect is generated afresh by its make function. The loop stops at the first
            // failure, and the message carries its name and problems.
            var row = Check.OneShot(name, Wav.Encode(make(), Sfx.Rate));
            Assert.True(row.Ok, $"{name}: {string.Join("; ", row.Problems)}");
        }
    }
}
