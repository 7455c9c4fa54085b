/*
 * Drives MoreGamesController against a local service process and checks what it publishes, what it
 * caches and what it sends on the following run. The fixture's service is shared by the class, and
 * each test writes the reply mode to its configuration before starting the controller. Time moves
 * by stepping the game host, so a test steps until requestFinished is set. Restarting the game
 * stands for a new run: stored links and picture files carry over, which lets tests tell cached
 * content from a fresh reply.
 */
using Tobrin.Ads;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.CrossPromo;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because the settings,
/// preferences and controller state are static.
/// </summary>
[Collection("Game")]
public sealed class CatalogueTests : IClassFixture<CatalogueServiceFixture>, IDisposable
{
    private const string ButtonLink = "https://games.vrumble.test/more?from=vrumble&slot=button";
    private const string BannerLink = "https://games.vrumble.test/banner?from=vrumble&slot=top";
    private const string InterstitialLink = "https://games.vrumble.test/full?from=vrumble&slot=interstitial";
    private static readonly string[] Keys = [MoreGameSave.keyMoreGame, MoreGameSave.keyBanner, MoreGameSave.keyInterstitial];

    private readonly CatalogueServiceFixture _service;
    /// <summary>
    /// xUnit builds a new test class instance for each test, so game state starts fresh while the
    /// injected service lives on. Its request list therefore keeps growing across tests.
    /// </summary>
    private readonly GameFixture _game = new();

    public CatalogueTests(CatalogueServiceFixture service) => _service = service;

    public void Dispose() => _game.Dispose();

    /// <summary>Starts the catalogue as the game does and steps the manual clock until its request routine has ended.</summary>
    private MoreGamesController Run(string mode, double timeout = 15, int frequency = 2)
    {
        // The reply mode, service address and reachability are set before Init, so the
        // controller's first request already meets them.
        _service.Configure(mode, frequency);
        GameSettings.Set(ServiceAddress.CatalogueSetting, _service.service.baseUrl);
        Reachability.overrideValue = NetworkReachability.ReachableViaLocalAreaNetwork;
        AdsController.Init();
        MoreGamesController.Init();
        var catalogue = GameObject.Find(MoreGamesController.ObjectName)!.GetComponent<MoreGamesController>()!;
        catalogue.replyTimeout = timeout;
        // If the step limit runs out first, the failure message carries the whole game log to show
        // where the routine stopped.
        Assert.True(_game.host.StepUntil(() => catalogue.requestFinished, 2400), "the catalogue never finished: " + string.Join(" | ", _game.log.Select(l => l.text)));
        _game.host.Step(2);
        return catalogue;
    }

    /// <summary>
    /// Each key serves both as a preference name and as a file name in the data directory. Null
    /// marks an absent link or file, so "not stored" stays distinct from "stored but empty".
    /// </summary>
    private Dictionary<string, (string? link, byte[]? file)> Cache() => Keys.ToDictionary(k => k, k => (
        PlayerPrefs.HasKey(k) ? PlayerPrefs.GetString(k) : null,
        File.Exists(Path.Combine(_game.dataDir, k)) ? File.ReadAllBytes(Path.Combine(_game.dataDir, k)) : null));

    /// <summary>
    /// Plain Log entries are left out, so the counts in the tests cover warnings and errors with
    /// these two prefixes.
    /// </summary>
    private string[] CatalogueLines() =>
        _game.log.Where(l => l.type != LogType.Log && (l.text.StartsWith("MoreGamesController", StringComparison.Ordinal)
            || l.text.StartsWith("Error on load MoreGame", StringComparison.Ordinal))).Select(l => l.text).ToArray();

    [Fact]
    public void A_full_reply_is_published_cached_and_reported_back_on_the_next_run()
    {
        var first = Run("normal");
        // With nothing cached yet, the three fields that report held links are sent empty.
        Assert.EndsWith("&os=android&type=multiple&lang=eng&smallBanner=&Interstitial=&image=&adsPriority=1", first.requestedUrl);
        Assert.True(MoreGamesController.IsLoaded);
        Assert.Equal((ButtonLink, BannerLink, InterstitialLink), (MoreGamesController.URL, MoreGamesController.ourBanerUrl, MoreGamesController.ourinterstitialUrl));
        Assert.Equal((256, 640, 800), (MoreGamesController.Sprite!.texture.width, MoreGamesController.ourBanner!.width, MoreGamesController.ourInterstitial!.texture.width));
        // The default frequency of 2 is taken as minutes: 2 × 60 = 120 seconds.
        Assert.Equal(120f, AdsController.config!.DelayBetweenInterestitial);
        Assert.Equal("""{"list":["Our","AdMob"]}""", PlayerPrefs.GetString("OrderAds"));
        var cached = Cache();
        Assert.All(cached.Values, c => Assert.NotNull(c.file));
        Assert.Equal(BannerLink, cached[MoreGameSave.keyBanner].link);
        Assert.Empty(CatalogueLines());

        // Next run: the cache is shown before the service answers, and the service hears what it holds.
        _game.Restart();
        // This run's reply brings no catalogue, so whatever is on show afterwards must come from
        // the cache.
        _service.Configure("no");
        GameSettings.Set(ServiceAddress.CatalogueSetting, _service.service.baseUrl);
        Reachability.overrideValue = NetworkReachability.ReachableViaLocalAreaNetwork;
        MoreGamesController.Init();
        _game.host.StepSeconds(5.2);
        Assert.Equal(BannerLink, MoreGamesController.ourBanerUrl);
        Assert.NotNull(MoreGamesController.ourBanner);
        // IsLoaded stands for a fresh reply, so it stays false although cached pictures are
        // already published.
        Assert.False(MoreGamesController.IsLoaded);
        var second = GameObject.Find(MoreGamesController.ObjectName)!.GetComponent<MoreGamesController>()!;
        Assert.True(_game.host.StepUntil(() => second.requestFinished, 600));
        // The ampersand inside each stored link is sent as "%26amp;". Left bare, it would end the
        // parameter early and turn "slot" into a separate one.
        Assert.EndsWith("&smallBanner=https://games.vrumble.test/banner?from=vrumble%26amp;slot=top"
            + "&Interstitial=https://games.vrumble.test/full?from=vrumble%26amp;slot=interstitial"
            + "&image=https://games.vrumble.test/more?from=vrumble%26amp;slot=button&adsPriority=1", second.requestedUrl);
        // The last line recorded by the service shows that the escaping survives the actual send,
        // not just the controller's own copy of the address.
        Assert.Contains("%26amp;", _service.requests[^1]);
        Assert.False(MoreGamesController.IsLoaded);
    }

