/*
 * Turns extensionless paths into engine objects: Load checks its cache, rejects unsuitable paths,
 * then picks a loader by the requested type, which tries a list of extensions on disk and gives
 * the file to the graphics or audio backend or parses it here. Fonts can also be loaded by full
 * relative path through LoadFont, which has its own cache. Failures are cached as null as well, so
 * a file added later is not seen until UnloadUnusedAssets or Reset clears the caches. The state is
 * static and unlocked, so calls must not overlap across threads.
 */
using System.Text.Json;

namespace Vrumble.Engine;

/// <summary>Text shipped as a resource (.json, .txt or .bytes).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    internal TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes;
    }

    /// <summary>
    /// Decoded on first use and then kept, so later changes to the array that bytes hands out do
    /// not show here.
    /// </summary>
    public string text => _text ??= System.Text.Encoding.UTF8.GetString(_bytes);
    public byte[] bytes => _bytes;
}

/// <summary>
/// Loads pictures, sounds, text and materials from the assets' Resources folder by a path without extension.
/// Loads are cached; a missing resource is logged once with its path and yields null.
/// </summary>
public static class Resources
{
    /// <summary>
    /// The type is part of the key because one path can be loaded as different kinds, such as
    /// Texture2D and Sprite. A null value records a failed load.
    /// </summary>
    private static readonly Dictionary<(Type, string), EngineObject?> _cache = new();
    // Fonts by their path under the assets folder; kept apart so a look-up (every frame, for the default font even
    // when it is missing) builds no key.
    private static readonly Dictionary<string, Font?> _fonts = new();
    private static readonly HashSet<string> _reportedMissing = new();
    /// <summary>
    /// Order is precedence in this and the lists below: if both a .png and a .jpg exist for a path,
    /// the .png is used.
    /// </summary>
    private static readonly string[] _pictureExt = [".png", ".jpg", ".jpeg"];
    private static readonly string[] _soundExt = [".wav", ".ogg", ".mp3", ".qoa", ".flac"];
    private static readonly string[] _textExt = [".json", ".txt", ".bytes", ".xml", ".plist"];

    /// <summary>The Resources folder.</summary>
    public static string root => Path.Combine(Application.dataPath, "Resources");

    public static T? Load<T>(string path) where T : EngineObject
    {
        var key = (typeof(T), path);
        // A cached null returns here too, so a missing resource costs no further disk access.
        if (_cache.TryGetValue(key, out var cached)) return cached as T;
        EngineObject? result = null;
        // A rejected path, or a type with no branch below, leaves the result null and is reported
        // like a missing file.
        if (IsSafe(path))
        {
            if (typeof(T) == typeof(Texture2D)) result = LoadTexture(path, repeat: false);
            else if (typeof(T) == typeof(Sprite)) result = LoadTexture(path, repeat: false) is { } t ? Sprite.Create(t, LastSegment(path)) : null;
            else if (typeof(T) == typeof(AudioClip)) result = LoadClip(path);
            else if (typeof(T) == typeof(TextAsset)) result = LoadText(path);
            else if (typeof(T) == typeof(Material)) result = LoadMaterial(path);
            else if (typeof(T) == typeof(Font)) result = LoadFontFile(Find(path, [".ttf", ".otf"]), path);
        }
        // Add returns true only the first time a type and path pair is seen, which limits the
        // warning to one.
        if (result is null && _reportedMissing.Add(typeof(T).Name + ":" + path))
            Debug.LogWarning($"Resources.Load: no {typeof(T).Name} at '{path}'");
        _cache[key] = result;
        return result as T;
    }

    /// <summary>Loads the font file at a path under the assets folder (e.g. "fonts/DejaVuSans.ttf").</summary>
    public static Font? LoadFont(string assetsRelativePath)
    {
        // A font that failed before returns null here without logging again.
        if (_fonts.TryGetValue(assetsRelativePath, out var cached)) return cached;
        var full = Path.Combine(Application.dataPath, assetsRelativePath);
        var font = File.Exists(full) ? LoadFontFile(full, assetsRelativePath) : null;
        if (font is null) Debug.LogError($"Font not found: '{full}'");
        _fonts[assetsRelativePath] = font;
        return font;
    }

    /// <summary>
    /// Path.Combine drops its first part when the second is rooted, so such a path would leave the
    /// Resources folder. The test for two dots is plain text, so a name like "a..b" is refused as
    /// well.
    /// </summary>
    private static bool IsSafe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Contains("..") && path.IndexOf('\0') < 0;

