/*
 * Tests how analyticDifficulty asks a service for a difficulty record and decides whether to store
 * it. Most tests set the service address, run the request coroutine by stepping the game clock,
 * then compare the raw preferences with what the getters return. ReplyServer gives canned replies
 * for the edge cases, while one test talks to the local service process to check the exact query.
 * A record is a version with speed and HP factors: it replaces the stored one when it is usable
 * and its version differs, and a first run without such a record stores -1, 1, 1.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Difficulty;

/// <summary>
/// The tests share static preferences and settings, and membership of one xUnit collection keeps
/// them from running in parallel with the other "Game" classes.
/// </summary>
[Collection("Game")]
public sealed class AnalyticDifficultyTests : IDisposable
{
    private readonly GameFixture _game = new();
    private readonly ReplyServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _game.Dispose();
    }

    /// <summary>Runs one request routine against <paramref name="serviceBase"/>, stepping the manual clock until it ends.</summary>
    private analyticDifficulty Query(string serviceBase, double timeout = 15)
    {
        // The address has to be in the settings before the coroutine starts, because the component
        // is given it in no other way.
        GameSettings.Set(analyticDifficulty.BaseSetting, serviceBase);
        var difficulty = new GameObject("GlobalController").AddComponent<analyticDifficulty>();
        difficulty.replyTimeout = timeout;
        difficulty.StartCoroutine(difficulty.getQuery());
        // The clock is manual, so the coroutine advances through these steps. Reaching the limit
        // means it never set queryFinished.
        Assert.True(_game.host.StepUntil(() => difficulty.queryFinished, 1200), "the request routine never finished");
        return difficulty;
    }

    /// <summary>What the store holds, read raw so that a missing key shows instead of the readers' defaults.</summary>
    private static (int version, float speed, float hp) Stored() => (
        PlayerPrefs.HasKey(PlayerPrefsKeys.VersionDiff) ? PlayerPrefs.GetInt(PlayerPrefsKeys.VersionDiff) : int.MinValue,
        PlayerPrefs.HasKey(PlayerPrefsKeys.analyticDiffSpeed) ? PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffSpeed) : float.NaN,
        PlayerPrefs.HasKey(PlayerPrefsKeys.analyticDiffHp) ? PlayerPrefs.GetFloat(PlayerPrefsKeys.analyticDiffHp) : float.NaN);

    /// <summary>
    /// Unlike Stored, this goes through the getters, which supply -1, 1, 1 when nothing is stored.
    /// Comparing the two shows whether defaults were written or merely returned.
    /// </summary>
    private static (int, float, float) Read(analyticDifficulty d) => (d.getVersion(), d.getSpeedCar(), d.getHpCar());

    /// <summary>
    /// "closed port" is a marker that the test swaps for an address obtained at run time. An empty
    /// address and one made of spaces both count as no service.
    /// </summary>
    [Theory]
    [InlineData("closed port", "analyticDifficulty: no reply")]
    [InlineData("", "analyticDifficulty: no service configured (difficultyBase); off")]
    [InlineData("  ", "analyticDifficulty: no service configured (difficultyBase); off")]
    public void A_first_run_without_network_or_service_stores_the_defaults(string serviceBase, string logged)
    {
        // Reading before the request gives the defaults yet leaves the store empty, so the values
        // found later must have been written by the routine.
        var before = new GameObject("Reader").AddComponent<analyticDifficulty>();
        Assert.Equal((-1, 1f, 1f), Read(before));
        Assert.Equal((int.MinValue, float.NaN, float.NaN), Stored());

        var difficulty = Query(serviceBase == "closed port" ? ReplyServer.ClosedBase() : serviceBase);

        Assert.Equal((-1, 1f, 1f), Stored());
        Assert.Equal((-1, 1f, 1f), Read(difficulty));
        Assert.Single(_game.log, l => l.text.StartsWith(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Trailing spaces keep the JSON valid, so the "huge" reply can be refused for its length
    /// alone.
    /// </summary>
    private static readonly string Padding = new(' ', 5000);

    /// <summary>Replies that must leave a stored record alone: (status, body, silent, logged as not valid).</summary>
    private static readonly Dictionary<string, (int status, string body, bool silent, bool notValid)> Unusable = new()
    {
        ["no"] = (200, "no", false, false),
        ["empty"] = (200, "", false, false),
        ["not json"] = (200, "Version=4", false, false),
        ["array"] = (200, "[4, 1.2, 0.8]", false, false),
        ["null"] = (200, "null", false, false),
        ["wrong type"] = (200, """{"Version":4,"Difficulty":"fast","HP":1}""", false, false),
        ["float version"] = (200, """{"Version":4.5,"Difficulty":1.2,"HP":1}""", false, false),
        ["factor beyond float"] = (200, """{"Version":4,"Difficulty":1e39,"HP":1}""", false, false),
        ["huge factor"] = (200, """{"Version":4,"Difficulty":1e30,"HP":1}""", false, false),
        ["speed below a quarter"] = (200, """{"Version":4,"Difficulty":0.2,"HP":1}""", false, false),
        ["HP above four"] = (200, """{"Version":4,"Difficulty":1,"HP":4.01}""", false, false),
        ["HP 0"] = (200, """{"Version":4,"Difficulty":1.2,"HP":0}""", false, true),
        ["negative Difficulty"] = (200, """{"Version":4,"Difficulty":-0.5,"HP":1}""", false, true),
        ["HP missing"] = (200, """{"Version":4,"Difficulty":1.2}""", false, true),
        ["members in other case"] = (200, """{"version":4,"difficulty":1.2,"hp":1}""", false, true),
        ["error status"] = (500, """{"Version":4,"Difficulty":1.2,"HP":1}""", false, false),
        ["huge"] = (200, """{"Version":4,"Difficulty":1.2,"HP":1}""" + Padding, false, false),
        ["no answer"] = (200, "", true, false),
    };

    /// <summary>
    /// Each name must be a key of Unusable, or the lookup throws. A new dictionary entry is not
    /// tested until its name is added here.
    /// </summary>
    [Theory]
    [InlineData("no"), InlineData("empty"), InlineData("not json"), InlineData("array"), InlineData("null")]
    [InlineData("wrong type"), InlineData("float version"), InlineData("factor beyond float")]
    [InlineData("huge factor"), InlineData("speed below a quarter"), InlineData("HP above four")]
    [InlineData("HP 0"), InlineData("negative Difficulty"), InlineData("HP missing"), InlineData("members in other case")]
    [InlineData("error status"), InlineData("huge"), InlineData("no answer")]
    public void A_reply_without_a_usable_record_changes_nothing(string name)
    {
        var (status, body, silent, notValid) = Unusable[name];
        // The seeded record differs from both the replies and the defaults, so accepting the reply
        // or resetting to -1, 1, 1 would each be noticed.
        PlayerPrefs.SetInt(PlayerPrefsKeys.VersionDiff, 3);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, 1.5f);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, 0.5f);
        (_server.status, _server.body, _server.silent) = (status, body, silent);

        // The silent server is given 0.3 in place of 15, so the timeout case ends soon.
        var difficulty = Query(_server.baseUrl, timeout: silent ? 0.3 : 15);

        Assert.Equal((3, 1.5f, 0.5f), Stored());
        Assert.Equal((3, 1.5f, 0.5f), Read(difficulty));
        // The message is expected for factors that are zero, negative or missing, and must be
        // absent for the other refusals. "HP 0" logs it, for example, while 4.01, above the upper
        // bound, does not.
        Assert.Equal(notValid, _game.Logged(LogType.Error, analyticDifficulty.NotValidMessage));
        // One target means one request: an unusable reply is not asked for again.
        Assert.Single(_server.targets);
    }

    [Fact]
    public void An_unusable_first_reply_still_stores_the_defaults()
    {
        // The same kind of bad record as above, but with an empty store: here the defaults are
        // written, where a stored record would have been kept.
        _server.body = """{"Version":4,"Difficulty":1.2,"HP":0}""";
        Query(_server.baseUrl);
        Assert.Equal((-1, 1f, 1f), Stored());
        Assert.True(_game.Logged(LogType.Error, analyticDifficulty.NotValidMessage));
    }

    [Fact]
    public void A_stored_version_holds_until_a_different_one_arrives_in_a_later_run()
    {
        _server.body = """{"Version":3,"Difficulty":1.25,"HP":0.75,"Note":"other members are ignored"}""";
        var first = Query(_server.baseUrl);
        Assert.Equal((3, 1.25f, 0.75f), Stored());
        Assert.Equal((3, 1.25f, 0.75f), Read(first));

        // The same version with other factors, next run: the first record stays.
        _game.Restart();
        // Both factors are within the range, so the unchanged version 3 is the sole reason for
        // keeping 1.25 and 0.75.
        _server.body = """{"Version":3,"Difficulty":2,"HP":2}""";
        Query(_server.baseUrl);
        Assert.Equal((3, 1.25f, 0.75f), Stored());
        Assert.True(_game.LoggedContaining("version 3 already in force"));

        // A negative version is just another version.
        _game.Restart();
        // Versions are compared for difference, not order, so -2 replaces 3 although it is lower.
        _server.body = """{"Version":-2,"Difficulty":0.5,"HP":1.5}""";
        Query(_server.baseUrl);
        Assert.Equal((-2, 0.5f, 1.5f), Stored());
    }

    [Fact]
    public void The_local_service_sees_the_exact_query_and_its_record_is_stored()
    {
        var config = Path.Combine(_game.dataDir, "difficulty.json");
        // The service picks the record by the "var" value in the query: 50 to 99 gets version 11,
        // and lower values get version 10.
        File.WriteAllText(config, $$"""
            {
              "games": ["{{Application.identifier}}"],
              "record": { "Version": 10, "Difficulty": 1.1, "HP": 0.9 },
              "variants": [ { "from": 50, "to": 99, "record": { "Version": 11, "Difficulty": 1.3, "HP": 0.7 } } ]
            }
            """);
        using var service = new DifficultyServiceProcess(config);

        var difficulty = Query(service.baseUrl);

        Assert.InRange(difficulty.queryVar, 0, 99);
        var query = $"?game={Application.identifier}&os=android&var={difficulty.queryVar}";
        // The service is a separate process and its output can arrive after the reply, so the test
        // waits for the line before comparing the list.
        service.WaitForLine(l => l.StartsWith("query ", StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        Assert.Equal(["query " + query], service.lines.Where(l => l.StartsWith("query ", StringComparison.Ordinal)));
        // The expected record follows the number that was sent: 73 would give 11, 1.3, 0.7, and 12
        // would give 10, 1.1, 0.9.
        Assert.Equal(difficulty.queryVar >= 50 ? (11, 1.3f, 0.7f) : (10, 1.1f, 0.9f), Stored());
    }

    [Fact]
    public void Factors_at_the_ends_of_the_range_are_stored_and_stored_ones_beyond_it_read_as_one()
    {
        // The range includes its ends: 4 and 0.25 are stored, whereas 4.01 and 0.2 are refused in
        // the cases above.
        _server.body = """{"Version":5,"Difficulty":4,"HP":0.25}""";
        var difficulty = Query(_server.baseUrl);
        Assert.Equal((5, 4f, 0.25f), Stored());

        // A value stored by an older build that accepted anything, read at the next start.
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, 1e30f);
        // One factor now lies above 4 and the other below 0.25. Each is read as 1 on its own
        // account, while the version still reads 5.
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, 0.1f);
        _game.Restart();
        var reader = new GameObject("GlobalController").AddComponent<analyticDifficulty>();
        Assert.Equal((5, 1f, 1f), Read(reader));
    }

    /// <summary>
    /// The cases cover a file address, a bare path and a scheme other than http or https.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("/etc/hostname")]
    [InlineData("ftp://promo.example")]
    public void An_address_that_is_not_http_is_refused_and_nothing_is_asked(string address)
    {
        // A record is seeded so that a refused address can be seen to leave it alone, neither
        // cleared nor reset to the defaults.
        PlayerPrefs.SetInt(PlayerPrefsKeys.VersionDiff, 3);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffSpeed, 1.5f);
        PlayerPrefs.SetFloat(PlayerPrefsKeys.analyticDiffHp, 0.5f);

        Query(address);

        Assert.Equal((3, 1.5f, 0.5f), Stored());
        Assert.Empty(_server.targets);
        Assert.True(_game.LoggedContaining($"Settings: 'difficultyBase' must be an http or https address, not '{address}'"));
        // After the refusal the routine reports the same "off" message as for an empty address, so
        // a rejected setting is treated as unset.
        Assert.True(_game.Logged("analyticDifficulty: no service configured (difficultyBase); off"));
    }
}
