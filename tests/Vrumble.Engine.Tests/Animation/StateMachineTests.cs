/*
 * Tests how an animator chooses its state: transitions on parameters and exit times, direct jumps,
 * and what survives deactivation or an early start. A typical test builds a controller, starts an
 * animator on it through the animation world, changes parameters and steps the host, because
 * transitions are evaluated during a frame while Play acts at once. Frame counts in the tests
 * assume the host's step of 1/60 s, so changing that step shifts the expected states and times.
 * Other tests cover warnings for bad parameter use and the errors thrown while building.
 */
namespace Vrumble.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class StateMachineTests : IDisposable
{
    private readonly AnimationWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Idle has no curves; Selected grows the object. Leaving Selected puts the built scale back.</summary>
    private static AnimatorController Tile()
    {
        var c = new AnimatorController("Tile");
        // No transition here reads the second bool. It serves the tests that need a declared
        // parameter for a type mismatch or for a transition added later.
        c.AddBool("isSelected").AddBool("isPlayable");
        var idle = c.AddState("Idle");
        var sel = c.AddState("Selected", AnimationClip.Build(0.5f, name: "Grow").Scale("", (0f, 1f), (0.5f, 1.5f)));
        c.AddTransition(idle, sel).When("isSelected", true);
        c.AddTransition(sel, idle).When("isSelected", false);
        return c;
    }

    [Fact]
    public void A_bool_drives_a_transition_and_back_and_the_left_state_is_undone()
    {
        var a = _w.Animated(Tile());
        Assert.Equal("Idle", a.GetCurrentStateName());

        a.SetBool("isSelected", true);
        Assert.True(a.GetBool("isSelected"));
        _w.host.Step();
        // Taken in the same frame; the new state shows its first frame.
        Assert.True(a.IsInState("Selected"));
        Assert.Equal(1f, a.transform.localScale.X, 4);

        // Fifteen frames are 0.25 s, half of the 0.5 s clip, so the scale is 1 + 0.5 × 0.5 = 1.25.
        _w.host.Step(15);
        Assert.Equal(1.25f, a.transform.localScale.X, 2);
        Assert.Equal(1.25f, a.transform.localScale.Y, 2);
        Assert.Equal(0.5f, a.normalizedTime, 2);

        // This runs to about 0.75 s, past the clip's end. Without an exit time the state stays and
        // holds its last value.
        _w.host.Step(30);
        Assert.Equal(1.5f, a.transform.localScale.X, 4);
        Assert.True(a.IsInState("Selected"));

        a.SetBool("isSelected", false);
        _w.host.Step();
        Assert.Equal("Idle", a.GetCurrentStateName());
        Assert.Equal(1f, a.transform.localScale.X);
    }

    [Fact]
    public void A_trigger_is_used_once_stays_set_until_a_transition_takes_it_and_can_be_reset()
    {
        var c = new AnimatorController();
        c.AddTrigger("isExploded");
        var idle = c.AddState("Idle");
        var boom = c.AddState("Boom", AnimationClip.Build(0.21f));
        c.AddTransition(idle, boom).When("isExploded");
        c.AddTransition(boom, idle).ExitTime(1f);
        var a = _w.Animated(c);

        a.SetTrigger("isExploded");
        _w.host.Step();
        Assert.True(a.IsInState("Boom"));
        Assert.False(a.GetTrigger("isExploded"));

        // The clip of 0.21 s lasts 12.6 frames, so the thirteenth passes its end and takes the
        // exit. The 30 idle frames after it show that the used trigger does not fire again.
        _w.host.Step(13);
        Assert.True(a.IsInState("Idle"));
        _w.host.Step(30);
        Assert.True(a.IsInState("Idle"));

        // Set while nothing can take it: it waits for the way back to Idle.
        a.SetTrigger("isExploded");
        _w.host.Step();
        a.SetTrigger("isExploded");
        Assert.True(a.IsInState("Boom"));
        // Frame 13 returns to Idle and frame 14 lets the waiting trigger start Boom again. A
        // normalized time of exactly 0 shows that the two transitions took separate frames.
        _w.host.Step(14);
        Assert.True(a.IsInState("Boom"));
        Assert.Equal(0f, a.normalizedTime);
        Assert.False(a.GetTrigger("isExploded"));

        _w.host.Step(14);
        Assert.True(a.IsInState("Idle"));
        a.SetTrigger("isExploded");
        // Set and reset fall between two frames, so no transition ever sees the trigger.
        a.ResetTrigger("isExploded");
        _w.host.Step(5);
        Assert.True(a.IsInState("Idle"));
    }

