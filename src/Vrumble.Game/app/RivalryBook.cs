using System.Globalization;
using System.Text;
using System.Text.Json;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// A pair's head-to-head record as seen from one side: <c>name1</c> is the side asked about first.
/// <c>streak1</c>/<c>streak2</c> are the current run of wins (only one of them is above 0).
/// </summary>
public readonly record struct Rivalry(string name1, string name2, int wins1, int wins2, int best1, int best2, int streak1, int streak2)
{
    public bool raced => wins1 + wins2 > 0;
}

/// <summary>
/// The head-to-head records of two-player races, one per pair of names, kept in <c>rivalry.json</c> in the
/// data folder. A pair is its two names trimmed (inner spaces folded to one) and compared without case, in
/// either order: "Anna"/"Boris" and " boris "/"ANNA" are the same pair, stored once. A pair is only kept
/// when both cars carry a name and the names differ: an unnamed car is "P1" or "P2" to whoever sits there.
/// <para>Written whole after every recorded race (temp file, flush, rename). A damaged file is moved aside
/// and the records start empty; a file that cannot be read is left alone and nothing is written this run.
/// The least recently raced pairs go first once <see cref="MaxPairs"/> are kept.</para>
/// </summary>
public sealed class RivalryBook
{
    public const string FileName = "rivalry.json";

    /// <summary>Pairs kept; the one raced longest ago goes when a new pair would pass it.</summary>
    public const int MaxPairs = 200;

    /// <summary>Longest name kept, in letters; the name fields take no more.</summary>
    public const int MaxNameLength = 20;

    private const int FileVersion = 1;

    private sealed class Entry
    {
        public string nameA = "", nameB = "";
        public int winsA, winsB, bestA, bestB;
        // Above 0: A's current run of wins; below 0: B's.
        public int streak;
        public long lastRace;
    }

    private readonly string? _folder;
    private readonly Dictionary<string, Entry> _pairs = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _writeBlocked;
    private long _raceCount;

    /// <summary>Records in <paramref name="folder"/>; null: the data folder, looked up on first use.</summary>
    public RivalryBook(string? folder = null) => _folder = folder;

    /// <summary>
    /// False while races are only being watched again (a replay, say): they show the record but add nothing to it.
    /// </summary>
    public bool counting { get; set; } = true;

    /// <summary>Number of pairs kept.</summary>
    public int count
    {
        get
        {
            EnsureLoaded();
            return _pairs.Count;
        }
    }

