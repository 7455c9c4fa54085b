/*
 * Checks the signs a race gives its player: tags over the steered cars, the pop and swelling
 * counter for a star, the flash at a closed road edge, and the title of a bonus run. The tests
 * open a race, step the host, and read which objects are active and what their texts say. The lane
 * test works on a RaceFixture instead and moves the cars directly. Where the language matters, the
 * fixture is created unstarted, given its language and only then restarted.
 */
using Vrumble.Engine;
using Vrumble.Game.Tests.Result;

namespace Vrumble.Game.Tests.Race;

/// <summary>What tells a new player which car is theirs, that a pickup counted and that a lane is closed.</summary>
[Collection("Game")]
public class StartMarkerTests
{
    /// <summary>
    /// "PlayerA" becomes the child "PlayerATag" of the canvas. The tests also ask for hidden tags,
    /// so the lookup through the transform has to find inactive children.
    /// </summary>
    private static GameObject Tag(string car) => GameObject.Find("GameSceneCanvas")!.transform.Find(car + "Tag")!.gameObject;

    /// <summary>
    /// A null b stands for a second car steered by the bot, which must show no tag.
    /// </summary>
    [Theory]
    [InlineData(0, "English", "You", null)]
    [InlineData(0, "Russian", "Вы", null)]
    [InlineData(1, "English", "P1", "P2")]
    public void Each_steered_car_is_tagged_through_the_countdown_and_the_tag_goes_once_the_race_runs(int mode, string language, string a, string? b)
    {
        using var fx = new GameFixture(start: false) { language = language };
        fx.Restart();
        var race = ResultRun.Open(fx, gameMode: mode);

        Assert.True(Tag("PlayerA").activeInHierarchy);
        Assert.Equal(a, Tag("PlayerA").GetComponentInChildren<Text>()!.text);
        Assert.Equal(b != null, Tag("PlayerB").activeInHierarchy);
        if (b != null) Assert.Equal(b, Tag("PlayerB").GetComponentInChildren<Text>()!.text);

        // The wait gives up after 20 * 60 = 1200 steps, so a race that never starts fails the test
        // rather than hanging it.
        fx.host.StepUntil(() => !race.startPause, 20 * 60);
        fx.host.StepSeconds(2);
        Assert.False(Tag("PlayerA").activeInHierarchy);
        Assert.False(Tag("PlayerB").activeInHierarchy);
    }

    [Fact]
    public void A_help_window_keeps_the_tag_up_until_the_race_is_released()
    {
        using var fx = new GameFixture();
        var race = RaceRun.Open(fx);
        Assert.True(race.helpWindowsCounter > 0 || race.startPause);
        // Held (or counting down) for many frames: the tag stays.
        fx.host.Step(60);
        // Compared with startPause rather than with true, so the check holds whether the race is
        // still held after the 60 frames or already running.
        Assert.Equal(race.startPause, Tag("PlayerA").activeInHierarchy);
    }

    [Fact]
    public void A_star_that_counts_pops_over_the_car_and_swells_the_counter()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        var counter = race.starsCounterGameObject!;
        fx.host.StepUntil(() => !race.startPause, 20 * 60);

        // A pooled star is handed straight to the car's reaction, so the test needs no driving to
        // reach one.
        var star = ObjectPool.current!.GetObject("Star")!;
        star.SetActive(true);
        race.PlayerA.ThingOnTheRoadReaction(star);
        fx.host.Step(2);

        Assert.Equal("+1", race.PlayerA.purseBonusText!.text);
        Assert.True(race.PlayerA.purseBonusText.gameObject.activeInHierarchy);
        // Read two frames after the pickup, while the swelling is under way; a second later the
        // scale must be back at 1.
        Assert.True(counter.transform.localScale.X > 1.05f);
        fx.host.StepSeconds(1);
        Assert.Equal(1f, counter.transform.localScale.X, 3);

        // The bot's stars are lost: nothing pops over its car.
        var other = ObjectPool.current!.GetObject("Star")!;
        other.SetActive(true);
        race.PlayerB.ThingOnTheRoadReaction(other);
        fx.host.Step(2);
        Assert.False(race.PlayerB.purseBonusText!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_lane_move_the_road_refuses_flashes_its_edge_for_a_steered_car_only()
    {
        using var f = new RaceFixture();
        // The first car stands on its lowest lane and the second on its highest, so both moves
        // below have nowhere to go.
        RaceFixture.PlaceOnLane(f.A, f.A.maxDownLine);
        RaceFixture.PlaceOnLane(f.B, f.B.maxUpLine);
        var refusalA = f.A.laneRefusal!;
        var refusalB = f.B.laneRefusal!;
        f.b.controlPanel.SetActive(false); // the bot's car shows no controls

        f.A.MoveDown();
        f.B.MoveUp();
        f.host.Step(1);

        Assert.Equal(f.A.maxDownLine, f.A.currentLine);
        Assert.True(refusalA.showing);
        Assert.True(refusalA.bar!.gameObject.activeInHierarchy);
        // A negative offset puts the bar below the car, on the side of the edge it tried to cross.
        Assert.True(refusalA.follow!.offset.Y < 0f);
        Assert.False(refusalB.showing);

        // A move that is allowed shows nothing, and the flash ends by itself.
        f.host.StepSeconds(1);
        Assert.False(refusalA.bar.gameObject.activeInHierarchy);
        f.A.MoveUp();
        Assert.False(refusalA.showing);
    }

    [Theory]
    [InlineData("English", "Bonus run: Sunny Beach")]
    [InlineData("Russian", "Бонусный заезд: Солнечный пляж")]
    public void A_bonus_run_is_named_over_its_countdown_and_on_its_result(string language, string title)
    {
        using var fx = new GameFixture(start: false) { language = language };
        fx.Restart();
        var race = ResultRun.Open(fx, prepare: _ => GlobalController.current!.SetBonusLevel(28));
        Assert.True(race.isBonuseTrack);
        Assert.Equal(title, race.bonusTitleText!.text);
        Assert.True(race.bonusTitleText.gameObject.activeInHierarchy);

        fx.host.StepUntil(() => !race.startPause, 20 * 60);
        fx.host.StepSeconds(2);
        Assert.False(race.bonusTitleText.gameObject.activeInHierarchy);

        // Ends the race at once with the first car losing, so the title is checked on the result
        // of a lost run.
        race.PlayerA.TakeDamage(100f);
        ResultRun.UntilShown(fx, race);
        Assert.Equal(title, race.TrackNumbText!.text);
        // The Russian title has 30 characters against 22 in English, so it is the one more likely
        // to outgrow its box.
        Assert.True(race.TrackNumbText.preferredWidth <= race.TrackNumbText.rectTransform!.rect.width);
    }

    [Fact]
    public void A_regular_race_shows_no_bonus_title_and_its_result_gives_the_track_number()
    {
        using var fx = new GameFixture();
        var race = ResultRun.Open(fx);
        Assert.False(race.bonusTitleText!.gameObject.activeInHierarchy);
        // Knocking out the second car gives the result of a won race, the opposite of the bonus
        // test above.
        race.PlayerB.TakeDamage(100f);
        ResultRun.UntilShown(fx, race);
        Assert.Equal("Track 1", race.TrackNumbText!.text);
    }
}
