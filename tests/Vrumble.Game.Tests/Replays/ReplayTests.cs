/*
 * Checks that races are recorded, thinned out, saved, played back to the same end, and refused
 * when the file is damaged. Record plays a scripted race and copies its recording to the temp
 * folder; PlayBack runs that copy in a new host with its own data folder and returns the verdict
 * and exit code. Both use the same static engine state, so Record's fixture must be closed before
 * PlayBack starts, as it is when Record returns. PlayBack deletes the file it was given, so each
 * copy can be played once.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vrumble.Engine;
using Vrumble.Game.Tests.Result;

namespace Vrumble.Game.Tests.Replays;

[Collection("Game")]
public class ReplayTests
{
    /// <summary>
    /// Written as Game.Replays because plain Replays would mean this test's own namespace.
    /// </summary>
    private static string Folder(GameFixture fx) => Path.Combine(fx.dataDir, Game.Replays.FolderName);

    [Fact]
    public void A_finished_race_is_recorded_and_only_the_newest_twenty_automatic_ones_stay()
    {
        using var fx = new GameFixture();
        var folder = Folder(fx);
        Directory.CreateDirectory(folder);
        // Older races, and two the player saved: those are never counted nor removed.
        for (int i = 0; i < 22; i++) File.WriteAllText(Path.Combine(folder, $"race-20000101-0000{i:00}-000.vrreplay"), "old");
        // One from a clock that ran ahead: it sorts after the race about to be recorded, which must stay all the same.
        File.WriteAllText(Path.Combine(folder, "race-29990101-000000-000.vrreplay"), "ahead");
        File.WriteAllText(Path.Combine(folder, "saved-19990101-000000-000.vrreplay"), "kept");
        File.WriteAllText(Path.Combine(folder, "saved-20000101-000001-000.vrreplay"), "kept");

        var race = ResultRun.Open(fx);
        fx.host.StepSeconds(2);
        race.GameOver(race.PlayerA);
        ResultRun.UntilShown(fx, race);

        var auto = Directory.GetFiles(folder, "race-*").Select(Path.GetFileName).Order().ToList();
        // The 22 old races, the one dated ahead and the new one make 24, so four must go: those
        // numbered 000000 to 000003.
        Assert.Equal(20, auto.Count);
        var newest = GameServices.current.replays.lastRecording;
        Assert.NotNull(newest);
        // The names sort by their time stamps, so the file from 2999 comes last and the new
        // recording just before it.
        Assert.Equal([Path.GetFileName(newest), "race-29990101-000000-000.vrreplay"], auto[^2..]);
        // The four oldest went; the saved ones stay.
        Assert.Equal("race-20000101-000004-000.vrreplay", auto[0]);
        Assert.Equal(2, Directory.GetFiles(folder, "saved-*").Length);

        var file = ReplayFile.Load(newest!, Game.Replays.build);
        // GameOver was given the first car and the file says "first", so that argument is the
        // winner, not the loser.
        Assert.Equal("first", (string?)file.end["winner"]);
        Assert.Equal(1, (int)file.header["trackNumber"]!);
        // Two seconds at sixty frames a second are already 120 frames, and the wait for the result
        // window adds more.
        Assert.True(file.frameCount > 120, "the recording holds the race's frames");
        Assert.True(new FileInfo(newest!).Length < 8 * 1024, "a headless race's recording is a few kilobytes");
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter. Record turns each kind into a
    /// game mode, a preparation and scripted input; all but TwoPlayers run in mode 0.
    /// </summary>
    public enum Kind { OnePlayer, TwoPlayers, BonusRun, AdDuringRace }

    // Every kind of race, recorded as played and played back in a fresh folder (as --replay does), ends the same.
    [Theory]
    [InlineData(Kind.OnePlayer)]
    [InlineData(Kind.TwoPlayers)]
    [InlineData(Kind.BonusRun)]
    [InlineData(Kind.AdDuringRace)]
    public void Every_kind_of_race_plays_back_from_its_recording_to_the_same_end(Kind kind)
    {
        var recording = Record(kind);
        var verdict = PlayBack(recording, out int exitCode);
        Assert.EndsWith("— the same as recorded", verdict);
        Assert.Equal(0, exitCode);
    }

    [Fact]
    public void A_playback_that_ends_otherwise_than_its_recording_says_so_with_exit_code_5()
    {
        var path = Record(Kind.OnePlayer);
        var file = ReplayFile.Load(path);
        // Only the stored result changes, by one star; the inputs stay as they were. The race
        // therefore plays out as before and just the comparison at the end can fail.
        file.end["raceStars"] = (int)file.end["raceStars"]! + 1;
        file.Save(path);

        var verdict = PlayBack(path, out int exitCode);

        Assert.Contains("— the recording ended: ", verdict);
        Assert.Equal(Game.Replays.DiffersExitCode, exitCode);
    }

    /// <summary>
    /// Returns the path of a copy that the caller has to pass on to PlayBack, which removes it.
    /// </summary>
    private static string Record(Kind kind)
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx, gameMode: kind == Kind.TwoPlayers ? 1 : 0,
            prepare: kind == Kind.BonusRun ? _ => GlobalController.current!.SetBonusLevel(28) : null);
        // A few uneven frames, as a window has them, and both players at the keys.
        var keys = new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.Space, KeyCode.DownArrow, KeyCode.S, KeyCode.LeftShift, KeyCode.UpArrow };
        // Stops at the result window or after 12000 frames, about 200 seconds of play, so a race
        // that never ends is caught by the assertion below.
        for (int i = 0; !race.resultShown && i < 12000; i++)
        {
            // Every fifth frame is longer, so a playback that assumed equal frames instead of
            // using the recorded times would drift from the race.
            fx.host.frameSeconds = i % 5 == 0 ? 0.021 : 1.0 / 60;
            // A key goes down every 97 frames and up three frames later: at frame 97 W is pressed,
            // and at frame 100 (100 - 3) / 97 = 1 picks W again for the release. The seven keys
            // repeat after 679 frames.
            if (i % 97 == 0) fx.host.Press(keys[i / 97 % keys.Length]);
            if (i % 97 == 3) fx.host.Release(keys[(i - 3) / 97 % keys.Length]);
            // The window loses the focus for a moment (the race pauses) and Escape resumes it.
            if (i == 700) fx.host.SetFocus(false);
            if (i == 760) fx.host.SetFocus(true);
            if (i == 820) fx.host.Press(KeyCode.Escape);
            if (i == 823) fx.host.Release(KeyCode.Escape);
            // A full-screen ad over the race holds its clock and takes the keys until Escape closes it.
            if (kind == Kind.AdDuringRace && i == 1000) Assert.True(Tobrin.Ads.TestAdStage.Instance().OpenFullScreen("AdMob", false, 0, _ => { }, null));
            // The pattern "1010 or 1060" binds tighter than &&, so both frames apply to the ad
            // case only. Both presses fall while the ad is open, between frames 1000 and 1100.
            if (kind == Kind.AdDuringRace && i is 1010 or 1060) fx.host.Press(KeyCode.UpArrow);
            if (kind == Kind.AdDuringRace && i is 1013 or 1063) fx.host.Release(KeyCode.UpArrow);
            if (kind == Kind.AdDuringRace && i == 1100) fx.host.Press(KeyCode.Escape);
            if (kind == Kind.AdDuringRace && i == 1103) fx.host.Release(KeyCode.Escape);
            fx.host.RunFrame();
        }
        Assert.True(race.resultShown, "the race did not end");
        // Proves that the race lasted beyond frame 700 and really paused; a shorter race would
        // leave the pause out of the recording unnoticed.
        Assert.Contains(fx.log, l => l.text == "Race paused: the window lost the focus");
        // Copied while the fixture is still open, under a unique name, so the recording does not
        // depend on the fixture's data folder afterwards.
        var path = Path.Combine(Path.GetTempPath(), "vrumble-replay-" + Guid.NewGuid().ToString("N") + ReplayFile.Extension);
        File.Copy(GameServices.current.replays.lastRecording!, path);
        return path;
    }

    private static string PlayBack(string recording, out int exitCode)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "vrumble-playback-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Clears the static state left by the recording run, so the playback starts from
            // nothing but the file and its empty data folder.
            EngineLoop.ResetAll();
            Debug.logToStandardError = false;
            using var host = new Vrumble.Engine.Backends.Headless.HeadlessHost(new HostOptions
            {
                dataDir = scratch, assetsDir = GameFixture.Assets, language = "English", replayFile = recording,
            });
            host.Start();
            foreach (var key in new[] { "difficultyBase", "catalogueBase", "probeUrl" }) GameSettings.Set(key, "");
            GameScenes.RegisterAll();
            SceneManager.LoadScene(SceneNames.EntryScene);
            var replays = GameServices.current.replays;
            // The limit is above Record's 12000 frames because the playback also has to get
            // through start-up.
            Assert.True(host.StepUntil(() => replays.playbackVerdict is not null, 20000), "the playback never ended");
            exitCode = Application.exitCode ?? 0;
            return replays.playbackVerdict!;
        }
        finally
        {
            EngineLoop.ResetAll();
            // The host is disposed on leaving the try block, before this runs. A folder that still
            // cannot be deleted is left behind rather than hiding the test's own result.
            try { Directory.Delete(scratch, true); } catch (IOException) { }
            File.Delete(recording);
        }
    }

    [Fact]
    public void Save_replay_is_reached_with_the_keys_and_says_where_the_file_went_or_why_it_could_not()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        fx.host.StepSeconds(1);
        race.GameOver(race.PlayerA);
        ResultRun.UntilShown(fx, race);
        fx.host.StepSeconds(1.5);

        var save = GameObject.Find("SingleplayerGameOverCanvas/SaveReplay")!.GetComponent<SaveReplayButton>()!;
        // Up from the first button wraps to the last one: Save replay (the first key only shows the highlight).
        for (int i = 0; i < 2; i++)
        {
            fx.host.Tap(KeyCode.UpArrow);
            fx.host.Step(2);
        }
        // Checked before Return is tapped, so a changed button order fails here and not as a
        // missing file further down.
        Assert.Same(save.button!.gameObject, TVMenuController.current!.activeElement);
        fx.host.Tap(KeyCode.Return);
        fx.host.Step(2);

        var saved = Directory.GetFiles(Folder(fx), "saved-*");
        Assert.Single(saved);
        Assert.Equal("Replay saved: " + Path.GetFileName(saved[0]), save.shown);
        Assert.True(UiQuery.IsShown(GameObject.Find("SingleplayerGameOverCanvas/SaveReplay/SaveReplayMessage")), "the line under the button shows");

        // The recording is gone (a full disk, a tidy-up): the window says so rather than pretending.
        File.Delete(GameServices.current.replays.lastRecording!);
        // Called directly, since the way through the keys is covered above.
        save.Save();
        Assert.Equal("The replay could not be saved: no recording of this race", save.shown);
    }

    [Fact]
    public void A_damaged_or_cut_off_file_is_always_refused_and_never_throws_anything_else()
    {
        var file = new ReplayFile();
        file.header["build"] = "test+1";
        file.end["winner"] = "first";
        // A fixed seed, so the same bits are damaged in each run and a failure can be repeated.
        var rng = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            var input = new ReplayInput { pointer = new Vector2(i % 7, 3), typed = i % 50 == 0 ? "a" : "" };
            input.keys[1] = (byte)(i / 40);
            file.inputs.Add(input);
            // Mixes a double with a widened float, so the exact comparison below fails if the
            // frame times are rounded when stored.
            file.deltas.Add(i % 3 == 0 ? 1.0 / 60 : 0.0166f);
            file.held.Add(i is > 100 and < 120);
        }
        var bytes = file.ToBytes();
        var back = ReplayFile.Parse(bytes, "test+1");
        Assert.Equal(file.deltas, back.deltas);
        Assert.Equal(file.held, back.held);
        Assert.True(file.inputs.SequenceEqual(back.inputs));

        // The bytes are intact here and only the expected build differs, so the refusal must name
        // that as its reason.
        Assert.Equal(ReplayProblem.OtherBuild, Assert.Throws<ReplayRefused>(() => ReplayFile.Parse(bytes, "test+2")).problem);
        // Tries every seventh length, starting with an empty file. Assert.Throws accepts only the
        // exact type, so an index or end-of-stream error from the parser would fail the test.
        for (int length = 0; length < bytes.Length; length += 7)
            Assert.Throws<ReplayRefused>(() => ReplayFile.Parse(bytes[..length], "test+1"));
        for (int i = 0; i < 400; i++)
        {
            var harmed = (byte[])bytes.Clone();
            // Flips exactly one bit, so the file always differs from the intact one. Each flip
            // must be refused wherever it falls, including in places where the file could still be
            // read.
            harmed[rng.Next(harmed.Length)] ^= (byte)(1 << rng.Next(8));
            Assert.Throws<ReplayRefused>(() => ReplayFile.Parse(harmed, "test+1"));
        }
    }
}
