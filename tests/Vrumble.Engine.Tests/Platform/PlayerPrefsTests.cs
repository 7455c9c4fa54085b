/*
 * Exercises PlayerPrefs against real files in a private folder: prefs.json, its last good copy
 * prefs.json.bak, temp files and damaged files set aside. Tests put files in place first and then
 * call a getter, because the stored values are loaded on first use and not when the engine is
 * configured. Changes collect in memory until Save, a late enough Tick or Shutdown writes them.
 * Reopen on the shared TempDataFolder stands for a process restart, after which loadReport tells
 * how the load went.
 */
using System.Text.Json;

namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Values_survive_a_reopen_and_a_key_lives_in_one_map()
    {
        PlayerPrefs.SetInt("StarsNumber", 42);
        PlayerPrefs.SetFloat("analyticDiffHp", 0.75f);
        // JSON has no number literal for NaN, so this value checks that the writer stores it in a
        // form the loader can turn back.
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetString("UserID", "-123456");
        PlayerPrefs.SetInt("moved", 1);
        // Setting a key under another type has to take it out of the int map, or the key would
        // hold two values at once.
        PlayerPrefs.SetString("moved", "now text");
        PlayerPrefs.SetInt("gone", 7);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();

        // Reads the file itself before the reopen, so a fault in writing is not hidden by a
        // matching fault in loading.
        using (var doc = JsonDocument.Parse(System.IO.File.ReadAllText(_data.File("prefs.json"))))
        {
            var root = doc.RootElement;
            Assert.Equal(42, root.GetProperty("int").GetProperty("StarsNumber").GetInt32());
            Assert.Equal("now text", root.GetProperty("string").GetProperty("moved").GetString());
            Assert.False(root.GetProperty("int").TryGetProperty("moved", out _));
            Assert.False(root.GetProperty("int").TryGetProperty("gone", out _));
        }

        // A leftover temp file from an interrupted write; the load after Reopen has to delete it,
        // which the last assert checks.
        var stale = _data.File("prefs.json.tmp-leftover");
        System.IO.File.WriteAllText(stale, "half");
        _data.Reopen();

        Assert.Equal(42, PlayerPrefs.GetInt("StarsNumber"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("analyticDiffHp"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("-123456", PlayerPrefs.GetString("UserID"));
        Assert.Equal("now text", PlayerPrefs.GetString("moved"));
        // The key exists as a string, so the int getter gives its default instead of converting or
        // throwing.
        Assert.Equal(0, PlayerPrefs.GetInt("moved"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(-1, PlayerPrefs.GetInt("VersionDiff", -1));
        Assert.False(System.IO.File.Exists(stale));
    }

    /// <summary>
    /// The good copy for the tests that need one. Its 40 and "77" differ from the defaults 0 and
    /// "", so a passing assert shows which source was used.
    /// </summary>
    private const string Good = """{"int":{"StarsNumber":40,"gameMode":1},"float":{},"string":{"UserID":"77"}}""";

    /// <summary>Files with a few bad entries: (content, skipped entry named in the report and the log).</summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { """{"int":{"StarsNumber":"five","gameMode":1},"string":{"UserID":"77"}}""", "int \"StarsNumber\"" },
        { """{"int":{"StarsNumber":3000000000,"gameMode":1},"string":{"UserID":"77"}}""", "int \"StarsNumber\"" },
        { """{"int":{"StarsNumber":2.5,"gameMode":1},"string":{"UserID":"77"}}""", "int \"StarsNumber\"" },
        { """{"int":{"gameMode":1},"float":{"analyticDiffHp":"fast"},"string":{"UserID":"77"}}""", "float \"analyticDiffHp\"" },
        { """{"int":{"gameMode":1},"float":{"analyticDiffHp":1e39},"string":{"UserID":"77"}}""", "float \"analyticDiffHp\"" },
        { """{"int":{"gameMode":1},"string":{"UserID":"77","playerName":12}}""", "string \"playerName\"" },
        { """{"int":{"gameMode":1},"bool":{"soundOn":true},"string":{"UserID":"77"}}""", "map \"bool\"" },
        { """{"float":[1,2],"int":{"gameMode":1},"string":{"UserID":"77"}}""", "map \"float\"" },
    };

    /// <summary>
    /// Each row spoils one entry: text or 2.5 for an int, 3000000000 above the int limit of
    /// 2147483647, 1e39 above the float limit of about 3.4e38, a number for a string, an unknown
    /// map, or an array where a map belongs. The neighbours gameMode and UserID must come through
    /// in all of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_skipped_and_named_and_the_rest_is_kept(string content, string skipped)
    {
        System.IO.File.WriteAllText(_data.File("prefs.json"), content);

        Assert.Equal(1, PlayerPrefs.GetInt("gameMode"));
        Assert.Equal("77", PlayerPrefs.GetString("UserID"));
        // Read after the getters, since it is the first access that loads the file and fills the
        // report.
        var report = PlayerPrefs.loadReport;
        Assert.Equal(new[] { skipped }, report.skippedEntries);
        // Skipping an entry is not a failed load: the copy is not consulted and the file is not
        // moved, even though the report is not empty.
        Assert.False(report.usedLastGoodCopy || report.fileUnreadable || report.startedFromDefaults);
        Assert.Null(report.setAsideAs);
        Assert.Single(_data.Log, l => l.type == LogType.Warning && l.text.Contains(skipped));
        // The file is kept where it is and becomes the last good copy on the next write.
        PlayerPrefs.SetInt("StarsNumber", 5);
        PlayerPrefs.Save();
        // The copy is the replaced file text for text, bad entry included, so what was skipped can
        // still be recovered by hand after one write.
        Assert.Equal(content, System.IO.File.ReadAllText(_data.File("prefs.json.bak")));
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // The mark is put ahead of the opening brace as raw bytes. System.Text.Json rejects it
        // when handed such bytes, so the loader has to cope with it or a sound file would be set
        // aside.
        System.IO.File.WriteAllBytes(_data.File("prefs.json"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Good)]);
        Assert.Equal(40, PlayerPrefs.GetInt("StarsNumber"));
        Assert.True(PlayerPrefs.loadReport.clean);
        Assert.Empty(Directory.GetFiles(_data.Path, "prefs.json.broken-*"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("not json at all", true)]
    [InlineData("{\"int\":{\"StarsNumber\":5}", true)]
    [InlineData("[1,2,3]", true)]
    [InlineData("null", true)]
    [InlineData("", false)]
    [InlineData("{\"int\":{\"StarsNu", false)]
    public void A_file_that_does_not_parse_is_set_aside_and_the_last_good_copy_used(string content, bool haveCopy)
    {
        System.IO.File.WriteAllText(_data.File("prefs.json"), content);
        if (haveCopy) System.IO.File.WriteAllText(_data.File("prefs.json.bak"), Good);

        // The rows cover an empty file, plain text, cut-off JSON, and valid JSON whose root is an
        // array or null. With a copy the values are 40 and "77"; without one they fall to 0 and
        // "".
        Assert.Equal(haveCopy ? 40 : 0, PlayerPrefs.GetInt("StarsNumber"));
        Assert.Equal(haveCopy ? "77" : "", PlayerPrefs.GetString("UserID"));

        var report = PlayerPrefs.loadReport;
        // The two sources exclude each other. fileUnreadable stays false because the file could be
        // read; it was its content that failed.
        Assert.Equal((haveCopy, !haveCopy, false), (report.usedLastGoodCopy, report.startedFromDefaults, report.fileUnreadable));
        Assert.False(System.IO.File.Exists(_data.File("prefs.json")));
        // The damaged file is renamed and not deleted: prefs.json is gone, and exactly one broken
        // file holds the same text.
        var aside = Assert.Single(Directory.GetFiles(_data.Path, "prefs.json.broken-*"));
        Assert.Equal(System.IO.Path.GetFileName(aside), report.setAsideAs);
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        Assert.Contains(_data.Log, l => l.type == LogType.Error && l.text.Contains(report.setAsideAs!));
        Assert.Contains(_data.Log, l => l.text.Contains(haveCopy ? "using the last good copy prefs.json.bak" : "there is no last good copy, using defaults"));

        // The game carries on and stores again; the good copy is not touched by that first write.
        PlayerPrefs.SetInt("StarsNumber", 3);
        PlayerPrefs.Save();
        // The damaged file was moved away, so this write finds no prefs.json to keep as a copy. An
        // existing good copy therefore stays as it was, and none appears where there was none.
        Assert.Equal(haveCopy, System.IO.File.Exists(_data.File("prefs.json.bak")));
        if (haveCopy) Assert.Equal(Good, System.IO.File.ReadAllText(_data.File("prefs.json.bak")));
        // After the write the next start is an ordinary one: it reads 3 from the new prefs.json
        // and reports nothing.
        _data.Reopen();
        Assert.Equal(3, PlayerPrefs.GetInt("StarsNumber"));
        Assert.True(PlayerPrefs.loadReport.clean);
    }

    [Fact]
    public void A_damaged_file_is_named_by_the_host_clock_and_never_over_an_earlier_one()
    {
        // Two runs that start at the same clock reading each find a damaged file: both copies are kept.
        Clock.UtcNow = () => new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            System.IO.File.WriteAllText(_data.File("prefs.json"), "first");
            Assert.Equal(0, PlayerPrefs.GetInt("StarsNumber"));
            // The stamp is the UTC time down to milliseconds: 2025-06-01 12:00:00.000 gives
            // 20250601T120000000Z.
            Assert.Equal("prefs.json.broken-20250601T120000000Z", PlayerPrefs.loadReport.setAsideAs);

            // The fixed clock stays in force across Reopen, so the second run arrives at the same
            // name and has to add -2 to keep the first file.
            _data.Reopen();
            System.IO.File.WriteAllText(_data.File("prefs.json"), "second");
            Assert.Equal(0, PlayerPrefs.GetInt("StarsNumber"));
            Assert.Equal("prefs.json.broken-20250601T120000000Z-2", PlayerPrefs.loadReport.setAsideAs);
            Assert.Equal("first", System.IO.File.ReadAllText(_data.File("prefs.json.broken-20250601T120000000Z")));
            Assert.Equal("second", System.IO.File.ReadAllText(_data.File("prefs.json.broken-20250601T120000000Z-2")));
        }
        finally { Clock.Reset(); }
    }

    [Fact]
    public void A_missing_file_with_a_good_copy_beside_it_loads_the_copy()
    {
        // Only the copy exists, as if the main file had been lost. This must not be taken for a
        // first start with defaults.
        System.IO.File.WriteAllText(_data.File("prefs.json.bak"), Good);
        Assert.Equal(40, PlayerPrefs.GetInt("StarsNumber"));
        Assert.True(PlayerPrefs.loadReport.usedLastGoodCopy);
        Assert.Contains(_data.Log, l => l.text.Contains("prefs.json is missing; using the last good copy"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_in_place_of_the_file_is_left_alone_and_nothing_is_written_this_run(bool haveCopy)
    {
        var inPlace = _data.File("prefs.json");
        // A folder under the file's name makes reading fail without saying anything about the
        // stored content, unlike a file that reads but does not parse.
        Directory.CreateDirectory(inPlace);
        System.IO.File.WriteAllText(System.IO.Path.Combine(inPlace, "inside"), "keep me");
        if (haveCopy) System.IO.File.WriteAllText(_data.File("prefs.json.bak"), Good);

        Assert.Equal(haveCopy ? 40 : 0, PlayerPrefs.GetInt("StarsNumber"));
        var report = PlayerPrefs.loadReport;
        // Nothing is set aside, because what stands there could not be judged damaged. The values
        // still come from the copy when there is one.
        Assert.Equal((true, haveCopy, !haveCopy, null), (report.fileUnreadable, report.usedLastGoodCopy, report.startedFromDefaults, report.setAsideAs));

        // The run goes on in memory; saving, ticking and exit write nothing anywhere.
        PlayerPrefs.SetInt("StarsNumber", 41);
        Assert.Equal(41, PlayerPrefs.GetInt("StarsNumber"));
        PlayerPrefs.Save();
        // Twenty ticks a second apart go far past the write delay, so a pending write would have
        // shown itself by now.
        for (int i = 0; i < 20; i++) PlayerPrefs.Tick(i);
        PlayerPrefs.Shutdown();

        Assert.Equal("keep me", System.IO.File.ReadAllText(System.IO.Path.Combine(inPlace, "inside")));
        Assert.Equal(haveCopy, System.IO.File.Exists(_data.File("prefs.json.bak")));
        if (haveCopy) Assert.Equal(Good, System.IO.File.ReadAllText(_data.File("prefs.json.bak")));
        // GetFiles leaves folders out, so the blocking folder is not in the list. Any temp, broken
        // or new file would be.
        Assert.Equal(haveCopy ? ["prefs.json.bak"] : [], Directory.GetFiles(_data.Path, "prefs.json*").Select(System.IO.Path.GetFileName));
        Assert.Single(_data.Log, l => l.text.Contains("prefs.json could not be read (a folder is in its place)"));
        // Save, the ticks and Shutdown all had unsaved changes to deal with, yet the loss is told
        // in one line.
        Assert.Single(_data.Log, l => l.text.Contains("this run's changes were not saved"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_killed_before_its_rename_leaves_the_stored_file_whole(bool tempComplete)
    {
        PlayerPrefs.SetInt("StarsNumber", 40);
        PlayerPrefs.Save();
        // The second save leaves 41 in prefs.json and 40 in prefs.json.bak, so the asserts can
        // tell the file, the copy and the temp file (99) apart.
        PlayerPrefs.SetInt("StarsNumber", 41);
        PlayerPrefs.Save();
        var stored = System.IO.File.ReadAllText(_data.File("prefs.json"));
        var copy = System.IO.File.ReadAllText(_data.File("prefs.json.bak"));

        // What a kill between writing the temp file and renaming it leaves: the next write's temp beside the file.
        var newer = stored.Replace("41", "99");
        // One case leaves the whole newer text, the other its first half. Even the complete one
        // must be dropped, since only the rename makes a write count.
        System.IO.File.WriteAllText(_data.File("prefs.json.tmp-" + Guid.NewGuid().ToString("N")), tempComplete ? newer : newer[..(newer.Length / 2)]);
        _data.Reopen();

        Assert.Equal(41, PlayerPrefs.GetInt("StarsNumber"));
        Assert.True(PlayerPrefs.loadReport.clean);
        // The load removed the temp file and made no broken file; the two asserts below show that
        // it rewrote neither stored file.
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(_data.Path, "prefs.json*").Select(System.IO.Path.GetFileName).Order());
        Assert.Equal(stored, System.IO.File.ReadAllText(_data.File("prefs.json")));
        Assert.Equal(copy, System.IO.File.ReadAllText(_data.File("prefs.json.bak")));
    }

    [Fact]
    public void Each_write_keeps_the_file_it_replaces_as_the_last_good_copy()
    {
        System.IO.File.WriteAllText(_data.File("prefs.json"), Good);
        // This getter loads 40 before the change, so the first write replaces a file that was read
        // without trouble.
        Assert.Equal(40, PlayerPrefs.GetInt("StarsNumber"));

        PlayerPrefs.SetInt("StarsNumber", 41);
        PlayerPrefs.Save();
        Assert.Equal(Good, System.IO.File.ReadAllText(_data.File("prefs.json.bak")));
        // Kept to compare with the copy after the next write. The copies go one step at a time:
        // first the 40 state, then the 41 state.
        var first = System.IO.File.ReadAllText(_data.File("prefs.json"));

        PlayerPrefs.SetInt("StarsNumber", 42);
        PlayerPrefs.Save();
        Assert.Equal(first, System.IO.File.ReadAllText(_data.File("prefs.json.bak")));

        // Damage the file: the next run takes the copy, which is the state one write back.
        System.IO.File.WriteAllText(_data.File("prefs.json"), "{\"int\":{\"Sta");
        _data.Reopen();
        // 42 was in the damaged file and is lost; the copy held 41, so damage costs one write at
        // most here.
        Assert.Equal(41, PlayerPrefs.GetInt("StarsNumber"));
    }

    [Fact]
    public void A_write_error_that_repeats_is_logged_once_and_counted()
    {
        // This has to come before the folder is made: it triggers the load, and a folder found
        // while loading would stop writing for the whole run.
        PlayerPrefs.SetInt("StarsNumber", 1);
        var blocker = _data.File("prefs.json");
        Directory.CreateDirectory(blocker); // appears after loading, so it only stops the writes
        // The times run from 0 to 72.5, enough for many retries. Save then makes one more attempt,
        // and still there is a single log line.
        for (int i = 0; i < 30; i++) PlayerPrefs.Tick(i * 2.5);
        PlayerPrefs.Save();
        Assert.Single(_data.Log, l => l.text.StartsWith("PlayerPrefs: cannot write"));
        // A failed write keeps the change pending, which is what lets the tick at 100 store it
        // without a new Set call.
        Assert.True(PlayerPrefs.isDirty);
        // Failed attempts must clean up their temp files, or a long blockage would fill the
        // folder.
        Assert.Empty(Directory.GetFiles(_data.Path, "prefs.json.tmp-*"));

        Directory.Delete(blocker);
        PlayerPrefs.Tick(100);
        Assert.False(PlayerPrefs.isDirty);
        var again = Assert.Single(_data.Log, l => l.text.StartsWith("PlayerPrefs: prefs.json written again"));
        Assert.Matches(@"\(failed (\d+) times\)", again.text);
        // A lower bound and not an exact count, so the pace of retries may change without breaking
        // this test.
        Assert.True(int.Parse(System.Text.RegularExpressions.Regex.Match(again.text, @"\d+").Value) >= 10);

        // Failing again and still failing at exit: one line, then the count at exit.
        PlayerPrefs.SetInt("StarsNumber", 2);
        // The name now belongs to the file just written, so it has to go before a folder can take
        // its place.
        System.IO.File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        PlayerPrefs.Save();
        PlayerPrefs.Save();
        PlayerPrefs.Shutdown();
        // One line from the first blockage and one from the second: a successful write ends the
        // silence and starts the count again. The two Saves and the Shutdown make the 3 failures
        // named at exit.
        Assert.Equal(2, _data.Log.Count(l => l.text.StartsWith("PlayerPrefs: cannot write")));
        Assert.Single(_data.Log, l => l.text.Contains("could not be written at exit (failed 3 times)"));
    }

    [Fact]
    public void Changes_are_written_a_moment_later_atomically()
    {
        PlayerPrefs.SetInt("soundMode", 1);
        // The first tick after a change starts its delay; it does not write.
        PlayerPrefs.Tick(100.0);
        PlayerPrefs.SetInt("gameMode", 1);
        PlayerPrefs.Tick(100.1);
        Assert.False(System.IO.File.Exists(_data.File("prefs.json")));

        // This is 0.25 after the tick that first saw a change but only 0.15 after the one that
        // followed the second. A later change joins the waiting write and does not push it back.
        PlayerPrefs.Tick(100.25);
        Assert.True(System.IO.File.Exists(_data.File("prefs.json")));
        Assert.False(PlayerPrefs.isDirty);
        // No temp file is left, and there is no prefs.json.bak because this first write had
        // nothing to replace.
        Assert.Equal(new[] { "player.log", "prefs.json" },
            Directory.GetFiles(_data.Path).Select(System.IO.Path.GetFileName).Order().ToArray());

        // A later change waits its own delay, and exit writes it at once.
        PlayerPrefs.DeleteAll();
        // The first tick after DeleteAll only starts the new delay, although 0.75 has passed since
        // the last tick, so the old content is still on disk.
        PlayerPrefs.Tick(101.0);
        Assert.Contains("soundMode", System.IO.File.ReadAllText(_data.File("prefs.json")));
        PlayerPrefs.Shutdown();
        Assert.DoesNotContain("soundMode", System.IO.File.ReadAllText(_data.File("prefs.json")));
    }

    [Fact]
    public void Nothing_is_written_without_a_change()
    {
        // Reading a missing key returns the default without storing it; otherwise the ticks or
        // Save would create a file.
        Assert.Equal(0, PlayerPrefs.GetInt("StarsNumber"));
        PlayerPrefs.Tick(0);
        PlayerPrefs.Tick(10);
        PlayerPrefs.Save();
        Assert.False(System.IO.File.Exists(_data.File("prefs.json")));
    }

    // A start that stores what it read (the balance, the mode, the window's place) leaves the file alone at exit.
    [Theory]
    [InlineData("prefs.json", "int", "StarsNumber", "40", false)]
    [InlineData("prefs.json", "string", "UserID", "77", false)]
    [InlineData("prefs.json", "float", "volume", "0", false)]
    [InlineData("prefs.json", "int", "StarsNumber", "41", true)]
    [InlineData("prefs.json", "string", "StarsNumber", "40", true)]
    [InlineData("prefs.json", "float", "volume", "-0", true)]
    [InlineData("prefs.json", "int", "newKey", "0", true)]
    // Loaded from the last good copy: the same value is still written, so the file comes back.
    [InlineData("prefs.json.bak", "int", "StarsNumber", "40", true)]
    public void Storing_the_value_a_key_already_holds_is_no_change(string file, string map, string key, string value, bool written)
    {
        // The same content goes under either name. The string "40" for StarsNumber counts as a
        // change because the key moves out of the int map, and newKey with 0 because an absent key
        // is not the same as a stored default.
        System.IO.File.WriteAllText(_data.File(file), """{"int":{"StarsNumber":40},"float":{"volume":0.0},"string":{"UserID":"77"}}""");
        Assert.Equal(40, PlayerPrefs.GetInt("StarsNumber"));
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        switch (map)
        {
            case "int": PlayerPrefs.SetInt(key, int.Parse(value, inv)); break;
            // -0 must count as a change from the stored 0.0. The two are equal under ==, so the
            // comparison behind SetFloat has to be stricter than that.
            case "float": PlayerPrefs.SetFloat(key, float.Parse(value, inv)); break;
            default: PlayerPrefs.SetString(key, value); break;
        }
        Assert.Equal(written, PlayerPrefs.isDirty);
    }
}
