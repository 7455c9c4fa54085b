using Vrumble.Engine;

namespace Vrumble.Game.Tests.Race;

[Collection("Game")]
public class FrameAllocationTests
{
    [Fact]
    public void Race_frames_allocate_nothing_while_the_ability_charges_and_timed_effects_run()
    {
        using var f = new RaceFixture();
        // The first car stays out of the second's reach, so the oil keeps sliding it without a shoving match.
        RaceFixture.PlaceOnLane(f.A, 4);
        f.A.abilityCoundown = 30f;
        f.A.StartCoroutine(f.A.AbilityCountdown());
        f.A.ThingOnTheRoadReaction(f.Template("ShildSmall"));
        f.A.ThingOnTheRoadReaction(f.Template("Magnet"));
        f.A.ThingOnTheRoadReaction(f.Template("Confusion"));
        f.B.ThingOnTheRoadReaction(f.Template("Oil"));
        f.A.ThingOnTheRoadReaction(f.Template("Ice"));
        f.host.Step(30);

        long bytes = Allocations.During(() => f.host.StepSeconds(2));

        // Every routine is still under way: the frames measured are the ones with the waits in them.
        Assert.InRange(f.A.abilitySlider!.value, 0.01f, 0.99f);
        Assert.True(f.A.shildDurationBar!.value > 0f && f.A.magnetDurationBar!.value > 0f && f.A.confusionDurationBar!.value > 0f
            && f.A.iceDurationBar!.value > 0f);
        Assert.True(f.B.oilDurationBar!.value > 0f);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void Race_frames_allocate_nothing_with_the_frame_display_and_the_log_window_open()
    {
        using var f = new RaceFixture();
        RaceFixture.PlaceOnLane(f.A, 4);
        f.A.ThingOnTheRoadReaction(f.Template("Magnet"));
        f.host.Tap(KeyCode.F3);
        f.host.Tap(KeyCode.F9);
        f.host.Step(30);

        long bytes = Allocations.During(() => f.host.StepSeconds(2));

        Assert.True(f.host.desktop.frameDisplayOpen && f.host.desktop.logWindowOpen);
        Assert.Equal(0L, bytes);
    }
}
