/*
 * Measures how bots fare on race tracks by running headless races and summing up the results. Main
 * parses the arguments and takes one of three paths: Worker for a child process, Report for the
 * CSV files, or a printed run of one track. Races go through Play in this process, or through
 * Spread, which starts this program again and reads results back from the children's standard
 * output. Worker writes those lines and Spread parses them, so both must agree on the fields. Exit
 * code 0 means success, 1 a failed worker, 2 bad arguments or an unplayable track.
 */
using System.Diagnostics;
using System.Globalization;
using Vrumble.Game;

namespace Vrumble.Tools.BotBalance;

/// <summary>
/// Bot against bot, headless: plays N single races of one track with the race's bot on the second car and a
/// driver bot on the first, and prints who won, how long each race took and the stars the first car picked up.
/// The races are shared among worker processes (the engine is one per process); race r always plays with seed
/// <c>seed + r</c> in a simulator of its own, so any number of workers prints the same races.
/// </summary>
public static class Program
{
    /// <summary>
    /// The parser also takes --worker-races, which is not listed here because Spread adds it for
    /// its children.
    /// </summary>
    private const string Usage =
        "usage: BotBalance --balance TRACK_PK (a single track or a bonus run) [--races N] [--driver BOT_PK|new|good] [--no-ability] [--seed S] [--workers N] [--assets DIR]\n" +
        "       BotBalance --report DIR [--races N] [--seed S] [--workers N] [--assets DIR]\n" +
        "  --driver      the bot row that drives the first car (default: the track's own bot, a mirror match), or a\n" +
        "                scripted player: \"new\" (reacts late, never fires the ability) or \"good\" (quick, fires it)\n" +
        "  --report      every single track with both scripted players; writes DIR/balance.csv, and every bonus run\n" +
        "                beside what winning the track before it paid; writes DIR/bonus.csv\n" +
        "  --no-ability  the first car never fires its ability\n" +
        "  --workers     processes to share the races among (default: one a core, at most one a race)";

    /// <summary>A worker's line for one race: "race R" and the result's fields.</summary>
    private const string WorkerPrefix = "race-result ";

    public static int Main(string[] args)
    {
        // Numbers print the same on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        // A track or driver of 0 means none was given; the track is then refused below unless a
        // report is asked for, and the driver falls back to the track's own bot.
        int track = 0, races = 10, driverPK = 0, seed = 1, workers = Environment.ProcessorCount;
        bool useAbility = true;
        string? assets = null, only = null, report = null, profile = null;
        try
        {
            // An option that takes a value steps i itself. If the value is missing, args[++i] runs
            // off the end and the catch below turns that into the usage text and exit code 2.
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--balance": track = Int(args[++i]); break;
                    case "--races": races = Int(args[++i]); break;
                    case "--driver":
                        profile = args[++i];
                        // A name found in Profiles stays in profile; anything else must be a bot
                        // number, and profile goes back to null so that later code looks up the
                        // row instead. Unknown words fail in Int and end at the usage text.
                        if (!Profiles.ContainsKey(profile)) { driverPK = Int(profile); profile = null; }
                        break;
                    case "--report": report = args[++i]; break;
                    case "--seed": seed = Int(args[++i]); break;
                    case "--no-ability": useAbility = false; break;
                    case "--assets": assets = args[++i]; break;
                    case "--workers": workers = Int(args[++i]); break;
                    case "--worker-races": only = args[++i]; break;
                    case "-h" or "--help": Console.WriteLine(Usage); return 0;
                    default: throw new FormatException("unknown argument " + args[i]);
                }
            }
            // A report chooses its own tracks, so it needs no --balance; the race count must be
            // positive either way, since the averages need at least one result.
            if ((report is null && track <= 0) || races <= 0) throw new FormatException("--balance TRACK_PK (or --report DIR) and a positive --races are needed");
            if (workers <= 0) throw new FormatException("--workers needs a positive count");
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        assets ??= RaceSimulator.DefaultAssets();
        // The profile can only switch the ability off: "good" with --no-ability still drives
        // without it, and "new" never has it.
        if (profile is not null) useAbility &= Profiles[profile].useAbility;
        // Tested first, so that a child plays its share and never starts children of its own.
        if (only is not null) return Worker(assets, track, driverPK, profile, useAbility, seed, only);
        if (report is not null) return Report(assets, report, races, seed, workers);
        // With more workers than races some child would get an empty race list, which Worker
        // cannot parse; 8 workers for 3 races become 3.
        workers = Math.Min(workers, races);

