/*
 * Runs a controller's state machine and writes its clips' values onto objects. Bind first resolves
 * every curve of every state to a slot in a shared array of BoundTarget objects, so Enter and
 * Sample, which index those maps by state, need it to have run. Each LateUpdate tests transitions,
 * advances the state's clock, samples the clip, fires the events passed and tests transitions
 * again. Entry into a state goes through Enter, which raises a serial number. Event callbacks may
 * change state, swap the controller or deactivate the object, so the code after a callback
 * compares serials before it goes on.
 */
using System.Numerics;

namespace Vrumble.Engine;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops at time scale 0, slows with slow motion.</summary>
    Normal,
    /// <summary>Real time: plays on while the game is paused or slowed.</summary>
    UnscaledTime,
}

/// <summary>A snapshot of the state an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// The time is copied here, so a snapshot does not move on with the animator. Name, length and
    /// loop are read through the state reference, falling back to an empty name, 0 and false when
    /// there is no state.
    /// </summary>
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
    }

    public AnimatorState? state { get; }
    public string name => state?.name ?? "";
    /// <summary>Passes through the state so far (0.5 = half way through the first; 2.25 = a quarter into the third).</summary>
    public float normalizedTime { get; }
    public float length => state?.length ?? 0f;
    public bool loop => state?.loop ?? false;
    /// <summary>
    /// False without a state, even when asked for the empty name that such a snapshot reports.
    /// </summary>
    public bool IsName(string stateName) => state is not null && state.name == stateName;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: game code sets parameters, transitions pick the
