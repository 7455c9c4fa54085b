using System.Numerics;

namespace Vrumble.Engine;

/// <summary>
/// A head start for the first frames, run on a worker while the window opens. The ahead-of-time compiled build
/// still compiles at run time the framework's collections over our value types (and a few over its own), which the
/// framework's compiled image does not hold: the first scenes waited for about 35 ms of that. These helpers run
/// the usual operations on throw-away instances, so the main thread finds the code compiled. Nothing they touch is
/// shared with the game, so they change no state and can finish at any time; a use they miss is compiled when it
/// first runs, as before.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>Adds, looks up, grows, walks and empties a throw-away dictionary.</summary>
    public static void Dictionary<TKey, TValue>(TKey key, TValue value) where TKey : notnull
    {
        var d = new Dictionary<TKey, TValue>();
        d[key] = value;
        d.TryAdd(key, value);
        d.TryGetValue(key, out _);
        _ = d.ContainsKey(key) && d[key] is { };
        d.EnsureCapacity(32);
        foreach (var _ in d) { }
        foreach (var _ in d.Values) { }
        d.Remove(key);
        d.Add(key, value);
        d.Clear();
        _ = new Dictionary<TKey, TValue>(8).Count;
        _ = new Dictionary<TKey, TValue>(EqualityComparer<TKey>.Default).Count;
    }

    /// <summary>Adds, inserts, grows, walks, copies and empties a throw-away list.</summary>
    public static void List<T>(T item)
    {
        var l = new List<T> { item };
        l.Insert(0, item);
        l.AddRange(l.ToArray());
        for (int i = 0; i < 8; i++) l.Add(item);
        _ = l[0];
        l[0] = item;
        foreach (var _ in l) { }
        l.RemoveAt(l.Count - 1);
        _ = l.ToArray();
        l.Clear();
        _ = new List<T>(4).Count;
        _ = Array.Empty<T>();
    }

    /// <summary>Adds, looks up, walks and empties a throw-away set.</summary>
    public static void HashSet<T>(T item)
    {
        var s = new HashSet<T> { item };
        for (int i = 0; i < 2; i++) s.Add(item);
        _ = s.Contains(item);
        foreach (var _ in s) { }
        s.Remove(item);
        s.Clear();
    }

    /// <summary>Queues, grows and empties a throw-away queue.</summary>
    public static void Queue<T>(T item)
    {
        var q = new Queue<T>();
        for (int i = 0; i < 6; i++) q.Enqueue(item);
        foreach (var _ in q) { }
        while (q.Count > 0) q.Dequeue();
    }

    /// <summary>
    /// What the main thread meets first once the window is open: the standard streams' writers (their first use
    /// costs several milliseconds), the JSON document reader and the address parser that the settings file goes
    /// through, and reading and writing dates in the invariant culture (the stored first-run moment, log stamps).
    /// </summary>
    public static void FirstUses()
    {
        _ = Console.Error;
        _ = Console.Out;
        using (var doc = System.Text.Json.JsonDocument.Parse("{\"a\":\"b\"}"u8.ToArray()))
            foreach (var p in doc.RootElement.EnumerateObject()) _ = p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString() : null;
        _ = GameSettings.IsWebAddress("https://example.com/path");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (DateTime.TryParseExact("01-02-2025 03:04", "dd-MM-yyyy HH:mm", inv, System.Globalization.DateTimeStyles.None, out var date))
            _ = date.ToString("dd-MM-yyyy HH:mm", inv) + date.ToString("o", inv);
    }

    /// <summary>The engine's own collections that the first scenes fill.</summary>
    public static void Engine()
    {
        Dictionary(typeof(object), BehaviourHooks.None);
        Dictionary("", 0f);
        Dictionary("", ("", 0));
        Dictionary(0L, ((object?)null, (object?)null));
        Dictionary(("", ClipProperty.PositionX), 0);
        List(KeyCode.None);
        HashSet(KeyCode.None);
        HashSet(InputAction.Submit);
        List(("", 0.0));
        List(default(ClipEvent));
        List(default(AnimatorCondition));
        List(("", false, (object?)null));
        _ = Array.ConvertAll([(0f, false)], static k => k.Item2);
        _ = Array.ConvertAll([(0f, default(Color))], static k => k.Item2);
        _ = Array.ConvertAll([(0f, (object?)null)], static k => k.Item2);
        List(default(Rect));
        List(default(WindowRect));
        List(default(DrawCommand));
        List(Vector3.Zero);
        _ = Array.IndexOf(new int[2], 1);
        _ = new UIEvent<Vector2>();
        new UIEvent<float>().AddListener(static _ => { });
    }
}
