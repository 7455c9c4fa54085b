/*
 * Runs the built game as a separate process, either signalled in mid-run or given paths that are
 * prepared to fail, and judges it by its exit code, its messages and what is left on disk. Script
 * and Offline come from Programs through the static using. The permission tests go through
 * RunUnprivileged, because root passes over file modes, and are skipped when it returns null.
 */
using System.Runtime.Versioning;

using static EndToEnd.Programs;

namespace EndToEnd;

/// <summary>The game's files when it is stopped from outside, or given folders it cannot use (signals and file modes: Linux).</summary>
[Collection("Programs")]
[SupportedOSPlatform("linux")]
public class StorageProgramTests
{
    /// <summary>
    /// The numbers are the Linux signal numbers, and the name must turn up in player.log. Exit code
    /// 0 shows the game handled the signal; a process simply killed by SIGTERM would normally
    /// report 143, which is 128 + 15.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_ends_the_run_like_a_quit_and_the_changed_setting_is_kept(int signal, string name)
    {
        var dir = Programs.TempDir("signal");
        // The headless clock runs far ahead of the start-up's file reads, so the menu is surely up by then.
        var script = Script(dir, """
            at 600 click FirstMenu/SettingsButton
            at 601 click FirstMenuSettingsCanvas/Panel/SoundButton
            at 601.1 log sound switched
            """);
        using var game = Programs.StartHeadless(Programs.Game, ["--headless", "--data-dir", dir, "--script", script, .. Offline]);
        // The script logs this after clicking the sound button, so the signal cannot arrive before
        // the setting was changed.
        game.WaitForError("sound switched", TimeSpan.FromSeconds(60));
        game.Signal(signal);
        var r = game.Finish(TimeSpan.FromSeconds(30));

        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Contains("Quit requested by " + name, File.ReadAllText(Path.Combine(dir, "player.log")));
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Assert.Equal(0, prefs.RootElement.GetProperty("int").GetProperty("soundMode").GetInt32());
        // A leftover temporary file would mean a write of the settings was broken off.
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.tmp-*"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under a file")]
    public void A_data_folder_that_cannot_be_used_exits_two_with_one_line(string kind)
    {
        var root = Programs.TempDir("datadir");
        var file = Path.Combine(root, "taken");
        File.WriteAllText(file, "not a folder");
        // The first case names a regular file as the folder; the second asks for a folder beneath
        // that file, which cannot be created.
        var dataDir = kind == "file" ? file : Path.Combine(file, "data");

        var r = Programs.Run(Programs.Game, "--headless", "--frames", "1", "--data-dir", dataDir);

        Assert.True(r.exitCode == 2, r.ToString());
        // Dropping empty entries removes the piece after the last line break, so Single really
        // counts printed lines.
        var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Vrumble: --data-dir '{dataDir}' cannot be used: ", line);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [SkippableFact]
    public void A_data_folder_without_write_permission_exits_two_with_one_line()
    {
        var home = Programs.TempDir("home");
        // Read, write and execute for everyone, so the unprivileged user can use this home whoever
        // owns it.
        File.SetUnixFileMode(home, (UnixFileMode)0b111_111_111);
        var locked = Programs.TempDir("locked");
        // Everyone may list and enter the folder, but the mode lets nobody create files in it.
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        var r = Programs.RunUnprivileged(home, out var why, Programs.Game, "--headless", "--frames", "1", "--data-dir", locked);
        Skip.If(r is null, why);

        Assert.True(r.exitCode == 2, r.ToString());
        var line = Assert.Single(r.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Vrumble: --data-dir '{locked}' cannot be used: ", line);
        Assert.Empty(Directory.GetFileSystemEntries(locked));
    }

    [SkippableFact]
    public void Stored_settings_that_cannot_be_read_are_never_written_over()
    {
        var dir = Programs.TempDir("unreadable");
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        var prefs = Path.Combine(dir, "prefs.json");
        const string content = """{"int":{"StarsNumber":950,"DuoquellVersion":1},"string":{"UserID":"5"}}""";
        File.WriteAllText(prefs, content);
        // The file cannot be read, but its folder is open to all, so the system would allow
        // replacing it by a rename. Only the game's own restraint keeps the content.
        File.SetUnixFileMode(prefs, UnixFileMode.None);

        var r = Programs.RunUnprivileged(dir, out var why, Programs.Game, ["--headless", "--seconds", "30", "--data-dir", dir, .. Offline]);
        Skip.If(r is null, why);

        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal(content, File.ReadAllText(prefs));
        // A file put in its place would most likely carry another mode, so this catches a
        // replacement as well.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(prefs));
        // The pattern also matches backups and temporary files, none of which may appear.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir, "prefs.json*").Select(Path.GetFileName));
        Assert.Contains("PlayerPrefs: prefs.json could not be read", r.stderr);
        Assert.Contains("this run's changes were not saved", r.stderr);
    }

    [SkippableFact]
    public void A_screenshot_into_a_folder_that_cannot_be_made_is_logged_and_the_run_goes_on()
    {
        Skip.IfNot(Programs.CanOpenWindow(out var why), why);
        var dir = Programs.TempDir("shotdir");
        var file = Path.Combine(dir, "taken");
        File.WriteAllText(file, "");
        // The path leads through a regular file, so the "shots" folder cannot be made.
        var shot = Path.Combine(file, "shots", "menu.png");
        // The log line comes half a second after the failed screenshot, which shows that the
        // script kept running.
        var r = Programs.RunInWindow(Programs.Game, ["--scene", "EntryScene", "--data-dir", dir, "--script",
            Script(dir, $"at 0.5 screenshot {shot}\nat 1 log still running\nat 1.5 quit\n"), .. Offline]);

        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Single(r.stderr.Split('\n'), l => l.StartsWith($"screenshot failed: {shot}: cannot make the folder"));
        Assert.Contains("still running", r.stderr);
    }
}
