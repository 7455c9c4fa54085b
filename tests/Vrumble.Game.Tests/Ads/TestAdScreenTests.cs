using Tobrin.Ads;
using Vrumble.Engine;
using Vrumble.Game.Tests.Result;

namespace Vrumble.Game.Tests.Ads;

/// <summary>The test networks' ads in the real game: the shipped configuration, paced for a demo.</summary>
[Collection("Game")]
public class TestAdScreenTests
{
    const string Demo = "delayAdsFirst=0; delayOneDay=0; spacing=1";

    static TestAdStage Stage => TestAdStage.Instance();

    [Fact]
    public void An_interstitial_over_the_main_menu_closes_on_Escape_without_the_menu_hearing_it()
    {
        using var fx = new GameFixture();
        GameSettings.Set(ConfigAds.OverrideSetting, Demo);
        fx.StartGame();
        fx.SettleFirstMenu();
        // The start-up steps have loaded the AdMob interstitial by now.
        Assert.True(fx.host.StepUntil(() => AdsController.adsOrder[0] is { IsInterstExist: true }, 600));

        SceneManager.LoadScene(SceneNames.MainMenuScene);
        Assert.True(fx.host.StepUntil(() => Stage.isFullScreenOpen, 30));
        Assert.True(fx.Logged("ADS! test ad shown: AdMob interstitial"));
        Assert.True(UiQuery.IsShown(GameObject.Find(TestAdStage.ObjectName + "/TestAd/Panel/Tag/Label")));

        fx.host.Tap(KeyCode.Escape);
        fx.host.Step(10);
        Assert.False(Stage.isFullScreenOpen);
        Assert.Equal(SceneNames.MainMenuScene, SceneManager.GetActiveScene().name);
        Assert.NotNull(MainMenuController.current);
        // The main menu has no room for a banner, so none shows after the ad.
        Assert.Empty(Stage.visibleBanners);
    }

    [Fact]
    public void The_race_stands_still_under_its_start_interstitial_and_no_ad_covers_the_running_race()
    {
        using var fx = new GameFixture();
        GameSettings.Set(ConfigAds.OverrideSetting, Demo);
        var race = ResultRun.Open(fx, prepare: f =>
            Assert.True(f.host.StepUntil(() => AdsController.adsOrder[0] is { IsInterstExist: true }, 600)));
        Assert.True(Stage.isFullScreenOpen);

        fx.host.StepSeconds(30);
        Assert.True(race.startPause, "the race was released under the ad");

        fx.host.Tap(KeyCode.Escape);
        Assert.True(fx.host.StepUntil(() => !race.startPause, 20 * 60));
        fx.host.StepSeconds(20);
        Assert.False(Stage.isFullScreenOpen);
        // The race shows the banner when it is released, but the road has no room for one.
        Assert.Empty(Stage.visibleBanners);
    }

    [Fact]
    public void The_garage_shows_its_banner_at_the_bottom_once_its_interstitial_is_closed()
    {
        using var fx = new GameFixture();
        GameSettings.Set(ConfigAds.OverrideSetting, Demo);
        fx.StartGame();
        fx.SettleFirstMenu();
        Assert.True(fx.host.StepUntil(() => AdsController.adsOrder[0] is { IsInterstExist: true }, 600));

        SceneManager.LoadScene(SceneNames.GarageScene);
        Assert.True(fx.host.StepUntil(() => Stage.isFullScreenOpen, 30));
        fx.host.StepSeconds(3); // the bottom banner loads meanwhile
        fx.host.Tap(KeyCode.Escape);
        fx.host.Step(5);

        Assert.Equal([BannerPos.bottom], Stage.visibleBanners.Select(b => b.pos));
        Assert.True(fx.Logged("ADS! test banner shown: AdMob bottom"));
        // Leaving the garage takes the banner away.
        SceneManager.LoadScene(SceneNames.MainMenuScene);
        fx.host.Step(5);
        Assert.Empty(Stage.visibleBanners);
    }

    // The pause asks for an interstitial and then stops the game itself: the ad must neither restart the
    // clock under the pause window when it closes nor leave the game stopped after the resume.
    [Fact]
    public void An_interstitial_over_the_pause_leaves_the_race_paused_and_the_resume_runs_it_again()
    {
        using var fx = new GameFixture();
        GameSettings.Set(ConfigAds.OverrideSetting, Demo);
        var race = ResultRun.Open(fx, prepare: f =>
            Assert.True(f.host.StepUntil(() => AdsController.adsOrder[0] is { IsInterstExist: true }, 600)));
        fx.host.Tap(KeyCode.Escape); // the start interstitial
        Assert.True(fx.host.StepUntil(() => !race.startPause, 20 * 60));
        // The next interstitial loads after the close.
        Assert.True(fx.host.StepUntil(() => AdsController.adsOrder[0] is { IsInterstExist: true }, 600));
        float scale = Time.timeScale;

        race.Pause();
        fx.host.Step(2);
        Assert.True(Stage.isFullScreenOpen);
        Assert.Equal(0, Time.timeScale);
        fx.host.Tap(KeyCode.Escape);
        fx.host.Step(5);
        Assert.False(Stage.isFullScreenOpen);
        double held = Time.timeAsDouble;
        fx.host.StepSeconds(3);
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(held, Time.timeAsDouble, 6);

        race.Resume();
        fx.host.StepSeconds(1);
        Assert.Equal(scale, Time.timeScale);
        Assert.True(Time.timeAsDouble > held);
    }
}