    /// <summary>
    /// The unit changes at 60: 59 gives 59 × 60 = 3540 seconds, but 60 gives 60 seconds, so a
    /// larger number can mean a shorter delay.
    /// </summary>
    [Theory]
    [InlineData(5, 300f), InlineData(59, 3540f), InlineData(60, 60f)]
    public void The_interstitial_frequency_is_minutes_up_to_59_and_seconds_after(int sent, float seconds)
    {
        Run("normal", frequency: sent);
        Assert.Equal(seconds, AdsController.config!.DelayBetweenInterestitial);
    }

    [Theory]
    [InlineData("Ukrainian", "ru"), InlineData("Belarusian", "ru"), InlineData("Russian", "ru"), InlineData("German", "eng"), InlineData("English", "eng")]
    public void The_catalogue_is_asked_in_russian_for_the_three_languages(string system, string lang) =>
        Assert.Equal(lang, MoreGamesController.Language(system));

    /// <summary>Replies that must leave the previous catalogue and cache as they were, each with one line in the log.</summary>
    [Theory]
    [InlineData("no", 0), InlineData("empty", 0), InlineData("error-status", 1), InlineData("doctype-entities", 1), InlineData("billion-laughs", 1)]
    [InlineData("huge-reply", 1), InlineData("huge-picture", 1), InlineData("not-image", 1), InlineData("not-plist", 1)]
    [InlineData("wrong-types", 1), InlineData("redirect-file", 1), InlineData("redirect-scheme", 1), InlineData("drip", 1)]
    public void A_hostile_or_useless_reply_keeps_the_previous_catalogue(string mode, int lines)
    {
        // A good run first fills the cache, giving the bad reply something it could damage.
        Run("normal");
        var before = Cache();
        _game.Restart();
        // Taken after the first run, so the later "asked + 1" counts the request under test alone
        // and would expose a retry.
        int asked = _service.requests.Length;

        // The "drip" case gets a limit of 1.5 in place of 15, so it need not step through the full
        // default time.
        Run(mode, timeout: mode == "drip" ? 1.5 : 15);

        Assert.Equal(asked + 1, _service.requests.Length);
        Assert.False(MoreGamesController.IsLoaded);
        var after = Cache();
        foreach (var key in Keys)
        {
            Assert.Equal(before[key].link, after[key].link);
            Assert.Equal(before[key].file, after[key].file);
        }
        // The cached pictures are still the ones in use.
        Assert.Equal(BannerLink, MoreGamesController.ourBanerUrl);
        Assert.Equal(lines, CatalogueLines().Length);
        // Text expanded from the reply's entities must not be copied into the log, even when the
        // failure itself is reported.
        Assert.DoesNotContain(_game.log, l => l.text.Contains("lollol", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cached_file_that_is_not_a_picture_is_removed_at_start_and_no_longer_reported()
    {
        // The file and its link are planted together because both have to go: a link left behind
        // would still be reported in "image=".
        File.WriteAllText(Path.Combine(_game.dataDir, MoreGameSave.keyMoreGame), "not a picture");
        PlayerPrefs.SetString(MoreGameSave.keyMoreGame, "https://games.vrumble.test/old");
        var catalogue = Run("no");
        Assert.False(File.Exists(Path.Combine(_game.dataDir, MoreGameSave.keyMoreGame)));
        Assert.False(PlayerPrefs.HasKey(MoreGameSave.keyMoreGame));
        Assert.EndsWith("&image=&adsPriority=1", catalogue.requestedUrl);
        Assert.Null(MoreGamesController.Sprite);
    }

    [Fact]
    public void Without_a_network_the_request_waits_and_stores_nothing()
    {
        Run("normal");
        _game.Restart();
        _service.Configure("normal");
        // Nothing from the fixture answers at this address, so once the network returns the
        // request fails instead of loading the "normal" catalogue.
        GameSettings.Set(ServiceAddress.CatalogueSetting, "http://127.0.0.1:9");
        Reachability.overrideValue = NetworkReachability.NotReachable;
        MoreGamesController.Init();
        var catalogue = GameObject.Find(MoreGamesController.ObjectName)!.GetComponent<MoreGamesController>()!;
        // Being offline is not counted as a failed request: after 70 stepped seconds the routine
        // must still be waiting.
        _game.host.StepSeconds(70);
        Assert.False(catalogue.requestFinished);
        Reachability.overrideValue = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(_game.host.StepUntil(() => catalogue.requestFinished, 4000));
        Assert.False(MoreGamesController.IsLoaded);
        Assert.Equal(BannerLink, MoreGamesController.ourBanerUrl);
        // The long wait and the failed request together leave one line, so waiting must not log
        // repeatedly.
        Assert.Single(CatalogueLines());
    }
}
