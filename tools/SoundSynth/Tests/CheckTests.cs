/*
 * Checks that Check accepts good sounds and reports bad ones, and that Wav survives a round trip
 * and refuses damaged files. The waveforms are computed in the tests, so no sound files are
 * needed. Loop turns a formula into WAV bytes for the seam and length tests, while the others
 * build their arrays directly and pass them to Wav.Encode.
 */
namespace SoundSynth.Tests;

public class CheckTests
{
    const int Rate = 22050;

    static byte[] Loop(Func<int, double> f, int n)
    {
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = (float)f(i);
        Env.NormalizePeak(x, -3);
        return Wav.Encode(x, Rate);
    }

    /// <summary>
    /// Each row holds a label, a formula and the expected verdict. The formulas are sampled for
    /// Rate samples, one second, so 100 Hz closes exactly. At 100.5 Hz the wave would continue at
    /// about -0.96 but restarts at +0.96, far more than its usual step of at most 0.03. The last
    /// case climbs to about 0.99 on its final sample and restarts at 0.
    /// </summary>
    public static TheoryData<string, Func<int, double>, bool> Seams => new()
    {
        // A whole number of periods wraps smoothly.
        { "whole periods", i => Math.Sin(2 * Math.PI * 100 * i / Rate), true },
        // Half a period too many: the waveform restarts at the top of its swing.
        { "phase jump", i => Math.Sin(2 * Math.PI * 100.5 * i / Rate + 1.3), false },
        // A note ringing at the end whose tail was never wrapped to the start.
        { "dropped tail", i => i > Rate - 400 ? Math.Cos(2 * Math.PI * 441 * i / Rate) * (i - (Rate - 400)) / 400.0 : 0.001 * Math.Sin(2 * Math.PI * 100 * i / Rate), false },
    };

    [Theory, MemberData(nameof(Seams))]
    public void LoopSeamIsJudgedAgainstTheStepsAroundIt(string _, Func<int, double> f, bool ok)
    {
        var row = Check.Loop("t", Loop(f, Rate), Rate, Rate);
        Assert.Equal(ok, row.Ok);
    }

    [Fact]
    public void LoopWithWrongLengthOrRateFails()
    {
        var bytes = Loop(i => Math.Sin(2 * Math.PI * 100 * i / Rate), Rate);
        // One argument is wrong in each call, so the expected problem can only come from that
        // mismatch: 22050 samples against 22051, then 22050 Hz against 32000.
        Assert.Contains(Check.Loop("t", bytes, Rate, Rate + 1).Problems, p => p.Contains("samples"));
        Assert.Contains(Check.Loop("t", bytes, 32000, Rate).Problems, p => p.Contains("Hz"));
    }

    [Fact]
    public void OneShotWithoutFadeOrAtWrongLevelFails()
    {
        // A constant 0.7 begins and ends at full height, with no fade at either edge.
        var abrupt = new float[4410];
        for (int i = 0; i < abrupt.Length; i++) abrupt[i] = 0.7f;
        Assert.Contains(Check.OneShot("t", Wav.Encode(abrupt, Sfx.Rate)).Problems, p => p.Contains("edge"));

        var quiet = (float[])abrupt.Clone();
        Env.FadeEdges(quiet, Sfx.Rate, 2, 12);
        // Scaling leaves the faded edges alone but drops the peak to at most 0.07, about -23 dB.
        // Assert.Single then proves that the level is the sole complaint.
        for (int i = 0; i < quiet.Length; i++) quiet[i] *= 0.1f;
        var row = Check.OneShot("t", Wav.Encode(quiet, Sfx.Rate));
        Assert.Single(row.Problems);
        Assert.Contains("peak", row.Problems[0]);
    }

    [Fact]
    public void DecodeRejectsMalformedFiles()
    {
        var good = Wav.Encode(new float[100], 44100);
        Assert.Equal(100, Wav.Decode(good).Samples.Length);

        // Works on a clone, so good stays intact for the next case. The length does not change, so
        // the RIFF size still matches and Decode gets as far as the patched field.
        byte[] Patch(int at, params byte[] b) { var c = (byte[])good.Clone(); b.CopyTo(c, at); return c; }
        Assert.Throws<InvalidDataException>(() => Wav.Decode(good[..^10]));          // truncated: RIFF size lies
        Assert.Throws<InvalidDataException>(() => Wav.Decode(Patch(20, 3, 0)));      // float format
        Assert.Throws<InvalidDataException>(() => Wav.Decode(Patch(34, 8, 0)));      // 8-bit with 16-bit block align
        // Renaming the data chunk makes Decode skip it as unknown and run out of file without
        // finding samples.
        Assert.Throws<InvalidDataException>(() => Wav.Decode(Patch(36, (byte)'j', (byte)'u', (byte)'n', (byte)'k')));
    }

    [Fact]
    public void EncodeRoundsAndClamps()
    {
        var s = Wav.Decode(Wav.Encode([0f, 1f, -1f, 2f, -2f, 0.5f], 44100)).Samples;
        // Full scale is 32767 both ways, so -32768 is not produced. 0.5 gives 16383.5, which
        // rounds to 16384 where truncation would give 16383.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, s);
    }
}
