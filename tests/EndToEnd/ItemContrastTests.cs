namespace EndToEnd;

/// <summary>The art tool's contrast check of the item pictures against the roads they lie on.</summary>
public class ItemContrastTests
{
    static readonly string Resources = Path.Combine(Programs.RepoRoot, "assets", "Resources");

    [Fact]
    public void The_shipped_items_pass_and_the_committed_report_is_current()
    {
        var report = Path.Combine(Programs.TempDir("contrast"), "report.md");
        var r = Programs.Run(Programs.ArtTool, "--check-contrast", report);
        Assert.True(r.exitCode == 0, r.ToString());
        // The committed report is what the shipped art gives; remake it with the pictures.
        var committed = File.ReadAllText(Path.Combine(Programs.RepoRoot, "docs", "art", "contrast-report.md"));
        Assert.Equal(committed, File.ReadAllText(report));
        Assert.Contains("| Ice | Arctic |", committed);
        Assert.Contains("| BombSmall+Outline | City |", committed);
    }

    [Fact]
    public void A_pale_picture_without_an_outline_fails_on_the_roads_it_melts_into()
    {
        // The shipped items, roads and road places, with the ice cube swapped for a pale dust puff.
        var dir = Programs.TempDir("contrast-fixture");
        foreach (var sub in new[] { "Sprites/Items", "Textures/Backgrounds", "Materials/Backgrounds" })
            Copy(Path.Combine(Resources, sub), Path.Combine(dir, sub));
        File.Copy(Path.Combine(Resources, "Sprites/Particles/WallDustParticle0.png"), Path.Combine(dir, "Sprites/Items/Ice.png"), true);

        var report = Path.Combine(dir, "report.md");
        var r = Programs.Run(Programs.ArtTool, "--check-contrast", report, "--assets", dir);
        Assert.Equal(1, r.exitCode);
        Assert.Contains("low contrast: Sprites/Items/Ice on Arctic", r.stderr);
        // Only the swapped picture (alone and with its ring) is low.
        Assert.All(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            l => Assert.Matches(@"^low contrast: Sprites/Items/Ice(\+Outline)? on ", l));
        Assert.Contains("**FAIL**", File.ReadAllText(report));
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
