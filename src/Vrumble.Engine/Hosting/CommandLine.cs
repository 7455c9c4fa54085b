using System.Globalization;
using Vrumble.Engine.Backends.Headless;

namespace Vrumble.Engine;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public string? dataDir;
    public string? language;
    public bool tv;
    public int windowWidth = 1280;
    public int windowHeight = 720;
    /// <summary>--window was given: it wins over the size and place the last run left.</summary>
    public bool windowGiven;
    public bool fullscreen;
    public int? seed;
    public bool headless;
    /// <summary>Stop after this many frames.</summary>
    public int? frames;
    /// <summary>Stop after this many seconds of the host clock.</summary>
    public double? seconds;
    public string? script;
    public string? scene;
    /// <summary><c>--setting key=value</c> overrides, in order.</summary>
    public readonly List<KeyValuePair<string, string>> settings = new();
    public bool help;
    /// <summary>Print frame timings at exit (the window runs unthrottled).</summary>
    public bool frameStats;
    /// <summary>Draw with no fill cuts.</summary>
    public bool plainDrawing;
    /// <summary>Screenshots also save the frame drawn with no fill cuts.</summary>
    public bool drawCheck;
    /// <summary>Draw straight into the window, never through the software rasteriser's fast target.</summary>
    public bool directDrawing;
    /// <summary>Draw every command every frame, never laying a still part of the screen over from a layer.</summary>
    public bool noLayers;
    /// <summary>Headless: the UTC date the clock starts at.</summary>
    public DateTime? startDate;
    /// <summary>A race recording to play back.</summary>
    public string? replay;
    /// <summary>Say on standard output when the first frame showing this object has been presented.</summary>
    public string? markShown;

    /// <summary>The host's share of the options.</summary>
    public HostOptions ToHostOptions(string title = "Vrumble", string? assetsDir = null) => new()
    {
        dataDir = dataDir,
        assetsDir = assetsDir,
        language = language,
        tv = tv,
        seed = seed,
        windowWidth = windowWidth,
        windowHeight = windowHeight,
        windowGiven = windowGiven,
        fullscreen = fullscreen,
        title = title,
        frameStats = frameStats,
        plainDrawing = plainDrawing,
        drawCheck = drawCheck,
        directDrawing = directDrawing,
        noLayers = noLayers,
        startDate = startDate,
        replayFile = replay,
        markShown = markShown,
    };
}