/// state, the state's clip moves, scales, turns, tints, swaps sprites and switches children, and its events call
/// back into game code. Runs in <c>LateUpdate</c>, so parameters set in <c>Update</c> or routines act in the same
/// frame. A state entered shows its first frame at once. Unknown parameter names warn once and do nothing.
/// Unless <see cref="keepAnimatorStateOnDisable"/> is set, deactivating the object resets the parameters and
/// the next activation starts again from the default state (pooled effects replay from the start).
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly int[][] NoSlots = Array.Empty<int[]>();

    private AnimatorController? _controller;
    /// <summary>
    /// Bools (0 or 1), integers and triggers (1 = set), indexed by parameter index. Float
    /// parameters live in _floats at the same index, so both arrays have one entry per parameter.
    /// </summary>
    private int[] _ints = Array.Empty<int>();
    private float[] _floats = Array.Empty<float>();
    /// <summary>
    /// One slot per animated property of an object, shared by all states. The two maps below hold
    /// indices into this array and must be rebuilt together with it.
    /// </summary>
    private BoundTarget[] _targets = Array.Empty<BoundTarget>();
    /// <summary>
    /// Indexed by state, then by curve position in that state's clip; gives the slot in _targets,
    /// or -1 when the curve has nothing to write to.
    /// </summary>
    private int[][] _curveTargets = NoSlots;
    /// <summary>
    /// Indexed by state; lists the slots to put back on entry because that state's own clip does
    /// not write them.
    /// </summary>
    private int[][] _restoreTargets = NoSlots;
    /// <summary>
    /// True once the maps match the current controller. Play queues its request instead of entering
    /// a state while this is false.
    /// </summary>
    private bool _bound;
    /// <summary>
    /// Index into the controller's states, -1 when none is playing.
    /// </summary>
    private int _state = -1;
    /// <summary>
    /// State asked for by Play while the animator could not run, -1 for none. OnEnable uses it up
    /// in place of the default state.
    /// </summary>
    private int _pendingState = -1;
    private float _pendingTime;
    /// <summary>
    /// Seconds in the current state, never wrapped at the clip's end: 5 in a looping 2 second clip
    /// means halfway through the third pass. Exit times and loop events are worked out from this
    /// running total.
    /// </summary>
    private double _time;
    /// <summary>
    /// Start of the step being processed. Events and looping exit times look at the span from here
    /// (excluded) to _time (included); outside a step the two are equal, which makes that span
    /// empty.
    /// </summary>
    private double _prevTime;
    /// <summary>
    /// Frame in which the current state was entered, so that LateUpdate does not advance it in that
    /// same frame.
    /// </summary>
    private int _enteredFrame = -1;
    /// <summary>
    /// Goes up on each Enter, including re-entry into the same state, which a comparison of state
    /// indices would miss.
    /// </summary>
    private int _serial;
    /// <summary>
    /// Makes OnEnable start over although _state still holds the old index from before
    /// deactivation.
    /// </summary>
    private bool _restartOnEnable;
    private bool _warnedNoController;
    private HashSet<string>? _warnedNames;

    /// <summary>The state machine; assigning one binds it and starts its default state.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            // Assigning the controller already in use is a no-op: it neither restarts the state
            // nor resets the parameters.
            if (ReferenceEquals(value, _controller)) return;
            _controller = value;
            _bound = false;
            _state = _pendingState = -1;
            _restartOnEnable = false;
            if (value is null)
            {
                _ints = Array.Empty<int>();
                _floats = Array.Empty<float>();
                _targets = Array.Empty<BoundTarget>();
                _curveTargets = _restoreTargets = NoSlots;
                return;
            }
            value.Freeze();
            // Sized once per assignment and filled at once, so parameters can be set before Awake
            // has run.
            _ints = new int[value.parameters.Count];
            _floats = new float[value.parameters.Count];
            ResetParameters();
            // Before Awake only the parameters are prepared. Awake then binds, and OnEnable enters
            // the first state because _state is -1. An inactive but awake animator binds now and
            // also leaves the start to OnEnable.
            if (awakeCalled && !destroyed)
            {
                Bind();
                if (isActiveAndEnabled) EnterDefault();
            }
        }
    }

    /// <summary>Same as <see cref="controller"/>.</summary>
    public AnimatorController? runtimeAnimatorController { get => controller; set => controller = value; }

    /// <summary>Playback speed multiplier (1 = as authored).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Game time or real time.</summary>
    public AnimatorUpdateMode updateMode { get; set; }

    /// <summary>Keep parameters and the current state when the object is deactivated.</summary>
    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>
    /// On entering a state, put back the bind-time values of properties the controller's clips animate but the
    /// new state's clip does not (so a state without curves shows the object as it was built).
    /// </summary>
    public bool writeDefaultValues { get; set; } = true;

    /// <summary>The state playing, or null before the animator started or without a controller.</summary>
    public AnimatorState? currentState => _controller is not null && _state >= 0 ? _controller.states[_state] : null;

    /// <summary>Seconds spent in the current state, scaled by the speeds.</summary>
    public float stateTime => (float)_time;

    /// <summary>Passes through the current state so far (1 = its clip played once; a state without length reads 1).</summary>
    public float normalizedTime
    {
        // Keeps counting over loops: 3 seconds into a looping 2 second state reads 1.5. Returns 0
        // when no state is playing.
        get
        {
            var s = currentState;
            if (s is null) return 0f;
            float len = s.length;
            return len > 0f ? (float)(_time / len) : 1f;
        }
    }

    public string GetCurrentStateName() => currentState?.name ?? "";

    public bool IsInState(string stateName) => currentState is { } s && s.name == stateName;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => new(currentState, normalizedTime);

    /// <summary>
    /// Stores 1 or 0 in the integer array. As in the other accessors, Index returns -1 for a
    /// missing or wrongly typed name; setters then skip the write and getters return false or 0.
    /// </summary>
    public void SetBool(string name, bool value)
    {
        int i = Index(name, AnimatorControllerParameterType.Bool);
        if (i >= 0) _ints[i] = value ? 1 : 0;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && _ints[i] != 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _ints[i] = 1;
    }

    /// <summary>
    /// Withdraws a trigger that no transition has used up yet.
    /// </summary>
    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Trigger);
        if (i >= 0) _ints[i] = 0;
    }

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool GetTrigger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Trigger);
        return i >= 0 && _ints[i] != 0;
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, AnimatorControllerParameterType.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Index(name, AnimatorControllerParameterType.Int);
        if (i >= 0) _ints[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = Index(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Whether the controller has a parameter of this name (no warning).</summary>
    public bool HasParameter(string name) => _controller is not null && _controller.TryGetParameter(name, out _);

    /// <summary>
    /// Jumps to a state at once, at <paramref name="normalizedTime"/> of it, and shows that frame; an unknown
    /// state warns once and changes nothing.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_controller is null) { WarnNoController(); return; }
        var s = _controller.FindState(stateName);
        if (s is null)
        {
            WarnOnce(stateName, $"Animator on '{gameObject.path}': state '{stateName}' does not exist");
            return;
        }
        // NaN, infinite and negative positions start at 0. Values above 1 are allowed and count as
        // passes already made.
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        if (!_bound || !isActiveAndEnabled)
        {
            // Not running yet (or inactive): start there when it is.
            _pendingState = s.index;
            // Kept as a fraction and turned into seconds by OnEnable, when the state is entered.
            _pendingTime = normalizedTime;
            _restartOnEnable = true;
            return;
        }
        // Converts passes to seconds: 0.5 of a 2 second state enters at 1 second, and a state
        // without length enters at 0.
        Enter(s.index, normalizedTime * s.length);
    }

    /// <summary>Looks up the animated objects and components again (after children were added or renamed).</summary>
    public void Rebind()
    {
        if (_controller is null || !awakeCalled) return;
        // Binding again also records the default values afresh, so the values the objects have at
        // this moment become the ones restored later.
        Bind();
        if (_state >= 0 && isActiveAndEnabled) Sample();
    }

    protected override void Awake()
    {
        // Binding here, ahead of the first Enter, records the defaults before this animator has
        // written to the objects.
        if (_controller is not null) Bind();
    }

    protected override void OnEnable()
    {
        if (_controller is null) return;
        if (!_bound) Bind();
        // A state still held and no restart asked for means it was kept through deactivation, so
        // it carries on at its old time.
        if (_state >= 0 && !_restartOnEnable) return;
        _restartOnEnable = false;
        // A queued Play wins over the default state. The request is cleared before Enter because
        // event callbacks run inside it and may queue another one.
        if (_pendingState >= 0)
        {
            int s = _pendingState;
            _pendingState = -1;
            Enter(s, _pendingTime * _controller.states[s].length);
        }
        else EnterDefault();
    }

    protected override void OnDisable()
    {
        if (keepAnimatorStateOnDisable || _controller is null) return;
        // Reset on deactivation and not on activation, so parameters set while the object is
        // inactive are still there when it starts again.
        ResetParameters();
        _restartOnEnable = true;
    }

    protected override void LateUpdate()
    {
        var c = _controller;
        if (c is null || _state < 0) return;
        // Tested before time advances so that parameters set earlier in the frame act now, and
        // also while the clock stands still, since the zero-step exit comes later.
        if (TryTransition(c)) return;
        // Enter has already shown the first frame. Advancing in the same frame would skip past it.
        if (_enteredFrame == Time.frameCount) return;
        var state = c.states[_state];
        float dt = (updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed * state.speed;
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // steps. A paused clock or a speed of 0 or less therefore holds the pose.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        int serial = _serial;
        _prevTime = _time;
        _time += dt;
        Sample();
        // False means a callback has already moved the animator on, so the local state and times
        // are stale and must not be used for transitions.
        if (!FireEvents(state, _prevTime, _time, serial)) return;
        // The second test catches exit times reached by this step and parameters set by its
        // events, without waiting a frame.
        if (TryTransition(c)) return;
        // A looping state's exit time is only tested in the frame that reaches it.
        _prevTime = _time;
    }

    // ----- parameters -----

    private int Index(string name, AnimatorControllerParameterType type)
    {
        // Turns a name into an array index, or -1 if it is missing or of another type. The set of
        // names already warned about belongs to the controller, so animators sharing one
        // controller warn once between them for a name.
        var c = _controller;
        if (c is null) { WarnNoController(); return -1; }
        if (!c.TryGetParameter(name, out var p))
        {
            if (c.warned.Add(name)) Debug.LogWarning($"Animator on '{gameObject.path}': parameter '{name}' does not exist");
            return -1;
        }
        if (p.type != type)
        {
            if (c.warned.Add(name)) Debug.LogWarning($"Animator on '{gameObject.path}': parameter '{name}' is a {p.type}, not a {type}");
            return -1;
        }
        return p.index;
    }

    private void ResetParameters()
    {
        // Needs a controller and arrays already sized for it. Values are written by list position
        // but read elsewhere through the parameter's index, so the two must agree. Triggers start
        // cleared.
        var ps = _controller!.parameters;
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            _floats[i] = p.defaultFloat;
            _ints[i] = p.type switch
            {
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
                AnimatorControllerParameterType.Int => p.defaultInt,
                _ => 0,
            };
        }
    }

    private bool Holds(in AnimatorCondition cond)
    {
        // Integers and floats are compared with the same float threshold for Greater and Less. The
        // equality modes cut the threshold to a whole number, so 2.9 is tested as 2. An unlisted
        // mode counts as not met.
        int i = cond.parameter.index;
        bool isFloat = cond.parameter.type == AnimatorControllerParameterType.Float;
        return cond.mode switch
        {
            AnimatorConditionMode.If => _ints[i] != 0,
            AnimatorConditionMode.IfNot => _ints[i] == 0,
            AnimatorConditionMode.Greater => isFloat ? _floats[i] > cond.threshold : _ints[i] > cond.threshold,
            AnimatorConditionMode.Less => isFloat ? _floats[i] < cond.threshold : _ints[i] < cond.threshold,
            AnimatorConditionMode.Equals => _ints[i] == (int)cond.threshold,
            AnimatorConditionMode.NotEqual => _ints[i] != (int)cond.threshold,
            _ => false,
        };
    }

    // ----- states and transitions -----

    private bool TryTransition(AnimatorController c)
    {
        // Takes at most one transition per call and reports whether it did. Transitions from any
        // state go before the state's own, and within each list the first that passes wins, so
        // list order is priority.
        var state = c.states[_state];
        var any = c.anyList;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this skip, an any-state transition whose conditions stay true would re-enter
            // its own destination on every test and hold it at its first frame.
            if (ReferenceEquals(t.destination, state) && !t.canTransitionToSelf) continue;
            if (Passes(t, state)) { Take(t); return true; }
        }
        var own = state.transitionList;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Passes(t, state)) { Take(t); return true; }
        }
        return false;
    }

    private bool Passes(AnimatorTransition t, AnimatorState state)
    {
        // The exit time and all conditions must hold together. A transition with neither passes at
        // once.
        if (t.hasExitTime && !ExitReached(state, t.exitTime)) return false;
        var conds = t.conditionList;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    private bool ExitReached(AnimatorState state, float exitTime)
    {
        // An exit time of 0 or less, or a state without length, counts as reached from the start.
        if (exitTime <= 0f) return true;
        double len = state.length;
        if (len <= 0) return true;
        double now = _time / len;
        if (state.loop && exitTime < 1f)
        {
            // Reached when some pass k has k + exitTime inside the last step (prev, now].
            double prev = _prevTime / len;
            // With exit time 0.75, a step from 1.7 to 1.8 passes gives floor(1.05) = 1 against
            // floor(0.95) = 0, so it is reached. A step from 1.8 to 1.9 gives 1 and 1, so it is
            // not, and the transition has to wait for 2.75.
            return now >= exitTime && Math.Floor(now - exitTime) > Math.Floor(prev - exitTime);
        }
        // Non-looping states, and looping ones with an exit time of 1 or more, stay past the mark:
        // once reached, the transition can be taken in any later frame when its conditions come
        // true.
        return now >= exitTime;
    }

    private void Take(AnimatorTransition t)
    {
        // Clears just the triggers this transition tests; others stay set. This comes before
        // Enter, because an event fired on entry may set the same trigger again and that new
        // request must survive.
        var conds = t.conditionList;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].parameter.type == AnimatorControllerParameterType.Trigger) _ints[conds[i].parameter.index] = 0;
        Enter(t.destination.index, 0);
    }

    private void EnterDefault()
    {
        // A controller without a default state leaves the animator as it is.
        var d = _controller!.defaultState;
        if (d is not null) Enter(d.index, 0);
    }

    private void Enter(int stateIndex, double time)
    {
        _state = stateIndex;
        // Equal times give an empty span, so an exit time or event before the entry point is not
        // taken as just passed.
        _time = _prevTime = time;
        _enteredFrame = Time.frameCount;
        int serial = ++_serial;
        // Defaults go back before sampling because colour and alpha are separate slots over one
        // value. Restoring colour after a clip had written its alpha would overwrite that alpha.
        if (writeDefaultValues)
        {
            var restore = _restoreTargets[stateIndex];
            for (int i = 0; i < restore.Length; i++) _targets[restore[i]].Restore();
        }
        Sample();
        // Events sitting exactly on the entry time (usually 0) belong to this entry.
        var state = _controller!.states[stateIndex];
        var clip = state.clip;
        if (clip is null || clip.events.Length == 0) return;
        // FireEvents leaves out the start of its span, so an event exactly at the entry time would
        // be missed there and is fired here instead. The comparison is exact, on the clip time
        // derived from the entry time.
        float at = clip.ClipTime(time, state.loop);
        var events = clip.events;
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].time != at) continue;
            if (!Fire(events[i], serial)) return;
        }
    }

    private void Sample()
    {
        var state = _controller!.states[_state];
        var clip = state.clip;
        if (clip is null) return;
        // Runs parallel to the clip's curves: entry i is the slot for curve i, and -1 marks a
        // curve whose object or component was not found. Curves are written in clip order.
        var map = _curveTargets[_state];
        float t = clip.ClipTime(_time, state.loop);
        var curves = clip.curves;
        for (int i = 0; i < map.Length; i++)
        {
            int s = map[i];
            if (s >= 0) _targets[s].Apply(curves[i], t);
        }
    }

    /// <summary>Fires the events in (prev, now]; false when one of them changed the state or stopped the animator.</summary>
    private bool FireEvents(AnimatorState state, double prev, double now, int serial)
    {
        var clip = state.clip;
        if (clip is null || clip.events.Length == 0) return true;
        var events = clip.events;
        double len = clip.length;
        // A single pass needs no wrapping: event times compare directly with the state's time, and
        // each fires once as the step crosses it.
        if (!state.loop || len <= 0)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double at = events[i].time;
                if (at > prev && at <= now && !Fire(events[i], serial)) return false;
            }
            return true;
        }
        // Passes touched by the step. For a 2 second clip going from 1.9 to 2.6 these are 0 and 1;
        // an event at 0.5 falls at 0.5 in pass 0, before the span, and at 2.5 in pass 1, where it
        // fires.
        long first = (long)Math.Floor(prev / len), last = (long)Math.Floor(now / len);
        // A huge step over a short loop fires the last few passes only.
        if (last - first > 8) first = last - 8;
        // Starts with the pass that contains prev, since the rest of its events may still lie
        // ahead. The cap above leaves at most nine passes.
        for (long k = first; k <= last; k++)
        {
            double start = k * len;
            for (int i = 0; i < events.Length; i++)
            {
                double at = start + events[i].time;
                if (at > prev && at <= now && !Fire(events[i], serial)) return false;
            }
        }
        return true;
    }

    private bool Fire(in ClipEvent e, int serial)
    {
        // An exception in game code is logged and the remaining events still get their turn.
        try { e.action(this); }
        catch (Exception ex) { Debug.LogException(ex); }
        // True only if the same entry is still playing on a live, enabled animator. Callers must
        // stop at once on false, as the clip they are walking through may no longer be current.
        return serial == _serial && !destroyed && isActiveAndEnabled && _state >= 0;
    }

    // ----- binding -----

    private void Bind()
    {
        var c = _controller!;
        var targets = new List<BoundTarget>();
        var byKey = new Dictionary<(string, ClipProperty), int>();
        var objects = new Dictionary<string, GameObject?>(StringComparer.Ordinal);
        var states = c.states;
        // Replaces all slots and maps from scratch; objects and slots found are cached for the
        // length of this call only.
        _curveTargets = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].clip;
            if (clip is null) { _curveTargets[s] = Array.Empty<int>(); continue; }
            var map = new int[clip.curves.Count];
            for (int i = 0; i < map.Length; i++)
            {
                var curve = clip.curves[i];
                // Custom curves carry their own setter, so two of them on the same object are
                // different targets and each gets a slot of its own.
                bool custom = curve.property is ClipProperty.Float or ClipProperty.CustomColor;
                var key = (curve.path, curve.property);
                // Curves in different clips for the same path and property share one slot, and so
                // one remembered default. A failed lookup is shared too, as -1.
                if (!custom && byKey.TryGetValue(key, out int known)) { map[i] = known; continue; }
                var go = Target(curve.path, clip, objects);
                var bound = go is null ? null : BoundTarget.Create(go, curve, this, clip);
                int slot = -1;
                if (bound is not null) { slot = targets.Count; targets.Add(bound); }
                if (!custom) byKey[key] = slot;
                map[i] = slot;
            }
            _curveTargets[s] = map;
        }
        _targets = targets.ToArray();
        _restoreTargets = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var mine = _curveTargets[s];
            var restore = new List<int>();
            // Collects what other states animate and this one does not. If one clip moves X (slot
            // 0) and tints (slot 1) and another only tints, the second state's list is just slot
            // 0.
            for (int k = 0; k < _targets.Length; k++)
                if (_targets[k].restorable && Array.IndexOf(mine, k) < 0) restore.Add(k);
            _restoreTargets[s] = restore.ToArray();
        }
        _bound = true;
    }

    private GameObject? Target(string path, AnimationClip clip, Dictionary<string, GameObject?> cache)
    {
        // The empty path means the animator's own object. Other paths are looked up from its
        // transform, and misses are cached as null so that each path is searched once per bind.
        if (path.Length == 0) return gameObject;
        if (cache.TryGetValue(path, out var known)) return known;
        var go = transform.Find(path)?.gameObject;
        cache[path] = go;
        // The prefix keeps this key apart from a state of the same name, since Play warns through
        // the same set using the bare state name.
        if (go is null) WarnOnce("path:" + path, $"Animator on '{gameObject.path}': no object '{path}' for clip '{clip.name}'");
        return go;
    }

    internal void WarnOnce(string key, string message)
    {
        // Unlike parameter warnings, these are remembered per animator, because the missing
        // objects belong to its own hierarchy.
        _warnedNames ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warnedNames.Add(key)) Debug.LogWarning(message);
    }

    private void WarnNoController()
    {
        if (_warnedNoController) return;
        _warnedNoController = true;
        Debug.LogWarning($"Animator on '{gameObject.path}' has no controller");
    }

    /// <summary>One animated property of one object, with what it was when bound.</summary>
    private sealed class BoundTarget
    {
        private ClipProperty _property;
        private GameObject _go = null!;
        private Transform _transform = null!;
        private RectTransform? _rect;
        private SpriteRenderer? _renderer;
        private IColorTarget? _colorTarget;
        private ISpriteTarget? _spriteTarget;
        private Action<GameObject, float>? _floatSetter;
        private Action<GameObject, Color>? _colorSetter;
        /// <summary>
        /// Whether a default was read at bind time. Only such slots enter the restore lists.
        /// </summary>
        public bool restorable;
        private float _defaultFloat;
        private Color _defaultColor;
        private Sprite? _defaultSprite;
        private bool _defaultActive;

        public static BoundTarget? Create(GameObject go, ClipCurve curve, Animator owner, AnimationClip clip)
        {
            // Returns null when the object lacks the component the property needs. Position,
            // scale, rotation and active state need none beyond the object and its transform, so
            // they pass straight through the switch.
            var b = new BoundTarget { _property = curve.property, _go = go, _transform = go.transform, _rect = go.transform as RectTransform };
            switch (curve.property)
            {
                case ClipProperty.Color:
                case ClipProperty.Alpha:
                    b._colorTarget = go.GetComponent<IColorTarget>();
                    if (b._colorTarget is null) b._renderer = go.GetComponent<SpriteRenderer>();
                    if (b._colorTarget is null && b._renderer is null)
                    {
                        owner.WarnOnce("color:" + curve.path, $"Animator on '{owner.gameObject.path}': '{go.name}' has no colour to animate for clip '{clip.name}'");
                        return null;
                    }
                    break;
                case ClipProperty.Sprite:
                    b._spriteTarget = go.GetComponent<ISpriteTarget>();
                    if (b._spriteTarget is null) b._renderer = go.GetComponent<SpriteRenderer>();
                    if (b._spriteTarget is null && b._renderer is null)
                    {
                        owner.WarnOnce("sprite:" + curve.path, $"Animator on '{owner.gameObject.path}': '{go.name}' has no sprite to animate for clip '{clip.name}'");
                        return null;
                    }
                    break;
                case ClipProperty.Float:
                    // Custom properties return early: they have a setter but no way to read the
                    // present value, so there is no default to remember or restore.
                    b._floatSetter = curve.floatSetter;
                    return b;
                case ClipProperty.CustomColor:
                    b._colorSetter = curve.colorSetter;
                    return b;
            }
            b.restorable = true;
            // Must follow the component lookup, since reading colour or sprite goes through the
            // target or renderer found there.
            b.Remember();
            return b;
        }

        /// <summary>
        /// Interface objects move by their anchored position, others by local position, where Z is
        /// carried over so that a 2D clip does not change depth.
        /// </summary>
        private Vector2 LocalPosition
        {
            get => _rect is not null ? _rect.anchoredPosition : new Vector2(_transform.localPosition.X, _transform.localPosition.Y);
            set
            {
                if (_rect is not null) _rect.anchoredPosition = value;
                else _transform.localPosition = new Vector3(value.X, value.Y, _transform.localPosition.Z);
            }
        }

        private Color ColorValue
        {
            get => _colorTarget is not null ? _colorTarget.color : _renderer!.color;
            set
            {
                if (_colorTarget is not null) _colorTarget.color = value;
                else _renderer!.color = value;
            }
        }

        private Sprite? SpriteValue
        {
            get => _spriteTarget is not null ? _spriteTarget.sprite : _renderer!.sprite;
            set
            {
                if (_spriteTarget is not null) _spriteTarget.sprite = value;
                else _renderer!.sprite = value;
            }
        }

        private void Remember()
        {
            switch (_property)
            {
                case ClipProperty.PositionX: _defaultFloat = LocalPosition.X; break;
                case ClipProperty.PositionY: _defaultFloat = LocalPosition.Y; break;
                case ClipProperty.ScaleX: _defaultFloat = _transform.localScale.X; break;
                case ClipProperty.ScaleY: _defaultFloat = _transform.localScale.Y; break;
                case ClipProperty.Rotation: _defaultFloat = _transform.localRotation; break;
                case ClipProperty.Color: _defaultColor = ColorValue; break;
                case ClipProperty.Alpha: _defaultFloat = ColorValue.a; break;
                case ClipProperty.Sprite: _defaultSprite = SpriteValue; break;
                case ClipProperty.Active: _defaultActive = _go.activeSelf; break;
            }
        }

        public void Restore()
        {
            // The object may have been destroyed after binding; its slot stays in the array and is
            // skipped.
            if (_go.destroyed) return;
            switch (_property)
            {
                case ClipProperty.Color: ColorValue = _defaultColor; break;
                case ClipProperty.Sprite: SpriteValue = _defaultSprite; break;
                case ClipProperty.Active: _go.SetActive(_defaultActive); break;
                // Position, scale, rotation and alpha share one remembered float, which goes back
                // the same way a sampled value is written.
                default: SetFloat(_defaultFloat); break;
            }
        }

        public void Apply(ClipCurve curve, float t)
        {
            if (_go.destroyed) return;
            switch (_property)
            {
                case ClipProperty.Color: ColorValue = curve.ColorAt(t); break;
                case ClipProperty.CustomColor: _colorSetter!(_go, curve.ColorAt(t)); break;
                case ClipProperty.Sprite: SpriteValue = curve.SpriteAt(t); break;
                case ClipProperty.Active: _go.SetActive(curve.FlagAt(t)); break;
                case ClipProperty.Float: _floatSetter!(_go, curve.Float(t)); break;
                default: SetFloat(curve.Float(t)); break;
            }
        }

        private void SetFloat(float v)
        {
            // Reads the whole value, changes one part and writes it back, so that separate curves
            // for X and Y, or for colour and alpha, can work on the same property without wiping
            // each other's part.
            switch (_property)
            {
                case ClipProperty.PositionX: { var p = LocalPosition; p.X = v; LocalPosition = p; break; }
                case ClipProperty.PositionY: { var p = LocalPosition; p.Y = v; LocalPosition = p; break; }
                case ClipProperty.ScaleX: { var s = _transform.localScale; s.X = v; _transform.localScale = s; break; }
                case ClipProperty.ScaleY: { var s = _transform.localScale; s.Y = v; _transform.localScale = s; break; }
                case ClipProperty.Rotation: _transform.localRotation = v; break;
                case ClipProperty.Alpha: ColorValue = ColorValue.WithAlpha(v); break;
            }
        }
    }
}
