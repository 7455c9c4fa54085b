namespace Vrumble.Engine;

/// <summary>
/// Trigger detection, once per fixed step: this step's overlapping pairs against the last step's give enter and
/// exit events, sent to both objects with the other collider. A collider that is switched off, deactivated or
/// destroyed while inside raises exit at the next step.
/// </summary>
public static class Physics2D
{
    private static readonly List<Collider2D> _all = new(128);
    private static Collider2D[] _active = new Collider2D[128];
    private static float[] _minX = new float[128];
    private static float[] _maxX = new float[128];
    private static Dictionary<long, (Collider2D a, Collider2D b)> _previous = new(128);
    private static Dictionary<long, (Collider2D a, Collider2D b)> _current = new(128);
    private static readonly List<(Collider2D a, Collider2D b)> _events = new(32);

    internal static void Register(Collider2D c) => _all.Add(c);

    internal static void Unregister(Collider2D c) => _all.Remove(c);

    /// <summary>The first active collider that contains the point, or null.</summary>
    public static Collider2D? OverlapPoint(System.Numerics.Vector2 point)
    {
        foreach (var c in _all) if (c.taking && c.OverlapPoint(point)) return c;
        return null;
    }

    internal static void Step()
    {
        int n = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.taking) continue;
            if (n == _active.Length)
            {
                Array.Resize(ref _active, n * 2);
                Array.Resize(ref _minX, n * 2);
                Array.Resize(ref _maxX, n * 2);
            }
            var box = c.bounds;
            _active[n] = c;
            _minX[n] = box.xMin;
            _maxX[n] = box.xMax;
            n++;
        }
        // Sort by left edge (nearly sorted from step to step), then sweep.
        for (int i = 1; i < n; i++)
        {
            var c = _active[i];
            float x = _minX[i], right = _maxX[i];
            int j = i - 1;
            while (j >= 0 && _minX[j] > x) { _active[j + 1] = _active[j]; _minX[j + 1] = _minX[j]; _maxX[j + 1] = _maxX[j]; j--; }
            _active[j + 1] = c;
            _minX[j + 1] = x;
            _maxX[j + 1] = right;
        }
        _current.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = _active[i];
            float maxX = _maxX[i];
            for (int j = i + 1; j < n && _minX[j] <= maxX; j++)
            {
                var b = _active[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (ReferenceEquals(a.gameObject, b.gameObject)) continue;
                if (!a.Overlaps(b)) continue;
                var key = Key(a, b);
                _current[key] = a.instanceId < b.instanceId ? (a, b) : (b, a);
            }
        }
        // Exits first (something that left and something that entered in one step keep a sane order).
        _events.Clear();
        foreach (var kv in _previous)
            if (!_current.ContainsKey(kv.Key)) _events.Add(kv.Value);
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b) = _events[i];
            Send(a, b, enter: false);
            Send(b, a, enter: false);
        }
        _events.Clear();
        foreach (var kv in _current)
            if (!_previous.ContainsKey(kv.Key)) _events.Add(kv.Value);
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b) = _events[i];
            Send(a, b, enter: true);
            Send(b, a, enter: true);
        }
        _events.Clear();
        (_previous, _current) = (_current, _previous);
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        long x = Math.Min(a.instanceId, b.instanceId), y = Math.Max(a.instanceId, b.instanceId);
        return (x << 32) | (uint)y;
    }

    private static void Send(Collider2D to, Collider2D other, bool enter)
    {
        if (to.destroyed) return;
        GameObject go;
        try { go = to.gameObject; } catch (InvalidOperationException) { return; }
        if (go.destroyed) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awakeCalled || (b.hooks & BehaviourHooks.Triggers) == 0) continue;
            // Enter goes to live components only; exit also reaches one that was just switched off.
            if (enter && !b.isActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter2D(other);
                else b.OnTriggerExit2D(other);
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Reset()
    {
        _all.Clear();
        _previous.Clear();
        _current.Clear();
        _events.Clear();
        Array.Clear(_active);
    }
}
