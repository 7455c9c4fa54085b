/*
 * Plays scripted races in the built game and checks what a second process makes of the recording
 * when it is given with --replay. Race supplies the script for the recording run, which has to
 * exit with 0 before its replays folder is read. Hash, Events and RaceEvents turn the files left
 * behind into values that can be compared before and after the playback. The link test records
 * nothing and looks only at the playback folder. The exit codes expected are 0 for a finished
 * playback, 4 for a refused file and 2 for a linked playback folder.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace EndToEnd;

/// <summary>A race recorded by the built game, played back with --replay; and the files it refuses.</summary>
[Collection("Programs")]
public class ReplayProgramTests
{
    // First menu → main menu → opponent → the goal card → a race with some lane changes and the ability → Save replay.
    private static string Race(string? screenshot) => string.Join('\n',
        "at 0 waitfor FirstMenu/PlayButton",
        "at +0.5 click FirstMenu/PlayButton",
        "at +0 waitfor MenuCanvas/PlayButton",
        "at +0.5 click MenuCanvas/PlayButton",
        "at +0 waitfor MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
        "at +0.5 click MenuCanvas/ChoiceOpponent/Window/Panel/StartButton",
        "at +0 waitfor HelpCanvas/HelpWindowPanel/GoalHelpWindow/HelpPanel/OKButton",
        "at +1.6 key Enter",
        "at +3 key Up",
        "at +1 key Up",
        "at +2 key Space",
        "at +1.5 key Down",
        "at +2 key Escape",                       // a pause in the middle, and on again
        "at +1.5 key Escape",
        "at +2 key Down",
        "at +0 waitfor SingleplayerGameOverCanvas/GameOverPanel/MoreButtons/HomeButton 150",
        "at +1 click SingleplayerGameOverCanvas/SaveReplay/SaveReplayButton",
        screenshot is null ? "" : $"at +0.5 screenshot {screenshot}",
        "at +0.5 quit", "");

    /// <summary>
    /// Compares by content, so a file rewritten with the same bytes still counts as unchanged.
    /// </summary>
    private static string Hash(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>
    /// Expects one JSON object per line, each with an "event" string; a blank or half-written line
    /// throws and fails the test. File order is kept, so comparing two lists also compares the
    /// order of events.
    /// </summary>
    private static List<string> Events(string analytics) =>
        File.ReadAllLines(analytics).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToList();

    // What the race itself reports; the start is sent by the menu before the race and the time when its scene closes.
    private static List<string> RaceEvents(List<string> all) =>
        all.Where(e => !e.StartsWith("StartLevel:", StringComparison.Ordinal) && !e.StartsWith("timeAtLvl:", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Records in a window but plays back headless, so the outcome must not depend on how the race
    /// was drawn.
    /// </summary>
    [SkippableFact]
    public void A_race_recorded_in_a_window_plays_back_headless_to_the_same_end_stars_and_events_and_moves_no_stars()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("replay-window");
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "race.txt");
        File.WriteAllText(script, Race(Path.Combine(dir, "saved.png")));
        var rec = Programs.RunInWindow(Programs.Game, "--window", "1280x720", "--lang", "English", "--data-dir", data,
            "--script", script, "--setting", "probeUrl=");
        Assert.True(rec.exitCode == 0, rec.ToString());

        var replays = Path.Combine(data, "replays");
        var recorded = Assert.Single(Directory.GetFiles(replays, "race-*.vrreplay"));
        var saved = Assert.Single(Directory.GetFiles(replays, "saved-*.vrreplay"));
        // Both files come from the one race, and pressing Save replay must give a byte-for-byte
        // copy of the race-* file.
        Assert.Equal(File.ReadAllBytes(recorded), File.ReadAllBytes(saved));
        Assert.InRange(new FileInfo(saved).Length, 200, 64 * 1024);
        var recordedEvents = RaceEvents(Events(Path.Combine(data, "analytics.jsonl")));
        // Read before the playback starts, so this is the balance left by the recorded race
        // itself.
        int balance = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.GetProperty("int").GetProperty("StarsNumber").GetInt32();
        // Has to be taken before the playback, which gets the same data folder; the loop further
        // down hashes these files again.
        var kept = new[] { "prefs.json", "Vrumble.db3", "analytics.jsonl" }.ToDictionary(f => f, f => Hash(Path.Combine(data, f)));

        var play = Programs.Run(Programs.Game, "--headless", "--data-dir", data, "--replay", saved);
        Assert.True(play.exitCode == 0, play.ToString());
        var line = Assert.Single(play.stderr.Split('\n'), l => l.StartsWith("Replay finished: ", StringComparison.Ordinal));
        Assert.EndsWith("— the same as recorded", line.TrimEnd());
        // The stars the window's race put into the balance are the ones the playback paid.
        Assert.Contains($", balance {balance}, ", line);
        var scratch = Path.Combine(replays, "playback");
        Assert.Equal(recordedEvents, RaceEvents(Events(Path.Combine(scratch, "analytics.jsonl"))));
        // The playback ran in its own folder: the player's settings, progress and reports are as they were.
        foreach (var (file, hash) in kept) Assert.True(hash == Hash(Path.Combine(data, file)), file + " was changed by the playback");
        // The two are the race-* and saved-* files from the recording. GetFiles does not search
        // subfolders, so anything inside playback is not counted.
        Assert.Equal(2, Directory.GetFiles(replays, "*.vrreplay").Length);
    }

    /// <summary>
    /// OtherBuild and CutOff alter a real recording, NotAReplay replaces its bytes, Missing leaves
    /// the path without a file, and EndlessDevice points at a device instead.
    /// </summary>
    public enum Harm { OtherBuild, CutOff, NotAReplay, Missing, EndlessDevice }

    /// <summary>
    /// The second value is a piece of the refusal message. Every case records a race first, so the
    /// data folder already holds a real run when the bad file is given.
    /// </summary>
    [Theory]
    [InlineData(Harm.OtherBuild, "another build of the game")]
    [InlineData(Harm.CutOff, "damaged or cut off")]
    [InlineData(Harm.NotAReplay, "not a replay file")]
    [InlineData(Harm.Missing, "there is no file")]
    [InlineData(Harm.EndlessDevice, "far too big")]
    public void A_replay_of_another_build_or_a_damaged_file_is_refused_with_its_reason_and_exit_code_4(Harm harm, string reason)
    {
        var dir = Programs.TempDir("replay-refused");
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "race.txt");
        File.WriteAllText(script, Race(null));
        var rec = Programs.Run(Programs.Game, "--headless", "--seconds", "300", "--seed", "5", "--data-dir", data, "--script", script, "--setting", "probeUrl=");
        Assert.True(rec.exitCode == 0, rec.ToString());
        var file = Directory.GetFiles(Path.Combine(data, "replays"), "saved-*.vrreplay").Single();
        var bytes = File.ReadAllBytes(file);
        switch (harm)
        {
            case Harm.OtherBuild:
                // The same header with another build id: a whole, sound file of another build.
                var text = Encoding.Latin1.GetString(bytes);
                // Latin1 maps each byte to one character, so positions in the text are positions
                // in bytes too. The searched text is 9 characters long: found at 20, the id starts
                // at 29.
                int at = text.IndexOf("\"build\":\"", StringComparison.Ordinal) + 9;
                // Flips the lowest bit of the id's last character, such as '4' to '5', which keeps
                // the file's length and the rest of the header as they were.
                bytes[text.IndexOf('"', at) - 1] ^= 0x01;
                break;
            case Harm.CutOff:
                // Keeps the first two thirds: 3000 bytes become 2000, so the start of the file is
                // still genuine.
                bytes = bytes[..(bytes.Length * 2 / 3)];
                break;
            case Harm.NotAReplay:
                bytes = Encoding.UTF8.GetBytes("{\"hello\": 1}\n");
                break;
        }
        // Reading /dev/zero never reaches an end, so the refusal has to come without reading the
        // whole input.
        var target = harm == Harm.EndlessDevice ? "/dev/zero" : Path.Combine(dir, "given.vrreplay");
        if (harm is not (Harm.Missing or Harm.EndlessDevice)) File.WriteAllBytes(target, bytes);

        var play = Programs.Run(Programs.Game, "--headless", "--seconds", "30", "--data-dir", data, "--replay", target);
        Assert.True(play.exitCode == 4, play.ToString());
        // The line names the file without its folder, which for the device is "zero"; exactly one
        // such line may appear.
        var line = Assert.Single(play.stderr.Split('\n'), l => l.StartsWith($"Replay refused: {Path.GetFileName(target)}: ", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.DoesNotContain("Exception", play.stderr);
    }

    // The playback folder is emptied before each playback: a link in its place must not lead that elsewhere.
    [Fact]
    public void A_link_in_place_of_the_playback_folder_is_never_followed()
    {
        var dir = Programs.TempDir("replay-link");
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
        File.WriteAllText(Path.Combine(elsewhere, "precious.txt"), "mine");
        Directory.CreateDirectory(Path.Combine(dir, "data", "replays"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "data", "replays", "playback"), elsewhere);
        // The content is no replay, yet the exit code expected is 2 and not 4: the link has to be
        // reported ahead of any complaint about the file.
        File.WriteAllText(Path.Combine(dir, "r.vrreplay"), "x");

        var r = Programs.Run(Programs.Game, "--headless", "--seconds", "5", "--data-dir", Path.Combine(dir, "data"), "--replay", Path.Combine(dir, "r.vrreplay"));

        Assert.True(r.exitCode == 2, r.ToString());
        Assert.Contains("it is a link", r.stderr);
        // Emptying the playback folder through the link would have deleted this file.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(elsewhere, "precious.txt")));
    }
}
