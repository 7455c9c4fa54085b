/*
 * Checks how the ad front starts when Ads.json is missing or damaged, and how one text setting
 * overrides parts of a good configuration. Each test lets AdsFixture write the file and boot a
 * headless run, changes the file or the setting, and only then calls Init. Results are read from
 * AdsController's static state and from the log the fixture collects.
 */
using Tobrin.Ads;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Ads;

[Collection("Game")]
public class AdsConfigTests
{
    // A configuration that cannot be used gives the defaults (no network is built) and one line; the
    // game goes on without ads.
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"_defaultOrderAds\": [1, 2")]
    [InlineData("{ \"_defaultOrderAds\": [1], \"_testAdMob\": { \"fillRate\": \"high\" } }")]
    [InlineData("{ \"_defaultOrderAds\": \"AdMob\" }")]
    public void An_unusable_configuration_gives_the_defaults_and_one_line(string? text)
    {
        using var f = new AdsFixture(text ?? "{}");
        var path = Path.Combine(f.assetsDir, "Resources", "Ads.json");
        // The fixture has already written the file, so a missing one is made by deleting it before
        // Init.
        if (text is null) File.Delete(path);
        f.Init();
        f.Wait(10);

        Assert.Single(f.log, l => l.text.StartsWith("ADS! config"));
        // Assert.All also passes on an empty list, so the order may be empty or hold only empty
        // slots.
        Assert.All(AdsController.adsOrder, Assert.Null);
        Assert.Equal(60, AdsController.config!.DelayBetweenInterestitial);
        Assert.False(AdsController.ShowInterst());
    }

    [Fact]
    public void The_ads_setting_overrides_pacing_and_the_test_networks_and_skips_what_it_cannot_read()
    {
        using var f = new AdsFixture(GoogleAdsTests.Config());
        GameSettings.Set(ConfigAds.OverrideSetting, "spacing=7; admob.fillRate=0 ;bogus=1;admob.failPattern=xq;unity.loadDelay=-1;delayOneDay");
        f.Init();
        var config = AdsController.config!;

        Assert.Equal(7, config.DelayBetweenInterestitial);
        Assert.Equal(0, config.TestAdMob.fillRate);
        Assert.Equal("", config.TestAdMob.failPattern);
        Assert.Equal(-1, config.TestUnityAds.loadDelay);
        // Each warning quotes the refused entry, so the piece after the first apostrophe is the
        // entry itself.
        Assert.Equal(["bogus=1", "admob.failPattern=xq", "delayOneDay"],
            f.log.Where(l => l.type == LogType.Warning && l.text.StartsWith("ADS! setting"))
                .Select(l => l.text.Split('\'')[1]));
        // With nothing filling, the queue still ends and no ad ever shows.
        f.Wait(20);
        Assert.False(AdsController.ShowInterst());
        Assert.Contains(f.log, l => l.text == "ADS! step reqAdmobReward");
    }
}
