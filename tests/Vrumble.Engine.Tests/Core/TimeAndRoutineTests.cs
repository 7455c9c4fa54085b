/*
 * Checks how game time, real time, fixed steps, key presses and coroutines behave as the host
 * steps frames. Most tests start routines on a Runner component, change the time scale or the
 * clock hold, step the host, and look at flags or tick counts that the routines set.
 * StartCoroutine runs a routine up to its first yield straight away, so counts include one tick
 * made before any step. Time settings and input belong to the engine's shared state, which is why
 * the fixture is created and disposed around each test.
 */
using System.Collections;

namespace Vrumble.Engine.Tests.Core;

[Collection("Engine")]
public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Waits on the given object once and then calls done, so a flag set there shows whether that
    /// wait has ended.
    /// </summary>
    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void A_held_game_clock_stops_game_time_and_scaled_waits_but_keeps_the_time_scale()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        bool scaled = false, real = false;
        Time.timeScale = 1.5f;
        // Holding the clock is separate from the time scale: game time stays at 0 while the scale
        // still reads 1.5 and takes effect again on release.
        Time.gameClockHeld = true;
        r.StartCoroutine(After(new WaitForSeconds(0.5f), () => scaled = true));
        r.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => real = true));
        _f.host.StepSeconds(1.0);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(0f, Time.time);
        Assert.Equal(1.5f, Time.timeScale);
        Time.gameClockHeld = false;
        // Half a second at scale 1.5 is 0.75 s of game time, enough for the whole 0.5 s wait, none
        // of which passed during the hold.
        _f.host.StepSeconds(0.5);
        Assert.True(scaled);
    }

    [Fact]
    public void A_taken_key_press_is_not_seen_again_this_frame_and_the_pointer_is_never_taken()
    {
        var seen = new List<string>();
        // This object is made first so that its update takes the presses before the later object
        // looks for them.
        var first = new GameObject("first").AddComponent<UpdateHook>();
        first.onUpdate = () =>
        {
            if (Input.TakeKeyDown(KeyCode.Escape)) seen.Add("took Escape");
            // Takes the remaining key presses, here Space, but leaves the pointer's. Space still
            // counts as held, since just the press is taken and not the key's state.
            Input.TakeAllKeyDowns();
        };
        var later = new GameObject("later").AddComponent<UpdateHook>();
        later.onUpdate = () =>
        {
            foreach (var k in new[] { KeyCode.Escape, KeyCode.Space, KeyCode.Mouse0 })
                if (Input.GetKeyDown(k)) seen.Add(k + " down");
            if (Input.GetKey(KeyCode.Space)) seen.Add("Space held");
        };
        _f.host.Step();
        _f.host.Press(KeyCode.Escape);
        _f.host.Press(KeyCode.Space);
        _f.host.Press(KeyCode.Mouse0);
        _f.host.Step();
        Assert.Equal(["took Escape", "Mouse0 down", "Space held"], seen);
    }

    [Fact]
    public void Scaled_waits_stop_at_time_scale_zero_while_real_time_waits_go_on()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        bool scaled = false, real = false;
        Time.timeScale = 0f;
        r.StartCoroutine(After(new WaitForSeconds(0.5f), () => scaled = true));
        r.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), () => real = true));
        _f.host.StepSeconds(1.0);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(0f, Time.time);
        Time.timeScale = 2f;
        // At scale 2, 0.3 s of real time make 0.6 s of game time, which passes the 0.5 s wait.
        _f.host.StepSeconds(0.3);
        Assert.True(scaled);
    }

    [Fact]
    public void No_fixed_step_runs_at_time_scale_zero_and_steps_follow_scaled_time()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Time.timeScale = 0f;
        _f.host.StepSeconds(1);
        Assert.Equal(0, p.Count("FixedUpdate"));
        Time.timeScale = 1f;
        _f.host.StepSeconds(1);
        // About 50 fixed steps fit in one second of game time, so scale 1.5 gives about 75. The
        // margin of one allows for where the step boundaries fall.
        Assert.InRange(p.Count("FixedUpdate"), 49, 51);
        p.calls.Clear();
        Time.timeScale = 1.5f;
        _f.host.StepSeconds(1);
        Assert.InRange(p.Count("FixedUpdate"), 74, 76);
    }

    [Fact]
    public void A_routine_ends_with_its_object_deactivated_or_destroyed()
    {
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var go = new GameObject("owner");
        var r = go.AddComponent<Runner>();
        var co = r.StartCoroutine(Count())!;
        _f.host.Step(3);
        // One tick came from StartCoroutine itself and three from the steps.
        Assert.Equal(4, ticks);
        go.SetActive(false);
        _f.host.Step(3);
        // Reactivating the object does not revive the routine: the count stays at 4 and the handle
        // reports done.
        go.SetActive(true);
        _f.host.Step(3);
        Assert.Equal(4, ticks);
        Assert.True(co.isDone);

        var co2 = r.StartCoroutine(Count())!;
        EngineObject.Destroy(go);
        _f.host.Step(3);
        Assert.True(co2.isDone);
        // The new routine ticks at once, making 5, and again in the next frame, making 6, because
        // Destroy takes effect only at that frame's end.
        Assert.Equal(6, ticks);
    }

    [Fact]
    public void Every_yield_kind_resumes_when_it_should()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        var order = new List<string>();
        bool flag = false;
        var custom = new Gate();
        IEnumerator Inner() { order.Add("inner"); yield return null; order.Add("inner-end"); }
        IEnumerator Child() { yield return new WaitForSeconds(0.1f); order.Add("child"); }
        IEnumerator Main()
        {
            yield return null;
            order.Add("frame");
            yield return new WaitForFixedUpdate();
            order.Add("fixed");
            // A yielded enumerator runs as a nested routine, and Main goes on only after it has
            // finished.
            yield return Inner();
            order.Add("after-inner");
            yield return r.StartCoroutine(Child());
            order.Add("after-child");
            yield return new WaitUntil(() => flag);
            order.Add("until");
            yield return custom;
            order.Add("custom");
        }
        r.StartCoroutine(Main());
        // Thirty frames are enough for the short waits, including the child's 0.1 s, so Main is
        // left waiting on the flag.
        _f.host.Step(30);
        Assert.Equal(new[] { "frame", "fixed", "inner", "inner-end", "after-inner", "child", "after-child" }, order);
        flag = true;
        _f.host.Step();
        Assert.Equal("until", order[^1]);
        // The closed gate has to hold Main over several frames, not just the one in which it was
        // yielded.
        _f.host.Step(3);
        Assert.Equal("until", order[^1]);
        custom.open = true;
        _f.host.Step();
        Assert.Equal("custom", order[^1]);
    }

    private sealed class Gate : CustomYieldInstruction
    {
        public bool open;
        /// <summary>
        /// Read again while the routine waits, so setting open lets it continue in the next step.
        /// </summary>
        public override bool keepWaiting => !open;
    }

    [Fact]
    public void StopCoroutine_and_a_routine_that_throws_end_quietly()
    {
        var r = new GameObject("r").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        // The first yield puts the throw inside a host step, not inside the StartCoroutine call.
        IEnumerator Throw() { yield return null; throw new InvalidOperationException("bad routine"); }
        var co = r.StartCoroutine(Count());
        var bad = r.StartCoroutine(Throw())!;
        _f.host.Step(2);
        r.StopCoroutine(co);
        int at = ticks;
        _f.host.Step(2);
        Assert.Equal(at, ticks);
        Assert.True(bad.isDone);
        Assert.Contains(_f.log, l => l.text.Contains("bad routine"));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var go = new GameObject("off");
        var r = go.AddComponent<Runner>();
        go.SetActive(false);
        // The null wait is never reached: the start is refused, so null comes back in place of a
        // handle and an error is logged.
        Assert.Null(r.StartCoroutine(After(null!, () => { })));
        Assert.Contains(_f.log, l => l.type == LogType.Error && l.text.Contains("inactive"));
    }
}

/// <summary>Runs a test's action in its update.</summary>
public sealed class UpdateHook : Behaviour
{
    /// <summary>
    /// Assigned after AddComponent and before the first step; while it is null, the update does
    /// nothing.
    /// </summary>
    public Action? onUpdate;
    protected override void Update() => onUpdate?.Invoke();
}
