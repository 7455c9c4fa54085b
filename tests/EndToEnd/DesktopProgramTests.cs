/*
 * Runs the game as its own process with a timed input script and judges it from outside, by exit
 * code, stderr lines, stored preferences and screenshots. Each test passes its own temporary
 * directory as the data folder, so runs inside one test share their preferences; the window place
 * test relies on this, since each run starts from what was stored before it. The two window tests
 * skip where no window can open, while the focus test runs headless.
 */
using System.Text.Json.Nodes;

using static EndToEnd.Programs;

namespace EndToEnd;

/// <summary>The desktop keys and the window's remembered place, in a real window.</summary>
[Collection("Programs")]
public class DesktopProgramTests
{
    /// <summary>
    /// Parses prefs.json anew on each call, so a result taken before a run does not show what that
    /// run stored.
    /// </summary>
    private static JsonObject StoredInts(string dir) => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!["int"]!;

    private static ProgramResult Run(string dir, string script, params string[] args) =>
        Programs.RunInWindow(Programs.Game, [.. args, "--data-dir", dir, .. Offline, "--script", Script(dir, script)]);

    [SkippableFact]
    public void The_window_comes_back_fullscreen_or_where_it_was_and_never_off_the_screen()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("window");
        var shot = Path.Combine(dir, "shot.png");

        // Alt+Enter in an 800x600 window: kept for the next run, which opens fullscreen on the 1920x1080 screen.
        var r = Run(dir, "at 1.5 hold LeftAlt\nat 1.7 key Enter\nat 1.9 release LeftAlt\nat 2.5 quit\n", "--window", "800x600");
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("Fullscreen on", r.stderr);
        var stored = StoredInts(dir);
        // Going fullscreen must leave the windowed size stored as 800x600 rather than the screen's
        // size.
        Assert.Equal((1, 800, 600), ((int)stored["Window.Fullscreen"]!, (int)stored["Window.Width"]!, (int)stored["Window.Height"]!));

        // No --window here, so fullscreen can only come from the preferences the first run left.
        r = Run(dir, $"at 1.5 screenshot {shot}\nat 2 quit\n");
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal((1920, 1080), (Picture.Load(shot).width, Picture.Load(shot).height));

        // A place on a monitor that is gone, windowed: the same size, centred on the screen there is.
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!;
        var ints = prefs["int"]!;
        ints["Window.Fullscreen"] = 0;
        ints["Window.X"] = 5000;
        ints["Window.Y"] = -4000;
        ints["Window.Width"] = 700;
        ints["Window.Height"] = 500;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs.ToJsonString());
        r = Run(dir, $"at 1.5 screenshot {shot}\nat 2 quit\n");
        Assert.True(r.exitCode == 0, r.ToString());
        // Centring on the 1920x1080 screen gives (1920 - 700) / 2 = 610 and (1080 - 500) / 2 =
        // 290.
        Assert.Contains("Window: the stored place 700x500 at 5000,-4000 is not all on a screen; opened at 700x500 at 610,290", r.stderr);
        var pic = Picture.Load(shot);
        Assert.Equal((700, 500), (pic.width, pic.height));
        Assert.True(pic.DistinctColours() > 20, "the picture is nearly blank");
        // Read again because the run replaces the place put in above with the one it opened at.
        stored = StoredInts(dir);
        Assert.Equal((0, 610, 290), ((int)stored["Window.Fullscreen"]!, (int)stored["Window.X"]!, (int)stored["Window.Y"]!));
    }

    [SkippableFact]
    public void F12_saves_each_screenshot_into_the_data_folder_and_says_where()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("f12");
        var shot = Path.Combine(dir, "notice.png");

        var r = Run(dir, $"at 1.5 key F12\nat 1.6 key F12\nat 2 screenshot {shot}\nat 2.2 quit\n", "--window", "1280x720");

        Assert.True(r.exitCode == 0, r.ToString());
        var files = Directory.GetFiles(Path.Combine(dir, "screenshots")).Order().ToArray();
        Assert.Equal(2, files.Length);
        // The name counts whole seconds, so two presses 0.1 s apart can share one; the optional -2
        // then keeps the second picture from taking the first one's name.
        Assert.All(files, f => Assert.Matches(@"vrumble-\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(-2)?\.png$", f));
        foreach (var f in files)
        {
            Assert.Contains("Screenshot saved: " + f, r.stderr);
            var pic = Picture.Load(f);
            Assert.Equal((1280, 720), (pic.width, pic.height));
            Assert.True(pic.DistinctColours() > 20, f + " is nearly blank");
        }
        // The line on screen: a dark band near the bottom, over the bright road of the menu.
        var notice = Picture.Load(shot);
        Assert.True(notice.ShareNear((8, 10, 18), 760, 975, 400, 50, tolerance: 40) > 0.5, "no notice line on screen");
    }

    [Fact]
    public void A_scripted_focus_loss_pauses_the_race_of_a_headless_run()
    {
        var dir = Programs.TempDir("focus");
        // The empty last item makes Join end the script with a newline, as in the other scripts.
        var r = Programs.Run(Programs.Game, ["--headless", "--seed", "7", "--data-dir", dir, .. Offline, "--script", Script(dir, string.Join('\n',
            "at 4.5 click FirstMenu/PlayButton",
            "at 6.5 click MenuCanvas/PlayButton",
            "at 8 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
            "at 10.5 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
            // Still in the countdown: the race waits for its start, then pauses.
            "at 12 focus off",
            "at 16 waitfor PauseCanvas/PausePanel/PauseButtons/ResumeButton 2",
            "at +0.5 quit", ""))]);

        Assert.True(r.exitCode == 0, r.ToString());
        // Whole lines are compared and exactly one may match, so a pause reported twice fails as
        // surely as one never reported.
        Assert.Single(r.stderr.Split('\n'), l => l == "Race paused: the window lost the focus");
    }
}