/// <summary>A flag or value the program does not accept; the message says which.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Parses the flags shared by the game and the sample program.</summary>
public static class CommandLine
{
    /// <summary>Exit code of a run stopped by a bad flag, a bad script line or a data folder that cannot be used.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// The whole program: parses the flags, loads the settings, opens the window (or the headless host), registers
    /// the scenes, opens the first one and runs until quit, <c>--frames</c> or <c>--seconds</c>. Returns the exit
    /// code: 0 done, 1 crash, 2 bad flag, script or data folder, 3 a scripted click found nothing. SIGTERM,
    /// SIGINT and SIGHUP end the run like a quit, saving what is pending. <paramref name="windowHost"/> makes the
    /// window host (it lives in its own assembly, so nothing headless loads it); without one only --headless runs.
    /// </summary>
    public static int Run(string[] args, string program, Action registerScenes, string firstScene, string? settingsFile,
        Func<HostOptions, GameHost>? windowHost = null)
    {
        CommandLineOptions o;
        Script? script = null;
        FileStream? playbackLock = null;
        try
        {
            o = Parse(args);
            if (o.help)
            {
                Console.Out.Write(Usage(program));
                return 0;
            }
            if (o.script is not null) script = Script.Load(o.script);
            if (!o.headless && windowHost is null) throw new CommandLineException("this program has no window; use --headless");
        }
        catch (Exception e) when (e is CommandLineException or ScriptException)
        {
            Console.Error.WriteLine($"{program}: {e.Message}");
            if (e is CommandLineException) Console.Error.WriteLine($"Try '{program} --help'.");
            return UsageExitCode;
        }

        // Everything the game keeps lives there: without it nothing could be saved, so refuse to start.
        var dataDir = string.IsNullOrEmpty(o.dataDir) ? Application.DefaultDataDir() : Path.GetFullPath(o.dataDir);
        if (Application.DataFolderProblem(dataDir) is { } problem)
        {
            Console.Error.WriteLine(o.dataDir is null
                ? $"{program}: cannot use the data folder '{dataDir}': {problem}"
                : $"{program}: --data-dir '{o.dataDir}' cannot be used: {problem}");
            return UsageExitCode;
        }

        if (o.replay is not null)
        {
            // A recording plays in a scratch folder of its own: whatever the race pays or stores there, the
            // player's progress, settings and logs are never touched.
            o.replay = Path.GetFullPath(o.replay);
            var scratch = Path.Combine(dataDir, ReplayScratchFolder);
            if (o.replay.StartsWith(scratch + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"{program}: --replay: '{o.replay}' is in the playback folder, which is emptied first; copy it elsewhere");
                return UsageExitCode;
            }
            // The folder is emptied: a link there could point anywhere, so it is never followed.
            if (IsLink(Path.Combine(dataDir, "replays")) || IsLink(scratch))
            {
                Console.Error.WriteLine($"{program}: cannot use '{scratch}' for playing a recording: it is a link");
                return UsageExitCode;
            }
            if (Application.DataFolderProblem(scratch) is { } scratchProblem)
            {
                Console.Error.WriteLine($"{program}: cannot use the folder '{scratch}' for playing a recording: {scratchProblem}");
                return UsageExitCode;
            }
            // Two playbacks in one folder would pay into each other's scratch copy: the second is refused.
            try
            {
                playbackLock = new FileStream(Path.Combine(dataDir, "replays", "playback.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                Console.Error.WriteLine($"{program}: another recording is being played back in '{dataDir}'; try again when it has ended");
                return UsageExitCode;
            }
            EmptyScratch(scratch);
            o.dataDir = scratch;
            // Nothing from outside may differ from the recording: no web services, no ads over the race.
            o.settings.Add(new("difficultyBase", ""));
            o.settings.Add(new("catalogueBase", ""));
            o.settings.Add(new("probeUrl", ""));
            o.settings.Add(new("ads", "admob.loadDelay=-1;unity.loadDelay=-1"));
        }

        using var heldLock = playbackLock;
        using var signals = new ExitSignals();
        try
        {
            var options = o.ToHostOptions(program);
            var runner = script is null ? null : new ScriptRunner(script, canScreenshot: !o.headless);
            GameHost host;
            if (o.headless) host = new HeadlessHost(options) { scriptInput = runner };
            else
            {
                host = windowHost!(options);
                host.scriptInput = runner;
            }
            using (host)
            {
                host.Start();
                GameSettings.Load(settingsFile, o.settings);
                registerScenes();
                var scene = o.scene ?? firstScene;
                if (!SceneManager.HasScene(scene))
                {
                    Console.Error.WriteLine($"{program}: no scene named '{scene}' (scenes: {string.Join(", ", SceneManager.sceneNames.Order())})");
                    return UsageExitCode;
                }
                SceneManager.LoadScene(scene);
                int frames = 0;
                host.Run(() =>
                {
                    if (o.frames is int f && frames >= f) return true;
                    if (o.seconds is double s && Time.realtimeSinceStartupAsDouble >= s - 1e-9) return true;
                    frames++;
                    return false;
                });
                if (host.frameStats is { } stats) Console.Out.WriteLine(stats.Summary());
                if (runner?.exitCode is int scripted and not 0) return scripted;
                return Application.exitCode ?? 0;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
    }

    /// <summary>Where in the data folder a recording is played back (emptied each time).</summary>
    public const string ReplayScratchFolder = "replays/playback";

    private static bool IsLink(string path)
    {
        var info = new DirectoryInfo(path);
        return info.Exists && (info.LinkTarget is not null || info.Attributes.HasFlag(FileAttributes.ReparsePoint));
    }

    // Only the files the last playback left; a folder or link inside is left alone.
    private static void EmptyScratch(string dir)
    {
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CommandLineException"/> on anything it does not accept.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value");
                return args[++i];
            }

            void NoValue()
            {
                if (inline is not null) throw new CommandLineException($"{arg} takes no value");
            }

            switch (arg)
            {
                case "--help" or "-h": NoValue(); o.help = true; break;
                case "--data-dir": o.dataDir = NonEmpty(arg, Value()); break;
                case "--lang": o.language = NonEmpty(arg, Value()); break;
                case "--tv": NoValue(); o.tv = true; break;
                case "--fullscreen": NoValue(); o.fullscreen = true; break;
                case "--headless": NoValue(); o.headless = true; break;
                case "--frame-stats": NoValue(); o.frameStats = true; break;
                case "--plain-drawing": NoValue(); o.plainDrawing = true; break;
                case "--draw-check": NoValue(); o.drawCheck = true; break;
                case "--direct-drawing": NoValue(); o.directDrawing = true; break;
                case "--no-layers": NoValue(); o.noLayers = true; break;
                case "--window": (o.windowWidth, o.windowHeight) = WindowSize(Value()); o.windowGiven = true; break;
                case "--seed": o.seed = Integer(arg, Value(), int.MinValue); break;
                case "--frames": o.frames = Integer(arg, Value(), 1); break;
                case "--seconds": o.seconds = Seconds(Value()); break;
                case "--script": o.script = NonEmpty(arg, Value()); break;
                case "--scene": o.scene = NonEmpty(arg, Value()); break;
                case "--setting": o.settings.Add(Setting(Value())); break;
                case "--start-date": o.startDate = StartDate(Value()); break;
                case "--replay": o.replay = NonEmpty(arg, Value()); break;
                case "--mark-shown": o.markShown = NonEmpty(arg, Value()); break;
                default:
                    throw new CommandLineException(arg.StartsWith('-') ? $"unknown flag {arg}" : $"unexpected argument '{arg}'");
            }
        }
        if (o.startDate is not null && !o.headless) throw new CommandLineException("--start-date needs --headless (a window reads the system clock)");
        if (o.replay is not null && o.scene is not null) throw new CommandLineException("--replay opens its own race; it cannot be used with --scene");
        return o;
    }

    private static DateTime StartDate(string v)
    {
        if (DateTime.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d)
            && d.Year is >= 1970 and <= 9000)
            return DateTime.SpecifyKind(d, DateTimeKind.Utc);
        throw new CommandLineException($"--start-date needs a date such as 2025-06-01 or 2025-06-01T12:00:00Z, not '{v}'");
    }

