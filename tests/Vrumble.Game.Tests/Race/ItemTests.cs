/*
 * Checks what road items such as walls, bombs, oil, ice, shields, magnets, stars and aids do to
 * the two cars. Each test builds its own RaceFixture and puts the cars on lanes, then either sets
 * a pooled item on the road and steps the host until contact, or hands a pooled copy straight to
 * ThingOnTheRoadReaction. The outcome is read from hit points, the star counter, animator flags
 * and the _activeEffects icons. Effects run on game time, so the host must be stepped before one
 * can tick or end.
 */
using System.Numerics;
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

/// <summary>
/// The fixture resets engine-wide state and sets the static GameController.openAsMenu, so tests
/// that use it must not run side by side; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Game")]
public class ItemTests
{
    [Fact]
    public void A_wall_met_on_the_road_hurts_knocks_back_leaves_dust_and_is_parked()
    {
        // Disposing the fixture also checks the exceptions logged during the run, so a test can
        // still fail here after its own asserts have passed.
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 1);
        var wall = f.Place("Wall", f.A);

        Assert.True(f.host.StepUntil(() => f.A.currentCarHP < 1f, 30));
        Assert.Equal(1f - RaceTemplates.WallDamage, f.A.currentCarHP, 4);
        // Cars rest at X -4 and a knock-back moves them left by the wall's gap; the 0.2 leaves
        // room for the glide back, which may already have begun.
        Assert.True(f.A.transform.position.X < -4f - RaceTemplates.WallGap + 0.2f);
        Assert.True(wall.GetComponent<Wall>()!.isConsumed);
        // Parking puts a used item at X -100, so -99 tells it from one that merely rolled off to
        // the left.
        Assert.True(wall.transform.position.X < -99f, "parked off the road");
        Assert.Equal(1f, f.B.currentCarHP);
        var dust = GameObject.Find("WallDustParticle");
        Assert.NotNull(dust);
        f.host.StepSeconds(1.2);
        Assert.False(dust!.activeSelf); // back in the pool by itself
    }

    [Fact]
    public void A_non_consumable_item_acts_on_every_contact_with_either_car()
    {
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        f.B.SetCarHP(1f);
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 2);
        var wall = f.Place("Wall", f.A);
        // Being consumed is what gets a wall parked; with that switched off it stays active on the
        // road, is not marked as used and raises no dust.
        wall.GetComponent<Wall>()!.consumeble = false;

        Assert.True(f.host.StepUntil(() => f.A.currentCarHP < 1f, 30));
        Assert.Equal(1f - RaceTemplates.WallDamage, f.A.currentCarHP, 4);
        // The same wall, moved over to the other car's lane, hits it too.
        wall.transform.position = new Vector3(f.B.transform.position.X + 1.6f, f.B.transform.position.Y, 0f);
        Assert.True(f.host.StepUntil(() => f.B.currentCarHP < 1f, 30));
        Assert.Equal(1f - RaceTemplates.WallDamage, f.B.currentCarHP, 4);
        Assert.False(wall.GetComponent<Wall>()!.isConsumed);
        Assert.True(wall.activeSelf);
        Assert.Null(GameObject.Find("WallDustParticle"));
    }

    [Fact]
    public void A_frozen_car_only_feels_walls_and_cannot_steer_until_the_ice_melts()
    {
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 1);
        // The arguments are damage, seconds and absorbed share: 1 - 0.2 * (1 - 0.5) = 0.9, which
        // holds only if the absorption is set before the damage lands.
        f.A.Frozen(0.2f, 2f, 0.5f);
        Assert.True(f.A.frozen);
        Assert.Equal(0.9f, f.A.currentCarHP, 4); // the ice's own damage is already halved
        Assert.False(f.a.upButton.interactable);
        Assert.False(f.a.downButton.interactable);
        Assert.Contains(f.A.IceNode, f.A._activeEffects);

        foreach (var kind in new[] { "Star", "Purse", "Oil", "Aid", "ShildSmall", "Magnet", "Confusion" })
            f.A.ThingOnTheRoadReaction(f.Template(kind));
        Assert.Equal(0, f.race._starsCounter);
        Assert.Equal(0.9f, f.A.currentCarHP, 4);
        Assert.Equal(new[] { f.A.IceNode }, f.A._activeEffects);
        Assert.Equal(0.5f, f.A._apsorptionPercent);

        f.A.ThingOnTheRoadReaction(f.Template("Wall"));
        Assert.Equal(0.9f - RaceTemplates.WallDamage * 0.5f, f.A.currentCarHP, 4);
        f.A.MoveUp();
        Assert.Equal(3, f.A.currentLine);

        // 1.5 + 0.6 = 2.1 seconds, so the two checks sit on either side of the 2-second freeze.
        f.host.StepSeconds(1.5);
        Assert.True(f.A.frozen);
        f.host.StepSeconds(0.6);
        Assert.False(f.A.frozen);
        Assert.Equal(0f, f.A._apsorptionPercent);
        Assert.True(f.a.upButton.interactable);
        Assert.Empty(f.A._activeEffects);
        Assert.False(f.A.gameObject.GetComponent<Animator>()!.GetBool("isFrozen"));
    }

    [Fact]
    public void After_the_race_only_stars_count_and_only_for_the_first_car()
    {
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        f.B.SetCarHP(1f);
        f.race.isGameOver = true;

        f.A.ThingOnTheRoadReaction(f.Template("Star"));
        f.B.ThingOnTheRoadReaction(f.Template("Star"));
        f.A.ThingOnTheRoadReaction(f.Template("Purse"));
        f.A.ThingOnTheRoadReaction(f.Template("Wall"));
        f.B.ThingOnTheRoadReaction(f.Template("BombSmall"));
        f.A.ThingOnTheRoadReaction(f.Template("Oil"));

        // Five of the six reactions must leave no trace; a total of exactly one star's worth rules
        // out both B's star and A's purse.
        Assert.Equal(RaceTemplates.StarStars, f.race._starsCounter);
        Assert.Equal(1f, f.A.currentCarHP);
        Assert.Equal(1f, f.B.currentCarHP);
        Assert.Empty(f.A._activeEffects);
    }

    [Fact]
    public void A_shield_absorbs_its_share_glows_to_scale_and_ice_then_takes_over_until_either_ends()
    {
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        var shild = f.Template("ShildSmall").GetComponent<Shild>()!;
        shild.apsorptionPercent = 0.4f;
        shild.shildDuration = 2f;

        f.A.ThingOnTheRoadReaction(shild.gameObject);
        Assert.Equal(0.4f, f.A._apsorptionPercent);
        // Alpha is the absorption divided by MaxShildAbsorption, so the glow is full at that
        // value.
        Assert.Equal(0.4f / CarFactory.MaxShildAbsorption, f.A.FullLightShield!.color.a, 4);
        f.B.ThingOnTheRoadReaction(f.Template("BombSmall")); // B's bomb blows up A
        Assert.Equal(1f - RaceTemplates.BombDamage * 0.6f, f.A.currentCarHP, 4);

        // A second, stronger shield only renews the time.
        var strong = f.Template("ShildSmall").GetComponent<Shild>()!;
        strong.apsorptionPercent = 0.8f;
        strong.shildDuration = 2f;
        f.A.ThingOnTheRoadReaction(strong.gameObject);
        Assert.Equal(0.4f, f.A._apsorptionPercent);

        // Ice overwrites the one absorption field, 0.4 becoming 0.7; the shares are not added. Its
        // 10 seconds make sure that it outlives the shield.
        f.A.Frozen(0f, 10f, 0.7f);
        Assert.Equal(0.7f, f.A._apsorptionPercent);
        f.host.StepSeconds(3.2); // the shield ends first and clears the ice's absorption with it
        Assert.DoesNotContain(f.A.ShildNode, f.A._activeEffects);
        Assert.True(f.A.frozen);
        Assert.Equal(0f, f.A._apsorptionPercent);
    }

    [Fact]
    public void Two_oils_run_two_slide_routines_on_one_bar()
    {
        using var f = new RaceFixture();
        // Limits of 1 and 6 leave room for two slides either way from lane 3, so no slide is
        // stopped by a limit and the lane can only end at 1, 3 or 5.
        f.A.maxDownLine = 1;
        f.A.maxUpLine = 6;
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 8); // out of the way
        var oil = f.Template("Oil").GetComponent<Oil>()!;
        oil.slidePeriodicity = 1f;
        oil.oilDuration = 5f;

        f.A.ThingOnTheRoadReaction(oil.gameObject);
        f.host.StepSeconds(0.5);
        f.A.ThingOnTheRoadReaction(oil.gameObject);
        Assert.Equal(1f, f.A.oilDurationBar!.value);
        Assert.Equal(new[] { f.A.OilNode }, f.A._activeEffects);

        // The routines tick 1.0 and 1.5 seconds after the first oil, and 1.6 have now passed. Each
        // tick takes 1/5 off the shared bar, so it reads 1 - 2 * 0.2 = 0.6.
        f.host.StepSeconds(1.1); // both routines have slid once
        Assert.Equal(0.6f, f.A.oilDurationBar.value, 4);
        Assert.Contains(f.A.currentLine, new[] { 1, 3, 5 }); // two slides from lane 3
        Assert.True(f.A.gameObject.GetComponent<Animator>()!.GetBool("isGreasy"));

        f.host.StepSeconds(6);
        Assert.Equal(0f, f.A.oilDurationBar.value);
        Assert.False(f.A.gameObject.GetComponent<Animator>()!.GetBool("isGreasy"));
        Assert.Empty(f.A._activeEffects);
    }

    [Fact]
    public void A_magnet_pulls_stars_to_the_car_and_a_collected_star_rides_the_road_again_next_time()
    {
        using var f = new RaceFixture();
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 1);
        f.A.ThingOnTheRoadReaction(f.Template("Magnet"));
        Assert.True(f.A.magnetArea!.activeSelf);
        Assert.True(f.A.gameObject.GetComponent<Animator>()!.GetBool("isMagnetized"));

        // A star one lane up and a little ahead: not in the car's path.
        var star = f.pool.GetObject("Star")!;
        star.transform.position = new Vector3(f.A.transform.position.X + 3f, f.A.transform.position.Y + 1.25f, 0f);
        star.SetActive(true);
        // The magnet swaps what drives the star: Move, which carries it along the road, goes off
        // and Magnetism, which pulls it to the car, goes on.
        f.host.Step(3);
        Assert.False(star.GetComponent<Move>()!.enabled);
        Assert.True(star.GetComponent<Magnetism>()!.enabled);

        Assert.True(f.host.StepUntil(() => f.race._starsCounter == 1, 60));
        // A collected star stays parked for about a tenth of a second before it turns inactive, so
        // wait past that.
        f.host.StepSeconds(0.3);
        Assert.False(star.activeSelf);

        // The pool hands out its oldest idle copy first; ask until this one comes back.
        GameObject? again = null;
        for (int i = 0; i < 40 && !ReferenceEquals(again, star); i++) again = f.pool.GetObject("Star");
        Assert.Same(star, again);
        again!.transform.position = new Vector3(6f, -4f, 0f);
        again.SetActive(true);
        f.host.Step(10);
        // Reuse must undo the swap, or a star once pulled would keep chasing the car instead of
        // riding the road.
        Assert.True(again.GetComponent<Move>()!.enabled);
        Assert.False(again.GetComponent<Magnetism>()!.enabled);
        Assert.True(again.transform.position.X < 6f);

        f.host.StepSeconds(RaceTemplates.MagnetDuration + 1);
        Assert.False(f.A.magnetArea.activeSelf);
        Assert.Empty(f.A._activeEffects);
    }

    [Fact]
    public void Purses_pay_and_pop_their_amount_and_stars_of_the_second_car_are_lost()
    {
        using var f = new RaceFixture();
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 1);
        f.Place("Purse", f.A);
        f.Place("Star", f.B);
        f.host.StepSeconds(0.4);

        // B's star lay in its path as well, so a total of just the purse's amount shows that it
        // added nothing.
        Assert.Equal(RaceTemplates.PurseStars, f.race._starsCounter);
        Assert.Equal("+" + RaceTemplates.PurseStars, f.A.purseBonusText!.text);
        Assert.True(f.A.purseBonusText.gameObject.activeInHierarchy);
    }

    [Fact]
    public void An_aid_heals_a_share_of_the_maximum_and_never_above_it()
    {
        using var f = new RaceFixture();
        // The heal is a share of this maximum: 0.3 * 2 = 0.6, which takes 1 to 1.6. The second aid
        // would give 2.2 and is cut to 2, and the third changes nothing.
        f.A.SetCarHP(2f);
        f.A.currentCarHP = 1f;
        var aid = f.Template("Aid").GetComponent<Aid>()!;
        aid.healAmount = 0.3f;

        f.A.ThingOnTheRoadReaction(aid.gameObject);
        Assert.Equal(1.6f, f.A.currentCarHP, 4);
        f.A.ThingOnTheRoadReaction(aid.gameObject);
        f.A.ThingOnTheRoadReaction(aid.gameObject);
        Assert.Equal(2f, f.A.currentCarHP);
        Assert.Equal("200/200", f.A.carHPText!.text);
    }

    [Theory]
    [InlineData("ShildSmall", "isShilded", RaceTemplates.ShildDuration)]
    [InlineData("Magnet", "isMagnetized", RaceTemplates.MagnetDuration)]
    [InlineData("Confusion", "isConfusion", RaceTemplates.ConfusionDuration)]
    [InlineData("Ice", "isFrozen", RaceTemplates.IceDuration)]
    public void Timed_effects_count_down_a_second_at_a_time_and_clear_their_signs(string kind, string flag, float duration)
    {
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        var car = f.A.gameObject.GetComponent<Animator>()!;
        f.A.ThingOnTheRoadReaction(f.Template(kind));
        var node = Assert.Single(f.A._activeEffects);
        var bar = node.GetComponentInChildren<Slider>()!;
        Assert.Equal(1f, bar.value);
        Assert.True(car.GetBool(flag));
        if (kind == "Confusion") Assert.True(f.A.ConfusionAnimation!.GetBool("isConfusion"));

        // Just past the first tick. The bar drops in steps of 1/duration, so a 5-second effect
        // would show 0.8 here; the extra 0.05 keeps the check clear of the tick itself.
        f.host.StepSeconds(1.05);
        Assert.Equal(1f - 1f / duration, bar.value, 4);
        f.host.StepSeconds(duration);
        Assert.Equal(0f, bar.value);
        Assert.False(car.GetBool(flag));
        Assert.Empty(f.A._activeEffects);
        Assert.False(node.activeSelf);
        if (kind == "Confusion") Assert.False(f.A.ConfusionAnimation!.GetBool("isConfusion"));
    }
}
