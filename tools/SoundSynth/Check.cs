/*
 * Judges the generated WAV files by measurement and prints a table of results. Run walks the sound
 * effects and songs and sends each path through Read, which hands the bytes to OneShot or Loop or
 * reports the file as missing. Both decode first, then add one text to a shared problem list per
 * broken rule, so one row can report several failures. The overall result is true only when each
 * row has an empty list and the music fits its byte budget.
 */
using System.Globalization;

namespace SoundSynth;

/// <summary>Listen-free checks of the written files: header, length, level, clean edges and loop seams.</summary>
public static class Check
{
    /// <summary>
    /// In dBFS, so peaks from -3.5 to -2.5 pass.
    /// </summary>
    public const double PeakTarget = -3, PeakTolerance = 0.5;
    public const double MaxEdge = 0.01;               // first/last sample of a one-shot, full scale = 1
    public const long MusicBudget = 12L * 1024 * 1024;

    public sealed record Row(string File, int Rate, double Seconds, double PeakDb, string EdgeOrSeam, List<string> Problems)
    {
        /// <summary>
        /// Computed from the list on each read, so a problem added after the row is built still
        /// turns it into a failure.
        /// </summary>
        public bool Ok => Problems.Count == 0;
    }

    public static Row OneShot(string name, byte[] bytes)
    {
        var problems = new List<string>();
        // Must return here: the code below indexes the first and last sample, which needs a
        // decoded, non-empty array.
        if (!TryDecode(bytes, problems, out var w)) return new Row(name, 0, 0, double.NaN, "-", problems);
        Header(w, Sfx.Rate, problems);
        if (w.Seconds < 0.02 || w.Seconds > 3) problems.Add($"duration {w.Seconds:0.###} s outside 0.02..3 s");
        double peak = PeakDb(w.Samples, problems);
        double first = Math.Abs(w.Samples[0] / 32768.0), last = Math.Abs(w.Samples[^1] / 32768.0);
        if (first > MaxEdge || last > MaxEdge) problems.Add($"edge not faded (first {first:0.####}, last {last:0.####})");
        return new Row(name, w.SampleRate, w.Seconds, peak, F($"edges {first:0.0000}/{last:0.0000}"), problems);
    }

    public static Row Loop(string name, byte[] bytes, int expectedRate, int expectedSamples)
    {
        var problems = new List<string>();
        if (!TryDecode(bytes, problems, out var w)) return new Row(name, 0, 0, double.NaN, "-", problems);
        Header(w, expectedRate, problems);
        if (w.Samples.Length != expectedSamples) problems.Add($"{w.Samples.Length} samples, expected exactly {expectedSamples}");
        double peak = PeakDb(w.Samples, problems);
        var (seam, local) = Seam(w.Samples);
        // The jump from the last sample to the first must look like the steps around it; a tail
        // cut off at the end or a waveform restarting at the top would stand out many times over.
        if (seam > SeamLimit(local)) problems.Add($"seam jump {seam:0.####} against local steps of {local:0.####}");
        return new Row(name, w.SampleRate, w.Seconds, peak, F($"seam {seam:0.0000} (local {local:0.0000})"), problems);
    }

    /// <summary>
    /// Scales with the local steps, so loud or bright music may jump further: a local step of 0.01
    /// allows about 0.04. The two extra 16-bit steps keep a nearly silent seam from failing on
    /// rounding alone.
    /// </summary>
    public static double SeamLimit(double localStep) => 4 * localStep + 2.0 / 32768;

