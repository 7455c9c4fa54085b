/*
 * Checks how command-line flags and the settings file are read, and which of them wins.
 * CommandLineTests passes argument lists to CommandLine.Parse, compares the resulting options or
 * the refusal message, and confirms that Run refuses a program with no window unless it is
 * headless. SettingsTests writes a settings.json into a temporary folder, calls GameSettings.Load
 * with the file, flag values or both, and reads keys back through Get. Loaded settings and the log
 * event are static, so those tests join the Engine collection and detach their log handlers when
 * done.
 */
using Vrumble.Engine;

namespace Vrumble.Engine.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        // Values may follow a flag as the next argument or after an equals sign, and both forms
        // are mixed here. The seed of -7 shows that a leading minus does not turn a value into a
        // flag.
        var o = CommandLine.Parse([
            "--data-dir", "/tmp/d", "--lang", "Russian", "--tv", "--window", "800x600", "--fullscreen", "--seed", "-7",
            "--headless", "--frames", "30", "--seconds=2.5", "--script", "s.txt", "--scene", "GameScene",
            "--setting", "rateLink=market://details?id=x=y", "--setting=probeUrl=https://a.example/"]);
        Assert.Equal(("/tmp/d", "Russian", true, true, true), (o.dataDir, o.language, o.tv, o.fullscreen, o.headless));
        Assert.Equal((800, 600, -7, 30, 2.5), (o.windowWidth, o.windowHeight, o.seed!.Value, o.frames!.Value, o.seconds!.Value));
        Assert.Equal(("s.txt", "GameScene"), (o.script, o.scene));
        Assert.Equal(new KeyValuePair<string, string>[] { new("rateLink", "market://details?id=x=y"), new("probeUrl", "https://a.example/") }, o.settings);
        var host = o.ToHostOptions();
        Assert.Equal((800, 600, true, -7), (host.windowWidth, host.windowHeight, host.fullscreen, host.seed!.Value));
    }

    /// <summary>
    /// The first string is the expected message and the remaining ones form the argument list. A
    /// flag followed by another flag, as in "--data-dir --tv", counts as lacking its value, and NaN
    /// is refused although it parses as a floating-point number.
    /// </summary>
    [Theory]
    [InlineData("unknown flag --nope", "--nope")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--data-dir needs a value", "--data-dir", "--tv")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--seconds needs a positive number", "--seconds", "-1")]
    [InlineData("--seconds needs a positive number", "--seconds", "NaN")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "1280")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "0x720")]
    [InlineData("--window needs WIDTHxHEIGHT", "--window", "-1280x720")]
    [InlineData("--setting needs key=value", "--setting", "rateLink")]
    [InlineData("--setting: unknown key 'colour'", "--setting", "colour=red")]
    [InlineData("--tv takes no value", "--tv=1")]
    [InlineData("--lang needs a non-empty value", "--lang=")]
    [InlineData("--replay needs a value", "--replay")]
    [InlineData("--replay opens its own race; it cannot be used with --scene", "--replay", "r.vrreplay", "--scene", "GameScene")]
    public void BadFlagsAreRefusedWithTheReason(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // Compared by containment, so the message may hold more text than the reason listed in the
        // case.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_program_without_a_window_host_runs_only_headless()
    {
        // Refused before anything starts: no data folder, no scene.
        var error = Console.Error;
        var said = new StringWriter();
        // Console.Error is shared by the whole process, so it is redirected just for this call and
        // put back in the finally block even if the run throws.
        Console.SetError(said);
        try
        {
            // The callback throws if it is ever invoked, so getting the usage exit code back also
            // shows that the game was not started. The final null stands for the absent window
            // host.
            Assert.Equal(CommandLine.UsageExitCode, CommandLine.Run(["--seed", "1"], "Probe", () => throw new InvalidOperationException("started"), "None", null));
        }
        finally { Console.SetError(error); }
        Assert.Contains("Probe: this program has no window; use --headless", said.ToString());
    }
}

