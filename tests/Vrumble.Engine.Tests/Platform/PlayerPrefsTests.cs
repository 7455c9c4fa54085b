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
        PlayerPrefs.SetFloat("odd", float.NaN);
        PlayerPrefs.SetString("UserID", "-123456");
        PlayerPrefs.SetInt("moved", 1);
        PlayerPrefs.SetString("moved", "now text");
        PlayerPrefs.SetInt("gone", 7);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();

        using (var doc = JsonDocument.Parse(System.IO.File.ReadAllText(_data.File("prefs.json"))))
        {
            var root = doc.RootElement;
            Assert.Equal(42, root.GetProperty("int").GetProperty("StarsNumber").GetInt32());
            Assert.Equal("now text", root.GetProperty("string").GetProperty("moved").GetString());
            Assert.False(root.GetProperty("int").TryGetProperty("moved", out _));
            Assert.False(root.GetProperty("int").TryGetProperty("gone", out _));
        }

        var stale = _data.File("prefs.json.tmp-leftover");
        System.IO.File.WriteAllText(stale, "half");
        _data.Reopen();

        Assert.Equal(42, PlayerPrefs.GetInt("StarsNumber"));
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("analyticDiffHp"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("odd")));
        Assert.Equal("-123456", PlayerPrefs.GetString("UserID"));
        Assert.Equal("now text", PlayerPrefs.GetString("moved"));
        Assert.Equal(0, PlayerPrefs.GetInt("moved"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        Assert.Equal(-1, PlayerPrefs.GetInt("VersionDiff", -1));
        Assert.False(System.IO.File.Exists(stale));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"int\":{\"StarsNumber\":5}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":5}")]
    [InlineData("{\"int\":{\"StarsNumber\":\"five\"}}")]
    [InlineData("{\"int\":{\"StarsNumber\":3000000000}}")]
    [InlineData("{\"string\":{\"UserID\":12}}")]
    public void A_damaged_file_is_set_aside_reported_and_defaults_are_served(string content)
    {
        System.IO.File.WriteAllText(_data.File("prefs.json"), content);

        Assert.Equal(0, PlayerPrefs.GetInt("StarsNumber"));
        Assert.Equal("", PlayerPrefs.GetString("UserID"));

        Assert.False(System.IO.File.Exists(_data.File("prefs.json")));
        var aside = Assert.Single(Directory.GetFiles(_data.Path, "prefs.json.broken-*"));
        Assert.Equal(content, System.IO.File.ReadAllText(aside));
        Assert.Contains(_data.Log, l => l.type == LogType.Error && l.text.Contains(System.IO.Path.GetFileName(aside)));

        // The game carries on and stores again.
        PlayerPrefs.SetInt("StarsNumber", 3);
        PlayerPrefs.Save();
        _data.Reopen();
        Assert.Equal(3, PlayerPrefs.GetInt("StarsNumber"));
    }

    [Fact]
    public void Changes_are_written_a_moment_later_atomically()
    {
        PlayerPrefs.SetInt("soundMode", 1);
        PlayerPrefs.Tick(100.0);
        PlayerPrefs.SetInt("gameMode", 1);
        PlayerPrefs.Tick(100.1);
        Assert.False(System.IO.File.Exists(_data.File("prefs.json")));

        PlayerPrefs.Tick(100.25);
        Assert.True(System.IO.File.Exists(_data.File("prefs.json")));
        Assert.False(PlayerPrefs.isDirty);
        Assert.Equal(new[] { "player.log", "prefs.json" },
            Directory.GetFiles(_data.Path).Select(System.IO.Path.GetFileName).Order().ToArray());

        // A later change waits its own delay, and exit writes it at once.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Tick(101.0);
        Assert.Contains("soundMode", System.IO.File.ReadAllText(_data.File("prefs.json")));
        PlayerPrefs.Shutdown();
        Assert.DoesNotContain("soundMode", System.IO.File.ReadAllText(_data.File("prefs.json")));
    }

    [Fact]
    public void Nothing_is_written_without_a_change()
    {
        Assert.Equal(0, PlayerPrefs.GetInt("StarsNumber"));
        PlayerPrefs.Tick(0);
        PlayerPrefs.Tick(10);
        PlayerPrefs.Save();
        Assert.False(System.IO.File.Exists(_data.File("prefs.json")));
    }
}
