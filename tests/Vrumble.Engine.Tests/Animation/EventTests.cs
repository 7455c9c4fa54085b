/*
 * Tests when clip events fire: their order, what leaving a state does to those still to come, and
 * how loops and exceptions behave. The handlers append to a list owned by the test instance, and
 * the tests compare that list after stepping the host by frames or by seconds. Frame length is
 * varied because a long frame can cross several events at once.
 */
namespace Vrumble.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class EventTests : IDisposable
{
    private readonly AnimationWorld _w = new();
    private readonly List<string> _log = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A start countdown: events on its first frame, at 1.4 and 1.5 s and on its last frame, then Idle.</summary>
    private AnimatorController Countdown()
    {
        // Events are added out of time order on purpose, so a passing test shows that playback
        // sorts them.
        var clip = AnimationClip.Build(3f, name: "Countdown")
            .Event(3f, a => _log.Add("release:" + a.name))
            .Event(1.5f, _ => _log.Add("1.5"))
            .Event(0f, _ => _log.Add("0"))
            .Event(1.4f, _ => _log.Add("1.4"));
        var c = new AnimatorController();
        c.AddTrigger("isStartCount").AddBool("isCancelled");
        var idle = c.AddState("Idle");
        var count = c.AddState("Count", clip);
        c.AddTransition(idle, count).When("isStartCount");
        // The exit falls at the same moment as the event at 3 s, so that event must fire before
        // the state is left.
        c.AddTransition(count, idle).ExitTime(1f);
        c.AddAnyStateTransition(idle).When("isCancelled", true);
        return c;
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 3)] // frames that jump over several events at once
    public void Events_fire_once_each_in_time_order_whatever_the_frame_length(double frameSeconds)
    {
        _w.host.frameSeconds = frameSeconds;
        var a = _w.Animated(Countdown(), "RaceController");
        a.SetTrigger("isStartCount");
        _w.host.Step();
        Assert.Equal(new[] { "0" }, _log);

        // Short frames stop at about 1.45 s, between the two events. With frames of a third of a
        // second, four reach only 1.33 s, so the fifth, at 1.67 s, crosses both 1.4 and 1.5.
        _w.host.StepSeconds(1.45);
        Assert.Equal(frameSeconds < 0.1 ? new[] { "0", "1.4" } : new[] { "0", "1.4", "1.5" }, _log);

        _w.host.StepSeconds(3);
        Assert.Equal(new[] { "0", "1.4", "1.5", "release:RaceController" }, _log);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Leaving_a_state_early_drops_its_later_events_even_within_one_frame()
    {
        var a = _w.Animated(Countdown());
        a.SetTrigger("isStartCount");
        _w.host.StepSeconds(1);
        // The start trigger was used up on entry, so Idle does not lead back into the countdown
        // and nothing more is logged.
        a.SetBool("isCancelled", true);
        _w.host.StepSeconds(4);
        Assert.Equal(new[] { "0" }, _log);

        // Entering again starts the clip over; an event that leaves the state stops the rest of its frame.
        var c = new AnimatorController();
        c.AddState("Idle");
        c.AddState("Run", AnimationClip.Build(1f)
            .Event(0.5f, x => { _log.Add("leave"); x.Play("Idle"); })
            .Event(0.6f, _ => _log.Add("never")));
        var b = _w.Animated(c);
        _log.Clear();
        _w.host.frameSeconds = 1.0 / 3;
        b.Play("Run");
        // The second frame runs from 0.33 to 0.67 s and so covers both events; the first handler
        // leaves the state, which must cancel the second.
        _w.host.Step(4);
        Assert.Equal(new[] { "leave" }, _log);
        Assert.True(b.IsInState("Idle"));
    }

    [Fact]
    public void A_looping_state_fires_its_events_once_per_pass_and_a_throwing_event_is_logged()
    {
        var c = new AnimatorController();
        c.AddState("Blink", AnimationClip.Build(0.5f, loop: true)
            .Event(0.25f, _ => _log.Add("blink"))
            .Event(0.3f, _ => throw new InvalidOperationException("boom")));
        var errors = new List<string>();
        Debug.messageLogged += (t, m) => { if (t == LogType.Exception) errors.Add(m); };
        var a = _w.Animated(c);
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Game time stands still, so only the unscaled update mode can move this animator.
        Time.timeScale = 0f;

        // 2.1 s over a 0.5 s clip is 4.2 passes. The event at 0.25 s is met at 0.25, 0.75, 1.25
        // and 1.75 s, and the throwing one 0.05 s later each time. Four of both shows that an
        // exception neither stops playback nor blocks later events, and the normalized time keeps
        // counting past 1.
        _w.host.StepSeconds(2.1);
        Assert.Equal(4, _log.Count);
        Assert.Equal(4, errors.Count);
        Assert.Equal(4.2f, a.normalizedTime, 1);
    }
}
