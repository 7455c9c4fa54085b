/*
 * Holds the live scene objects and drives their behaviours, coroutines and destruction.
 * RegisterBehaviour sorts a behaviour into the per-phase lists by the methods it overrides, then
 * wakes it at once or, inside a build scope, when the outermost EndBuild runs. The phase methods
 * walk those lists, and Update, LateUpdate and FixedUpdate wait until RunStarts has called Start.
 * Destroy requests are queued and carried out by RunEndOfFrameDestroys, which then drops dead
 * entries from the lists. Exceptions from the behaviour callbacks are logged, so one failing
 * behaviour does not stop the others.
 */
using System.Collections;
using System.Reflection;

namespace Vrumble.Engine;

/// <summary>The live object registry and the per-frame phases. One per process, on the main thread.</summary>
internal static class World
{
    /// <summary>
    /// Transforms without a parent, in sibling order; the searches and Walk visit them in this
    /// order.
    /// </summary>
    internal static readonly List<Transform> roots = new(64);
    private static readonly List<Behaviour> _updates = new(256);
    private static readonly List<Behaviour> _fixedUpdates = new(64);
    private static readonly List<Behaviour> _lateUpdates = new(64);
    private static readonly List<Behaviour> _guis = new(16);
    private static readonly List<Behaviour> _starts = new(64);
    private static readonly List<Behaviour> _pendingAwake = new(64);
    private static readonly List<Coroutine> _routines = new(64);
    private static readonly List<EngineObject> _destroyQueue = new(32);
    private static readonly List<(EngineObject obj, double at)> _delayedDestroys = new(16);
    /// <summary>
    /// Filled once per type, so reflection runs only for the first behaviour of each type.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourHooks> _hooksByType = new();
    /// <summary>
    /// Depth of nested build scopes; awakening is held back while it is above zero.
    /// </summary>
    private static int _building;
    /// <summary>
    /// Set by every destruction and cleared by Compact, which skips its list scans when it is
    /// false.
    /// </summary>
    private static bool _anyDestroyed;
    /// <summary>
    /// Clock for WaitForFixedUpdate, advanced once per AfterFixedStep.
    /// </summary>
    private static long _fixedStepCount;

    internal static bool IsBuilding => _building > 0;

    // ---------------- hierarchy ----------------

    internal static void RegisterRoot(GameObject go) => roots.Add(go.transform);

    internal static void UnregisterRoot(GameObject go) => roots.Remove(go.transform);

    /// <summary>
    /// A name with a slash is resolved as a path from the roots. A plain name is searched depth
    /// first at any level, and an inactive object hides its whole subtree.
    /// </summary>
    internal static GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/')) return FindActivePath(nameOrPath);
        foreach (var r in roots)
        {
            var found = FindByName(r, nameOrPath);
            if (found is not null) return found;
        }
        return null;

