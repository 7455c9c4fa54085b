using System.Globalization;
using System.Text.Json;

namespace Vrumble.Engine;

/// <summary>
/// Stored settings: int, float and string values by key, kept in <c>prefs.json</c> in the data
/// folder as <c>{"int":{...},"float":{...},"string":{...}}</c>. A key holds one type at a time;
/// setting it as another type moves it. Changes are written atomically shortly after they happen
/// (see <see cref="Tick"/>), at <see cref="Save"/> and at exit. A damaged file is moved aside and the
/// game starts from defaults. Reads allocate nothing.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Real seconds between the first unsaved change and the write.</summary>
    internal const double WriteDelay = 0.2;

    private const double RetryDelay = 2.0;
    private const string TempMarker = ".tmp-";

    private static readonly object _lock = new();
    private static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static bool _dirty;
    private static double _dueAt = double.NaN; // real time of the pending write; NaN until a tick stamps it
    private static string? _path;

    static PlayerPrefs() => StaticRegistry.Register("Engine.PlayerPrefs", Reset);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _ints.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _floats.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _strings.TryGetValue(key, out var value) ? value : defaultValue;
        }
    }

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            Put(_ints, key, value);
            MarkDirty();
        }
    }

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            Put(_floats, key, value);
            MarkDirty();
        }
    }

    /// <summary>Stores a string under <paramref name="key"/> (null is stored as "").</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            Put(_strings, key, value ?? "");
            MarkDirty();
        }
    }

    /// <summary>Whether any value is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
        }
    }

    /// <summary>Removes <paramref name="key"/> whatever its type.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) MarkDirty();
        }
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        lock (_lock)
        {
            EnsureLoaded();
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes pending changes now.</summary>
    public static void Save()
    {
        lock (_lock)
        {
            if (_dirty) Write();
        }
    }

    /// <summary>
    /// Called once per frame with the real time in seconds: writes when there are changes and at
    /// least <see cref="WriteDelay"/> has passed since the first of them was seen.
    /// </summary>
    internal static void Tick(double realtimeNow)
    {
        lock (_lock)
        {
            if (!_dirty) return;
            if (double.IsNaN(_dueAt))
            {
                _dueAt = realtimeNow + WriteDelay;
                return;
            }
            if (realtimeNow < _dueAt) return;
            if (!Write()) _dueAt = realtimeNow + RetryDelay;
        }
    }

    /// <summary>Writes pending changes at exit.</summary>
    internal static void Shutdown() => Save();

    /// <summary>Whether changes are waiting to be written.</summary>
    internal static bool isDirty
    {
        get { lock (_lock) return _dirty; }
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="map"/> and drops the key from the other two maps.</summary>
    private static void Put<T>(Dictionary<string, T> map, string key, T value)
    {
        if (!ReferenceEquals(map, _ints)) _ints.Remove(key);
        if (!ReferenceEquals(map, _floats)) _floats.Remove(key);
        if (!ReferenceEquals(map, _strings)) _strings.Remove(key);
        map[key] = value;
    }

    private static void MarkDirty()
    {
        if (!_dirty) _dueAt = double.NaN;
        _dirty = true;
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _dirty = false;
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        try
        {
            var folder = Application.persistentDataPath;
            _path = Path.Combine(folder, FileName);
            RemoveStaleTemps(folder);
            if (!File.Exists(_path)) return;
            var text = File.ReadAllBytes(_path);
            var problem = Parse(text);
            if (problem != null) SetAside(problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: cannot read " + (_path ?? FileName) + ": " + e.Message + "; using defaults");
        }
    }

    /// <summary>Fills the maps from the file; returns what is wrong with it, or null.</summary>
    private static string? Parse(byte[] text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var map in root.EnumerateObject())
            {
                if (map.Value.ValueKind != JsonValueKind.Object) return "\"" + map.Name + "\" is not an object";
                foreach (var entry in map.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    switch (map.Name)
                    {
                        case "int":
                            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) return "int \"" + entry.Name + "\" is not an int";
                            Put(_ints, entry.Name, i);
                            break;
                        case "float":
                            if (!TryReadFloat(v, out var f)) return "float \"" + entry.Name + "\" is not a number";
                            Put(_floats, entry.Name, f);
                            break;
                        case "string":
                            if (v.ValueKind != JsonValueKind.String) return "string \"" + entry.Name + "\" is not a string";
                            Put(_strings, entry.Name, v.GetString()!);
                            break;
                        default:
                            return "unknown map \"" + map.Name + "\"";
                    }
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON (" + e.Message + ")";
        }
    }

    private static bool TryReadFloat(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d))
        {
            value = (float)d;
            return true;
        }
        // Non-finite values are written as text because JSON numbers cannot hold them.
        if (v.ValueKind == JsonValueKind.String)
            return float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsFinite(value);
        return false;
    }

    private static void SetAside(string problem)
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        var aside = _path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path!, aside);
            Debug.LogError("PlayerPrefs: " + FileName + " is damaged: " + problem + "; moved to " + Path.GetFileName(aside) + ", using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: " + FileName + " is damaged: " + problem + "; could not move it aside (" + e.Message + "), using defaults");
        }
    }

    private static void RemoveStaleTemps(string folder)
    {
        // Left behind only when the process died between creating and renaming a temp file.
        foreach (var stale in Directory.EnumerateFiles(folder, FileName + TempMarker + "*"))
        {
            try { File.Delete(stale); }
            catch (IOException) { }
        }
    }

    /// <summary>Writes the maps through a temp file renamed over the old one; false when that failed.</summary>
    private static bool Write()
    {
        if (_path == null) return false;
        var temp = _path + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteStartObject("int");
                    foreach (var (key, value) in _ints) json.WriteNumber(key, value);
                    json.WriteEndObject();
                    json.WriteStartObject("float");
                    foreach (var (key, value) in _floats)
                    {
                        if (float.IsFinite(value)) json.WriteNumber(key, value);
                        else json.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
                    }
                    json.WriteEndObject();
                    json.WriteStartObject("string");
                    foreach (var (key, value) in _strings) json.WriteString(key, value);
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            _dirty = false;
            _dueAt = double.NaN;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: cannot write " + _path + ": " + e.Message);
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    private static void Reset()
    {
        lock (_lock)
        {
            _loaded = false;
            _dirty = false;
            _dueAt = double.NaN;
            _path = null;
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }
}
