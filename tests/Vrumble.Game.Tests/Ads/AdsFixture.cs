using System.Globalization;
using Tobrin.Ads;
using Vrumble.Engine;
using Vrumble.Engine.Backends.Headless;
using Net = Tobrin.Ads.Ads;

namespace Vrumble.Game.Tests.Ads;

/// <summary>
/// A headless run with its own data folder and an ad configuration written by the test: first run
/// 10 minutes of quiet, double spacing up to one hour, 60 s spacing. The wall clock starts on a whole
/// minute and moves with the host's real time, so the first-run stage changes as frames run.
/// </summary>
sealed class AdsFixture : IDisposable
{
    public const float DelayAdsFirst = 600, DelayOneDay = 3600, Spacing = 60;
    public static readonly DateTime RunStart = new(2024, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    public readonly string dataDir;
    public readonly string assetsDir;
    public HeadlessHost host = null!;
    public readonly List<string> calls = new();
    public readonly List<(LogType type, string text)> log = new();
    /// <summary>Exceptions the run logged; any the test did not expect fail it at dispose.</summary>
    public readonly LoggedExceptions exceptions = new();
    public readonly Dictionary<Net, FakeWrapper> fakes = new();
    public Func<Net, ConfigAds, IAdsWrapper?>? builder;

    public AdsFixture(string? config = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "vrumble-ads-" + Guid.NewGuid().ToString("N"));
        dataDir = Path.Combine(root, "data");
        assetsDir = Path.Combine(root, "assets");
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(Path.Combine(assetsDir, "Resources"));
        File.WriteAllText(Path.Combine(assetsDir, "Resources", "Ads.json"), config ?? Config());
        Boot();
    }

    public static string Config(string order = "[1, 2]", float spacing = Spacing) => $$"""
        { "_delayBetweenInterestitial": {{spacing.ToString(CultureInfo.InvariantCulture)}},
          "delayAdsFirst": {{DelayAdsFirst}}, "delayOneDay": {{DelayOneDay}},
          "_defaultOrderAds": {{order}} }
        """;

    /// <summary>Fakes for these networks, in the order they are asked to log their calls.</summary>
    public AdsFixture With(params Net[] names)
    {
        foreach (var n in names) fakes[n] = new FakeWrapper(n, calls);
        builder = (n, _) => fakes.TryGetValue(n, out var f) ? f : null;
        return this;
    }

    public FakeWrapper this[Net name] => fakes[name];

    /// <summary>Stores the first-run moment <paramref name="minutesBefore"/> minutes before the run starts.</summary>
    public AdsFixture FirstRun(int minutesBefore)
    {
        PlayerPrefs.SetString("firstRunData", RunStart.AddMinutes(-minutesBefore).ToString("dd-MM-yyyy HH:mm", CultureInfo.InvariantCulture));
        return this;
    }

    public AdsFixture Init()
    {
        if (builder is not null)
        {
            // Networks without a fake get what the game itself builds for them.
            var game = AdsController.buildWrapper;
            var fake = builder;
            AdsController.buildWrapper = (n, c) => fake(n, c) ?? game(n, c);
        }
        AdsController.Init();
        return this;
    }

    /// <summary>Lets <paramref name="seconds"/> of real time pass (half-second frames, so sums stay exact).</summary>
    public void Wait(double seconds) => host.StepSeconds(seconds);

    /// <summary>Ends this run (stored settings written), keeping the data folder, and starts the next one.</summary>
    public void Restart()
    {
        host.Dispose();
        calls.Clear();
        fakes.Clear();
        builder = null;
        Boot();
    }

    void Boot()
    {
        EngineLoop.ResetAll();
        Debug.logToStandardError = false;
        Debug.messageLogged += (t, s) => { lock (log) log.Add((t, s)); };
        exceptions.Attach();
        // The host's clock gives the dates: the run starts at RunStart and follows the manual clock.
        host = new HeadlessHost(new HostOptions { dataDir = dataDir, assetsDir = assetsDir, startDate = RunStart });
        host.frameSeconds = 0.5;
        host.Start();
    }

    public void Dispose()
    {
        host.Dispose();
        EngineLoop.ResetAll();
        try { Directory.Delete(Path.GetDirectoryName(dataDir)!, true); } catch (IOException) { }
        exceptions.Check();
    }
}

/// <summary>A network that serves what the test says is loaded and logs every question the front asks.</summary>
sealed class FakeWrapper(Net name, List<string> calls) : AdsWrapperBase
{
    public bool interst, banner, reward;
    public bool? iniArg;
    public int hides;

    public override Net Name => name;
    public override void Ini(bool PAAgree) => iniArg = PAAgree;
    public override bool IsIni => iniArg.HasValue;
    public override bool IsBannerExist(BannerPos pos) => banner;
    public override bool IsInterstExist => interst;
    public override bool IsRewardedExist => reward;
    public override bool IsBannerShow => false;
    public override bool IsWaitBanner(BannerPos bannerPos) => false;
    public override bool IsWaitInterst => false;
    public override bool IsWaitRewarded => false;

    public override bool ShowInterst() { calls.Add(name + ".ShowInterst"); return interst; }
    public override bool ShowBanner(BannerPos bannerpos) { calls.Add(name + ".ShowBanner." + bannerpos); return banner; }
    public override void HideBanner() { hides++; calls.Add(name + ".HideBanner"); }
    public override bool ShowReward() { calls.Add(name + ".ShowReward"); return reward; }
    public override void RequestInterst() => calls.Add(name + ".RequestInterst");
    public override void RequestBanner(BannerPos pos) => calls.Add(name + ".RequestBanner");
    public override void RequestRewarded() => calls.Add(name + ".RequestRewarded");

    // The network's callbacks, as a connected wrapper would raise them.
    public void InterstShown() => RaiseOnInterstShow();
    public void InterstClosed() => RaiseOnInterstClose();
    public void InterstFailShow() => RaiseOnInterstFailShow();
    public void RewardShown() => RaiseOnRewardShow();
    public void RewardFailShow() => RaiseOnFailShowReward();
    public void RewardLoaded() => RaiseOnRewardedLoaded();
    public void Rewarded() => RaiseOnRewarded();
    public void RewardClosed() => RaiseOnRewardClose();
    public void BeforeInterst() => RaiseBeforeShowInterst();
    public void BeforeReward() => RaiseBeforeShowReward();
    public void Loaded() => RaiseOnLoadedInterst();
}
