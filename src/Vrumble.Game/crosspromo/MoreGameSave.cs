using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The catalogue's picture cache: per entry a file in the data folder named by the key, holding the
/// picture's bytes as they came, and a stored string with its link. A file is replaced by renaming a
/// finished copy over it, so a crash mid-write leaves the old picture or the new one.
/// </summary>
public static class MoreGameSave
{
    public const string keyMoreGame = "mg_moreGame";
    public const string keyBanner = "mg_topBanner";
    public const string keyInterstitial = "mg_interstitial";

    public static string PathOf(string key) => Path.Combine(Application.persistentDataPath, key);

    public static void SaveBanner(string key, byte[] bytes, string url)
    {
        var path = PathOf(key);
        try
        {
            WholeFile.Write(path, bytes);
            PlayerPrefs.SetString(key, url ?? "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Err: not save banner " + key + " (" + e.Message + ")");
            // Not reported to the service as cached, since the picture may be missing.
            PlayerPrefs.DeleteKey(key);
        }
    }

    /// <summary>
    /// Reads an entry and calls back with its picture (or none) and its link ("" when none). The file is
    /// small and local, so it is read in the calling frame.
    /// </summary>
    public static void GetBannerAsync(string key, Action<Texture2D?, string> callback)
    {
        var url = PlayerPrefs.GetString(key, "");
        Texture2D? picture = null;
        var path = PathOf(key);
        if (File.Exists(path))
        {
            try
            {
                var length = new FileInfo(path).Length;
                byte[]? bytes = length <= CataloguePicture.MaxEncodedBytes ? File.ReadAllBytes(path) : null;
                var problem = bytes is null ? "cached picture is too large" : CataloguePicture.Check(bytes);
                if (problem is null) picture = CataloguePicture.ToTexture(bytes!, key);
                if (picture is null) Debug.LogWarning("Image not found: " + key + " (" + (problem ?? "no texture") + ")");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning(e.Message);
            }
        }
        callback(picture, url);
    }

    public static void Clear(string key)
    {
        PlayerPrefs.DeleteKey(key);
        TryDelete(PathOf(key));
    }

    /// <summary>The cached links as the service reads them; every "&amp;" in a link written "%26amp;".</summary>
    public static string SavedUrls =>
        "smallBanner=" + Link(keyBanner) + "&Interstitial=" + Link(keyInterstitial) + "&image=" + Link(keyMoreGame);

    private static string Link(string key) => PlayerPrefs.GetString(key, "").Replace("&", "%26amp;");

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning(e.Message); }
    }
}
