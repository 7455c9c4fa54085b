/*
 * Checks how a car behaves by itself and against the other one: lane changes, shoving matches,
 * damage, wrecks, knock-back, the charged ability and the effect icons. Apart from the plain
 * DisplayHP check, each test takes a fresh RaceFixture, writes a car's state directly or calls a
 * Player method, and steps the host where movement or timers have to run. The cars share the race
 * controller: while a shoving match lasts, its grindingInitializer names a car and lane changes
 * are refused, and a wreck of one car sets isGameOver for both.
 */
using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

[Collection("Game")]
public class PlayerTests
{
    [Theory]
    [InlineData("at the top lane", true)]
    [InlineData("at the bottom lane", false)]
    [InlineData("while moving", true)]
    [InlineData("during a shoving match", true)]
    [InlineData("during a shoving match", false)]
    [InlineData("while frozen", true)]
    [InlineData("while frozen", false)]
    public void Refused_lane_moves_change_nothing(string when, bool up)
    {
        using var f = new RaceFixture();
        var car = f.A; // lanes 2 to 4
        RaceFixture.PlaceOnLane(f.B, 1);
        // A may use lanes 2 to 4, so the limit cases start on an edge and the others on lane 3,
        // where only the tested condition can refuse the move.
        int lane = when switch { "at the top lane" => 4, "at the bottom lane" => 2, _ => 3 };
        RaceFixture.PlaceOnLane(car, lane);
        switch (when)
        {
            case "while moving": car.isMoving = true; break;
            case "during a shoving match": f.race.grindingInitializer = "PlayerB"; break;
            case "while frozen": car.frozen = true; break;
        }
        // This is the height the car steers for; a refused move must leave it alone, or the car
        // would drift away even with currentLine unchanged.
        float target = car._currentYPos;

        if (up) car.MoveUp(); else car.MoveDown();
        f.host.Step(30);

        Assert.Equal(lane, car.currentLine);
        Assert.Equal(target, car._currentYPos);
        Assert.Equal(target, car.transform.position.Y, 3);
    }

    [Fact]
    // A car counts as arrived within 0.1 of its lane.
    public void A_granted_move_glides_one_lane_leaning_and_arrives_level()
    {
        using var f = new RaceFixture();
        RaceFixture.PlaceOnLane(f.A, 3);
        RaceFixture.PlaceOnLane(f.B, 1);

        f.A.MoveUp();
        Assert.True(f.A.isMoving);
        Assert.Equal(4, f.A.currentLine);
        f.host.Step(3);
        Assert.True(f.A.transform.rotation > 0f, "leans up while climbing");
        f.host.Step(30);

        Assert.False(f.A.isMoving);
        // Lane 4 lies at -4 + 1.25 * 3 = -0.25, so arrival is anywhere from -0.35 to -0.15.
        Assert.InRange(f.A.transform.position.Y, -4f + 1.25f * 3 - 0.1f, -4f + 1.25f * 3 + 0.1f);
        Assert.Equal(0f, f.A.transform.rotation);
    }

    [Fact]
    public void Entering_the_other_cars_lane_shoves_it_past_its_own_limit()
    {
        using var f = new RaceFixture();
        // Four different speeds let the asserts tell whose speed, and which kind, a car was given.
        f.A.movingSpeed = 6f;
        f.A.pushingSpeed = 3f;
        f.B.movingSpeed = 5f;
        f.B.pushingSpeed = 2f;
        RaceFixture.PlaceOnLane(f.A, 2);
        RaceFixture.PlaceOnLane(f.B, 3); // B may not go above 3 by itself

        f.A.MoveUp();
        f.host.StepUntil(() => f.race.grindingInitializer != "", 60);

        Assert.Equal("PlayerA", f.race.grindingInitializer);
        Assert.Equal(4, f.B.currentLine);
        Assert.Equal(3f, f.A.currentMovingSpeed);
        Assert.Equal(2f, f.B.currentMovingSpeed);
        Assert.True(f.grinding.activeSelf);
        f.B.MoveDown(); // no lane change can start during the match
        Assert.Equal(4, f.B.currentLine);

        Assert.True(f.host.StepUntil(() => f.race.grindingInitializer == "", 240));
        Assert.InRange(f.B.transform.position.Y, -4f + 1.25f * 3 - 0.1f, -4f + 1.25f * 3 + 0.1f);
        Assert.False(f.grinding.activeSelf);
        // The car whose arrival ended the match hands both cars its normal speed.
        Assert.Equal(5f, f.A.currentMovingSpeed);
        Assert.Equal(5f, f.B.currentMovingSpeed);
    }