        static GameObject? FindByName(Transform t, string n)
        {
            if (t.destroyed || !t.gameObject.activeInHierarchy) return null;
            if (t.gameObject.name == n) return t.gameObject;
            foreach (var c in t.children)
            {
                var f = FindByName(c, n);
                if (f is not null) return f;
            }
            return null;
        }
    }

    /// <summary>
    /// Resolves "Root/Child/Leaf" (or a lone root name) from the roots, active objects only. With
    /// <paramref name="prefer"/>, a match it accepts wins over an earlier one it does not (two roots
    /// of one name, one of them hidden); without one, or when none is accepted, the first match.
    /// </summary>
    internal static GameObject? FindActivePath(string path, Func<GameObject, bool>? prefer = null)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        GameObject? first = null;
        foreach (var r in roots)
        {
            // Roots may share a name, so a root whose path does not resolve is passed over and the
            // next one is tried.
            if (r.destroyed || r.gameObject.name != rootName || !r.gameObject.activeInHierarchy) continue;
            var t = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (t is null || !t.gameObject.activeInHierarchy) continue;
            if (prefer is null || prefer(t.gameObject)) return t.gameObject;
            first ??= t.gameObject;
        }
        return first;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        GameObject? result = null;
        Walk(go => { if (result is null && go.activeInHierarchy && go.tag == tag) result = go; });
        return result;
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Walk(go => { if (go.activeInHierarchy && go.tag == tag) list.Add(go); });
        return list.ToArray();
    }

    /// <summary>
    /// Walk cannot be stopped early, so once a result is set the visitor returns at once for the
    /// remaining objects.
    /// </summary>
    internal static T? FindObjectOfType<T>() where T : Component
    {
        T? result = null;
        Walk(go =>
        {
            if (result is not null || !go.activeInHierarchy) return;
            result = go.GetComponent<T>();
        });
        return result;
    }

    /// <summary>
    /// Visits parents before children and includes inactive objects, so callers filter for
    /// themselves. The index loops re-read the count, so a visitor may add objects, where a foreach
    /// would throw.
    /// </summary>
    internal static void Walk(Action<GameObject> visit)
    {
        for (int i = 0; i < roots.Count; i++) WalkFrom(roots[i], visit);

        static void WalkFrom(Transform t, Action<GameObject> v)
        {
            if (t.destroyed) return;
            v(t.gameObject);
            for (int i = 0; i < t.children.Count; i++) WalkFrom(t.children[i], v);
        }
    }

    // ---------------- building ----------------

    internal static void BeginBuild() => _building++;

    internal static void EndBuild()
    {
        // Only the outermost scope flushes. The depth is already 0 here, so a behaviour registered
        // by one of these Awake calls wakes immediately instead of being queued.
        if (--_building > 0) return;
        // Awake/OnEnable for everything built in the scope, in creation order.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var b = _pendingAwake[i];
            // An inactive behaviour is skipped, and the clear below then removes it from the queue
            // without an Awake.
            if (b.destroyed || !b.gameObject.activeInHierarchy) continue;
            if (!b.awakeCalled) CallAwake(b);
            // Everything is checked again because Awake itself may have disabled, deactivated or
            // destroyed the behaviour.
            if (b.enabled && b.awakeCalled && !b.enableCalled && !b.destroyed && b.gameObject.activeInHierarchy) CallEnable(b);
        }
        _pendingAwake.Clear();
    }

    internal static void QueueAwake(Behaviour b) => _pendingAwake.Add(b);

    // ---------------- behaviours ----------------

    internal static void RegisterBehaviour(Behaviour b)
    {
        var hooks = HooksOf(b.GetType());
        b.hooks = hooks;
        if ((hooks & BehaviourHooks.Update) != 0) _updates.Add(b);
        if ((hooks & BehaviourHooks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((hooks & BehaviourHooks.LateUpdate) != 0) _lateUpdates.Add(b);
        if ((hooks & BehaviourHooks.OnGUI) != 0) _guis.Add(b);
        if (b.gameObject.activeInHierarchy)
        {
            if (IsBuilding) QueueAwake(b);
            else
            {
                CallAwake(b);
                if (b.enabled && !b.destroyed && b.gameObject.activeInHierarchy) CallEnable(b);
            }
        }
    }

    private static BehaviourHooks HooksOf(Type type)
    {
        if (_hooksByType.TryGetValue(type, out var h)) return h;
        h = BehaviourHooks.None;
        if (Overrides(type, "Update")) h |= BehaviourHooks.Update;
        if (Overrides(type, "FixedUpdate")) h |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) h |= BehaviourHooks.LateUpdate;
        if (Overrides(type, "OnGUI")) h |= BehaviourHooks.OnGUI;
        if (Overrides(type, "OnTriggerEnter2D", typeof(Collider2D)) || Overrides(type, "OnTriggerExit2D", typeof(Collider2D))) h |= BehaviourHooks.Triggers;
        _hooksByType[type] = h;
        return h;
    }

    /// <summary>
    /// Looks the method up by exact parameter types. A type that does not override it finds the one
    /// declared on Behaviour; an override in an intermediate base class counts as well.
    /// </summary>
    private static bool Overrides(Type type, string method, params Type[] args)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Runs Awake at most once. The flag is set first, so a nested call returns, and Start is
    /// queued before Awake runs, so an Awake that throws still gets its Start.
    /// </summary>
    internal static void CallAwake(Behaviour b)
    {
        if (b.awakeCalled) return;
        b.awakeCalled = true;
        if (!b.startQueued) { b.startQueued = true; _starts.Add(b); }
        try { b.InvokeAwake(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void CallEnable(Behaviour b)
    {
        if (b.enableCalled || b.destroyed) return;
        b.enableCalled = true;
        try { b.InvokeOnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// Paired with CallEnable through enableCalled: OnDisable runs only after an OnEnable, and the
    /// pair may repeat.
    /// </summary>
    internal static void CallDisable(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        try { b.InvokeOnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // ---------------- frame phases ----------------

    internal static void RunFixedUpdates()
    {
        // The count is fixed up front, so behaviours added during the loop wait for a later pass.
        int n = _fixedUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _fixedUpdates[i];
            if (b.destroyed || !b.startCalled || !b.isActiveAndEnabled) continue;
            try { b.InvokeFixedUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// A routine that yields at step count 5 stores 5 and resumes when the count reaches 6. If it
    /// yields again it stores 6, so it cannot run twice in one step.
    /// </summary>
    internal static void AfterFixedStep()
    {
        _fixedStepCount++;
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _routines[i];
            if (!co.isDone && co.wait == Coroutine.WaitKind.FixedUpdate && co.resumeAt < _fixedStepCount) Step(co);
        }
    }

    /// <summary>
    /// Calls Start on active behaviours and compacts the list in place, keeping inactive ones
    /// queued. Example: with A, B, C queued, B inactive, and C's Start adding D, B moves to slot 0,
    /// D to slot 1, and the two slots left over are removed.
    /// </summary>
    internal static void RunStarts()
    {
        int n = _starts.Count;
        int write = 0;
        for (int i = 0; i < n; i++)
        {
            var b = _starts[i];
            if (b.destroyed || b.startCalled) { b.startQueued = false; continue; }
            if (b.isActiveAndEnabled)
            {
                // Marked before the call, so a Start that throws is not tried again.
                b.startCalled = true;
                b.startQueued = false;
                try { b.InvokeStart(); }
                catch (Exception e) { Debug.LogException(e); }
                continue;
            }
            _starts[write++] = b;
        }
        // Starts queued while running the list stay for the next frame.
        int added = _starts.Count - n;
        for (int i = 0; i < added; i++) _starts[write + i] = _starts[n + i];
        _starts.RemoveRange(write + added, _starts.Count - (write + added));
    }

    internal static void RunUpdates()
    {
        int n = _updates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _updates[i];
            if (b.destroyed || !b.startCalled || !b.isActiveAndEnabled) continue;
            try { b.InvokeUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void RunLateUpdates()
    {
        int n = _lateUpdates.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateUpdates[i];
            if (b.destroyed || !b.startCalled || !b.isActiveAndEnabled) continue;
            try { b.InvokeLateUpdate(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>
    /// Unlike the update phases this does not test startCalled, so OnGUI can run before Start.
    /// </summary>
    internal static void RunOnGUI()
    {
        int n = _guis.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _guis[i];
            if (b.destroyed || !b.isActiveAndEnabled) continue;
            try { b.InvokeOnGUI(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // ---------------- routines ----------------

    internal static Coroutine? StartRoutine(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return null;
        }
        var co = new Coroutine { owner = owner, rootRoutine = routine };
        co.stack.Push(routine);
        _routines.Add(co);
        Step(co);
        return co;
    }

    /// <summary>
    /// Matches the same iterator instance that was passed to StartRoutine; an iterator nested
    /// inside another routine is not matched. The list is left alone here, and RunRoutines drops
    /// finished entries.
    /// </summary>
    internal static void StopRoutine(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in _routines)
            if (!co.isDone && ReferenceEquals(co.owner, owner) && ReferenceEquals(co.rootRoutine, routine)) co.Stop();
    }

    internal static void StopRoutinesOf(Behaviour owner)
    {
        foreach (var co in _routines)
            if (!co.isDone && ReferenceEquals(co.owner, owner)) co.Stop();
    }

    internal static void StopRoutinesOf(GameObject go)
    {
        foreach (var co in _routines)
            if (!co.isDone && co.owner is not null && ReferenceEquals(co.owner.gameObject, go)) co.Stop();
    }

    /// <summary>
    /// Steps each routine whose wait is over. Routines started during the loop lie beyond the saved
    /// count and are left for the next pass.
    /// </summary>
    internal static void RunRoutines()
    {
        int n = _routines.Count;
        int frame = Time.frameCount;
        for (int i = 0; i < n; i++)
        {
            var co = _routines[i];
            if (co.isDone) continue;
            bool ready;
            switch (co.wait)
            {
                // A yield in frame 10 stores 10 and is ready from frame 11, so a routine cannot
                // resume in the frame it yielded.
                case Coroutine.WaitKind.NextFrame: ready = co.resumeAt < frame; break;
                case Coroutine.WaitKind.Seconds: ready = Time.scaledTime >= co.resumeAt; break;
                case Coroutine.WaitKind.Realtime: ready = Time.realtime >= co.resumeAt; break;
                // These are resumed by AfterFixedStep alone.
                case Coroutine.WaitKind.FixedUpdate: ready = false; break;
                case Coroutine.WaitKind.Until: ready = SafePredicate(co) == true; break;
                case Coroutine.WaitKind.While: ready = SafePredicate(co) == false; break;
                case Coroutine.WaitKind.Custom: ready = co.custom is null || !co.custom.keepWaiting; break;
                // If the awaited routine sits earlier in the list and finishes in this pass, the
                // waiter resumes in the same pass; otherwise it resumes in a later one.
                case Coroutine.WaitKind.Coroutine: ready = co.awaited is null || co.awaited.isDone; break;
                case Coroutine.WaitKind.Operation: ready = co.operation is null || co.operation.isDone; break;
                default: ready = true; break;
            }
            if (ready) Step(co);
        }
        // Removal waits until the loop is over, so the indexes used above stay valid.
        if (_routines.Count > 0) _routines.RemoveAll(static c => c.isDone);
    }

    /// <summary>
    /// Null means no answer, either because there is no predicate or because it threw and the
    /// routine was stopped. Null equals neither true nor false, so neither Until nor While steps
    /// the routine.
    /// </summary>
    private static bool? SafePredicate(Coroutine co)
    {
        try { return co.until?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); co.Stop(); return null; }
    }

    /// <summary>
    /// Advances a routine until it has to wait or ends. The stack holds nested iterators with the
    /// innermost on top: a yielded iterator is pushed and entered at once, and when it ends its
    /// caller continues in the same call, without losing a frame.
    /// </summary>
    private static void Step(Coroutine co)
    {
        while (!co.isDone)
        {
            if (co.owner is null || co.owner.destroyed || !co.owner.gameObject.activeInHierarchy) { co.Stop(); return; }
            var top = co.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Debug.LogException(e); co.Stop(); return; }
            // The routine may have been stopped by its own code during MoveNext, so the value it
            // yielded must be ignored.
            if (co.isDone) return;
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.isDone = true; return; }
                continue;
            }
            // Drops what the previous wait referred to, so only the field for the new wait is set.
            co.until = null; co.custom = null; co.awaited = null; co.operation = null;
            switch (top.Current)
            {
                case null:
                // Treated exactly like yielding null: the routine resumes in the next frame, not
                // at the end of this one.
                case WaitForEndOfFrame:
                    co.wait = Coroutine.WaitKind.NextFrame; co.resumeAt = Time.frameCount; return;
                case WaitForSeconds w:
                    co.wait = Coroutine.WaitKind.Seconds; co.resumeAt = Time.scaledTime + w.seconds; return;
                case WaitForSecondsRealtime r:
                    co.wait = Coroutine.WaitKind.Realtime; co.resumeAt = Time.realtime + r.seconds; return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.WaitKind.FixedUpdate; co.resumeAt = _fixedStepCount; return;
                case WaitUntil u:
                    co.wait = Coroutine.WaitKind.Until; co.until = u.predicate; return;
                case WaitWhile ww:
                    co.wait = Coroutine.WaitKind.While; co.until = ww.predicate; return;
                case CustomYieldInstruction c:
                    c.OnYielded();
                    co.wait = Coroutine.WaitKind.Custom; co.custom = c; return;
                case Coroutine other:
                    co.wait = Coroutine.WaitKind.Coroutine; co.awaited = other; return;
                case AsyncOperation op:
                    co.wait = Coroutine.WaitKind.Operation; co.operation = op; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                // Any other yielded value, such as a number, waits one frame.
                default:
                    co.wait = Coroutine.WaitKind.NextFrame; co.resumeAt = Time.frameCount; return;
            }
        }
    }

    // ---------------- destruction ----------------

    internal static void QueueDestroy(EngineObject obj)
    {
        // An object enters the queue once, however often its destruction is requested.
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal static void QueueDelayedDestroy(EngineObject obj, double at) => _delayedDestroys.Add((obj, at));

    internal static void RunEndOfFrameDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited. Due
            // objects go into the queue handled just below and so are destroyed in this same call.
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at) = _delayedDestroys[i];
                if (obj.destroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (Time.scaledTime >= at) { _delayedDestroys.RemoveAt(i); QueueDestroy(obj); }
            }
        }
        // The count is re-read on each pass, so objects queued by an OnDestroy callback are
        // destroyed in this run too.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Compact();
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            // Must stand before the Component case, which would otherwise take transforms as well.
            case Transform: Debug.LogError("Destroying the transform component is not allowed; destroy the game object instead."); break;
            case Component c: DestroyComponent(c, detach: true); break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.destroyed) return;
        var kids = go.transform.children;
        // Children go before the object's own components, last child first. Each child removes
        // itself from this list as it is destroyed, so a forward loop would skip some.
        for (int i = kids.Count - 1; i >= 0; i--) DestroyGameObject(kids[i].gameObject);
        var comps = go.components;
        // Components are not detached one by one, because that would change the list being walked.
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i], detach: false);
        go.destroyed = true;
        _anyDestroyed = true;
        var parent = go.transform.parent;
        if (parent is null) roots.Remove(go.transform);
        else if (!parent.destroyed) parent.children.Remove(go.transform);
    }

    /// <summary>
    /// The order is OnDisable, stopping coroutines, OnDestroy, then OnDetached. The destroyed flag
    /// is set last, so these callbacks still see a live component. A behaviour that was never
    /// awakened gets no OnDestroy.
    /// </summary>
    private static void DestroyComponent(Component c, bool detach)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.enableCalled) CallDisable(b);
            StopRoutinesOf(b);
            if (b.awakeCalled)
            {
                try { b.InvokeOnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        try { c.OnDetached(); }
        catch (Exception e) { Debug.LogException(e); }
        c.destroyed = true;
        _anyDestroyed = true;
        if (detach) c.gameObject.RemoveComponent(c);
    }

    private static void Compact()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _updates.RemoveAll(static b => b.destroyed);
        _fixedUpdates.RemoveAll(static b => b.destroyed);
        _lateUpdates.RemoveAll(static b => b.destroyed);
        _guis.RemoveAll(static b => b.destroyed);
        _starts.RemoveAll(static b => b.destroyed);
    }

    /// <summary>Destroys every root not kept with DontDestroyOnLoad (a scene change).</summary>
    internal static void UnloadSceneObjects()
    {
        // Destroying a root removes it from roots, so the loop needs a copy. These objects are
        // destroyed at once, not queued.
        var snapshot = roots.ToArray();
        foreach (var r in snapshot)
            if (!r.destroyed && !r.gameObject.keepOnLoad) DestroyGameObject(r.gameObject);
        // Requests for kept objects stay queued for the next end of frame.
        _destroyQueue.RemoveAll(static o => o.destroyed);
        Compact();
    }

    /// <summary>Forgets everything (tests).</summary>
    internal static void Reset()
    {
        // Roots marked keepOnLoad are destroyed here too. The lists are cleared afterwards, so
        // anything the destroy callbacks queued is dropped as well. The hook cache stays, since it
        // depends only on the types.
        foreach (var r in roots.ToArray()) if (!r.destroyed) DestroyGameObject(r.gameObject);
        roots.Clear();
        _updates.Clear(); _fixedUpdates.Clear(); _lateUpdates.Clear(); _guis.Clear();
        _starts.Clear(); _pendingAwake.Clear(); _routines.Clear(); _destroyQueue.Clear(); _delayedDestroys.Clear();
        _building = 0;
        _anyDestroyed = false;
        _fixedStepCount = 0;
    }
}
