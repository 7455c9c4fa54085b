namespace Tobrin.Ads;

/// <summary>
/// Subscribe and unsubscribe for wrapper events. SDK callbacks may (un)subscribe from their own
/// threads, so the handler list is rebuilt and swapped in with a compare-and-swap, retried until no
/// other thread changed it in between.
/// </summary>
public static class AtomicEvent
{
    public static void Add<T>(ref T? field, T? handler) where T : Delegate
    {
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var updated = (T?)Delegate.Combine(seen, handler);
            var actual = Interlocked.CompareExchange(ref field, updated, seen);
            if (ReferenceEquals(actual, seen)) return;
            seen = actual;
        }
    }

    public static void Remove<T>(ref T? field, T? handler) where T : Delegate
    {
        T? seen = Volatile.Read(ref field);
        while (true)
        {
            var updated = (T?)Delegate.Remove(seen, handler);
            var actual = Interlocked.CompareExchange(ref field, updated, seen);
            if (ReferenceEquals(actual, seen)) return;
            seen = actual;
        }
    }
}