    private static string NonEmpty(string flag, string v) =>
        v.Length > 0 ? v : throw new CommandLineException($"{flag} needs a non-empty value");

    private static int Integer(string flag, string v, int min)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new CommandLineException(min > int.MinValue
                ? $"{flag} needs a whole number of at least {min}, not '{v}'"
                : $"{flag} needs a whole number, not '{v}'");
        return n;
    }

    private static double Seconds(string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
            throw new CommandLineException($"--seconds needs a positive number of seconds, not '{v}'");
        return s;
    }

    private static (int, int) WindowSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new CommandLineException($"--window needs WIDTHxHEIGHT between 64 and 16384, such as 1280x720, not '{v}'");
    }

    private static KeyValuePair<string, string> Setting(string v)
    {
        int eq = v.IndexOf('=');
        if (eq <= 0) throw new CommandLineException($"--setting needs key=value, not '{v}'");
        var key = v[..eq];
        if (!GameSettings.IsKnown(key))
            throw new CommandLineException($"--setting: unknown key '{key}' (known: {string.Join(", ", GameSettings.defaults.Keys)})");
        return new(key, v[(eq + 1)..]);
    }

    /// <summary>The help text.</summary>
    public static string Usage(string program) => $"""
        Usage: {program} [options]

          --data-dir DIR        folder for stored settings, the game database copy and logs
          --lang NAME           language instead of the system's (e.g. English, Russian, ru)
          --tv                  behave as on a TV
          --window WxH          window size (default 1280x720)
          --fullscreen          borderless fullscreen on the current monitor
          --seed N              fixed random seed
          --headless            no window, no sound; a manual clock of 1/60 s a frame
          --start-date DATE     headless: the UTC date the clock starts at (default 2025-06-01T12:00:00Z)
          --frames N            stop after N frames
          --seconds S           stop after S seconds of the clock
          --script FILE         timed actions, one a line: "at 2.5 click Canvas/PlayButton"
          --scene NAME          open this scene instead of the first one
          --frame-stats         print frame timings at exit (work vs. drawing); the window runs unthrottled
          --plain-drawing       draw every command blended over the clear, without the fill cuts
          --draw-check          screenshots also save the frame drawn without the fill cuts (NAME.plain.png) and,
                                through the fast target, drawn straight into the window (NAME.direct.png)
          --direct-drawing      draw straight into the window, not through the software rasteriser's fast target
          --no-layers           draw every command every frame (a still part of the screen is otherwise drawn once
                                through the fast target and laid over the rest)
          --replay FILE         play back a recorded race (in a scratch folder: no progress changes)
          --mark-shown PATH     print "shown PATH frame N" once the first frame showing PATH is presented
          --setting KEY=VALUE   override settings.json ({string.Join(", ", GameSettings.defaults.Keys)})
          --help                this text

        Script actions: click PATH, key NAME, hold NAME, release NAME, type TEXT, move X Y,
        wait, waitfor PATH [SECONDS], screenshot FILE.png (window only), drawtext FILE,
        log TEXT, quit, focus on|off (the window gaining or losing the focus),
        measure NAME (a named section of --frame-stats), drawlist FILE (the last
        frame's drawing calls, for the bench's bare replay; window only).
        Keys in the game: Alt+Enter fullscreen, F12 screenshot (into the data folder's
        screenshots/), F3 frame display, F9 the log window.
        Exit codes: 0 done, 1 crash, 2 bad flag, script or data folder, 3 a scripted click
        found nothing or a waitfor timed out, 4 a recording refused (another build, damaged),
        5 a recording played back to another result.
        """;
}
