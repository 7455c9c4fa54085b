namespace Vrumble.Engine;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that stays set until a transition uses it (or it is reset).</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int index)
    {
        this.name = name;
        this.type = type;
        this.index = index;
    }

    public string name { get; }
    public AnimatorControllerParameterType type { get; }
    internal int index { get; }
    public float defaultFloat { get; internal set; }
    public int defaultInt { get; internal set; }
    public bool defaultBool { get; internal set; }
}

/// <summary>A test a transition makes on one parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool true, or trigger set.</summary>
    If,
    /// <summary>Bool false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One condition of a transition.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(AnimatorConditionMode mode, AnimatorControllerParameter parameter, float threshold)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }

    public AnimatorConditionMode mode { get; }
    public AnimatorControllerParameter parameter { get; }
    public float threshold { get; }
}

/// <summary>A state of a controller: plays one clip (or nothing) at a speed, looping or not.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitionList = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed, bool loop, int index)
    {
        this.controller = controller;
        this.name = name;
        this.clip = clip;
        this.speed = speed;
        this.loop = loop;
        this.index = index;
    }

    public AnimatorController controller { get; }
    public string name { get; }
    public AnimationClip? clip { get; }
    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float speed { get; }
    public bool loop { get; }
    internal int index { get; }

    /// <summary>Seconds of one pass through the state's clip (0 without a clip).</summary>
    public float length => clip?.length ?? 0f;

    /// <summary>Transitions out of this state, tested in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    /// <summary>Adds a transition from this state to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination) => controller.AddTransition(this, destination);
}

/// <summary>
/// A jump from one state (or from any state) to another, taken when all its conditions hold and, with an exit
/// time, once the state's normalized time has reached it. Taking it consumes the triggers it tests.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditionList = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        this.source = source;
        this.destination = destination;
    }

    public AnimatorController controller { get; }
    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? source { get; }
    public AnimatorState destination { get; }
    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    /// <summary>Whether the transition waits for <see cref="exitTime"/>.</summary>
    public bool hasExitTime { get; set; }

    /// <summary>
    /// Normalized time of the source state at which the transition may be taken (1 = the end of the first pass).
    /// In a looping state an exit time below 1 comes round once per pass and is only tested as it is reached;
    /// otherwise the transition may be taken at any time after it.
    /// </summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>For a transition from any state: whether it may restart the state it leads to.</summary>
    public bool canTransitionToSelf { get; set; }

    /// <summary>Requires a bool parameter to be true, or a trigger to be set.</summary>
    public AnimatorTransition When(string parameter)
    {
        var p = controller.Parameter(parameter, AnimatorControllerParameterType.Bool, AnimatorControllerParameterType.Trigger);
        return Add(AnimatorConditionMode.If, p, 0f);
    }

    /// <summary>Requires a bool parameter to have <paramref name="value"/> (true also accepts a trigger).</summary>
    public AnimatorTransition When(string parameter, bool value)
    {
        if (value) return When(parameter);
        var p = controller.Parameter(parameter, AnimatorControllerParameterType.Bool);
        return Add(AnimatorConditionMode.IfNot, p, 0f);
    }

    /// <summary>Requires an int parameter to equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, int value)
        => Add(AnimatorConditionMode.Equals, controller.Parameter(parameter, AnimatorControllerParameterType.Int), value);

    /// <summary>Requires an int parameter to differ from <paramref name="value"/>.</summary>
    public AnimatorTransition WhenNot(string parameter, int value)
        => Add(AnimatorConditionMode.NotEqual, controller.Parameter(parameter, AnimatorControllerParameterType.Int), value);

    /// <summary>Requires a float or int parameter to be above <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenGreater(string parameter, float threshold)
        => Add(AnimatorConditionMode.Greater, controller.Parameter(parameter, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int), threshold);

    /// <summary>Requires a float or int parameter to be below <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenLess(string parameter, float threshold)
        => Add(AnimatorConditionMode.Less, controller.Parameter(parameter, AnimatorControllerParameterType.Float, AnimatorControllerParameterType.Int), threshold);

    /// <summary>Waits until the source state's normalized time reaches <paramref name="normalizedTime"/>.</summary>
    public AnimatorTransition ExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "exit time must be 0 or more");
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    /// <summary>Lets a transition from any state restart the state it leads to.</summary>
    public AnimatorTransition ToSelf()
    {
        canTransitionToSelf = true;
        return this;
    }

    private AnimatorTransition Add(AnimatorConditionMode mode, AnimatorControllerParameter p, float threshold)
    {
        conditionList.Add(new AnimatorCondition(mode, p, threshold));
        return this;
    }
}

