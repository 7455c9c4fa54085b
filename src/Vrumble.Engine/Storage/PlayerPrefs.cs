using System.Globalization;
using System.Text.Json;

namespace Vrumble.Engine;

/// <summary>
/// Stored settings: int, float and string values by key, kept in <c>prefs.json</c> in the data
/// folder as <c>{"int":{...},"float":{...},"string":{...}}</c>. A key holds one type at a time;
/// setting it as another type moves it. Changes are written atomically shortly after they happen
/// (see <see cref="Tick"/>), at <see cref="Save"/> and at exit; the file being replaced is kept as
/// <c>prefs.json.bak</c>, the last good copy.
/// <para>Loading is defensive: a bad entry is skipped and logged, the rest kept; a file that does not
/// parse at all is moved aside under a dated name and the last good copy is used; a file that cannot be
/// read is left exactly as it is and nothing is written this run. <see cref="loadReport"/> says what
/// happened. Reads allocate nothing.</para>
/// </summary>
public static class PlayerPrefs
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Real seconds between the first unsaved change and the write.</summary>
    internal const double WriteDelay = 0.2;

    /// <summary>Suffix of the last good copy beside the file.</summary>
    public const string BackupSuffix = ".bak";

    private const double RetryDelay = 2.0;
    private const string TempMarker = ".tmp-";
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private static readonly object _lock = new();
    private static readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static bool _dirty;
    private static double _dueAt = double.NaN; // real time of the pending write; NaN until a tick stamps it
    private static string? _path;
    private static string? _backupPath;
    private static PrefsLoadReport _report = new();
    private static bool _fileIsGood;          // the file on disk loaded or was written by this run
    private static bool _writeBlocked;        // the file could not be read: never write over it
    private static bool _backupFailureLogged;
    private static int _failedWrites;         // failed writes since the last success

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
            if (Put(_ints, key, value)) MarkDirty();
        }
    }

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (Put(_floats, key, value)) MarkDirty();
        }
    }

    /// <summary>Stores a string under <paramref name="key"/> (null is stored as "").</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            EnsureLoaded();
            if (Put(_strings, key, value ?? "")) MarkDirty();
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

    /// <summary>What loading the file found (loads it if nothing has yet).</summary>
    public static PrefsLoadReport loadReport
    {
        get
        {
            lock (_lock)
            {
                EnsureLoaded();
                return _report;
            }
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
            if (realtimeNow < _dueAt || _writeBlocked) return;
            if (!Write()) _dueAt = realtimeNow + RetryDelay;
        }
    }

    /// <summary>Writes pending changes at exit, and says so when they could not be kept.</summary>
    internal static void Shutdown()
    {
        lock (_lock)
        {
            if (!_dirty) return;
            if (_writeBlocked)
            {
                Debug.LogError("PlayerPrefs: this run's changes were not saved, because " + FileName + " could not be read at start");
                return;
            }
            if (!Write())
                Debug.LogError("PlayerPrefs: " + FileName + " could not be written at exit (failed " + Times(_failedWrites) + "); this run's latest changes are lost");
        }
    }

    /// <summary>Whether changes are waiting to be written.</summary>
    internal static bool isDirty
    {
        get { lock (_lock) return _dirty; }
    }

    /// <summary>Stores <paramref name="value"/> in <paramref name="map"/> and drops the key from the other two maps.</summary>
    /// <remarks>
    /// False when the key already held exactly this value: nothing is left to write, so a run that only stores what
    /// it read does not rewrite the file at exit. After a load that was not clean every store counts as a change, so
    /// the repaired settings are written as before.
    /// </remarks>
    private static bool Put<T>(Dictionary<string, T> map, string key, T value)
    {
        bool moved = false;
        if (!ReferenceEquals(map, _ints)) moved |= _ints.Remove(key);
        if (!ReferenceEquals(map, _floats)) moved |= _floats.Remove(key);
        if (!ReferenceEquals(map, _strings)) moved |= _strings.Remove(key);
        bool same = !moved && _report.clean && map.TryGetValue(key, out var old) && Same(old, value);
        map[key] = value;
        return !same;
    }

    // Floats by their bits: 0 and -0 are stored differently, and NaN is the same NaN.
    private static bool Same<T>(T a, T b) => a is float x && b is float y
        ? BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y)
        : EqualityComparer<T>.Default.Equals(a, b);

    private static void MarkDirty()
    {
        if (!_dirty) _dueAt = double.NaN;
        _dirty = true;
    }

    private enum ReadResult { Missing, Read, Unreadable }

    /// <summary>Reads a whole file; a folder in its place or an I/O error is unreadable.</summary>
    private static ReadResult TryRead(string path, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a folder is in its place";
                return ReadResult.Unreadable;
            }
            if (!File.Exists(path)) return ReadResult.Missing;
            bytes = File.ReadAllBytes(path);
            return ReadResult.Read;
        }
        catch (FileNotFoundException) { return ReadResult.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadResult.Unreadable;
        }
    }

    private static void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _dirty = false;
        ClearMaps();
        var report = new PrefsLoadReport();
        _report = report;
        string folder;
        try
        {
            folder = Application.persistentDataPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            report.fileUnreadable = true;
            report.startedFromDefaults = true;
            Debug.LogError("PlayerPrefs: cannot open the data folder: " + e.Message + "; using defaults, and this run's changes stay in memory");
            return;
        }
        _path = Path.Combine(folder, FileName);
        _backupPath = _path + BackupSuffix;
        RemoveStaleTemps(folder);

        switch (TryRead(_path, out var bytes, out var readProblem))
        {
            case ReadResult.Read:
                var problem = Parse(bytes, FileName, report);
                if (problem == null)
                {
                    _fileIsGood = true;
                    return;
                }
                ClearMaps();
                report.skipped.Clear();
                SetAside(problem, report);
                LoadBackup(FileName + " is damaged (" + problem + ")", report);
                return;
            case ReadResult.Unreadable:
                // Whatever is there may still be the player's data: leave it exactly as it is.
                _writeBlocked = true;
                report.fileUnreadable = true;
                LoadBackup(FileName + " could not be read (" + readProblem + "); nothing is written over it this run", report);
                return;
            default:
                if (File.Exists(_backupPath) || Directory.Exists(_backupPath))
                    LoadBackup(FileName + " is missing", report);
                return;
        }
    }

    /// <summary>Fills the maps from the last good copy after the file itself failed; logs one line either way.</summary>
    private static void LoadBackup(string why, PrefsLoadReport report)
    {
        var name = FileName + BackupSuffix;
        string outcome;
        switch (TryRead(_backupPath!, out var bytes, out var readProblem))
        {
            case ReadResult.Read:
                var problem = Parse(bytes, name, report);
                if (problem == null)
                {
                    report.usedLastGoodCopy = true;
                    Debug.LogError("PlayerPrefs: " + why + "; using the last good copy " + name);
                    return;
                }
                ClearMaps();
                report.skipped.Clear();
                outcome = "the last good copy " + name + " is damaged too (" + problem + ")";
                break;
            case ReadResult.Unreadable:
                outcome = "the last good copy " + name + " could not be read (" + readProblem + ")";
                break;
            default:
                outcome = "there is no last good copy";
                break;
        }
        report.startedFromDefaults = true;
        Debug.LogError("PlayerPrefs: " + why + "; " + outcome + ", using defaults");
    }

    /// <summary>
    /// Fills the maps from a file's bytes. Returns why the file as a whole is unusable, or null; single bad
    /// entries are skipped, logged with their key and listed in <paramref name="report"/>.
    /// </summary>
    private static string? Parse(byte[] bytes, string fileName, PrefsLoadReport report)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return text.Length == 0 ? "the file is empty" : "not JSON (" + e.Message + ")";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            foreach (var map in root.EnumerateObject())
            {
                if (map.Name is not ("int" or "float" or "string"))
                {
                    Skip(report, fileName, "map \"" + map.Name + "\"", "unknown map");
                    continue;
                }
                if (map.Value.ValueKind != JsonValueKind.Object)
                {
                    Skip(report, fileName, "map \"" + map.Name + "\"", "not an object");
                    continue;
                }
                foreach (var entry in map.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    switch (map.Name)
                    {
                        case "int":
                            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) Put(_ints, entry.Name, i);
                            else Skip(report, fileName, "int \"" + entry.Name + "\"", "not a whole number in range");
                            break;
                        case "float":
                            if (TryReadFloat(v, out var f)) Put(_floats, entry.Name, f);
                            else Skip(report, fileName, "float \"" + entry.Name + "\"", "not a number in range");
                            break;
                        default:
                            if (v.ValueKind == JsonValueKind.String) Put(_strings, entry.Name, v.GetString()!);
                            else Skip(report, fileName, "string \"" + entry.Name + "\"", "not a string");
                            break;
                    }
                }
            }
        }
        return null;
    }

    private static void Skip(PrefsLoadReport report, string fileName, string what, string why)
    {
        report.skipped.Add(what);
        Debug.LogWarning("PlayerPrefs: skipped " + what + " in " + fileName + ": " + why);
    }

    private static bool TryReadFloat(JsonElement v, out float value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d))
        {
            value = (float)d;
            // A number beyond float range would read as infinity; the game never writes one.
            return float.IsFinite(value);
        }
        // Non-finite values are written as text because JSON numbers cannot hold them.
        if (v.ValueKind == JsonValueKind.String)
            return float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && !float.IsFinite(value);
        return false;
    }

    private static void SetAside(string problem, PrefsLoadReport report)
    {
        // The host's clock, so a headless run names it the same each time; a name already taken gets a number.
        var stem = _path + ".broken-" + Clock.UtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            File.Move(_path!, aside);
            report.setAsideAs = Path.GetFileName(aside);
            Debug.LogError("PlayerPrefs: " + FileName + " is damaged: " + problem + "; moved to " + report.setAsideAs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over it would destroy the only copy of whatever it held.
            _writeBlocked = true;
            Debug.LogError("PlayerPrefs: " + FileName + " is damaged: " + problem + "; could not move it aside (" + e.Message + "), so nothing is written this run");
        }
    }

    private static void RemoveStaleTemps(string folder)
    {
        // Left behind only when the process died between creating and renaming a temp file.
        try
        {
            foreach (var stale in Directory.EnumerateFiles(folder, FileName + TempMarker + "*"))
            {
                try { File.Delete(stale); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Writes the maps to a temp file, flushed to disk, then renames it over the file. When the file being
    /// replaced is one that loaded or was written, it is kept as the last good copy in the same step (it gets
    /// a second name before the rename), so at every moment both names hold complete files. False when the
    /// write failed or is not allowed this run.
    /// </summary>
    private static bool Write()
    {
        if (_writeBlocked || _path == null) return false;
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
            RenameIn(temp);
            _fileIsGood = true;
            _dirty = false;
            _dueAt = double.NaN;
            if (_failedWrites > 0)
            {
                Debug.Log("PlayerPrefs: " + FileName + " written again (failed " + Times(_failedWrites) + ")");
                _failedWrites = 0;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line for the first failure; the rest are counted and reported once it works or at exit.
            if (_failedWrites++ == 0)
                Debug.LogError("PlayerPrefs: cannot write " + _path + ": " + e.Message + " (will retry)");
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private static void RenameIn(string temp)
    {
        if (_fileIsGood && File.Exists(_path))
        {
            try
            {
                File.Replace(temp, _path!, _backupPath, ignoreMetadataErrors: true);
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_backupFailureLogged)
                {
                    _backupFailureLogged = true;
                    Debug.LogWarning("PlayerPrefs: cannot keep the last good copy " + FileName + BackupSuffix + ": " + e.Message);
                }
                if (!File.Exists(temp)) throw;
            }
        }
        File.Move(temp, _path!, overwrite: true);
    }

    private static string Times(int n) => n == 1 ? "1 time" : n.ToString(CultureInfo.InvariantCulture) + " times";

    private static void ClearMaps()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    private static void Reset()
    {
        lock (_lock)
        {
            _loaded = false;
            _dirty = false;
            _dueAt = double.NaN;
            _path = null;
            _backupPath = null;
            _report = new PrefsLoadReport();
            _fileIsGood = false;
            _writeBlocked = false;
            _backupFailureLogged = false;
            _failedWrites = 0;
            ClearMaps();
        }
    }
}

/// <summary>
/// What loading the stored settings found, for telling the player. A clean load has no skipped entries
/// and every flag false.
/// </summary>
public sealed class PrefsLoadReport
{
    /// <summary>Entries that were dropped, each naming its key: <c>int "StarsNumber"</c>, <c>map "bool"</c>.</summary>
    public IReadOnlyList<string> skippedEntries => skipped;

    internal readonly List<string> skipped = new();

    /// <summary>The file was missing, damaged or unreadable and the last good copy was loaded instead.</summary>
    public bool usedLastGoodCopy { get; internal set; }

    /// <summary>The file could not be read (a folder in its place, no permission, an I/O error); it is left alone and nothing is saved this run.</summary>
    public bool fileUnreadable { get; internal set; }

    /// <summary>The file name a damaged file was moved to, or null.</summary>
    public string? setAsideAs { get; internal set; }

    /// <summary>The file was damaged or unreadable and no good copy could be loaded: every value is a default.</summary>
    public bool startedFromDefaults { get; internal set; }

    /// <summary>True when nothing went wrong.</summary>
    public bool clean => skippedEntries.Count == 0 && !usedLastGoodCopy && !fileUnreadable && setAsideAs is null && !startedFromDefaults;
}
