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
}