/// <summary>
/// A small state machine defined in code and shared by every animator that uses it; each animator keeps its
/// own parameter values and current state. Parameters and states are fixed once an animator uses the
/// controller; transitions may still be added.
/// <code>
/// var c = new AnimatorController();
/// c.AddBool("isSelected");
/// var idle = c.AddState("Idle", clipIdle);
/// var sel = c.AddState("Selected", clipSel);
/// c.AddTransition(idle, sel).When("isSelected", true);
/// c.AddTransition(sel, idle).When("isSelected", false);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorControllerParameter> _parameterByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyList = new();
    /// <summary>Parameter names already warned about, so a game that sets them every frame warns once.</summary>
    internal readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private AnimatorState? _defaultState;
    internal bool frozen;

    public AnimatorController(string name = "")
    {
        this.name = name;
    }

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    /// <summary>Transitions from any state, tested before the playing state's own.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyList;

    /// <summary>The state an animator enters when it starts; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !ReferenceEquals(value.controller, this)) throw new ArgumentException("state belongs to another controller");
            CheckOpen();
            _defaultState = value;
        }
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        AddParameter(name, AnimatorControllerParameterType.Bool).defaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        AddParameter(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        AddParameter(name, AnimatorControllerParameterType.Float).defaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        AddParameter(name, AnimatorControllerParameterType.Int).defaultInt = defaultValue;
        return this;
    }

    /// <summary>Adds a state; <paramref name="loop"/> defaults to the clip's own setting.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), "state speed must be 0 or more");
        CheckOpen();
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"controller '{this.name}' already has a state '{name}'");
        var s = new AnimatorState(this, name, clip, speed, loop ?? clip?.loop ?? false, _states.Count);
        _states.Add(s);
        _stateByName.Add(name, s);
        _defaultState ??= s;
        return s;
    }

    /// <summary>Adds a transition between two states of this controller.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        Own(from);
        Own(to);
        var t = new AnimatorTransition(this, from, to);
        from.transitionList.Add(t);
        return t;
    }

    /// <summary>Adds a transition taken from whichever state is playing; these are tested before a state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        Own(to);
        var t = new AnimatorTransition(this, null, to);
        anyList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    public AnimatorControllerParameter? FindParameter(string name) => _parameterByName.GetValueOrDefault(name);

    internal bool TryGetParameter(string name, out AnimatorControllerParameter p) => _parameterByName.TryGetValue(name, out p!);

    internal AnimatorControllerParameter Parameter(string name, params AnimatorControllerParameterType[] allowed)
    {
        if (!_parameterByName.TryGetValue(name, out var p))
            throw new ArgumentException($"controller '{this.name}' has no parameter '{name}'; add parameters before the transitions that test them");
        if (Array.IndexOf(allowed, p.type) < 0)
            throw new ArgumentException($"parameter '{name}' is a {p.type}; this condition needs {string.Join(" or ", allowed)}");
        return p;
    }

    /// <summary>Fixes parameters, states and their clips; called when an animator first uses the controller.</summary>
    internal void Freeze()
    {
        if (frozen) return;
        frozen = true;
        foreach (var s in _states)
            if (s.clip is not null) s.clip.frozen = true;
    }

    private AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckOpen();
        if (_parameterByName.ContainsKey(name)) throw new ArgumentException($"controller '{this.name}' already has a parameter '{name}'");
        var p = new AnimatorControllerParameter(name, type, _parameters.Count);
        _parameters.Add(p);
        _parameterByName.Add(name, p);
        return p;
    }

    private void Own(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!ReferenceEquals(s.controller, this)) throw new ArgumentException($"state '{s.name}' belongs to another controller");
    }

    private void CheckOpen()
    {
        if (frozen) throw new InvalidOperationException($"controller '{name}' is already used by an animator; add parameters and states before assigning it");
    }
}