    [Fact]
    public void A_car_that_may_reach_further_than_the_other_bounces_back_and_the_other_goes_faster()
    {
        using var f = new RaceFixture();
        f.A.pushingSpeed = 3f;
        f.B.pushingSpeed = 2f;
        // B (lanes 1 to 3) comes down towards A, which sits on lane 1 below its own limit of 2.
        RaceFixture.PlaceOnLane(f.A, 1);
        RaceFixture.PlaceOnLane(f.B, 3);

        // B sets off for lane 2, but on contact the match goes to A although B made the move: B is
        // sent back to 3 and A goes from 1 down to 0.
        f.B.MoveDown();
        f.host.StepUntil(() => f.race.grindingInitializer != "", 60);

        Assert.Equal("PlayerA", f.race.grindingInitializer);
        Assert.Equal(3, f.B.currentLine);
        Assert.Equal(0, f.A.currentLine);
        Assert.Equal(2f, f.B.currentMovingSpeed);
        // A gets a tenth on top of its pushing speed, 1.1 * 3 = 3.3, while the bounced B moves at
        // its plain 2.
        Assert.Equal(1.1f * 3f, f.A.currentMovingSpeed, 5);
        // The bounced car's arrival ends it.
        Assert.True(f.host.StepUntil(() => f.race.grindingInitializer == "", 240));
        Assert.InRange(f.B.transform.position.Y, -4f + 1.25f * 2 - 0.1f, -4f + 1.25f * 2 + 0.1f);
    }

    /// <summary>
    /// The loss is damage * ratio * (1 - absorption): the first row gives 2 - 1 * 0.5 * 1 = 1.5.
    /// Full absorption takes nothing, negative damage heals but stops at the maximum (1 + 3 becomes
    /// 2), and the last row leaves 0.001, which is still alive and shows as 1.
    /// </summary>
    [Theory]
    // hit points, max, track ratio, damage, absorption → hit points after, text
    [InlineData(2f, 2f, 0.5f, 1f, 0f, 1.5f, "150/200")]
    [InlineData(2f, 2f, 1f, 1f, 0.5f, 1.5f, "150/200")]
    [InlineData(1.2f, 2f, 1f, 5f, 1f, 1.2f, "120/200")]
    [InlineData(1f, 2f, 1f, -3f, 0f, 2f, "200/200")]
    [InlineData(0.3f, 1f, 1f, 0.299f, 0f, 0.001f, "1/100")]
    public void Damage_is_scaled_absorbed_and_clamped(float hp, float max, float ratio, float damage, float absorption, float expected, string text)
    {
        using var f = new RaceFixture();
        f.race.currentTrackMainParams.TrackDamageRatio = ratio;
        // SetCarHP goes first because it sets the maximum; the hit points written after it are
        // then the ones that stand.
        f.A.SetCarHP(max);
        f.A.currentCarHP = hp;
        f.A._apsorptionPercent = absorption;

        f.A.TakeDamage(damage);

        Assert.Equal(expected, f.A.currentCarHP, 4);
        Assert.Equal(expected / max, f.A.lifeBar!.value, 4);
        Assert.Equal(text, f.A.carHPText!.text);
        Assert.False(f.A._gameOver);
        Assert.False(f.race.isGameOver);
    }

    /// <summary>
    /// Rounding up keeps a live car from showing 0: 1.234 gives 123.4 and so 124, and 0.0000001
    /// still gives 1. Whole values must survive float error, though: 0.7 has to show 70, not 71.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 150)]
    [InlineData(0.7f, 70)]
    [InlineData(1.15f, 115)]
    [InlineData(1.234f, 124)]
    [InlineData(0.001f, 1)]
    [InlineData(0.0000001f, 1)]
    [InlineData(0f, 0)]
    public void Hit_points_show_times_100_rounded_up(float hp, int shown) => Assert.Equal(shown, Player.DisplayHP(hp));

    [Fact]
    public void A_wreck_ends_the_race_for_the_other_car_and_drifts_away()
    {
        using var f = new RaceFixture();
        f.A.SetCarHP(1f);
        f.A.TakeDamage(3f);

        Assert.True(f.A._gameOver);
        Assert.True(f.race.isGameOver);
        Assert.Equal(-4f, f.A.gameObject.GetComponent<Move>()!.speed);
        Assert.True(f.A.gameObject.GetComponent<Animator>()!.GetBool("isCrashed"));
        Assert.False(f.a.controlPanel.activeSelf);
        Assert.Equal("0/100", f.A.carHPText!.text);

        float x = f.A.transform.position.X;
        f.A.Gap(2f); // no more knock-back
        Assert.Equal(x, f.A.transform.position.X);
        // The race end runs in slow motion, so the drift is 4 units per second of game time.
        float t0 = Time.time;
        f.host.StepSeconds(1);
        float gameSeconds = Time.time - t0;
        // Slow motion may stretch the second but not stop it: some game time must pass, and no
        // more than real time, with 0.01 to spare.
        Assert.InRange(gameSeconds, 0.1f, 1.01f);
        Assert.Equal(x - 4f * gameSeconds, f.A.transform.position.X, 1);
        Assert.Single(f.A.gameObject.GetComponents<Move>());
    }

