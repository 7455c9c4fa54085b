/*
 * Measures the overdraw cuts over frames taken from the running game and dumps what they decide.
 * Capture drives the game headless through a scripted walk, keeps an uncut draw list for each
 * drawtext step, then reads the pictures' rows from their files, so the lists are ready for the
 * cuts only once it returns. The benchmark, Time and Dump all start from those lists.
 * OverdrawCuts.Apply writes its decisions into the list it is given, so each of them refills a
 * working list before cutting it again.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using StbImageSharp;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;
using Vrumble.Game;

namespace Vrumble.Bench;

/// <summary>
/// The fill cuts' own cost on the main thread: <see cref="OverdrawCuts.Apply(DrawList, bool)"/> over real frames of
/// the game's screens, reached headless by scripted clicks, their pictures given row facts from their files as the
/// window host gives them at load.
/// </summary>
[MemoryDiagnoser]
public class FillCutsBenchmark
{
    /// <summary>
    /// Static, so that the cases run in one process share a single walk through the game; Setup
    /// fills it on first use.
    /// </summary>
    private static List<(string name, DrawList list)>? _screens;
    private DrawList _pristine = new(), _work = new();

    [ParamsSource(nameof(Names))]
    public string screen = "";

    /// <summary>
    /// Each name must equal the file name, without extension, of a drawtext step in the walk:
    /// "{0}/race.txt" gives "race". Setup throws on a name that no step recorded.
    /// </summary>
    public static IEnumerable<string> Names => ["first-menu", "main-menu", "opponent-choice", "race", "pause", "result", "lesson-book", "garage", "garage-later"];

    [GlobalSetup]
    public void Setup()
    {
        _screens ??= FillCutScreens.Capture();
        _pristine = _screens.First(s => s.name == screen).list;
    }

    [Benchmark(Description = "fill cuts of one frame")]
    public void Apply()
    {
        // The copy is inside the measured method, so its cost is part of the result; Time, below,
        // starts its clock after the copy instead.
        _work.CopyFrom(_pristine);
        OverdrawCuts.Apply(_work);
    }
}

/// <summary>Real frames of each screen, and the plain timing loop and output dump over them (<c>--cuts</c>, <c>--cuts-dump</c>).</summary>
public static class FillCutScreens
{
    // Each screen is recorded the same time after it opened; the garage once with its gift window and once without.
    private const string Walk = """
        at 0 waitfor FirstMenu/PlayButton
        at +1 drawtext {0}/first-menu.txt
        at +0.2 click FirstMenu/PlayButton
        at +0.1 waitfor MenuCanvas/PlayButton
        at +1 drawtext {0}/main-menu.txt
        at +0.2 click MenuCanvas/PlayButton
        at +0.1 waitfor MenuCanvas/ChoiceOpponent/Window/Panel/StartButton
        at +1 drawtext {0}/opponent-choice.txt
        at +0.2 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton
        at +0.1 waitfor GameSceneCanvas/PauseButton
        at +1.6 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton
        at +6 drawtext {0}/race.txt
        at +0.1 key Escape
        at +1 drawtext {0}/pause.txt
        at +0.2 click PauseCanvas/PausePanel/PauseButtons/ExtraButtons/TextbookButton
        at +1 drawtext {0}/lesson-book.txt
        at +0.2 key Escape
        at +1 click PauseCanvas/PausePanel/PauseButtons/ResumeButton
        at +0.1 waitfor SingleplayerGameOverCanvas/GameOverPanel 120
        at +2 drawtext {0}/result.txt
        at +0.2 click SingleplayerGameOverCanvas/GameOverPanel/MoreButtons/HomeButton
        at +0.1 waitfor MenuCanvas/GarageButton
        at +1 click MenuCanvas/GarageButton
        at +0.1 waitfor GarageMenuCanvas/GarageMenu/PlayButton
        at +1 drawtext {0}/garage.txt
        at +0.2 click CongratulationCanvas/Window/GetMyPrizeButton
        at +2 drawtext {0}/garage-later.txt
        """;

    /// <summary>
    /// Returns the screens in the order the walk reached them. It resets the engine's global state
    /// before and after, so it must not run while another host is in use in the process.
    /// </summary>
    public static List<(string name, DrawList list)> Capture()
    {
        var root = FindRoot();
        var dataDir = Path.Combine(Path.GetTempPath(), "vrumble-cuts-bench-" + Environment.ProcessId);
        // Process ids are reused, so a folder left by an earlier run may carry this name; starting
        // empty keeps its saved state out of the walk.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var screens = new List<(string, DrawList)>();
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        // The fixed seed and language help one capture resemble the next, which comparing dumps or
        // timings relies on.
        var host = new HeadlessHost(new HostOptions { dataDir = dataDir, assetsDir = Path.Combine(root, "assets"), language = "English", seed = 1234 });
        try
        {
            host.Start();
            GameSettings.Set("difficultyBase", "");
            GameSettings.Set("catalogueBase", "");
            GameSettings.Set("probeUrl", "");
            GameScenes.RegisterAll();
            var runner = new ScriptRunner(Script.Parse(Walk.Replace("{0}", dataDir), "walk"), canScreenshot: false);
            host.scriptInput = runner;
            SceneManager.LoadScene(GameScenes.EntryScene);
            int frames = 0, seen = 0;
            // Three ways out: the script ends, a step sets a non-zero exit code, or the limit of
            // 60 * 600 = 36,000 is reached, which keeps a stuck walk from running forever. The
            // check after the loop turns the last two into an exception.
            while (!runner.finished && runner.exitCode == 0 && ++frames < 60 * 600)
            {
                host.RunFrame();
                // The runner's list of written files only grows here, so seen marks how far it has
                // been handled. A new entry means that a drawtext step ran during this frame, and
                // lastFrame is taken before another frame replaces it.
                for (; seen < runner.drawTextsWritten.Count; seen++)
                {
                    var copy = new DrawList();
                    copy.CopyFrom(Graphics.lastFrame);
                    screens.Add((Path.GetFileNameWithoutExtension(runner.drawTextsWritten[seen]), copy));
                }
            }
            // A partial set of screens would make timings and dumps incomparable, so it is
            // refused.
            if (!runner.finished || runner.exitCode != 0) throw new InvalidOperationException($"the walk through the screens stopped early ({screens.Count} recorded)");
        }
        finally
        {
            host.Dispose();
            EngineLoop.ResetAll();
            // A file still held open only leaves the temporary folder behind; it must not lose the
            // capture or hide an exception already on its way out.
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
        var resources = Path.Combine(root, "assets", "Resources");
        // A picture usually appears in many commands and on several screens; Add returns false
        // from the second meeting on, so its file is decoded once. The recorded commands refer to
        // the same texture object and see its row facts.
        var read = new HashSet<Texture2D>();
        foreach (var (_, list) in screens)
            foreach (ref readonly var c in list.Items)
                if (c.texture is { } t && read.Add(t)) ReadRows(t, resources);
        return screens;
    }

    /// <summary>
    /// Finds the picture's file by its resource path and hands its RGBA pixels to the texture. A
    /// texture without a path, or with no matching file, is left as it was.
    /// </summary>
    private static void ReadRows(Texture2D t, string resources)
    {
        if (t.path.Length == 0) return;
        // The order decides when several files share a name: a .png is taken before a .jpg.
        foreach (var ext in new[] { ".png", ".jpg", ".jpeg" })
        {
            var file = Path.Combine(resources, t.path + ext);
            if (!File.Exists(file)) continue;
            var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
            t.ReadRows(image.Data, image.Width, image.Height);
            return;
        }
    }

    /// <summary>Mean microseconds per frame of the cuts on each screen, screens interleaved round after round.</summary>
    public static int Time(int rounds)
    {
        // rounds must be at least 1, as the report divides by it and reads the sample at rounds /
        // 2.
        var screens = Capture();
        var work = new DrawList();
        var ticks = new long[screens.Count];
        var samples = new List<double>[screens.Count];
        for (int s = 0; s < screens.Count; s++) samples[s] = new List<double>(rounds);
        // Untimed passes let the JIT compile the code and the working list reach its size before
        // allocations are counted and times taken.
        for (int warm = 0; warm < 200; warm++)
            foreach (var (_, list) in screens) { work.CopyFrom(list); OverdrawCuts.Apply(work); }
        // Counts this thread's allocations only; work done on other threads would not show.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++)
            for (int s = 0; s < screens.Count; s++)
            {
                work.CopyFrom(screens[s].list);
                long t0 = Stopwatch.GetTimestamp();
                OverdrawCuts.Apply(work);
                long dt = Stopwatch.GetTimestamp() - t0;
                ticks[s] += dt;
                // Ticks to microseconds: at a frequency of 1,000,000,000 a second, 25,000 ticks
                // are 25 us.
                samples[s].Add(dt * 1e6 / Stopwatch.Frequency);
            }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine($"{"screen",-16} {"mean us",9} {"median us",10} {"commands",9} {"pieces",7}");
        for (int s = 0; s < screens.Count; s++)
        {
            // Sorting puts the median at rounds / 2, the upper of the two middle samples when
            // rounds is even: index 2 of 4.
            samples[s].Sort();
            // The working list still holds another screen's frame, so this one is cut again,
            // untimed, for its command and piece counts.
            work.CopyFrom(screens[s].list);
            OverdrawCuts.Apply(work);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{screens[s].name,-16} {ticks[s] * 1e6 / Stopwatch.Frequency / rounds,9:0.0} {samples[s][rounds / 2],10:0.0} {work.Count,9} {work.PieceCount,7}"));
        }
        // The samples' lists were sized before; anything counted here came from the cuts or the copying.
        Console.WriteLine($"{allocated} bytes allocated over {rounds} rounds");
        // Any allocation at all gives 1, so a caller can use the result as a failing exit code.
        return allocated == 0 ? 0 : 1;
    }

    /// <summary>
    /// Everything the cuts decide, as text, for the real screens and for seeded shuffles of their commands: two
    /// builds that write the same file cut alike.
    /// </summary>
    public static int Dump(string file, int shuffles)
    {
        var screens = Capture();
        var s = new StringBuilder();
        var work = new DrawList();
        foreach (var (name, list) in screens)
        {
            // Cutting the copy leaves the captured list uncut for the pool of commands below.
            work.CopyFrom(list);
            OverdrawCuts.Apply(work);
            Write(s, name, work);
        }
        // Mixed frames: commands of every screen moved, resized and reordered (clips kept balanced: none taken).
        var pool = new List<DrawCommand>();
        foreach (var (_, list) in screens)
            foreach (ref readonly var c in list.Items)
                if (c.kind is not (DrawKind.BeginClip or DrawKind.EndClip)) pool.Add(c);
        // The fixed seed makes the shuffles repeatable, but only while the random calls keep their
        // number and order: one more call anywhere in the loop changes every later frame and makes
        // older dumps incomparable.
        var random = new Random(18);
        var mixed = new DrawList();
        for (int k = 0; k < shuffles; k++)
        {
            mixed.Clear();
            // The upper bound is exclusive: 5 to 119 picks.
            int n = random.Next(5, 120);
            int open = 0;
            for (int i = 0; i < n; i++)
            {
                if (random.Next(12) == 0) { mixed.BeginClip(new Rect(random.Next(-100, 1800), random.Next(-100, 1000), random.Next(50, 1200), random.Next(50, 900))); open++; }
                // The check on open comes first, so an EndClip is never added without a BeginClip
                // before it, and no random number is drawn when nothing is open.
                if (open > 0 && random.Next(10) == 0) { mixed.EndClip(); open--; }
                var c = pool[random.Next(pool.Count)];
                // One pick in four keeps its recorded x, so edges that lined up on the real screen
                // can still do so; the others move by -600 up to just under 600, with a fraction
                // that puts them off whole pixels.
                float dx = random.Next(4) == 0 ? 0f : random.Next(-600, 600) + (float)random.NextDouble();
                float dy = random.Next(4) == 0 ? 0f : random.Next(-400, 400) + (float)random.NextDouble();
                // One pick in three is resized, by a factor from 0.5 up to just under 2.5.
                float k2 = random.Next(3) == 0 ? 0.5f + (float)random.NextDouble() * 2f : 1f;
                // Text only moves: its call below takes the position from this rectangle but the
                // height from the recorded command.
                var d = new Rect(c.dest.x + dx, c.dest.y + dy, c.dest.width * k2, c.dest.height * (c.kind == DrawKind.Text ? 1f : k2));
                switch (c.kind)
                {
                    case DrawKind.Texture: mixed.Texture(c.texture!, c.source, d, c.origin, c.rotation, c.color, c.text); break;
                    case DrawKind.Rectangle:
                        // One rectangle in three gets a random alpha, so the cuts meet translucent
                        // fills where the screens had solid ones.
                        var color = random.Next(3) == 0 ? new Color(c.color.r, c.color.g, c.color.b, (float)random.NextDouble()) : c.color;
                        mixed.Rectangle(random.Next(8) == 0 ? new Rect(0, 0, 1920, 1080) : d, color);
                        break;
                    case DrawKind.RectangleLines: mixed.RectangleLines(d, c.rotation, c.color); break;
                    // A text command without a font adds nothing, so a frame can hold fewer
                    // commands than were picked.
                    case DrawKind.Text when c.font is not null: mixed.Text(c.font, c.text!, c.textStart, c.textLength, new System.Numerics.Vector2(d.x, d.y), c.dest.height, c.rotation, c.color); break;
                }
            }
            // Closes the clips still open, so that the cuts get a balanced list.
            for (; open > 0; open--) mixed.EndClip();
            OverdrawCuts.Apply(mixed);
            Write(s, "mixed " + k, mixed);
        }
        File.WriteAllText(file, s.ToString());
        Console.WriteLine($"{screens.Count} screens and {shuffles} mixed frames written to {file}");
        return 0;
    }

    /// <summary>
    /// Writes a header line for the frame, a line for each command, skipped ones included, and an
    /// indented line for each of its pieces. Flags, holes and bands appear only when set, so a
    /// changed decision shows as a changed line.
    /// </summary>
    private static void Write(StringBuilder s, string name, DrawList list)
    {
        var inv = CultureInfo.InvariantCulture;
        s.Append("# ").Append(name).Append(" clearHidden ").Append(list.clearHidden).Append(" tone ").Append(T(list.clearTone))
            .Append(" band ").Append(R(list.clearBand)).Append(T(list.clearBandTone)).Append(" band2 ").Append(R(list.clearBand2)).Append(T(list.clearBand2Tone)).Append('\n');
        foreach (ref readonly var c in list.Items)
        {
            s.Append(c.kind).Append(c.skipped ? " skip" : "").Append(c.opaque ? " opaque" : "").Append(c.cells ? " cells" : "").Append(c.bandByClip ? " byclip" : "")
                .Append(" d ").Append(R(c.dest)).Append(" s ").Append(R(c.source)).Append(" o ").Append(c.origin.X.ToString("R", inv)).Append(',').Append(c.origin.Y.ToString("R", inv))
                .Append(" t ").Append(T(c.tone));
            for (int h = 0; h < DrawCommand.MaxHoles; h++) if (c.holes[h].width > 0f) s.Append(" h").Append(h).Append(' ').Append(R(c.holes[h]));
            if (c.band.width > 0f) s.Append(" b ").Append(R(c.band)).Append(T(c.bandTone));
            if (c.band2.width > 0f) s.Append(" b2 ").Append(R(c.band2)).Append(T(c.band2Tone));
            s.Append('\n');
            // A command's pieces are a run in the list's shared store: firstPiece 10 and
            // pieceCount 3 print pieces 10, 11 and 12, and a count of 0 prints none.
            for (int p = c.firstPiece; p < c.firstPiece + c.pieceCount; p++)
            {
                ref readonly var piece = ref list.Piece(p);
                s.Append("  ").Append(R(piece.dest)).Append(" <- ").Append(R(piece.source)).Append(' ').Append(piece.part).Append('\n');
            }
        }

        // The R format writes floats so that they read back exactly, so even a last-bit difference
        // shows in a comparison; the invariant culture keeps the decimal point the same on every
        // machine.
        string R(Rect r) => string.Create(inv, $"{r.x:R},{r.y:R},{r.width:R},{r.height:R}");
        string T(Tone t) => string.Create(inv, $"[{t.dim:R} {t.liftR:R} {t.liftG:R} {t.liftB:R}]");
    }

    private static string FindRoot()
    {
        // Climbs from the program's own folder, so the assets are found whatever the current
        // directory is.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vrumble.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Vrumble.sln above " + AppContext.BaseDirectory);
    }
}
