using System.Text;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.DrawLists;

/// <summary>
/// Every screen as the player reaches it, by scripted clicks and keys from a fresh start with a fixed seed, and
/// its draw list compared with the one recorded next to this file. A change that moves, recolours, adds or drops
/// anything a player sees fails here with the lines that differ. When a change to a picture is meant, record
/// them again with <c>VRUMBLE_RECORD_DRAW_LISTS=1 dotnet test tests/Vrumble.Game.Tests --filter DrawListTests</c>
/// and read the diff before committing it.
/// </summary>
[Collection("Game")]
public class DrawListTests
{
    static readonly string Recorded = Path.Combine(GameFixture.Root, "tests", "Vrumble.Game.Tests", "DrawLists");

    static bool Recording => Environment.GetEnvironmentVariable("VRUMBLE_RECORD_DRAW_LISTS") == "1";

    // {0} is the folder the lists are written to. Times after a waitfor count from when its object showed, so each
    // screen is recorded the same frame after it opened, whatever came before.
    const string OnePlayer = """
        at 0 waitfor FirstMenu/PlayButton
        at +1 drawtext {0}/first-menu.txt
        at +0.2 click FirstMenu/SettingsButton
        at +1 drawtext {0}/settings.txt
        at +0.2 click FirstMenuSettingsCanvas/Panel/CloseButton
        at +1 click FirstMenu/PlayButton
        at +0.1 waitfor MenuCanvas/PlayButton
        at +1 drawtext {0}/main-menu.txt
        at +0.2 key Right
        at +1 click MenuCanvas/PlayButton
        at +1 drawtext {0}/purchase-dialog.txt
        at +0.2 click BuyCanvas/Panel/CancelButton
        at +0.5 key Left
        at +1 click MenuCanvas/PlayButton
        at +0.1 waitfor MenuCanvas/ChoiceOpponent/Window/Panel/StartButton
        at +1 drawtext {0}/opponent-choice.txt
        at +0.2 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton
        at +0.1 waitfor GameSceneCanvas/PauseButton
        at +1.6 drawtext {0}/goal-card.txt
        at +0.2 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton
        at +6 drawtext {0}/race-one-player.txt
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
        """;

    const string TwoPlayers = """
        at 0 waitfor FirstMenu/MultiButton
        at +0.5 click FirstMenu/MultiButton
        at +0.5 click FirstMenu/PlayButton
        at +0.1 waitfor MenuCanvas/PlayButton
        at +1 drawtext {0}/main-menu-two-players.txt
        at +0.2 click MenuCanvas/PlayButton
        at +0.1 waitfor GameSceneCanvas/PauseButton
        at +1.6 click HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton
        at +6 drawtext {0}/race-two-players.txt
        """;

    const string StartupNotice = """
        at 0 waitfor StartupNotice/Panel/OKButton
        at +1 drawtext {0}/startup-notice.txt
        """;

    public static TheoryData<string> Runs => new() { nameof(OnePlayer), nameof(TwoPlayers), nameof(StartupNotice) };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_screen_draws_what_was_recorded(string run)
    {
        using var fx = new GameFixture();
        var script = run switch
        {
            nameof(OnePlayer) => OnePlayer,
            nameof(TwoPlayers) => TwoPlayers,
            _ => StartupNotice,
        };
        if (run == nameof(StartupNotice))
        {
            // A first run stores its settings; the next finds them damaged and says so.
            fx.StartGame();
            fx.SettleFirstMenu();
            fx.Restart();
            File.WriteAllText(Path.Combine(fx.dataDir, "prefs.json"), "{\"int\": {\"StarsNumber\": 1");
            fx.Restart();
        }

        var written = Path.Combine(fx.dataDir, "drawlists");
        var runner = new ScriptRunner(Script.Parse(script.Replace("{0}", written), run), canScreenshot: false);
        fx.host.scriptInput = runner;
        SceneManager.LoadScene(GameScenes.EntryScene);
        int frames = 0;
        fx.host.Run(() => runner.finished || runner.exitCode != 0 || ++frames > 60 * 600);
        Assert.True(runner.finished && runner.exitCode == 0,
            $"the {run} script stopped early:\n" + string.Join("\n", fx.log.Where(l => l.type != LogType.Log).Select(l => l.text)));

        var failures = new StringBuilder();
        foreach (var file in runner.drawTextsWritten)
        {
            var name = Path.GetFileName(file);
            // The game's folder is shown on the notice; it is a temporary folder here, so it is left out.
            var now = string.Join('\n', File.ReadAllText(file).Split('\n')
                .Select(l => l.Contains(fx.dataDir, StringComparison.Ordinal) ? l[..(l.IndexOf('"') + 1)] + "<data folder>\"" : l));
            var recorded = Path.Combine(Recorded, name);
            if (Recording)
            {
                File.WriteAllText(recorded, now);
                continue;
            }
            if (!File.Exists(recorded))
            {
                failures.Append($"{name}: no recorded draw list at {recorded}\n");
                continue;
            }
            var diff = Diff(File.ReadAllText(recorded), now);
            if (diff.Length > 0) failures.Append($"{name} differs from {recorded} (- recorded, + now):\n{diff}\n");
        }
        Assert.True(failures.Length == 0, failures.ToString());
    }

    /// <summary>The lines that differ, with a line of context around each change; at most 60 lines.</summary>
    static string Diff(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        // Longest common subsequence, from the end, so the walk below goes forwards.
        var lcs = new int[a.Length + 1, b.Length + 1];
        for (int i = a.Length - 1; i >= 0; i--)
            for (int j = b.Length - 1; j >= 0; j--)
                lcs[i, j] = a[i] == b[j] ? lcs[i + 1, j + 1] + 1 : Math.Max(lcs[i + 1, j], lcs[i, j + 1]);
        var lines = new List<(char mark, int line, string text)>();
        int x = 0, y = 0;
        while (x < a.Length || y < b.Length)
        {
            if (x < a.Length && y < b.Length && a[x] == b[y]) { lines.Add((' ', x + 1, a[x])); x++; y++; }
            else if (x < a.Length && (y == b.Length || lcs[x + 1, y] >= lcs[x, y + 1])) { lines.Add(('-', x + 1, a[x])); x++; }
            else { lines.Add(('+', y + 1, b[y])); y++; }
        }
        var s = new StringBuilder();
        int shown = 0;
        for (int i = 0; i < lines.Count && shown < 60; i++)
        {
            bool near = false;
            for (int k = Math.Max(0, i - 1); k <= Math.Min(lines.Count - 1, i + 1); k++) near |= lines[k].mark != ' ';
            if (!near) continue;
            s.Append($"{lines[i].mark} {lines[i].line,4}: {lines[i].text}\n");
            shown++;
        }
        return s.ToString();
    }
}
