namespace SoundSynth;

/// <summary>One note of the score, in sixteenth-note steps from the start of the loop.</summary>
public readonly record struct Note(int Step, int Length, int Midi, double Velocity);

/// <summary>Everything that gives a tune its character: tempo, harmony, voices, grooves and space.</summary>
public sealed class Song
{
    public required string Name { get; init; }
    public double Bpm { get; init; } = 130;
    public int SampleRate { get; init; } = 22050;
    public ulong Seed { get; init; } = 1;

    /// <summary>One chord per bar; the bar count of the loop is the length of this list.</summary>
    public required string[] Chords { get; init; }
    /// <summary>Pitch classes the melody may use (0 = C).</summary>
    public required int[] Scale { get; init; }
    /// <summary>The home note the last phrase comes back to (pitch class).</summary>
    public int Tonic { get; init; }

    public required Instrument Lead { get; init; }
    public int LeadLow { get; init; } = 67;
    public int LeadHigh { get; init; } = 84;
    /// <summary>Melody rhythms, one bar each: 'x' starts a note, '-' holds it, '.' rests.</summary>
    public required string[] RhythmCells { get; init; }
    public string[] CadenceCells { get; init; } = ["x-x-x-------....", "x---x-x-x-------", "x-----x-x-------"];
    /// <summary>Scale degrees the B section lifts the tune by.</summary>
    public int BLift { get; init; } = 2;

    public required Instrument Bass { get; init; }
    public int BassOctave { get; init; } = 36;
    /// <summary>Bass groove per bar: R root, O octave, F fifth, T third, '-' hold, '.' rest.</summary>
    public string BassPattern { get; init; } = "R-O-R-O-R-O-R-O-";
    public string? BassFill { get; init; }

    public Instrument? Pad { get; init; }
    public int PadCenter { get; init; } = 60;
    public Instrument? Arp { get; init; }
    public int ArpLow { get; init; } = 72;
    public int ArpRate { get; init; } = 1;
    public bool ArpUpDown { get; init; }
    public Instrument? Stab { get; init; }
    public string StabPattern { get; init; } = "..x...x...x...x.";

    /// <summary>Drum grooves per bar ('x' accent, 'o' soft), and the fill for the last bar of each phrase.</summary>
    public required Dictionary<Drum, string> Groove { get; init; }
    public Dictionary<Drum, string>? Fill { get; init; }
    public double DrumLevel { get; init; } = 0.9;
    public double HarmonyLevel { get; init; } = 2;
    public double Swing { get; init; }
    public double Duck { get; init; } = 0.35;

    public double Room { get; init; } = 0.6;
    public double LeadReverb { get; init; } = 0.25;
    public double HarmonyReverb { get; init; } = 0.3;
    public double DrumReverb { get; init; } = 0.08;
    public int EchoSteps { get; init; } = 3;
    public double EchoFeedback { get; init; } = 0.35;
    public double LeadEcho { get; init; } = 0.2;

    public int Bars => Chords.Length;
    public int StepSamples => (int)Math.Round(SampleRate * 60.0 / Bpm / 4);
    /// <summary>Exact loop length: a whole number of steps, so the bar grid and the loop agree.</summary>
    public int LoopSamples => Bars * 16 * StepSamples;
}

public static class Chord
{
    static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>Parses "Am", "F#m7", "Bbmaj7", "Dsus4", "G7", "Bdim" into a root pitch class and intervals.</summary>
    public static (int Root, int[] Intervals) Parse(string name)
    {
        if (name.Length == 0 || !Letters.TryGetValue(name[0], out int root))
            throw new FormatException($"bad chord '{name}'");
        int i = 1;
        if (i < name.Length && name[i] == '#') { root++; i++; }
        else if (i < name.Length && name[i] == 'b') { root--; i++; }
        string q = name[i..];
        int[] iv = q switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            "dim" => [0, 3, 6],
            "add9" => [0, 4, 7, 14],
            "5" => [0, 7],
            _ => throw new FormatException($"bad chord quality '{q}' in '{name}'"),
        };
        return ((root + 12) % 12, iv);
    }

    public static bool Contains(string name, int midi)
    {
        var (root, iv) = Parse(name);
        int pc = ((midi - root) % 12 + 12) % 12;
        return iv.Any(x => x % 12 == pc);
    }
}