    private static string LastSegment(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string? Find(string path, string[] extensions)
    {
        var basePath = Path.Combine(root, path);
        foreach (var ext in extensions)
        {
            // The extension is appended, not swapped, so dots in a name survive: "icon.v2" becomes
            // "icon.v2.png".
            var p = basePath + ext;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static Texture2D? LoadTexture(string path, bool repeat)
    {
        var file = Find(path, _pictureExt);
        if (file is null) return null;
        var t = new Texture2D { name = LastSegment(path), path = path };
        // The object is created first and passed to the backend, and reaches the caller only if
        // the backend reports success.
        return Graphics.backend.LoadTexture(file, t, repeat) ? t : null;
    }

    private static AudioClip? LoadClip(string path)
    {
        var file = Find(path, _soundExt);
        if (file is null) return null;
        var clip = new AudioClip { name = LastSegment(path), path = path };
        // Long clips (music) stream; short ones load whole.
        bool stream = path.StartsWith("Music/", StringComparison.Ordinal) || new FileInfo(file).Length > 1_000_000;
        // Either test is enough to stream: a small file under "Music/" does, while a file of
        // exactly 1,000,000 bytes elsewhere loads whole.
        return Audio.backend.LoadClip(file, clip, stream) ? clip : null;
    }

    private static TextAsset? LoadText(string path)
    {
        var file = Find(path, _textExt);
        return file is null ? null : new TextAsset(LastSegment(path), File.ReadAllBytes(file));
    }

    private static Material? LoadMaterial(string path)
    {
        var file = Find(path, [".json"]);
        if (file is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var rootEl = doc.RootElement;
            // An absent "texture" property throws KeyNotFoundException, which the catch below
            // turns into a warning and null.
            var texPath = rootEl.GetProperty("texture").GetString() ?? "";
            // This path comes from the file's contents, not from the caller, so it needs the same
            // check that Load makes.
            var tex = IsSafe(texPath) ? LoadRepeatingTexture(texPath) : null;
            if (tex is null) { Debug.LogWarning($"Material '{path}' names a missing texture '{texPath}'"); return null; }
            var m = new Material { name = LastSegment(path), mainTexture = tex };
            if (rootEl.TryGetProperty("y", out var y)) m.bandTop = y.GetSingle();
            // Without a "height" the band covers the full texture height; without a "y" bandTop
            // keeps the value a new Material has.
            m.bandHeight = rootEl.TryGetProperty("height", out var h) ? h.GetSingle() : tex.height;
            return m;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning($"Material '{path}' is unreadable: {e.Message}");
            return null;
        }
    }

    private static Texture2D? LoadRepeatingTexture(string path)
    {
        // The prefix keeps repeating textures apart from plain ones of the same path, since the
        // mode is chosen when the texture is loaded. Sharing the cache lets materials reuse one
        // texture and lets UnloadUnusedAssets release it.
        var key = (typeof(Texture2D), "repeat:" + path);
        if (_cache.TryGetValue(key, out var cached)) return cached as Texture2D;
        var t = LoadTexture(path, repeat: true);
        _cache[key] = t;
        return t;
    }

    private static Font? LoadFontFile(string? full, string name)
    {
        if (full is null) return null;
        var bytes = File.ReadAllBytes(full);
        var metrics = FontMetrics.TryLoad(bytes);
        // Metrics must parse before the backend is asked for the font, so a Font returned from
        // here can always measure text.
        if (metrics is null) { Debug.LogError($"Font '{full}' is not a readable TrueType file"); return null; }
        var font = new Font { name = Path.GetFileNameWithoutExtension(full), path = full, metrics = metrics };
        Graphics.backend.LoadFont(full, font);
        return font;
    }

    /// <summary>Drops every cached resource (a scene change that wants memory back, and tests).</summary>
    public static void UnloadUnusedAssets()
    {
        // Textures are released before the cache is cleared, while they can still be reached
        // through it. Objects a caller still holds are not spared, so textures obtained from Load
        // must be loaded again afterwards. The record of reported names stays, so Load does not
        // repeat its warnings.
        foreach (var v in _cache.Values)
            if (v is Texture2D t) t.Release();
        _cache.Clear();
        _fonts.Clear();
    }

    /// <summary>
    /// Also forgets which names were reported, so warnings appear afresh; unlike UnloadUnusedAssets
    /// it does not call Release on textures.
    /// </summary>
    internal static void Reset()
    {
        _cache.Clear();
        _fonts.Clear();
        _reportedMissing.Clear();
    }
}