[Collection("Engine")]
public class SettingsTests
{
    [Fact]
    public void FileOverridesDefaultsAndFlagsOverrideTheFile()
    {
        var dir = TempFolder.Make("settings");
        var file = Path.Combine(dir, "settings.json");
        // Each key tests a different source: rateLink comes from the file, probeUrl is replaced by
        // the flag, catalogueBase is in neither and keeps its default, and extra is read back as
        // written.
        File.WriteAllText(file, """{"rateLink": "market://details?id=file", "probeUrl": 5, "extra": "kept"}""");
        GameSettings.Load(file, [new("probeUrl", "https://flag.example/")]);
        Assert.Equal("market://details?id=file", GameSettings.Get("rateLink"));
        Assert.Equal("https://flag.example/", GameSettings.Get("probeUrl"));
        Assert.Equal(GameSettings.defaults["catalogueBase"], GameSettings.Get("catalogueBase"));
        Assert.Equal("kept", GameSettings.Get("extra"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData(null)]
    public void BrokenOrMissingFileFallsBackToDefaults(string? content)
    {
        var dir = TempFolder.Make("settings");
        var file = Path.Combine(dir, "settings.json");
        // Null content means that no file is written, which makes this the missing-file case.
        if (content is not null) File.WriteAllText(file, content);
        var logged = new List<string>();
        // A named local function gives the event the same handler to add and remove. Without the
        // removal, the static event would go on calling it during later tests.
        void OnLog(LogType t, string m) => logged.Add(m);
        Debug.messageLogged += OnLog;
        try { GameSettings.Load(file); }
        finally { Debug.messageLogged -= OnLog; }
        // A file that cannot be used must leave every default in place, and the log line must name
        // the file's path.
        foreach (var (k, v) in GameSettings.defaults) Assert.Equal(v, GameSettings.Get(k));
        Assert.Contains(logged, m => m.StartsWith("Settings: ") && m.Contains(file));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        var file = Path.Combine(TempFolder.Make("settings"), "settings.json");
        File.WriteAllText(file, """{"rateLink": "market://details?id=bom"}""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        // Confirms that the mark really was written; without it, the load below would pass without
        // testing anything.
        Assert.Equal(0xEF, File.ReadAllBytes(file)[0]);
        GameSettings.Load(file);
        Assert.Equal("market://details?id=bom", GameSettings.Get("rateLink"));
    }

    [Theory]
    [InlineData("probeUrl", "https://probe.example/", true)]
    [InlineData("difficultyBase", "http://127.0.0.1:8080", true)]
    [InlineData("catalogueBase", "", true)]
    [InlineData("probeUrl", "file:///etc/passwd", false)]
    [InlineData("difficultyBase", "/etc/passwd", false)]
    [InlineData("catalogueBase", "relative/folder", false)]
    [InlineData("catalogueBase", "ftp://promo.example", false)]
    [InlineData("probeUrl", "https://", false)]
    public void Service_addresses_from_the_file_or_the_command_line_must_be_http(string key, string value, bool kept)
    {
        var file = Path.Combine(TempFolder.Make("settings"), "settings.json");
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [key] = value, ["storeLink"] = "file:///not/a/service" }));
        // The same value arrives first through the file and then through a flag, so both routes
        // must apply the same rule.
        foreach (var fromFlag in new[] { false, true })
        {
            var logged = new List<string>();
            void OnLog(LogType t, string m) => logged.Add(m);
            Debug.messageLogged += OnLog;
            try { GameSettings.Load(fromFlag ? null : file, fromFlag ? [new(key, value)] : null); }
            finally { Debug.messageLogged -= OnLog; }

            Assert.Equal(kept ? value : "", GameSettings.Get(key));
            // A refused value is logged exactly once and a kept one not at all, so a duplicate
            // warning would fail too.
            Assert.Equal(kept ? 0 : 1, logged.Count(m => m.StartsWith($"Settings: '{key}' must be an http or https address")));
            // Links the player opens are checked where they are opened, not here.
            if (!fromFlag) Assert.Equal("file:///not/a/service", GameSettings.Get("storeLink"));
        }
    }
}
