/*
 * Holds the tunes as plain data: each Song sets tempo, chords, scale, instruments and step
 * patterns, and anything it leaves out takes the default declared in Song. Composer turns an entry
 * into notes and Renderer turns those into audio, reading the same object for levels and effects.
 * Two rhythm sets are shared between tunes, while the rest bring their own cells. Optional parts
 * are switched off by omission: Renderer skips Pad, Arp or Stab when it is null, so RaceCity has
 * no arpeggio and RaceBeach plays stabs instead of a pad.
 */
namespace SoundSynth;

/// <summary>The menu tune and one race tune per background, each with the colour of its place.</summary>
public static class Songs
{
    /// <summary>
    /// The busy rhythm set, six to eight notes a bar, used by RaceCity and RaceFantasy. Each string
    /// spells one bar of sixteen steps, and a new cell should do the same. For example
    /// "x-xx-x-x--x-x---" starts notes at steps 0, 2, 3, 5, 7, 10 and 12 with lengths 2, 1, 2, 2,
    /// 3, 2 and 4, which add up to 16. Static fields are initialised from top to bottom, so this
    /// array and the next must stay above All; below it, All would read them as null.
    /// </summary>
    static readonly string[] Drive =
    [
        "x-x-x-x-x---x-x-", "x---x-x-x-x-x---", "x-xx-x-x--x-x---",
        "x--x--x-x-x-x---", "x-x-x-x-x-x-x-x-", "x-x-x---x-xx-x--",
    ];
    /// <summary>
    /// The calmer set, three to five notes a bar, with most cells ending on a long note.
    /// "x-----x-x-------" gives lengths 6, 2 and 8. MenuTheme uses the array itself, so an edit
    /// here changes that tune; RaceArctic spreads it into a new array and adds one busier cell of
    /// its own, so it follows the same edits but its extra cell stays out of the menu. There are no
    /// rests in either shared set, unlike the cells of RaceBeach, which use '.' to leave gaps.
    /// </summary>
    static readonly string[] Lyrical = ["x-------x---x---", "x---x---x-x-x---", "x-----x-x-------", "x--x--x-x---x---", "x---x-x-x-------"];

