/*
 * Runs the game's own ads, the OurAds entry in AdsController.adsOrder, inside a headless
 * GameFixture and checks what a player would see. The interstitial tests ask OurAds for the window
 * or let the race bring it, step the host, and then find the window by object name, since each
 * showing makes it appear in the scene under the same one. The banner tests read picture, link and
 * rectangle straight from BannerController. Catalogue pictures and links are static fields of
 * MoreGamesController, so a test sets them before it looks at the result.
 */
using System.Buffers.Binary;
using System.Numerics;
using Tobrin.Ads;
using Vrumble.Engine;
using Vrumble.Game.Tests.Race;
using Vrumble.Game.Tests.Timer;

namespace Vrumble.Game.Tests.Ads;

[Collection("Game")]
public sealed class HouseAdsTests
{
    private const string Window = "OurInterstitial";
    private const string Close = Window + "/Image/CloseButton";

    private static GameObject CloseButton() => GameObject.Find(Window)!.GetComponent<InterstitialBannerController>()!.closeBtn!;

    /// <summary>
    /// Turns the object's path into a screen point and clicks there, so the press goes through
    /// normal UI hit testing. A missing or unplaced object fails with its path; the closing step
    /// gives the game one frame to react.
    /// </summary>
    private static void Click(GameFixture fx, string path)
    {
        Assert.True(UiQuery.TryGetScreenPoint(GameObject.Find(path), out var at), "nothing to click at " + path);
        fx.host.Click(at);
        fx.host.Step();
    }

    /// <summary>A picture's header: enough for the headless host, which reads sizes only.</summary>
    private static Texture2D Picture(int w, int h)
    {
        // 33 bytes are the 8-byte PNG signature plus a whole IHDR chunk: length 4, type 4, data
        // 13, checksum 4. Width sits at offset 16 and height at 20, both big-endian; the remaining
        // bytes stay zero.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return Texture2D.FromImageBytes(png)!;
    }

    /// <summary>
    /// Single also asserts that the order holds exactly one OurAds; none or two would throw here.
    /// </summary>
    private static OurAds House() => AdsController.adsOrder.OfType<OurAds>().Single();

    /// <summary>
    /// A speed of 0.7 tells restoring the old value from simply setting 1, and starting with the
    /// sound off shows that closing does not switch it on.
    /// </summary>
    [Theory]
    [InlineData(0.7f, true), InlineData(1f, false)]
    public void The_interstitial_stops_the_game_shows_its_close_button_after_the_wait_and_gives_back_the_speed_it_found(float speed, bool soundOn)
    {
        using var fx = new GameFixture();
        fx.StartGame();
        var sound = MusicSoundController.current!;
        if (soundOn) sound.SoundOn(); else sound.SoundOff();
        Time.timeScale = speed;
        int closes = 0;
        AdsController.OnCloseInterstitial += () => closes++;

        Assert.True(House().ShowInterst());
        fx.host.Step();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, sound._soundMode);
        Assert.False(CloseButton().activeSelf);
        // 4.9 and then 0.2 seconds bracket a wait of about five. The time scale is 0 throughout,
        // so the wait cannot depend on scaled game time.
        fx.host.StepSeconds(4.9);
        Assert.False(CloseButton().activeSelf);
        fx.host.StepSeconds(0.2);
        Assert.True(CloseButton().activeSelf);
        Assert.True(fx.Logged("waitPLay"));

        Click(fx, Close);
        fx.host.Step();
        Assert.Null(GameObject.Find(Window));
        Assert.Equal(speed, Time.timeScale);
        Assert.Equal(soundOn ? 1 : 0, sound._soundMode);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_tap_on_the_picture_shows_the_close_button_at_once_and_opens_the_link()
    {
        using var fx = new GameFixture();
        fx.StartGame();
        House().ShowInterst();
        fx.host.Step();
        // Only one frame has passed since the show, so the close button can be active only because
        // of the tap, not because the wait ran out.
        Click(fx, Window + "/Image");
        Assert.True(CloseButton().activeSelf);
        Assert.Equal([GameSettings.Get("storeLink")], fx.host.links.opened);
    }

    [Fact]
    public void A_catalogue_interstitial_needs_its_link_and_a_refused_link_opens_nothing()
    {
        using var fx = new GameFixture();
        fx.StartGame();
        MoreGamesController.ourInterstitial = Sprite.Create(Picture(800, 450));
        // A picture with an empty link is not used: the window falls back to the built-in
        // HouseInterstitial.
        MoreGamesController.ourinterstitialUrl = "";
        House().ShowInterst();
        fx.host.Step();
        Assert.Equal("HouseInterstitial", GameObject.Find(Window)!.GetComponent<InterstitialBannerController>()!.texture!.name);
        // Closed directly, without waiting for its button, so that the next Find cannot return
        // this window.
        GameObject.Find(Window)!.GetComponent<InterstitialBannerController>()!.Destroy();
        fx.host.Step();

        // A non-empty link is enough for the catalogue picture to be shown, but whether it may be
        // opened is decided on the click: this file link leaves the opened list empty.
        MoreGamesController.ourinterstitialUrl = "file:///etc/passwd";
        House().ShowInterst();
        fx.host.Step();
        var window = GameObject.Find(Window)!.GetComponent<InterstitialBannerController>()!;
        Assert.Same(MoreGamesController.ourInterstitial, window.texture);
        window.click();
        Assert.Empty(fx.host.links.opened);
    }

