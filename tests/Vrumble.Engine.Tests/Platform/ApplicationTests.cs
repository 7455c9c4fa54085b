/*
 * Checks where the application keeps its data and what happens when it quits. ApplicationTests
 * covers the default folder, a configured one and the paths and version derived from it.
 * QuittingTests uses a whole engine fixture instead, because quitting is raised when the host is
 * disposed. Both work on static state and therefore share the engine collection.
 */
namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class ApplicationTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_default_data_folder_follows_xdg_data_home_when_absolute(bool absolute)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when a check fails.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", absolute ? _data.Path : "relative/dir");
            var dir = Application.DefaultDataDir();
            Assert.Equal("Vrumble", Path.GetFileName(dir));
            // An absolute value becomes the parent of the Vrumble folder. A relative one must be
            // ignored; the fallback depends on the machine, so only its being rooted is checked.
            if (absolute) Assert.Equal(_data.File("Vrumble"), dir);
            else Assert.True(Path.IsPathRooted(dir));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    [Fact]
    public void A_configured_data_folder_is_created_on_demand_and_holds_the_log()
    {
        var nested = _data.File("a/b");
        Application.Configure(nested, _data.File("shipped"));
        Debug.Log("MenuLoad");

        Assert.True(Directory.Exists(nested));
        Assert.Equal(new[] { "MenuLoad" }, File.ReadAllLines(Path.Combine(nested, "player.log")));
        Assert.Equal(Path.Combine(_data.Path, "shipped", "StreamingAssets"), Application.streamingAssetsPath);
        Assert.False(string.IsNullOrEmpty(Application.version));
        // A plus sign would begin build metadata, which must be cut from the version.
        Assert.DoesNotContain("+", Application.version);
    }
}

[Collection("Engine")]
public sealed class QuittingTests
{
    [Fact]
    public void Quitting_is_raised_once_at_the_end_before_the_settings_are_written_and_a_failing_handler_stops_no_other()
    {
        using var fx = new Core.EngineFixture();
        int calls = 0;
        // Registered first on purpose: the second handler runs only if the exception of this one
        // is caught separately.
        Application.quitting += () => throw new InvalidOperationException("boom");
        Application.quitting += () => { calls++; PlayerPrefs.SetInt("lastWord", 1); };
        fx.host.Step();
        Assert.Equal(0, calls);

        fx.host.Dispose();
        // The second call must not raise the event again, so calls stays at 1.
        fx.host.Dispose();
        Assert.Equal(1, calls);
        Assert.Contains(fx.log, l => l.type == LogType.Exception && l.text.Contains("boom", StringComparison.Ordinal));
        // The value was set inside the handler, so finding it in the file proves that the settings
        // are written after the handlers have run.
        Assert.Contains("\"lastWord\": 1", File.ReadAllText(Path.Combine(fx.dataDir, PlayerPrefs.FileName)));
    }
}
