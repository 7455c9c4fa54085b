using System.Text;
using System.Text.Json;

namespace Vrumble.Engine;

/// <summary>
/// The analytics client. A design event is a text such as "StartLevel:Single:num_1", optionally with
/// a number. Each is appended as one JSON line <c>{"t":"&lt;UTC time&gt;","event":"...","value":...}</c>
/// (the time is the host's <see cref="Clock"/>)
/// to <c>analytics.jsonl</c> in the data folder and logged as "Analytics: &lt;event&gt;".
/// Fire and forget; safe from any thread.
/// </summary>
public static class Analytics
{
    /// <summary>How many recent events <see cref="recentEvents"/> keeps.</summary>
    public const int RecentCapacity = 256;

    /// <summary>Size at which <c>analytics.jsonl</c> moves aside to <c>analytics.jsonl.1</c> (and that to <c>.2</c>).</summary>
    internal static long rotateBytes = RotatingTextFile.DefaultLimit;

    private static readonly object _lock = new();
    private static readonly List<string> _recent = new();
    private static RotatingTextFile? _file;
    private static bool _initialized;

    static Analytics() => StaticRegistry.Register("Engine.Analytics", Reset);

    /// <summary>Raised after each event with its text and value (null when none).</summary>
    public static event Action<string, float?>? designEventSent;

    /// <summary>The texts of the latest events, oldest first (a snapshot).</summary>
    public static IReadOnlyList<string> recentEvents
    {
        get { lock (_lock) return _recent.ToArray(); }
    }

    /// <summary>Sends a design event identified by its text.</summary>
    public static void DesignEvent(string eventText) => Send(eventText, null);

    /// <summary>Sends a design event with a number.</summary>
    public static void DesignEvent(string eventText, float value) => Send(eventText, value);

    /// <summary>Opens <c>analytics.jsonl</c> in the data folder; the first event does it when nobody did.</summary>
    internal static void Initialize()
    {
        lock (_lock) InitializeLocked();
    }

    /// <summary>Closes the file (at exit); a later event opens it again.</summary>
    internal static void Shutdown()
    {
        lock (_lock) CloseLocked();
    }

    private static void InitializeLocked()
    {
        if (_initialized) return;
        _initialized = true;
        string path = "analytics.jsonl";
        try
        {
            path = Path.Combine(Application.persistentDataPath, "analytics.jsonl");
            _file = RotatingTextFile.Open(path, rotateBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Analytics: cannot open " + path + ": " + e.Message);
        }
    }

    private static void Send(string eventText, float? value)
    {
        eventText ??= "";
        var line = FormatLine(Clock.UtcNow(), eventText, value);
        lock (_lock)
        {
            InitializeLocked();
            if (_file != null)
            {
                try { _file.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError("Analytics: write failed: " + e.Message);
                    CloseLocked();
                }
            }
            if (_recent.Count == RecentCapacity) _recent.RemoveAt(0);
            _recent.Add(eventText);
        }
        Debug.Log("Analytics: " + eventText);
        designEventSent?.Invoke(eventText, value);
    }

    internal static string FormatLine(DateTime utc, string eventText, float? value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("t", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", eventText);
            if (value is { } v)
            {
                // JSON has no NaN or infinity; such a value is kept as null rather than losing the line.
                if (float.IsFinite(v)) json.WriteNumber("value", v);
                else json.WriteNull("value");
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void CloseLocked()
    {
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _initialized = false;
    }

    private static void Reset()
    {
        lock (_lock)
        {
            CloseLocked();
            _recent.Clear();
            rotateBytes = RotatingTextFile.DefaultLimit;
        }
        designEventSent = null;
    }
}