    [Fact]
    public void An_interstitial_that_comes_with_the_pause_leaves_the_race_paused_and_resume_gives_back_its_speed()
    {
        using var fx = new GameFixture();
        // Only the house ads, and no pacing beyond a second: the race start and the pause both get one.
        PlayerPrefs.SetString("OrderAds", """{"list":["Our"]}""");
        GameSettings.Set(ConfigAds.OverrideSetting, "delayAdsFirst=0; delayOneDay=0; spacing=1");
        // The track's 1.25 differs from the normal 1, so the last assertion can tell the race's
        // own speed from a plain reset.
        var race = TimerRun.Open(fx, f => RaceRun.Sql(f, "UPDATE Tracks SET TimeScale=1.25 WHERE PK=1"));
        fx.host.Step(5);
        // The race start may bring an interstitial of its own. If it does, it has to be waited out
        // and closed first, or it would lie over the pause button.
        if (GameObject.Find(Window) is not null)
        {
            fx.host.StepSeconds(5.1);
            Click(fx, Close);
        }
        TimerRun.UntilReleased(fx, race);
        // Lets the one-second spacing pass, so that the pause is allowed its interstitial.
        fx.host.StepSeconds(1.1);
        Assert.Equal(1.25f, Time.timeScale);

        Click(fx, "GameSceneCanvas/PauseButton");
        Assert.NotNull(GameObject.Find(Window));
        fx.host.StepSeconds(5.1);
        Click(fx, Close);
        fx.host.Step(3);
        Assert.Null(GameObject.Find(Window));
        // Closing the ad must not bring back 1.25 while the pause window is open; that is left to
        // the resume button below.
        Assert.True(race.pauseWindowOpen);
        Assert.Equal(0f, Time.timeScale);

        Click(fx, "PauseCanvas/PausePanel/PauseButtons/ResumeButton");
        Assert.Equal(1.25f, Time.timeScale);
    }

    [Fact]
    public void Keys_under_the_interstitial_reach_nothing_and_escape_closes_it_once_it_may_be_closed()
    {
        using var fx = new GameFixture();
        var race = TimerRun.Open(fx);
        TimerRun.UntilReleased(fx, race);
        House().ShowInterst();
        fx.host.Step(2);

        // Too early to close: the key must neither remove the window nor reach the race beneath,
        // where it could open the pause.
        fx.host.Tap(KeyCode.Escape);
        fx.host.Step(2);
        Assert.NotNull(GameObject.Find(Window));
        Assert.False(race.pauseWindowOpen);

        fx.host.StepSeconds(5.1);
        // The same key now closes the window, and that press must not open the pause as well.
        fx.host.Tap(KeyCode.Escape);
        fx.host.Step(2);
        Assert.Null(GameObject.Find(Window));
        Assert.False(race.pauseWindowOpen);
    }

    [Theory]
    [InlineData("Russian", "HouseBannerRU"), InlineData("Ukrainian", "HouseBannerRU"), InlineData("English", "HouseBannerEN")]
    public void Without_a_catalogue_banner_the_language_default_is_drawn_and_opens_the_default_link(string language, string picture)
    {
        // The language is set before Restart and StartGame, so the game comes up in it. Russian
        // and Ukrainian share one picture.
        using var fx = new GameFixture { language = language };
        fx.Restart();
        fx.StartGame();
        SceneManager.LoadScene(SceneNames.GarageScene);
        Assert.True(fx.host.StepUntil(() => BannerController.instance is not null, 60));
        fx.host.Step(2);
        var banner = BannerController.instance!;
        Assert.Equal(picture, banner.texture!.name);
        Assert.Equal(GameSettings.Get("storeLink"), banner.url);

        // Two shows in a row: both logged, the banner stays drawn.
        House().ShowBanner(BannerPos.top);
        House().ShowBanner(BannerPos.top);
        Assert.Equal(2, fx.log.Count(l => l.text == "ADS! our show banner"));
        Assert.True(banner.isShow());

        var link = "https://games.vrumble.test/banner";
        // No frame is stepped between these assignments and the assertions, so the existing banner
        // has to look up its link and picture when they are read.
        MoreGamesController.ourBanerUrl = link;
        MoreGamesController.ourBanner = Picture(640, 80);
        Assert.Equal(link, banner.url);
        Assert.Same(MoreGamesController.ourBanner, banner.texture);
    }

    /// <summary>
    /// For a 640x100 picture in a 600x100 place: keeping the height gives 100 * 640 / 100 = 640
    /// wide, 40 too much, so the left edge moves by -20. Keeping the width gives 600 * 100 / 640 =
    /// 93.75 high with no shift.
    /// </summary>
    [Theory]
    [InlineData(false, -20f, 640f, 100f)]
    [InlineData(true, 0f, 600f, 93.75f)]
    public void The_banner_keeps_the_places_height_centred_or_its_width(bool dependOnWidth, float dx, float width, float height)
    {
        using var fx = new GameFixture();
        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        var place = new GameObject("Place", canvas.transform, ui: true);
        var rect = (RectTransform)place.transform;
        rect.sizeDelta = new Vector2(600, 100);
        rect.anchoredPosition = new Vector2(-200, 300);
        var banner = place.AddComponent<BannerController>();
        banner.dependOnWidth = dependOnWidth;
        fx.host.Step();

        banner.texture = Picture(640, 100);
        banner.RefreshRect();
        // Left edge of the place: centre 960, moved by -200, less half of its 600 width, which is
        // 460. The expected y is 0 in both cases, although the place is anchored at 300.
        float x = 960 - 200 - 300;
        Assert.Equal(new Rect(x + dx, 0, width, height), banner.rect);
    }
}