    /// <summary>A typed name as the game keeps it: trimmed, inner spaces folded, at most <see cref="MaxNameLength"/> letters.</summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "";
        var sb = new StringBuilder(name.Length);
        bool space = false;
        foreach (char c in name.Trim())
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                space = true;
                continue;
            }
            if (space && sb.Length > 0) sb.Append(' ');
            space = false;
            sb.Append(c);
        }
        var clean = sb.ToString();
        var letters = new StringInfo(clean);
        return letters.LengthInTextElements > MaxNameLength ? letters.SubstringByTextElements(0, MaxNameLength).TrimEnd() : clean;
    }

    /// <summary>Whether a race between these names is kept: both named, and not the same name.</summary>
    public static bool Countable(string? name1, string? name2)
    {
        var a = CleanName(name1);
        var b = CleanName(name2);
        return a.Length > 0 && b.Length > 0 && Fold(a) != Fold(b);
    }

    /// <summary>The pair's record from <paramref name="name1"/>'s side (all zeros when they never raced); null when the pair is not countable.</summary>
    public Rivalry? Get(string? name1, string? name2)
    {
        var a = CleanName(name1);
        var b = CleanName(name2);
        if (!Countable(a, b)) return null;
        EnsureLoaded();
        // Shown as the players spell their names now.
        return _pairs.TryGetValue(Key(a, b, out bool swapped), out var e)
            ? View(e, swapped) with { name1 = a, name2 = b }
            : new Rivalry(a, b, 0, 0, 0, 0, 0, 0);
    }

    /// <summary>
    /// Counts a finished race between the two names and stores it; returns the record from
    /// <paramref name="name1"/>'s side after it, or null when the pair is not kept (unnamed or the same name).
    /// </summary>
    public Rivalry? Record(string? name1, string? name2, bool firstWon)
    {
        var a = CleanName(name1);
        var b = CleanName(name2);
        if (!Countable(a, b)) return null;
        if (!counting) return Get(a, b);
        EnsureLoaded();
        var key = Key(a, b, out bool swapped);
        if (!_pairs.TryGetValue(key, out var e))
        {
            if (_pairs.Count >= MaxPairs) DropOldest();
            e = new Entry();
            _pairs[key] = e;
        }
        // The spelling last raced under is the one shown.
        e.nameA = swapped ? b : a;
        e.nameB = swapped ? a : b;
        bool aWon = firstWon != swapped;
        if (aWon)
        {
            e.winsA++;
            e.streak = e.streak > 0 ? e.streak + 1 : 1;
            e.bestA = Math.Max(e.bestA, e.streak);
        }
        else
        {
            e.winsB++;
            e.streak = e.streak < 0 ? e.streak - 1 : -1;
            e.bestB = Math.Max(e.bestB, -e.streak);
        }
        e.lastRace = ++_raceCount;
        Write();
        return View(e, swapped);
    }

    private static Rivalry View(Entry e, bool swapped)
    {
        int runA = Math.Max(e.streak, 0), runB = Math.Max(-e.streak, 0);
        return swapped
            ? new Rivalry(e.nameB, e.nameA, e.winsB, e.winsA, e.bestB, e.bestA, runB, runA)
            : new Rivalry(e.nameA, e.nameB, e.winsA, e.winsB, e.bestA, e.bestB, runA, runB);
    }

    // Case-insensitive for every script the font has (Latin, Cyrillic).
    private static string Fold(string clean) => clean.ToUpperInvariant();

    private static string Key(string a, string b, out bool swapped)
    {
        string fa = Fold(a), fb = Fold(b);
        swapped = string.CompareOrdinal(fa, fb) > 0;
        return swapped ? fb + "\n" + fa : fa + "\n" + fb;
    }

    private void DropOldest()
    {
        string? oldest = null;
        long at = long.MaxValue;
        foreach (var (key, e) in _pairs)
            if (e.lastRace < at)
            {
                at = e.lastRace;
                oldest = key;
            }
        if (oldest != null) _pairs.Remove(oldest);
    }

    // ----- the file -----

    private string? _path;

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            _path = Path.Combine(_folder ?? Application.persistentDataPath, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Debug.LogError("Rivalry: cannot open the data folder (" + e.Message + "); this run's results are not kept");
            return;
        }
        RemoveStaleTemps();
        byte[] bytes;
        try
        {
            if (Directory.Exists(_path)) throw new IOException("a folder is in its place");
            if (!File.Exists(_path)) return;
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may still hold the records: leave it exactly as it is.
            _writeBlocked = true;
            Debug.LogError("Rivalry: " + FileName + " could not be read (" + e.Message + "); nothing is written over it this run");
            return;
        }
        var problem = Parse(bytes);
        if (problem == null) return;
        _pairs.Clear();
        _raceCount = 0;
        SetAside(problem);
    }

    private string? Parse(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return bytes.Length == 0 ? "the file is empty" : "not JSON (" + e.Message + ")";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("pairs", out var pairs) || pairs.ValueKind != JsonValueKind.Array)
                return "no list of pairs";
            int skipped = 0;
            foreach (var item in pairs.EnumerateArray())
            {
                var e = ReadEntry(item);
                if (e == null || !Countable(e.nameA, e.nameB))
                {
                    skipped++;
                    continue;
                }
                var key = Key(e.nameA, e.nameB, out bool swapped);
                if (swapped)
                    (e.nameA, e.nameB, e.winsA, e.winsB, e.bestA, e.bestB, e.streak) = (e.nameB, e.nameA, e.winsB, e.winsA, e.bestB, e.bestA, -e.streak);
                // Written once per pair; a doubled one (edited by hand) keeps the first.
                if (!_pairs.TryAdd(key, e)) skipped++;
                _raceCount = Math.Max(_raceCount, e.lastRace);
            }
            if (skipped > 0) Debug.LogWarning("Rivalry: skipped " + skipped.ToString(CultureInfo.InvariantCulture) + " unusable pair(s) in " + FileName);
            while (_pairs.Count > MaxPairs) DropOldest();
        }
        return null;
    }

    private static Entry? ReadEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        var e = new Entry();
        if (!Str(item, "a", out e.nameA) || !Str(item, "b", out e.nameB)) return null;
        e.nameA = CleanName(e.nameA);
        e.nameB = CleanName(e.nameB);
        if (!Count(item, "winsA", out e.winsA) || !Count(item, "winsB", out e.winsB)
            || !Count(item, "bestA", out e.bestA) || !Count(item, "bestB", out e.bestB)) return null;
        if (!item.TryGetProperty("streak", out var s) || !s.TryGetInt32(out e.streak)) return null;
        if (!item.TryGetProperty("lastRace", out var l) || !l.TryGetInt64(out e.lastRace) || e.lastRace < 0) return null;
        // A streak cannot be longer than the wins it is made of, nor a best streak.
        if (e.bestA > e.winsA || e.bestB > e.winsB || (e.streak > 0 ? e.streak > e.bestA : -e.streak > e.bestB)) return null;
        return e;
    }

    private static bool Str(JsonElement o, string name, out string value)
    {
        value = "";
        if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString()!;
        return true;
    }

    private static bool Count(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= 0;
    }

    private void RemoveStaleTemps()
    {
        // Left behind only when the process died between writing a temp file and renaming it.
        try
        {
            foreach (var stale in Directory.EnumerateFiles(Path.GetDirectoryName(_path)!, FileName + ".tmp-*"))
            {
                try { File.Delete(stale); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void SetAside(string problem)
    {
        var stem = _path + ".broken-" + Clock.UtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var aside = stem;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(_path!, aside);
            Debug.LogError("Rivalry: " + FileName + " is damaged (" + problem + "); moved to " + Path.GetFileName(aside) + ", the records start again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Debug.LogError("Rivalry: " + FileName + " is damaged (" + problem + ") and could not be moved aside (" + e.Message + "); nothing is written this run");
        }
    }

    private void Write()
    {
        if (_writeBlocked || _path == null) return;
        try
        {
            WholeFile.Write(_path, stream =>
            {
                using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                json.WriteStartObject();
                json.WriteNumber("version", FileVersion);
                json.WriteStartArray("pairs");
                // Most recent first: a reader sees the pairs that matter at the top.
                foreach (var e in _pairs.Values.OrderByDescending(p => p.lastRace))
                {
                    json.WriteStartObject();
                    json.WriteString("a", e.nameA);
                    json.WriteString("b", e.nameB);
                    json.WriteNumber("winsA", e.winsA);
                    json.WriteNumber("winsB", e.winsB);
                    json.WriteNumber("bestA", e.bestA);
                    json.WriteNumber("bestB", e.bestB);
                    json.WriteNumber("streak", e.streak);
                    json.WriteNumber("lastRace", e.lastRace);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory: the next race writes it all again.
            Debug.LogError("Rivalry: cannot write " + FileName + " (" + e.Message + "); the record is kept until the next try");
        }
    }
}
