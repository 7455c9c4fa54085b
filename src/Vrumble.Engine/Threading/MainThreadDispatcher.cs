namespace Vrumble.Engine;

/// <summary>
/// The main thread's queue of actions. Any thread may post; the frame loop runs the queue once per
/// frame. An action runs in the frame after it was posted at the earliest: one posted while the
/// queue is being run waits for the next frame.
/// </summary>
public static class MainThreadDispatcher
{
    private static readonly object _lock = new();
    private static List<Action> _queued = new();
    private static List<Action> _running = new();
    private static bool _isRunning;
    private static int _mainThreadId = -1;

    static MainThreadDispatcher() => StaticRegistry.Register("Engine.MainThreadDispatcher", Reset);

    /// <summary>Queues <paramref name="action"/> to run on the main thread. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock) _queued.Add(action);
    }

    /// <summary>True on the thread the host bound as the main thread.</summary>
    public static bool isMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Number of actions waiting for the next run.</summary>
    internal static int pendingCount
    {
        get { lock (_lock) return _queued.Count; }
    }

    /// <summary>Marks the calling thread as the main thread.</summary>
    internal static void BindMainThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>
    /// Runs the actions queued before this call, in posting order. One that throws is logged and the
    /// rest still run.
    /// </summary>
    internal static void RunPending()
    {
        if (_isRunning) return; // an action that ran the queue again would break the per-frame order
        lock (_lock)
        {
            if (_queued.Count == 0) return;
            (_queued, _running) = (_running, _queued);
        }
        _isRunning = true;
        try
        {
            foreach (var action in _running)
            {
                try { action(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            _running.Clear();
            _isRunning = false;
        }
    }

    private static void Reset()
    {
        lock (_lock) _queued.Clear();
        Volatile.Write(ref _mainThreadId, -1);
    }
}