    [Fact]
    public void Any_state_transitions_come_first_and_only_restart_their_own_state_when_allowed()
    {
        var c = new AnimatorController();
        c.AddTrigger("hit").AddBool("isCrashed");
        var drive = c.AddState("Drive", AnimationClip.Build(1f, loop: true));
        var hit = c.AddState("Hit", AnimationClip.Build(1f));
        var crash = c.AddState("Crash", AnimationClip.Build(1f));
        c.AddTransition(drive, hit).When("hit");
        c.AddAnyStateTransition(crash).When("isCrashed", true);
        c.AddAnyStateTransition(hit).When("hit").When("isCrashed", false).ToSelf();
        var a = _w.Animated(c);

        // Both the ordinary transition to Hit and the any-state one to Crash could be taken. Crash
        // wins, and since that transition does not use the trigger, the trigger stays set.
        a.SetTrigger("hit");
        a.SetBool("isCrashed", true);
        _w.host.Step();
        Assert.True(a.IsInState("Crash"));
        Assert.True(a.GetTrigger("hit"));

        // The bool is still true, but without ToSelf the any-state transition must not re-enter
        // Crash. Three frames bring the time to about 0.05; restarting each frame would keep it at
        // 0.
        _w.host.Step(3);
        Assert.True(a.IsInState("Crash"));
        Assert.True(a.normalizedTime > 0.04f);

        // Clearing the bool meets the second any-state condition, and the trigger left over from
        // before is now taken.
        a.SetBool("isCrashed", false);
        _w.host.Step();
        Assert.True(a.IsInState("Hit"));
        Assert.False(a.GetTrigger("hit"));

        // The clip is a third of the way in when the trigger comes, so a time of 0 can only mean
        // that ToSelf restarted the state.
        _w.host.Step(20);
        a.SetTrigger("hit");
        _w.host.Step();
        Assert.True(a.IsInState("Hit"));
        Assert.Equal(0f, a.normalizedTime);
    }

