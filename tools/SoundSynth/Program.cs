using SoundSynth;

// Writes every sound and tune of the game (deterministic), or checks what was written.
//   dotnet run --project tools/SoundSynth -- --out assets/Resources [--only NAME] [--check]
//   --check verifies after writing; --verify-only verifies what is already there.
string root = "assets/Resources";
string? only = null;
bool check = false, write = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: root = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--check": check = true; break;
        case "--verify-only": check = true; write = false; break;
        case "--spectrogram" when i + 2 < args.Length:
            // Development aid: a picture of a written file, e.g. to compare the weight of the parts.
            Spectrogram.Write(args[i + 1], args[i + 2]);
            return 0;
        case "--levels":
            // The loudness of each part before the master, to balance a mix by numbers.
            foreach (var song in Songs.All) Renderer.Render(song, Console.Out);
            return 0;
        case "--score" when i + 1 < args.Length:
            // Prints a tune's melody as note names, bar by bar, to read it without listening.
            string tune = args[++i];
            Console.WriteLine(Composer.Describe(Songs.All.Single(s => s.Name == tune)));
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument '{args[i]}'");
            Console.Error.WriteLine("usage: SoundSynth [--out DIR] [--only NAME] [--check | --verify-only]");
            return 2;
    }
}

if (write)
{
    var sounds = Path.Combine(root, "Sounds");
    var music = Path.Combine(root, "Music");
    Directory.CreateDirectory(sounds);
    Directory.CreateDirectory(music);
    foreach (var (name, make) in Sfx.All)
    {
        if (only != null && only != name) continue;
        File.WriteAllBytes(Path.Combine(sounds, name + ".wav"), Wav.Encode(make(), Sfx.Rate));
        Console.WriteLine($"Sounds/{name}.wav");
    }
    var songs = Songs.All.Where(s => only == null || only == s.Name).ToArray();
    // Tunes are independent; render them side by side.
    var rendered = new float[songs.Length][];
    Parallel.For(0, songs.Length, k => rendered[k] = Renderer.Render(songs[k]));
    for (int k = 0; k < songs.Length; k++)
    {
        var s = songs[k];
        File.WriteAllBytes(Path.Combine(music, s.Name + ".wav"), Wav.Encode(rendered[k], s.SampleRate));
        Console.WriteLine($"Music/{s.Name}.wav  {s.Bars} bars at {s.Bpm} bpm, {(double)s.LoopSamples / s.SampleRate:0.00} s");
    }
}

if (check)
    return Check.Run(root, Console.Out) ? 0 : 1;
return 0;
