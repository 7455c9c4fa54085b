using System.Text.RegularExpressions;

namespace EndToEnd;

/// <summary>The balancing tool shares races among worker processes and prints the same races as one process.</summary>
[Collection("Programs")]
public class BotBalanceTests
{
    // Everything a race line says but how fast it ran, and the summary without its timing line.
    static string Races(string stdout) => string.Join('\n', stdout.Split('\n')
        .Where(l => !l.StartsWith("simulation:"))
        .Select(l => Regex.Replace(l, @"\s+\d+× real time$", "")));

    [Fact]
    public void Races_on_several_workers_come_out_as_on_one()
    {
        var assets = Path.Combine(Programs.RepoRoot, "assets");
        var one = Programs.Run(Programs.BotBalance, "--balance", "1", "--races", "4", "--seed", "11", "--workers", "1", "--assets", assets);
        var three = Programs.Run(Programs.BotBalance, "--balance", "1", "--races", "4", "--seed", "11", "--workers", "3", "--assets", assets);
        Assert.True(one.exitCode == 0, one.ToString());
        Assert.True(three.exitCode == 0, three.ToString());
        Assert.Equal(4, one.stdout.Split('\n').Count(l => Regex.IsMatch(l, @"^race +\d+:")));
        Assert.Equal(Races(one.stdout), Races(three.stdout));
        Assert.Contains("on 3 workers", three.stdout);
        // Different seeds do give different races, or the comparison above shows nothing.
        var other = Programs.Run(Programs.BotBalance, "--balance", "1", "--races", "4", "--seed", "12", "--workers", "3", "--assets", assets);
        Assert.NotEqual(Races(one.stdout), Races(other.stdout));
    }

    [Fact]
    public void The_report_plays_every_single_track_with_both_scripted_players_and_writes_a_table()
    {
        var assets = Path.Combine(Programs.RepoRoot, "assets");
        var dir = Programs.TempDir("balance-report");
        var r = Programs.Run(Programs.BotBalance, "--report", dir, "--races", "1", "--seed", "3", "--workers", "2", "--assets", assets);
        Assert.True(r.exitCode == 0, r.ToString());
        var lines = File.ReadAllLines(Path.Combine(dir, "balance.csv"));
        var header = lines[0].Split(',');
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // 18 active single tracks, each with the new and the good player.
        Assert.Equal(36, rows.Count);
        Assert.Equal(Enumerable.Range(1, 18), rows.Select(x => int.Parse(x[Array.IndexOf(header, "track_number")])).Distinct());
        Assert.All(rows.GroupBy(x => x[0]), g => Assert.Equal(["new", "good"], g.Select(x => x[Array.IndexOf(header, "driver")])));
        Assert.All(rows, x => Assert.InRange(double.Parse(x[Array.IndexOf(header, "win_rate")], System.Globalization.CultureInfo.InvariantCulture), 0, 1));
        Assert.All(rows, x => Assert.True(double.Parse(x[Array.IndexOf(header, "mean_seconds")], System.Globalization.CultureInfo.InvariantCulture) > 0));

        // Every bonus run, played as the game offers it (after its single track), ends within its time and pays something.
        var bonus = File.ReadAllLines(Path.Combine(dir, "bonus.csv"));
        var bh = bonus[0].Split(',');
        var brows = bonus.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(8, brows.Count);
        Assert.Equal([3, 7, 11, 15], brows.Select(x => int.Parse(x[Array.IndexOf(bh, "after_track")])).Distinct());
        double B(string[] x, string col) => double.Parse(x[Array.IndexOf(bh, col)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.All(brows, x => Assert.InRange(B(x, "mean_seconds"), 1, B(x, "life_seconds")));
        Assert.All(brows, x => Assert.True(B(x, "mean_stars") > 0));
    }
}
