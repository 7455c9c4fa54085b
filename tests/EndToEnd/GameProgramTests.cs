/*
 * Starts the built game as a separate process and judges it by its exit code, its output and the
 * files it leaves. The tests expect exit code 0 for a normal end, 1 when no window can be opened,
 * 2 for bad flags or a bad script, and 3 when a script clicks something absent. Each test takes
 * its own temporary data folder, and scripted ones write script.txt there through the statically
 * imported helper before the launch.
 */
using static EndToEnd.Programs;

namespace EndToEnd;

/// <summary>The game executable as a person or a script starts it.</summary>
[Collection("Programs")]
public class GameProgramTests
{
    [Theory]
    [InlineData("unknown flag --warp", "--warp")]
    [InlineData("--frames needs a whole number of at least 1", "--headless", "--frames", "none")]
    [InlineData("no scene named 'Nowhere'", "--headless", "--frames", "1", "--scene", "Nowhere")]
    [InlineData("--start-date needs --headless", "--start-date", "2025-06-01")]
    [InlineData("--start-date needs a date such as", "--headless", "--start-date", "soon")]
    public void BadFlagsExitTwoWithTheReason(string message, params string[] args)
    {
        // The data folder goes after the case's own flags, so a run that starts despite them
        // writes to a temporary folder.
        var r = Programs.Run(Programs.Game, [.. args, "--data-dir", Programs.TempDir("flags")]);
        Assert.True(r.exitCode == 2, r.ToString());
        Assert.Contains(message, r.stderr);
    }

    [Fact]
    public void HelpListsTheFlags()
    {
        var r = Programs.Run(Programs.Game, "--help");
        Assert.Equal(0, r.exitCode);
        foreach (var flag in new[] { "--data-dir", "--lang", "--tv", "--window", "--fullscreen", "--seed", "--headless", "--frames", "--seconds", "--script", "--scene", "--setting" })
            Assert.Contains(flag, r.stdout);
    }

    [Fact]
    public void BadScriptLineExitsTwoBeforeTheGameStarts()
    {
        var dir = Programs.TempDir("badscript");
        var r = Programs.Run(Programs.Game, "--headless", "--data-dir", dir, "--script", Script(dir, "at 1 log fine\nat 2 jump\n"));
        Assert.True(r.exitCode == 2, r.ToString());
        Assert.Contains("script.txt:2: unknown action 'jump'", r.stderr);
        // A started run writes player.log into its data folder, so its absence shows the script
        // was checked first.
        Assert.False(File.Exists(Path.Combine(dir, "player.log")), "the game started");
    }

    [Fact]
    public void HeadlessScriptRunsOnTheManualClockAndQuits()
    {
        var dir = Programs.TempDir("headless");
        var shot = Path.Combine(dir, "shot.png");
        // No frame or second limit is given, so the quit at 2 must end the run before the log at
        // 3.
        var r = Programs.Run(Programs.Game, "--headless", "--data-dir", dir, "--script",
            Script(dir, $"at 0.5 log half a second\nat 1 screenshot {shot}\nat 2 quit\nat 3 log too late\n"));
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("half a second", r.stderr);
        Assert.Contains("screenshots need a window", r.stderr);
        Assert.DoesNotContain("too late", r.stderr);
        Assert.False(File.Exists(shot));
        Assert.Contains("half a second", File.ReadAllText(Path.Combine(dir, "player.log")));
    }

    [Fact]
    public void ClickOnAMissingObjectExitsThree()
    {
        var dir = Programs.TempDir("missing");
        // The later quit lets a run that ignores the missing button end with 0, failing the exit
        // check instead of hanging until the time limit.
        var r = Programs.Run(Programs.Game, "--headless", "--data-dir", dir, "--script", Script(dir, "at 0.2 click Menu/NoSuchButton\nat 5 quit\n"));
        Assert.True(r.exitCode == 3, r.ToString());
        Assert.Contains("no active object at 'Menu/NoSuchButton'", r.stderr);
    }

    [Fact]
    public void FramesAndSecondsStopTheRun()
    {
        var dir = Programs.TempDir("frames");
        // Without a script, only the flag under test can end the run before the helper's
        // 120-second limit.
        Assert.Equal(0, Programs.Run(Programs.Game, "--headless", "--data-dir", dir, "--frames", "3").exitCode);
        Assert.Equal(0, Programs.Run(Programs.Game, "--headless", "--data-dir", dir, "--seconds", "0.5").exitCode);
    }

    [Fact]
    public void WindowWithoutADisplayFailsWithAReason()
    {
        // Run removes the display variables from the child's environment, so this fails even on a
        // desktop.
        var r = Programs.Run(Programs.Game, "--frames", "1", "--data-dir", Programs.TempDir("nodisplay"));
        Assert.True(r.exitCode == 1, r.ToString());
        Assert.Contains("no display to open a window on", r.stderr);
    }

    [SkippableFact]
    public void EntrySceneOpensInAWindowAndIsScreenshotted()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("entry");
        var shot = Path.Combine(dir, "entry.png");
        var r = Programs.RunInWindow(Programs.Game, "--scene", "EntryScene", "--window", "1280x720", "--data-dir", dir,
            "--script", Script(dir, $"at 1 screenshot {shot}\nat 1.5 quit\n"));
        Assert.True(r.exitCode == 0, r.ToString());
        var pic = Picture.Load(shot);
        Assert.Equal((1280, 720), (pic.width, pic.height));
        // Colours are counted at 5 bits a channel, so levels 200 and 207 count as one and faint
        // shading cannot pass.
        Assert.True(pic.DistinctColours() > 20, "the picture is nearly blank");
    }
}