        Tracks trackRow;
        Bots bot, driver;
        // This simulator runs no race. It is open only while the track and bot rows are looked up,
        // and is closed before Play makes its own.
        using (new RaceSimulator(assets, seed))
        {
            var found = RaceSimulator.PlayableTrack(track);
            if (found is null)
            {
                Console.Error.WriteLine($"track {track} is not an active single-race track or bonus run");
                return 2;
            }
            trackRow = found;
            bot = RaceSimulator.BotRow(trackRow.Bot);
            driver = Driver(profile, driverPK, trackRow);
        }
        Console.WriteLine(($"track {track} ({trackRow.Background}, time scale {trackRow.TimeScale}, damage ×{trackRow.TrackDamageRatio}): " +
            $"bot {bot.PK} {bot.BotType} delay {bot.BotDelay} hp {bot.BotHP} against driver {driver.PK} {driver.BotType} delay {driver.BotDelay}" +
            (useAbility ? " with the car's ability" : " without ability")));

        var clock = Stopwatch.StartNew();
        // Play is lazy, so ToList is what runs the races, inside the timed stretch. Both branches
        // return results in race order, which lets the loop below use r as the index.
        var results = workers == 1
            ? Play(assets, track, driver, useAbility, seed, Enumerable.Range(0, races)).Select(x => x.result).ToList()
            : Spread(args, races, workers);
        // Spread has already printed the reason.
        if (results is null) return 1;
        clock.Stop();
        for (int r = 0; r < races; r++)
        {
            var result = results[r];
            // finished is tested first, because playerWon decides nothing in a race that ran out
            // of time.
            string winner = !result.finished ? "none (time up)" : result.playerWon ? "PlayerA (driver)" : "PlayerB (bot)";
            Console.WriteLine((
                $"race {r + 1,3}: winner {winner,-16} length {result.raceSeconds,6:0.0} s  stars {result.stars,3}  " +
                $"hp A {result.playerHP * 100,5:0} B {result.botHP * 100,5:0}  {result.realTimeFactor,6:0}× real time"));
        }