    [Fact]
    public void Exit_times_wait_for_the_clip_and_in_a_loop_are_only_tested_as_they_come_round()
    {
        var c = new AnimatorController();
        c.AddBool("go");
        var count = c.AddState("Count", AnimationClip.Build(0.99f));
        var spin = c.AddState("Spin", AnimationClip.Build(1f, loop: true));
        var done = c.AddState("Done");
        c.AddTransition(count, spin).ExitTime(1f);
        c.AddTransition(spin, done).When("go").ExitTime(0.5f);
        var a = _w.Animated(c);

        // With the frame run by the helper, 59 frames are about 0.983 s, just short of the 0.99 s
        // clip.
        _w.host.Step(58);
        Assert.True(a.IsInState("Count"));
        _w.host.Step(3);
        Assert.True(a.IsInState("Spin"));

        _w.host.Step(20);
        a.SetBool("go", true); // at about 0.37 of the first pass
        // Seven frames reach about 0.48, still before the exit mark at 0.5 although the condition
        // holds; three more reach about 0.53 and cross it.
        _w.host.Step(7);
        Assert.True(a.IsInState("Spin"));
        _w.host.Step(3);
        Assert.True(a.IsInState("Done"));

        // Past the mark with the condition coming late: waits for the next pass.
        var b = _w.Animated(c, "Other");
        b.Play("Spin", 0.6f);
        b.SetBool("go", true);
        // From 0.6, 45 frames add 0.75 and give 1.35, with the next mark at 1.5. Ten more frames
        // pass it. If a mark already behind counted as reached, the state would have been left on
        // the first frame.
        _w.host.Step(45);
        Assert.True(b.IsInState("Spin"));
        Assert.True(b.normalizedTime > 1.3f);
        _w.host.Step(10);
        Assert.True(b.IsInState("Done"));
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_normalized_time_and_an_unknown_state_changes_nothing()
    {
        var c = Tile();
        var a = _w.Animated(c);
        // No frame runs between the jump and the checks, so the pose must be applied inside Play.
        a.Play("Selected", 0.5f);
        Assert.True(a.IsInState("Selected"));
        Assert.Equal(1.25f, a.transform.localScale.X, 4);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo().normalizedTime, 4);
        Assert.True(a.GetCurrentAnimatorStateInfo().IsName("Selected"));

        // The second call with the same unknown name must not add a second warning.
        a.Play("Nope");
        a.Play("Nope");
        Assert.True(a.IsInState("Selected"));
        Assert.Single(_w.warnings, w => w.Contains("'Nope'"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_per_controller_and_do_nothing()
    {
        var c = Tile();
        var a = _w.Animated(c, "TileA");
        var b = _w.Animated(c, "TileB");

        // Repeats the same wrong calls from two animators that share a controller. Twelve calls
        // may give only three warnings, one per parameter name, and the one for the missing name
        // carries the first caller's object name.
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("isCarType1", true);
            b.SetBool("isCarType1", true);
            a.SetTrigger("isSelected");
            a.SetFloat("isPlayable", 2f);
        }
        _w.host.Step();

        // The count is checked before the reads below, so it covers only the setters and the
        // frame.
        Assert.Equal(3, _w.warnings.Count);
        Assert.Contains(_w.warnings, w => w.Contains("'TileA'") && w.Contains("'isCarType1' does not exist"));
        Assert.Contains(_w.warnings, w => w.Contains("'isSelected' is a Bool"));
        Assert.Contains(_w.warnings, w => w.Contains("'isPlayable' is a Bool"));
        Assert.False(a.GetBool("isCarType1"));
        Assert.False(a.GetBool("isSelected"));
        Assert.True(a.IsInState("Idle"));
        Assert.True(a.HasParameter("isPlayable"));
        Assert.False(a.HasParameter("isCarType1"));

        // With no controller there is no parameter list to check against; the two calls together
        // produce one warning about the object instead.
        var bare = new GameObject("Bare").AddComponent<Animator>();
        bare.SetBool("x", true);
        bare.SetTrigger("y");
        Assert.Single(_w.warnings, w => w.Contains("'Bare' has no controller"));
    }

    [Fact]
    public void Float_and_int_conditions_compare_with_their_thresholds()
    {
        var c = new AnimatorController();
        // The second argument is the starting value, which the animator reports before any setter
        // has run.
        c.AddFloat("speed", 0.5f).AddInt("lane", 1);
        var slow = c.AddState("Slow");
        var fast = c.AddState("Fast");
        var side = c.AddState("Side");
        c.AddTransition(slow, fast).WhenGreater("speed", 1f);
        c.AddTransition(fast, slow).WhenLess("speed", 1f);
        c.AddAnyStateTransition(side).When("lane", 3);
        c.AddTransition(side, slow).WhenNot("lane", 3);
        var a = _w.Animated(c);
        Assert.Equal(0.5f, a.GetFloat("speed"));
        Assert.Equal(1, a.GetInteger("lane"));

        (Action set, string state)[] steps =
        {
            (() => a.SetFloat("speed", 1f), "Slow"),
            (() => a.SetFloat("speed", 1.01f), "Fast"),
            (() => a.SetInteger("lane", 3), "Side"),
            (() => a.SetInteger("lane", 2), "Slow"),
            (() => a.SetFloat("speed", 5f), "Fast"),
            (() => a.SetFloat("speed", 0.99f), "Slow"),
        };
        // The steps depend on their order, since each starts from the state the last one reached.
        // A speed of exactly 1 is not greater than 1, so the first stays in Slow. When the lane
        // goes back to 2 the speed is still 1.01, yet the check sees Slow because only one
        // transition is taken per frame.
        foreach (var (set, state) in steps)
        {
            set();
            _w.host.Step();
            Assert.Equal(state, a.GetCurrentStateName());
        }
    }

    [Fact]
    public void Deactivating_resets_to_the_default_state_unless_asked_to_keep_it()
    {
        var a = _w.Animated(Tile(), "A");
        var b = _w.Animated(Tile(), "B");
        b.keepAnimatorStateOnDisable = true;
        foreach (var x in new[] { a, b })
        {
            x.SetBool("isSelected", true);
        }
        // One frame enters Selected and nine more play 0.15 s of it, which puts the scale near
        // 1.15, clear of the 1.1 tested below.
        _w.host.Step(10);
        foreach (var x in new[] { a, b }) x.gameObject.SetActive(false);
        _w.host.Step();
        foreach (var x in new[] { a, b }) x.gameObject.SetActive(true);

        // No frame has run since reactivation, so the reset of state, parameters and pose must be
        // finished by now.
        Assert.True(a.IsInState("Idle"));
        Assert.False(a.GetBool("isSelected"));
        Assert.Equal(1f, a.transform.localScale.X);
        Assert.True(b.IsInState("Selected"));
        Assert.True(b.GetBool("isSelected"));
        Assert.True(b.transform.localScale.X > 1.1f);
    }

    [Fact]
    public void Parameters_set_before_the_object_wakes_are_kept()
    {
        var root = new GameObject("Root");
        // An inactive parent keeps the animator from waking, so the setter and Play below act on
        // one that has no current state yet.
        root.SetActive(false);
        var a = new GameObject("Car", root.transform).AddComponent<Animator>();
        a.controller = Tile();
        a.SetBool("isSelected", true);
        a.Play("Selected", 0.5f);
        Assert.Null(a.currentState);

        // Waking applies the remembered jump at once: halfway through the clip the scale is 1.25,
        // without a host step.
        root.SetActive(true);
        Assert.True(a.IsInState("Selected"));
        Assert.Equal(1.25f, a.transform.localScale.X, 4);
        Assert.True(a.GetBool("isSelected"));
    }

    [Fact]
    public void Game_time_animators_stop_at_time_scale_zero_and_slow_down_while_real_time_ones_play_on()
    {
        var c = new AnimatorController();
        // The object moves one unit per second, so its X position reads directly as played time.
        c.AddState("Move", AnimationClip.Build(10f).PositionX("", (0f, 0f), (10f, 10f)));
        var game = _w.Animated(c, "Game");
        var real = _w.Animated(c, "Real");
        real.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The starting positions are recorded because the first animator has already run during
        // the second one's opening frame.
        float g0 = game.transform.localPosition.X, r0 = real.transform.localPosition.X;

        Time.timeScale = 0f;
        _w.host.Step(60);
        Assert.Equal(g0, game.transform.localPosition.X);
        Assert.Equal(r0 + 1f, real.transform.localPosition.X, 3);

        Time.timeScale = 0.5f;
        // One real second at half scale gives the game-time animator 0.5 s, while the unscaled one
        // gains a full second and stands at 2.
        _w.host.Step(60);
        Assert.Equal(g0 + 0.5f, game.transform.localPosition.X, 3);
        Assert.Equal(r0 + 2f, real.transform.localPosition.X, 3);

        Time.timeScale = 1f;
        game.speed = 2f;
        // Half a second at double speed adds 1 s to the 0.5 s already played, hence 1.5.
        _w.host.Step(30);
        Assert.Equal(g0 + 1.5f, game.transform.localPosition.X, 3);
    }

    [Fact]
    public void Building_mistakes_are_refused_where_they_are_made()
    {
        var used = Tile();
        // Handing the controller to a live animator is what closes it: from here on new
        // parameters, new states and changes to its clips are refused.
        _w.Animated(used);
        var c = new AnimatorController();
        c.AddBool("b").AddTrigger("t");
        var s = c.AddState("S");
        // This state belongs to a different controller, so a transition to it has to be rejected.
        var other = new AnimatorController().AddState("X");

        // Wrong calls kept as delegates so that each runs on its own. Among them are a trigger
        // compared with false, keys out of time order, an empty key list, an event after the
        // clip's end and negative times.
        Action[] mistakes =
        {
            () => c.AddTransition(s, s).When("missing"),
            () => c.AddTransition(s, s).When("t", false),
            () => c.AddTransition(s, s).WhenGreater("b", 1f),
            () => c.AddTransition(s, other),
            () => c.AddState("S"),
            () => c.AddBool("b"),
            () => used.AddBool("late"),
            () => used.AddState("Late"),
            () => used.states[1].clip!.Scale("", (0f, 1f)),
            () => AnimationClip.Build(1f).Scale("", (0.5f, 1f), (0.2f, 2f)),
            () => AnimationClip.Build(1f).Alpha("", Array.Empty<(float, float)>()),
            () => AnimationClip.Build(1f).Event(1.5f, _ => { }),
            () => AnimationClip.Build(-1f),
            () => c.AddTransition(s, s).ExitTime(-0.1f),
        };
        for (int i = 0; i < mistakes.Length; i++)
        {
            // Catching the exception instead of asserting its type directly lets the message give
            // the index of the failing entry, counted from 0, and what it threw.
            var e = Record.Exception(mistakes[i]);
            Assert.True(e is ArgumentException or InvalidOperationException, $"mistake {i}: {e?.GetType().Name ?? "no exception"}");
        }
        // Transitions may still be added to a controller in use.
        used.AddTransition(used.states[0], used.states[1]).When("isPlayable");
    }
}
