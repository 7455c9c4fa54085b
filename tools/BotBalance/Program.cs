using System.Globalization;
using Vrumble.Game;

namespace Vrumble.Tools.BotBalance;

/// <summary>
/// Bot against bot, headless: plays N single races of one track with the race's bot on the second car and a
/// driver bot on the first, and prints who won, how long each race took and the stars the first car picked up.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: BotBalance --balance TRACK_PK [--races N] [--driver BOT_PK] [--no-ability] [--seed S] [--assets DIR]\n" +
        "  --driver      the bot row that drives the first car (default: the track's own bot, a mirror match)\n" +
        "  --no-ability  the first car never fires its ability";

    public static int Main(string[] args)
    {
        // Numbers print the same on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        int track = 0, races = 10, driverPK = 0, seed = 1;
        bool useAbility = true;
        string? assets = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--balance": track = Int(args[++i]); break;
                    case "--races": races = Int(args[++i]); break;
                    case "--driver": driverPK = Int(args[++i]); break;
                    case "--seed": seed = Int(args[++i]); break;
                    case "--no-ability": useAbility = false; break;
                    case "--assets": assets = args[++i]; break;
                    case "-h" or "--help": Console.WriteLine(Usage); return 0;
                    default: throw new FormatException("unknown argument " + args[i]);
                }
            }
            if (track <= 0 || races <= 0) throw new FormatException("--balance TRACK_PK and a positive --races are needed");
        }
        catch (Exception e) when (e is FormatException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        assets ??= RaceSimulator.DefaultAssets();
        using var sim = new RaceSimulator(assets, seed);
        var trackRow = RaceSimulator.SingleTracks().Find(t => t.PK == track);
        if (trackRow is null)
        {
            Console.Error.WriteLine($"track {track} is not an active single-race track");
            return 2;
        }
        var bot = RaceSimulator.BotRow(trackRow.Bot);
        var driver = RaceSimulator.BotRow(driverPK > 0 ? driverPK : trackRow.Bot);
        Console.WriteLine(($"track {track} ({trackRow.Background}, time scale {trackRow.TimeScale}, damage ×{trackRow.TrackDamageRatio}): " +
            $"bot {bot.PK} {bot.BotType} delay {bot.BotDelay} hp {bot.BotHP} against driver {driver.PK} {driver.BotType} delay {driver.BotDelay}" +
            (useAbility ? " with the car's ability" : " without ability")));

        var results = new List<RaceResult>(races);
        for (int r = 0; r < races; r++)
        {
            var result = sim.Run(track, driver, useAbility, seed + r);
            results.Add(result);
            string winner = !result.finished ? "none (time up)" : result.playerWon ? "PlayerA (driver)" : "PlayerB (bot)";
            Console.WriteLine((
                $"race {r + 1,3}: winner {winner,-16} length {result.raceSeconds,6:0.0} s  stars {result.stars,3}  " +
                $"hp A {result.playerHP * 100,5:0} B {result.botHP * 100,5:0}  {result.realTimeFactor,6:0}× real time"));
        }

        int driverWins = results.Count(x => x.finished && x.playerWon);
        int botWins = results.Count(x => x.finished && !x.playerWon);
        var lengths = results.Select(x => x.raceSeconds).ToList();
        double frames = results.Sum(x => x.frames), wall = results.Sum(x => x.wallSeconds);
        Console.WriteLine(($"wins: driver {driverWins}, bot {botWins}, unfinished {races - driverWins - botWins}"));
        Console.WriteLine(($"race length: mean {lengths.Average():0.0} s, min {lengths.Min():0.0} s, max {lengths.Max():0.0} s"));
        Console.WriteLine(($"stars per race: mean {results.Average(x => x.stars):0.0}, min {results.Min(x => x.stars)}, max {results.Max(x => x.stars)}"));
        Console.WriteLine(($"simulation: {frames / 60.0:0} s of play in {wall:0.00} s, {frames / 60.0 / wall:0}× real time"));
        return 0;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
