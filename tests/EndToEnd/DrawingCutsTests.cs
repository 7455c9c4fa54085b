using Xunit.Abstractions;

namespace EndToEnd;

/// <summary>
/// The fill cuts (hidden layers skipped, bands trimmed, opaque pictures unblended, no clear under a cover, the parts
/// of layers behind opaque cells left out, white-tinted pictures through the texel-only shaders) change no pixel a
/// player sees: each screenshot is saved as drawn and, from the same frame, drawn whole without them, every command
/// through raylib's default shader. Nor does the software rasteriser's fast target (B8G8R8A8 target and pictures,
/// tinted and scaled pictures kept off its fast path): the same frame is also drawn straight into the window.
/// Under Xvfb GL always draws in that rasteriser, so the second reference is always there.
/// </summary>
[Collection("Programs")]
public class DrawingCutsTests(ITestOutputHelper output)
{
    // Blending an opaque picture rounds a step differently from copying it; anything more is a cut that shows.
    const int Tolerance = 2;
    // A few pixels go a step further where roundings meet: a translucent texel of a drawn copy, stored in 8 bits, blended
    // over a road toned by a folded shade. Their number moves with where the road has scrolled to.
    const int Stray = 2_000;
    // No cut that shows stays this close: a wrong offset, blend or seam is tens of levels off.
    const int Largest = 8;

    [SkippableFact]
    public void Screens_look_the_same_with_and_without_the_fill_cuts()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("cuts");
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string List(string name) => Path.Combine(dir, name + ".list.txt");
        var flow = Path.Combine(dir, "flow.txt");
        File.WriteAllText(flow, string.Join('\n',
            $"at 3 screenshot {Shot("first-menu")}",
            "at 3.5 click FirstMenu/PlayButton",
            $"at 5.5 screenshot {Shot("main-menu")}",
            "at 6 click MenuCanvas/PlayButton",
            $"at 7 screenshot {Shot("opponent-choice")}",
            "at 7.5 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
            // The first race's goal card: OK unlocks a moment after it opens.
            "at 10.2 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
            $"at 11 screenshot {Shot("race")}",
            "at 11.5 click GameSceneCanvas/PauseButton",
            $"at 12.5 screenshot {Shot("pause")}",
            "at 13 quit", ""));
        // The race again at the reference size, where the layers' hidden parts end on whole pixels of both.
        var race = Path.Combine(dir, "race-full.txt");
        File.WriteAllText(race, string.Join('\n',
            "at 3 click FirstMenu/PlayButton",
            "at 5 click MenuCanvas/PlayButton",
            "at 6.5 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
            "at 9.2 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
            $"at 10 screenshot {Shot("race-full")}",
            "at 10.5 quit", ""));
        string One(string name, string then = "")
        {
            var path = Path.Combine(dir, name + ".txt");
            File.WriteAllText(path, $"at 2.5 screenshot {Shot(name)}\n{then}at 3 quit\n");
            return path;
        }
        // The gift taken after the first visit's screenshot: the garage as every later visit shows it (the bars over the
        // street folded without the window's shade over them).
        const string takeGift = "at 2.7 click CongratulationCanvas/Window/GetMyPrizeButton\n";

        // An odd window size: the cuts' edges land between window pixels. At the reference size pictures land on
        // whole pixels at their own size.
        var logs = new List<string>();
        foreach (var (script, scene, size) in new[]
        {
            (flow, (string?)null, "1366x768"), (race, null, "1920x1080"), (One("garage"), "GarageScene", "1366x768"),
            (One("garage-full", $"at 2.5 drawlist {List("garage-full")}\n" + takeGift), "GarageScene", "1920x1080"), (One("garage-later"), "GarageScene", "1366x768"),
            (One("garage-later-full"), "GarageScene", "1920x1080"), (One("lesson-book", $"at 2.5 drawlist {List("lesson-book")}\n"), "TextbookPreview", "1920x1080"),
        })
        {
            // A fresh player each time the first race is played: its goal card is part of the script.
            var data = script == race ? Path.Combine(dir, "fresh") : dir;
            var args = new List<string> { "--window", size, "--seed", "3", "--data-dir", data, "--draw-check", "--script", script };
            if (scene is not null) args.AddRange(["--scene", scene]);
            var r = Programs.RunInWindow(Programs.Game, args.ToArray());
            Assert.True(r.exitCode == 0, r.ToString());
            logs.Add(r.stdout);
            logs.Add(r.stderr);
        }

        var report = new List<string>();
        bool same = true;
        foreach (var name in new[] { "first-menu", "main-menu", "opponent-choice", "race", "pause", "race-full", "garage", "garage-full", "garage-later", "garage-later-full", "lesson-book" })
        {
            var cut = Picture.Load(Shot(name));
            Assert.True(cut.DistinctColours() > 40, name + " is nearly blank: " + Shot(name));
            foreach (var (reference, what) in new[] { (".plain.png", "without the cuts"), (".direct.png", "straight into the window") })
            {
                var other = Picture.Load(Path.Combine(dir, name + reference));
                var (count, largest) = cut.Differences(other, Tolerance);
                same &= count * (long)Stray <= (long)cut.width * cut.height && largest <= Largest;
                report.Add($"{name}, {what}: {count} pixels differ by more than {Tolerance} (largest difference {largest}): {Shot(name)}");
            }
        }
        output.WriteLine(string.Join('\n', report));
        // At the reference size pictures under the shades were drawn from toned copies, and the settled screens' scaled
        // and tinted pictures from drawn copies, so the comparison covers both.
        foreach (var name in new[] { "garage-full", "lesson-book" })
        {
            Assert.Contains(File.ReadLines(List(name)), l => l.StartsWith("toned ", StringComparison.Ordinal));
            Assert.Contains(File.ReadLines(List(name)), l => l.StartsWith("copy ", StringComparison.Ordinal));
        }
        // Screens whose still part settled were shot with it laid over from a layer, so the comparison covers that too.
        bool Layered(string name) => logs.Any(l => l.Contains($"Screenshot {Shot(name)}: its last", StringComparison.Ordinal));
        foreach (var name in new[] { "main-menu", "opponent-choice", "garage-full", "garage-later-full" })
            Assert.True(Layered(name), name + " was not shot through a layer");
        Assert.True(same, string.Join('\n', report));
    }
}