        // Wins count only finished races, so whatever neither side won is reported as unfinished.
        int driverWins = results.Count(x => x.finished && x.playerWon);
        int botWins = results.Count(x => x.finished && !x.playerWon);
        var lengths = results.Select(x => x.raceSeconds).ToList();
        // frames is a double so that the divisions by 60 frames a second keep their fractions. The
        // wall time covers all workers together, start-up included, so the overall speed can
        // exceed that of a single race.
        double frames = results.Sum(x => x.frames), wall = clock.Elapsed.TotalSeconds;
        Console.WriteLine(($"wins: driver {driverWins}, bot {botWins}, unfinished {races - driverWins - botWins}"));
        Console.WriteLine(($"race length: mean {lengths.Average():0.0} s, min {lengths.Min():0.0} s, max {lengths.Max():0.0} s"));
        Console.WriteLine(($"stars per race: mean {results.Average(x => x.stars):0.0}, min {results.Min(x => x.stars)}, max {results.Max(x => x.stars)}"));
        Console.WriteLine(($"simulation: {frames / 60.0:0} s of play in {wall:0.00} s on {workers} worker{(workers == 1 ? "" : "s")}, {frames / 60.0 / wall:0}× real time"));
        return 0;
    }

    /// <summary>Plays the given races, each in a fresh simulator seeded as the race is, so that where it runs cannot matter.</summary>
    private static IEnumerable<(int race, RaceResult result)> Play(string assets, int track, Bots driver, bool useAbility, int seed, IEnumerable<int> races)
    {
        // The simulator is disposed when the caller asks for the next race or stops, so one
        // enumeration has one engine alive at a time. Do not run two enumerations side by side in
        // a process.
        foreach (int r in races)
        {
            using var sim = new RaceSimulator(assets, seed + r);
            yield return (r, sim.Run(track, driver, useAbility, seed + r));
        }
    }

    /// <summary>
    /// The child's side of Spread: plays the comma-separated race numbers in only and prints one
    /// prefixed line for each. It works out the driver from the same arguments as the parent, so
    /// both use the same row.
    /// </summary>
    private static int Worker(string assets, int track, int driverPK, string? profile, bool useAbility, int seed, string only)
    {
        var races = only.Split(',').Select(Int).ToList();
        Bots driver;
        using (new RaceSimulator(assets, seed))
        {
            var trackRow = RaceSimulator.PlayableTrack(track);
            // The non-zero exit code is the signal; Spread then drops the whole run.
            if (trackRow is null) return 2;
            driver = Driver(profile, driverPK, trackRow);
        }
        foreach (var (r, x) in Play(assets, track, driver, useAbility, seed, races))
        {
            // Round-trip formats: the parent prints exactly what one process would have.
            Console.WriteLine(WorkerPrefix + string.Join(' ', r, x.track, x.playerWon, x.finished, x.raceSeconds.ToString("R"), x.frames, x.stars,
                x.playerHP.ToString("R"), x.botHP.ToString("R"), x.wallSeconds.ToString("R")));
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>Runs this program again as workers, race r on worker r mod n, and gathers their results in race order.</summary>
    private static List<RaceResult>? Spread(string[] args, int races, int workers)
    {
        // Started as "dotnet X.dll", the process is the dotnet host, so a child needs the assembly
        // path as its first argument. Started from its own executable, it needs only the options.
        var self = Environment.ProcessPath ?? "dotnet";
        bool viaHost = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        // Indexed by race number, so the order in which children finish does not matter; a slot
        // still null at the end means a race that was never reported.
        var results = new RaceResult?[races];
        var procs = new List<Process>();
        for (int w = 0; w < workers; w++)
        {
            // Redirection requires UseShellExecute to be off. Standard error is not redirected, so
            // a child's error messages still reach the console.
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (viaHost) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            // Drops --workers and the value after it and passes on the rest: "--balance 3
            // --workers 4 --races 10" becomes "--balance 3 --races 10". The i == 0 test guards the
            // look back at args[i - 1].
            foreach (var a in args.Where((a, i) => a != "--workers" && (i == 0 || args[i - 1] != "--workers"))) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--worker-races");
            // Deals the races out in turn: with 10 races and 4 workers, worker 1 gets 1, 5 and 9.
            psi.ArgumentList.Add(string.Join(',', Enumerable.Range(0, races).Where(r => r % workers == w)));
            var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, e) =>
            {
                // Null data marks the end of the output. Lines without the prefix are other output
                // of the child and are passed over.
                if (e.Data is not { } line || !line.StartsWith(WorkerPrefix, StringComparison.Ordinal)) return;
                // Fields by position: 0 race, 1 track, 2 playerWon, 3 finished, 4 raceSeconds, 5
                // frames, 6 stars, 7 and 8 the hit points of player and bot, 9 wallSeconds. A
                // change here needs the same change in Worker, and no field may contain a space.
                var f = line[WorkerPrefix.Length..].Split(' ');
                var x = new RaceResult(Int(f[1]), bool.Parse(f[2]), bool.Parse(f[3]), double.Parse(f[4], CultureInfo.InvariantCulture), Int(f[5]), Int(f[6]),
                    float.Parse(f[7], CultureInfo.InvariantCulture), float.Parse(f[8], CultureInfo.InvariantCulture), double.Parse(f[9], CultureInfo.InvariantCulture));
                // Handlers for different children can run at the same time on pool threads, hence
                // the lock.
                lock (results) results[Int(f[0])] = x;
            };
            // Reading starts only once the handler is attached, so no line is missed.
            p.BeginOutputReadLine();
            procs.Add(p);
        }
        bool ok = true;
        foreach (var p in procs)
        {
            // Without a timeout, WaitForExit also waits until the redirected output has been
            // handled, so results is complete after this loop. The loop goes on after a failure so
            // that each child is waited for and disposed.
            p.WaitForExit();
            ok &= p.ExitCode == 0;
            p.Dispose();
        }
        // All or nothing: a child that exits with 0 but leaves a race unreported also fails the
        // run, as averages over part of the races would mislead.
        if (!ok || results.Any(x => x is null))
        {
            Console.Error.WriteLine("a worker failed; no results");
            return null;
        }
        return results.Select(x => x!.Value).ToList();
    }

    // ----- scripted players and the report -----

    /// <summary>
    /// Two people the tracks are tuned for, played by the reading bot: a new player sees a wall late (nine tenths of
    /// a second) and never thinks of the ability; a good player reacts in under a third of a second and fires it.
    /// </summary>
    public static readonly Dictionary<string, (Bots row, bool useAbility)> Profiles = new()
    {
        ["new"] = (new Bots { PK = -1, BotType = "Smart", BotDelay = 0.9f, BotHP = 1f }, false),
        ["good"] = (new Bots { PK = -2, BotType = "Smart", BotDelay = 0.3f, BotHP = 1f }, true),
    };

    /// <summary>
    /// A scripted profile wins over a bot number, and a positive number over the track's own bot.
    /// BotRow reads the game's tables, so call this while a simulator is open, as Main and Worker
    /// do.
    /// </summary>
    private static Bots Driver(string? profile, int driverPK, Tracks track) =>
        profile is not null ? Profiles[profile].row : RaceSimulator.BotRow(driverPK > 0 ? driverPK : track.Bot);

    /// <summary>
    /// Columns must stay in the order of the values joined in Report's first loop.
    /// </summary>
    public const string ReportHeader =
        "track_pk,track_number,background,time_scale,damage_ratio,rounds,bot,driver,races,wins,win_rate,mean_seconds,min_seconds,max_seconds,mean_stars,next_track_cost";

    /// <summary>
    /// Matches the values joined in Report's second loop; won_track_stars is left blank when there
    /// is no won race to take it from.
    /// </summary>
    public const string BonusReportHeader =
        "track_pk,after_track,background,time_scale,damage_ratio,life_seconds,driver,races,mean_seconds,min_seconds,max_seconds,mean_stars,min_stars,max_stars,won_track_stars";

    /// <summary>
    /// Every active single track with both scripted players (DIR/balance.csv), then every bonus run beside what
    /// winning the track that offers it paid the same player (DIR/bonus.csv).
    /// </summary>
    private static int Report(string assets, string dir, int races, int seed, int workers)
    {
        // Tracks come before bonus runs because the first loop fills wonStars and the second reads
        // it.
        List<Tracks> tracks, bonuses;
        using (new RaceSimulator(assets, seed)) { tracks = RaceSimulator.SingleTracks(); bonuses = RaceSimulator.BonusTracks(); }
        Directory.CreateDirectory(dir);
        var lines = new List<string> { ReportHeader };
        var clock = Stopwatch.StartNew();
        // Stars winning a track (a majority of its rounds) paid each player, for the bonus run offered after it.
        var wonStars = new Dictionary<(int number, string driver), double>();
        // Plays one track for one scripted player, here or in children. The children get only the
        // player's name and look up row and ability in Profiles themselves, so name must be a key
        // there and match the row passed in. Returns null if a worker failed.
        List<RaceResult>? PlayAll(Tracks t, string name, Bots row, bool ability)
        {
            int n = Math.Min(workers, races);
            var args = new[] { "--balance", t.PK.ToString(CultureInfo.InvariantCulture), "--driver", name, "--races", races.ToString(CultureInfo.InvariantCulture),
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--assets", assets };
            return n == 1
                ? Play(assets, t.PK, row, ability, seed, Enumerable.Range(0, races)).Select(x => x.result).ToList()
                : Spread(args, races, n);
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            // The price of the next track in the list, to set against the stars earned on this
            // one; the last track shows 0.
            int nextCost = i + 1 < tracks.Count ? tracks[i + 1].Cost : 0;
            foreach (var (name, (row, ability)) in Profiles)
            {
                var results = PlayAll(t, name, row, ability);
                if (results is null) return 1;
                int wins = results.Count(x => x.finished && x.playerWon);
                var len = results.Select(x => x.raceSeconds).ToList();
                double stars = results.Average(x => x.stars);
                // Mean stars of the won races times the rounds needed: with 3 rounds, Ceiling(1.5)
                // = 2, so a mean of 40 gives 80. Without a win the value is NaN, which marks it as
                // unknown rather than zero.
                var won = results.Where(x => x.finished && x.playerWon).ToList();
                // A track is won by a majority of its rounds, as the chart counts it.
                wonStars[(t.TrackNumber, name)] = won.Count > 0 ? won.Average(x => x.stars) * Math.Ceiling(t.RoundsNumb * 0.5) : double.NaN;
                lines.Add(string.Join(',', t.PK, t.TrackNumber, t.Background, t.TimeScale.ToString("0.00"), t.TrackDamageRatio.ToString("0.00"), t.RoundsNumb,
                    t.Bot, name, races, wins, ((double)wins / races).ToString("0.000"), len.Average().ToString("0.0"), len.Min().ToString("0.0"),
                    len.Max().ToString("0.0"), stars.ToString("0.0"), nextCost));
                Console.WriteLine($"track {t.TrackNumber,2} ({t.Background,-7}) {name,-4} player: wins {wins,3}/{races}  length {len.Average(),5:0.0} s ({len.Min():0}–{len.Max():0})  stars {stars,5:0.0}  next track costs {nextCost}");
            }
        }
        // Written before the bonus runs are played, so a worker failing there still leaves this
        // file behind.
        var file = Path.Combine(dir, "balance.csv");
        File.WriteAllLines(file, lines);

        var bonusLines = new List<string> { BonusReportHeader };
        foreach (var t in bonuses)
        {
            foreach (var (name, (row, ability)) in Profiles)
            {
                var results = PlayAll(t, name, row, ability);
                if (results is null) return 1;
                var len = results.Select(x => x.raceSeconds).ToList();
                var stars = results.Select(x => x.stars).ToList();
                // NaN stands both for a track never won and for one missing from the first loop;
                // it becomes an empty cell in the file and a dash on the console.
                double before = wonStars.GetValueOrDefault((t.TrackNumber, name), double.NaN);
                string beforeText = double.IsNaN(before) ? "" : before.ToString("0.0");
                bonusLines.Add(string.Join(',', t.PK, t.TrackNumber, t.Background, t.TimeScale.ToString("0.00"), t.TrackDamageRatio.ToString("0.00"),
                    t.TrackLifeTime.ToString("0"), name, races, len.Average().ToString("0.0"), len.Min().ToString("0.0"), len.Max().ToString("0.0"),
                    stars.Average().ToString("0.0"), stars.Min(), stars.Max(), beforeText));
                Console.WriteLine($"bonus after {t.TrackNumber,2} ({t.Background,-7}) {name,-4} player: length {len.Average(),5:0.0} s ({len.Min():0}–{len.Max():0})  " +
                    $"stars {stars.Average(),5:0.0} ({stars.Min()}–{stars.Max()})  a won track {t.TrackNumber} paid {(double.IsNaN(before) ? "—" : before.ToString("0.0"))}");
            }
        }
        var bonusFile = Path.Combine(dir, "bonus.csv");
        File.WriteAllLines(bonusFile, bonusLines);
        Console.WriteLine($"wrote {file} and {bonusFile} in {clock.Elapsed.TotalSeconds:0} s");
        return 0;
    }

    /// <summary>
    /// Reads digits the same way under any culture. Text that is not a number throws
    /// FormatException, which Main's parsing turns into the usage message.
    /// </summary>
    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
