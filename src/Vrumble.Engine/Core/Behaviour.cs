using System.Collections;

namespace Vrumble.Engine;

/// <summary>
/// Base of every component with code. Life cycle, in order:
/// <list type="number">
/// <item><c>Awake</c> — once, when the object is first active (for objects built by a scene builder or a
/// template, after the whole tree is built, so fields set by the builder are visible).</item>
/// <item><c>OnEnable</c> — each time the component becomes active and enabled.</item>
/// <item><c>Start</c> — once, at the start phase of the first frame in which it is active, before its first <c>Update</c>.</item>
/// <item>Per frame: fixed steps (<c>FixedUpdate</c>, then trigger events <c>OnTriggerEnter2D</c>/<c>OnTriggerExit2D</c>),
/// <c>Update</c>, routines, <c>LateUpdate</c>, then the draw pass with <c>OnGUI</c>.</item>
/// <item><c>OnDisable</c> — when deactivated, disabled or destroyed; routines of a deactivated object end.</item>
/// <item><c>OnDestroy</c> — at the end of the frame in which it was destroyed (or when its scene is unloaded).</item>
/// </list>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awakeCalled;
    internal bool enableCalled;
    internal bool startCalled;
    internal bool startQueued;
    internal BehaviourHooks hooks;

    /// <summary>Enabled components receive updates.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!awakeCalled || destroyed) return;
            if (value && gameObject.activeInHierarchy) World.CallEnable(this);
            else if (!value) World.CallDisable(this);
        }
    }

    /// <summary>Enabled, awake and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && awakeCalled && !destroyed && gameObject.activeCached;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnGUI() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnGUI() => OnGUI();

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (destroyed) return;
        if (active)
        {
            if (World.IsBuilding) { World.QueueAwake(this); return; }
            if (!awakeCalled) World.CallAwake(this);
            if (_enabled && awakeCalled && !enableCalled) World.CallEnable(this);
        }
        else if (enableCalled) World.CallDisable(this);
    }

    /// <summary>Starts a timed routine owned by this component; it ends with the object.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => World.StartRoutine(this, routine);

    /// <summary>Stops a routine started by this component.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.owner, this)) routine.Stop();
    }

    /// <summary>Stops the routine that runs this iterator.</summary>
    public void StopCoroutine(IEnumerator routine) => World.StopRoutine(this, routine);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => World.StopRoutinesOf(this);

    /// <summary>Calls a method of this component by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        StartCoroutine(InvokeLater(m, delay));
    }

    private IEnumerator InvokeLater(System.Reflection.MethodInfo m, float delay)
    {
        yield return new WaitForSeconds(delay);
        m.Invoke(this, null);
    }
}

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    OnGUI = 8,
    Triggers = 16,
}