    [Fact]
    public void A_knocked_back_car_glides_back_at_its_return_speed_and_no_further()
    {
        using var f = new RaceFixture();
        f.A.returnSpeed = 2f;
        f.A.Gap(3f);
        Assert.Equal(-7f, f.A.transform.position.X, 4);

        // The car covers 2 units a second, so -7 becomes -5 after one. Two more seconds would
        // reach -1; ending at -4 shows that it stops at its resting place.
        f.host.StepSeconds(1);
        Assert.Equal(-5f, f.A.transform.position.X, 1);
        f.host.StepSeconds(2);
        Assert.Equal(-4f, f.A.transform.position.X, 4);

        // A car right of its resting place is not pulled back.
        var p = f.B.transform.position;
        f.B.transform.position = p with { X = -3f };
        f.host.StepSeconds(1);
        Assert.Equal(-3f, f.B.transform.position.X, 4);
    }

    [Fact]
    public void The_ability_charges_per_fixed_step_then_shakes_and_firing_is_refused_while_frozen()
    {
        using var f = new RaceFixture();
        var shild = f.a.abilityObject.AddComponent<Shild>();
        shild.apsorptionPercent = 0.4f;
        shild.shildDuration = 3f;
        f.a.abilityObject.tag = "Shilds";
        f.A.SetAbility("isShildAbility");
        f.a.abilityButtonObject.SetActive(true);
        f.A.abilityCoundown = 2f;
        var buttonAnimator = f.a.abilityButtonObject.GetComponent<Animator>()!;

        // The slider fills over abilityCoundown seconds, so 1 of 2 gives about 0.5; the button
        // stays locked until the slider is full.
        f.A.StartCoroutine(f.A.AbilityCountdown());
        f.host.StepSeconds(1);
        Assert.InRange(f.A.abilitySlider!.value, 0.45f, 0.55f);
        Assert.False(f.A.abilityButton!.interactable);
        f.host.StepSeconds(1.1);
        Assert.Equal(1f, f.A.abilitySlider.value);
        Assert.True(f.A.abilityButton.interactable);
        Assert.True(buttonAnimator.GetBool("isShake"));
        Assert.Equal("ShildShake", buttonAnimator.GetCurrentStateName());

        // The flag is set directly rather than through Frozen, which would bring its own
        // absorption and spoil the check for 0.
        f.A.frozen = true;
        f.A.UseBonus();
        Assert.True(f.A.abilityButton.interactable);
        Assert.Equal(0f, f.A._apsorptionPercent);

        f.A.frozen = false;
        f.A.UseBonus();
        Assert.False(f.A.abilityButton.interactable);
        Assert.Equal(0.4f, f.A._apsorptionPercent);
        Assert.Equal(0f, f.A.abilitySlider.value);
        f.host.Step(2);
        Assert.False(buttonAnimator.GetBool("isShake"));
    }

    [Fact]
    public void Effect_icons_line_up_centred_in_the_order_they_began()
    {
        using var f = new RaceFixture();
        // With 70 between neighbours, three icons take -70, 0 and 70, so the middle one sits at
        // the centre. Oil did not begin, so it gets no place in the row.
        f.A.distaceBetweenEffects = 70f;
        f.A.ThingOnTheRoadReaction(f.Template("Magnet"));
        f.A.ThingOnTheRoadReaction(f.Template("Confusion"));
        f.A.ThingOnTheRoadReaction(f.Template("ShildSmall"));

        Assert.Equal(new[] { f.A.MagnetNode, f.A.ConfusionNode, f.A.ShildNode }, f.A._activeEffects);
        Assert.Equal(new[] { -70f, 0f, 70f }, f.A._activeEffects.Select(n => ((RectTransform)n.transform).anchoredPosition.X));
        Assert.All(f.A._activeEffects, n => Assert.True(n.activeSelf));
        Assert.False(f.A.OilNode!.activeSelf);
    }

    [Fact]
    public void Names_and_the_hit_point_display_can_be_set_and_hidden()
    {
        using var f = new RaceFixture();
        f.A.setNamePlayer("Alex");
        f.A.hideHpAndText();
        f.host.Step();
        Assert.Equal("Alex", f.A.namePlayer!.text);
        Assert.False(f.A.lifeBarObject!.activeSelf);
    }
}
