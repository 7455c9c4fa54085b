using Vrumble.Engine;
using Vrumble.Game;

namespace Tobrin.Ads;

/// <summary>The network order kept in the stored settings as <c>{"list":[names]}</c>.</summary>
public static class OrderAds
{
    public const string Key = PlayerPrefsKeys.OrderAds;

    /// <summary>The stored form; its only member is the list.</summary>
    public struct Wrapper
    {
        public string[] list;
    }

    public static void Save(string[] orderAds)
    {
        PlayerPrefs.SetString(Key, JsonUtility.ToJson(new Wrapper { list = orderAds }));
    }

    /// <summary>
    /// The stored order, or false when none is stored. A stored text that is not such an object (a
    /// damaged file, an old format) counts as none, with a log line, so the default order still runs.
    /// </summary>
    public static bool Load(out string[] order)
    {
        order = [];
        if (!PlayerPrefs.HasKey(Key)) return false;
        var text = PlayerPrefs.GetString(Key);
        string[]? list = null;
        try
        {
            list = JsonUtility.FromJson<Wrapper>(text).list;
        }
        catch (ArgumentException)
        {
        }
        if (list is null)
        {
            Debug.LogWarning("ADS! stored OrderAds is unreadable, the default order is used: " + text);
            return false;
        }
        order = list;
        return true;
    }
}
