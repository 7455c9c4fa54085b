namespace Vrumble.Engine;

/// <summary>
/// A list of actions run in the order they were added. Listeners added or removed while the event runs take
/// effect from the next call.
/// </summary>
public class UIEvent
{
    private readonly ListenerList<Action> _listeners = new();

    public void AddListener(Action call) => _listeners.Add(call);

    /// <summary>Removes the last added copy of <paramref name="call"/>.</summary>
    public void RemoveListener(Action call) => _listeners.Remove(call);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Number of listeners.</summary>
    public int listenerCount => _listeners.count;

    public void Invoke()
    {
        var calls = _listeners.Snapshot();
        for (int i = 0; i < calls.Length; i++) calls[i]();
    }
}

/// <summary>A list of actions taking one argument, run in the order they were added.</summary>
public class UIEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public void AddListener(Action<T> call) => _listeners.Add(call);

    public void RemoveListener(Action<T> call) => _listeners.Remove(call);

    public void RemoveAllListeners() => _listeners.Clear();

    public int listenerCount => _listeners.count;

    public void Invoke(T arg)
    {
        var calls = _listeners.Snapshot();
        for (int i = 0; i < calls.Length; i++) calls[i](arg);
    }
}

/// <summary>The listeners of an interface event, with a copy to run that is remade only after a change.</summary>
internal sealed class ListenerList<TCall> where TCall : Delegate
{
    private readonly List<TCall> _calls = new(2);
    private TCall[] _snapshot = Array.Empty<TCall>();
    private bool _dirty;

    public int count => _calls.Count;

    public void Add(TCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _calls.Add(call);
        _dirty = true;
    }

    /// <summary>Removes the last added copy of <paramref name="call"/>.</summary>
    public void Remove(TCall call)
    {
        int i = _calls.LastIndexOf(call);
        if (i < 0) return;
        _calls.RemoveAt(i);
        _dirty = true;
    }

    public void Clear()
    {
        _calls.Clear();
        _dirty = true;
    }

    /// <summary>The listeners as they are now; later changes do not touch the returned array.</summary>
    public TCall[] Snapshot()
    {
        if (_dirty) { _snapshot = _calls.ToArray(); _dirty = false; }
        return _snapshot;
    }
}