    /// <summary>
    /// Names must be unique: each becomes a file under Music, and --score looks a tune up with
    /// Single, which throws on a duplicate. Each entry has sixteen chords, hence sixteen bars, and
    /// its last chord is rooted on Tonic, which also opens its Scale. Chord names must be ones
    /// Chord.Parse accepts, or it throws FormatException; "F#m" gives root 6 with intervals 0, 3,
    /// 7. Some scales are bent to fit a chord: 8 in RaceDesert is the third of E, and 11 in
    /// RaceFantasy the third of G.
    /// </summary>
    public static readonly Song[] All =
    [
        new()
        {
            // At 112 bpm a step is 2953.125 samples, rounded to 2953, so the loop is 16 × 16 ×
            // 2953 = 755968 samples, about 34.28 s. An echo of three steps comes back after 8859
            // samples, about 0.4 s. Pad and Arp share the harmony bus, which Renderer multiplies
            // by HarmonyLevel, 2 by default, so their gains are not directly comparable with Lead
            // and Bass. Duck 0.2 takes that factor from 2 to 1.6 on each kick. The finished mix is
            // normalised, so only the balance between gains matters, and --levels prints it.
            Name = "MenuTheme", Bpm = 112, Seed = 11, Tonic = 0,
            Chords = ["C", "Am", "F", "G", "C", "Am", "Dm", "G", "F", "G", "Em", "Am", "F", "G", "C", "C"],
            Scale = [0, 2, 4, 5, 7, 9, 11], LeadLow = 67, LeadHigh = 84, RhythmCells = Lyrical,
            Lead = new Synth { Wave = Wave.Pulse, Duty = 0.25, Cutoff = 2600, EnvAmount = 2500, FilterDecay = 0.15, A = 0.01, D = 0.3, S = 0.6, R = 0.2, VibDepth = 0.15, Gain = 0.33 },
            Bass = new Synth { Wave = Wave.Saw, Cutoff = 380, EnvAmount = 900, FilterDecay = 0.08, Q = 1.2, A = 0.004, D = 0.2, S = 0.7, R = 0.06, SubMix = 0.5, Gain = 0.45 },
            BassPattern = "R---R-O-R---R-O-", BassOctave = 36,
            Pad = new Synth { Wave = Wave.SuperSaw, Cutoff = 1500, A = 0.35, D = 0.5, S = 0.8, R = 0.6, Gain = 0.09 },
            PadCenter = 62,
            Arp = new Pluck { Damping = 0.995, Brightness = 0.6, Tail = 0.5, Gain = 0.35 }, ArpLow = 60, ArpRate = 2, ArpUpDown = true,
            Groove = new()
            {
                [Drum.Kick] = "x.......x.x.....",
                [Drum.Snare] = "....x.......x...",
                [Drum.HatClosed] = "..x...x...x...x.",
                [Drum.Shaker] = "o.o.o.o.o.o.o.o.",
            },
            Fill = new()
            {
                [Drum.Kick] = "x.......x.......",
                [Drum.Snare] = "....x.......x.oo",
                [Drum.TomHigh] = "..........x.....",
                [Drum.TomLow] = "...........x....",
            },
            DrumLevel = 0.7, Duck = 0.2, Room = 0.7, EchoSteps = 3,
        },
        new()
        {
            Name = "RaceCity", Bpm = 138, Seed = 21, Tonic = 9,
            Chords = ["Am", "F", "C", "G", "Am", "F", "C", "G", "Dm", "Am", "F", "G", "Am", "F", "G", "Am"],
            Scale = [9, 11, 0, 2, 4, 5, 7], LeadLow = 69, LeadHigh = 86, RhythmCells = Drive,
            Lead = new Synth { Wave = Wave.Pulse, Duty = 0.5, DutySweep = -0.6, DetuneCents = 8, Cutoff = 3500, EnvAmount = 4000, FilterDecay = 0.1, A = 0.003, D = 0.15, S = 0.7, R = 0.08, VibDepth = 0.12, Gain = 0.42 },
            Bass = new Synth { Wave = Wave.Saw, Cutoff = 300, EnvAmount = 1800, FilterDecay = 0.06, Q = 2.0, A = 0.002, D = 0.1, S = 0.5, R = 0.04, SubMix = 0.4, Gain = 0.6 },
            BassPattern = "R-O-R-O-R-O-R-O-", BassFill = "R-O-R-O-R-O-F-O-", BassOctave = 33,
            Pad = new Synth { Wave = Wave.SuperSaw, Cutoff = 2200, A = 0.08, D = 0.4, S = 0.7, R = 0.3, Gain = 0.14 },
            PadCenter = 64,
            Groove = new()
            {
                [Drum.Kick] = "x...x...x...x...",
                [Drum.Clap] = "....x.......x...",
                [Drum.HatClosed] = "o.o.o.o.o.o.o.o.",
                [Drum.HatOpen] = "..x...x...x...x.",
            },
            Fill = new()
            {
                [Drum.Kick] = "x...x...x...x...",
                [Drum.Snare] = "....x...x.x.xxxx",
                [Drum.HatClosed] = "o.o.o.o.o.o.....",
            },
            DrumLevel = 0.7, Duck = 0.45, Room = 0.55, EchoSteps = 3, LeadEcho = 0.25,
        },
        new()
        {
            Name = "RaceForest", Bpm = 126, Seed = 31, Tonic = 7, Swing = 0.2,
            Chords = ["G", "Em", "C", "D", "G", "Em", "C", "D", "C", "D", "Bm", "Em", "C", "D", "G", "G"],
            Scale = [7, 9, 11, 2, 4], LeadLow = 67, LeadHigh = 86,
            RhythmCells = ["x--x--x-x--x-x--", "x-x-x--x--x-x---", "x---x-x-x--x----", "x-x-x-x-x---x---"],
            Lead = new Synth { Wave = Wave.Tri, Cutoff = 5000, A = 0.025, D = 0.2, S = 0.8, R = 0.12, VibDepth = 0.25, VibRate = 5, VibDelay = 0.1, PitchDrop = -0.6, PitchDropTime = 0.03, Gain = 0.5 },
            Bass = new Synth { Wave = Wave.Tri, Cutoff = 900, A = 0.004, D = 0.25, S = 0.6, R = 0.06, SubMix = 0.6, Gain = 0.55 },
            BassPattern = "R--F--O-R--F--T-", BassOctave = 36,
            Arp = new Pluck { Damping = 0.994, Brightness = 0.55, Tail = 0.4, Gain = 0.4 }, ArpLow = 55, ArpRate = 2, ArpUpDown = true,
            Pad = new Synth { Wave = Wave.Saw, DetuneCents = 10, Cutoff = 900, A = 0.4, D = 0.5, S = 0.8, R = 0.6, Gain = 0.07 },
            PadCenter = 60,
            Groove = new()
            {
                [Drum.Kick] = "x.....x...x.....",
                [Drum.Snare] = "....x.......x...",
                [Drum.Shaker] = "xoxoxoxoxoxoxoxo",
                [Drum.Rim] = "..........o....o",
            },
            Fill = new()
            {
                [Drum.Kick] = "x.....x.........",
                [Drum.Snare] = "....x...........",
                [Drum.TomHigh] = "........x.x.....",
                [Drum.TomLow] = "............x.x.",
                [Drum.Shaker] = "xoxoxoxo........",
            },
            DrumLevel = 0.8, Duck = 0.15, Room = 0.65, EchoSteps = 4, LeadEcho = 0.15,
        },
        new()
        {
            Name = "RaceDesert", Bpm = 120, Seed = 41, Tonic = 4,
            Chords = ["E", "E", "F", "E", "E", "E", "Dm", "E", "Am", "G", "F", "E", "Am", "F", "E", "E"],
            Scale = [4, 5, 8, 9, 11, 0, 2], LeadLow = 64, LeadHigh = 83,
            RhythmCells = ["x-x-xxx-x---x---", "x--xx-x-x-x-xx--", "x-xxx-x-x---x-x-", "x---xxx-x-x-x---"],
            Lead = new Synth { Wave = Wave.Pulse, Duty = 0.15, Cutoff = 2800, EnvAmount = 1500, FilterDecay = 0.2, Q = 1.5, A = 0.01, D = 0.2, S = 0.75, R = 0.1, VibDepth = 0.35, VibRate = 6.5, VibDelay = 0.12, PitchDrop = -1.0, PitchDropTime = 0.04, Gain = 0.35 },
            Bass = new Synth { Wave = Wave.Saw, Cutoff = 420, EnvAmount = 1200, FilterDecay = 0.07, Q = 1.4, A = 0.003, D = 0.15, S = 0.5, R = 0.05, SubMix = 0.5, Gain = 0.6 },
            BassPattern = "R.RR.RR.R.RR.RF.", BassOctave = 28,
            Pad = new Synth { Wave = Wave.Saw, Cutoff = 700, A = 0.5, D = 0.5, S = 0.8, R = 0.7, Gain = 0.08 },
            PadCenter = 57,
            Groove = new()
            {
                [Drum.Kick] = "x.....x.x.......",
                [Drum.Rim] = "..x..x....x..x..",
                [Drum.TomHigh] = "...x.......x..o.",
                [Drum.Clap] = "....x.......x...",
                [Drum.HatClosed] = "o.o.o.o.o.o.o.o.",
            },
            Fill = new()
            {
                [Drum.Kick] = "x.....x.........",
                [Drum.TomHigh] = "x.o.x.o.xoxoxx..",
                [Drum.TomLow] = "..x...x...x...xx",
            },
            DrumLevel = 0.7, Duck = 0.25, Room = 0.6, DrumReverb = 0.04, EchoSteps = 6, LeadEcho = 0.2,
        },
        new()
        {
            Name = "RaceBeach", Bpm = 116, Seed = 51, Tonic = 5, Swing = 0.12,
            Chords = ["F", "Dm", "Bb", "C", "F", "Dm", "Bb", "C", "Gm", "C", "Am", "Dm", "Bb", "C", "F", "F"],
            Scale = [5, 7, 9, 0, 2], LeadLow = 65, LeadHigh = 84,
            RhythmCells = ["..x-x-..x-x-x-..", "x-.xx-.xx-.x..x-", "x-x-.xx-x---x-x-", "x--x--x-..x-x-x-"],
            Lead = new Fm { Ratio = 2, Index = 2.2, IndexDecay = 0.12, IndexFloor = 0.4, A = 0.002, D = 0.35, S = 0.25, R = 0.2, Gain = 0.65 },
            Bass = new Synth { Wave = Wave.Tri, Cutoff = 800, A = 0.004, D = 0.2, S = 0.6, R = 0.05, SubMix = 0.7, Gain = 0.6 },
            BassPattern = "R-..R-F-..R-O-..", BassOctave = 29,
            Stab = new Synth { Wave = Wave.Pulse, Duty = 0.35, Cutoff = 2500, A = 0.002, D = 0.06, S = 0.3, R = 0.04, Gain = 0.13 },
            StabPattern = "..x...x...x...x.", PadCenter = 62,
            Arp = new Fm { Ratio = 4, Index = 1.2, IndexDecay = 0.03, A = 0.001, D = 0.15, S = 0, R = 0.1, Gain = 0.2 }, ArpLow = 72, ArpRate = 2,
            Groove = new()
            {
                [Drum.Kick] = "x.....x...x.....",
                [Drum.Snare] = "....x.......x...",
                [Drum.Shaker] = "xoxoxoxoxoxoxoxo",
                [Drum.Rim] = "...o......o.....",
            },
            Fill = new()
            {
                [Drum.Kick] = "x.....x...x.....",
                [Drum.TomHigh] = "........x.xx....",
                [Drum.TomLow] = "............x.xx",
                [Drum.Shaker] = "xoxoxoxo........",
            },
            DrumLevel = 0.8, Duck = 0.2, Room = 0.55, EchoSteps = 3, LeadEcho = 0.18,
        },
        new()
        {
            Name = "RaceArctic", Bpm = 132, Seed = 61, Tonic = 2,
            Chords = ["D", "E", "Bm", "A", "D", "E", "Bm", "A", "G", "A", "F#m", "Bm", "G", "E", "D", "D"],
            Scale = [2, 4, 6, 8, 9, 11, 1], LeadLow = 69, LeadHigh = 88, RhythmCells = [.. Lyrical, "x-x-x---x-x-x---"],
            Lead = new Synth { Wave = Wave.Sine, Cutoff = 8000, DetuneCents = 0, A = 0.015, D = 0.3, S = 0.7, R = 0.25, VibDepth = 0.12, VibRate = 4.5, Gain = 0.5 },
            Bass = new Synth { Wave = Wave.Saw, Cutoff = 350, EnvAmount = 700, FilterDecay = 0.1, A = 0.004, D = 0.2, S = 0.7, R = 0.08, SubMix = 0.5, Gain = 0.55 },
            BassPattern = "R.R.R.R.R.R.R.O.", BassOctave = 33,
            Arp = new Fm { Ratio = 3.5, Index = 2.5, IndexDecay = 0.06, A = 0.001, D = 0.3, S = 0, R = 0.3, Gain = 0.16 }, ArpLow = 74, ArpRate = 1,
            Pad = new Synth { Wave = Wave.SuperSaw, Cutoff = 2500, A = 0.6, D = 0.8, S = 0.8, R = 0.9, Gain = 0.08 },
            PadCenter = 64,
            Groove = new()
            {
                [Drum.Kick] = "x.......x.x.....",
                [Drum.Clap] = "....x.......x...",
                [Drum.HatClosed] = "..x...x...x...xo",
            },
            Fill = new()
            {
                [Drum.Kick] = "x.......x.......",
                [Drum.Clap] = "....x.......x.xx",
                [Drum.HatOpen] = "..x...x...x.....",
            },
            DrumLevel = 0.8, Duck = 0.3, Room = 0.85, HarmonyReverb = 0.3, LeadReverb = 0.25, EchoSteps = 3, LeadEcho = 0.3, EchoFeedback = 0.45,
        },
        new()
        {
            Name = "RaceFantasy", Bpm = 144, Seed = 71, Tonic = 0,
            Chords = ["Cm", "Ab", "Eb", "G", "Cm", "Ab", "Fm", "G", "Ab", "Bb", "Eb", "Cm", "Fm", "G", "Cm", "Cm"],
            Scale = [0, 2, 3, 5, 7, 8, 11], LeadLow = 67, LeadHigh = 87, RhythmCells = Drive, BLift = 3,
            Lead = new Synth { Wave = Wave.Saw, DetuneCents = 6, Cutoff = 2200, EnvAmount = 3000, FilterDecay = 0.18, Q = 1.1, A = 0.006, D = 0.2, S = 0.75, R = 0.1, VibDepth = 0.2, VibRate = 5.8, Gain = 0.6 },
            Bass = new Synth { Wave = Wave.Pulse, Duty = 0.4, Cutoff = 500, EnvAmount = 1200, FilterDecay = 0.05, A = 0.002, D = 0.1, S = 0.5, R = 0.04, SubMix = 0.4, Gain = 0.5 },
            BassPattern = "R.RRR.RRR.RRO.RR", BassOctave = 36,
            Arp = new Pluck { Damping = 0.996, Brightness = 0.7, Tail = 0.45, Gain = 0.32 }, ArpLow = 60, ArpRate = 1, ArpUpDown = true,
            Pad = new Synth { Wave = Wave.SuperSaw, Cutoff = 1800, A = 0.3, D = 0.6, S = 0.85, R = 0.5, Gain = 0.08 },
            PadCenter = 62,
            Groove = new()
            {
                [Drum.Kick] = "x...x...x...x...",
                [Drum.Snare] = "....x.......x...",
                [Drum.HatClosed] = "..x...x...x...x.",
                [Drum.Shaker] = "o.o.o.o.o.o.o.o.",
            },
            Fill = new()
            {
                [Drum.Kick] = "x...x...x...x...",
                [Drum.Snare] = "....x...xoxoxxxx",
                [Drum.TomLow] = "..............x.",
            },
            DrumLevel = 0.7, Duck = 0.35, Room = 0.75, EchoSteps = 3, LeadEcho = 0.25,
        },
    ];
}