    /// <summary>|last − first| and the mean |x[i+1] − x[i]| of the 32 steps either side of the seam, full scale = 1.</summary>
    public static (double Seam, double Local) Seam(short[] s)
    {
        const int span = 32;
        // Both windows together need 66 samples; shorter input reports a zero jump and so passes
        // the seam test.
        if (s.Length < 2 * span + 2) return (0, 0);
        double sum = 0;
        // Covers the last 32 steps, ending on the final sample: with 100 samples, i runs from 67
        // to 98. The wrap from last to first is left out of the mean, since it is the value being
        // judged.
        for (int i = s.Length - 1 - span; i < s.Length - 1; i++) sum += Math.Abs(s[i + 1] - s[i]);
        for (int i = 0; i < span; i++) sum += Math.Abs(s[i + 1] - s[i]);
        return (Math.Abs(s[0] - s[^1]) / 32768.0, sum / (2 * span) / 32768.0);
    }

    static bool TryDecode(byte[] bytes, List<string> problems, out Wav.Info w)
    {
        // Only InvalidDataException becomes a reported problem; other exceptions end the run.
        try { w = Wav.Decode(bytes); }
        catch (InvalidDataException e) { problems.Add(e.Message); w = null!; return false; }
        if (w.Samples.Length == 0) { problems.Add("no samples"); return false; }
        return true;
    }

    static void Header(Wav.Info w, int rate, List<string> problems)
    {
        if (w.Channels != 1) problems.Add($"{w.Channels} channels, expected mono");
        if (w.SampleRate != rate) problems.Add($"{w.SampleRate} Hz, expected {rate} Hz");
    }

    static double PeakDb(short[] s, List<string> problems)
    {
        int peak = 0;
        // Widened to int first, because Math.Abs on the short -32768 throws an overflow exception.
        foreach (short v in s) peak = Math.Max(peak, Math.Abs((int)v));
        // Silence gives negative infinity, which lies outside the tolerance and is therefore
        // reported as a wrong peak.
        double db = peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32767.0);
        if (Math.Abs(db - PeakTarget) > PeakTolerance) problems.Add($"peak {db:0.00} dBFS, expected {PeakTarget}±{PeakTolerance}");
        return db;
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Checks every sound and tune under the resource root; prints a table; true when all pass.</summary>
    public static bool Run(string root, TextWriter o)
    {
        var rows = new List<Row>();
        foreach (var (name, _) in Sfx.All)
            rows.Add(Read(Path.Combine(root, "Sounds", name + ".wav"), b => OneShot("Sounds/" + name, b)));
        long musicBytes = 0;
        foreach (var song in Songs.All)
        {
            string path = Path.Combine(root, "Music", song.Name + ".wav");
            // A missing file adds no bytes here, but its row fails through Read.
            if (File.Exists(path)) musicBytes += new FileInfo(path).Length;
            rows.Add(Read(path, b => Loop("Music/" + song.Name, b, song.SampleRate, song.LoopSamples)));
        }

        o.WriteLine(F($"| {"file",-22} | {"Hz",5} | {"sec",6} | {"peak dBFS",9} | {"edges / loop seam",-32} | result |"));
        // Each dash run is two longer than its column width, to cover the spaces beside the bars.
        o.WriteLine($"|{new string('-', 24)}|{new string('-', 7)}|{new string('-', 8)}|{new string('-', 11)}|{new string('-', 34)}|--------|");
        foreach (var r in rows)
            o.WriteLine(F($"| {r.File,-22} | {r.Rate,5} | {r.Seconds,6:0.000} | {r.PeakDb,9:0.00} | {r.EdgeOrSeam,-32} | {(r.Ok ? "ok" : "FAIL"),-6} |"));
        foreach (var r in rows.Where(r => !r.Ok))
            o.WriteLine($"{r.File}: {string.Join("; ", r.Problems)}");

        bool budget = musicBytes <= MusicBudget;
        o.WriteLine(F($"music total {musicBytes / 1048576.0:0.00} MiB of {MusicBudget / 1048576} MiB: {(budget ? "ok" : "FAIL")}"));
        return budget && rows.All(r => r.Ok);
    }

    static Row Read(string path, Func<byte[], Row> check) =>
        File.Exists(path) ? check(File.ReadAllBytes(path)) : new Row(path, 0, 0, double.NaN, "-", ["missing"]);
}
