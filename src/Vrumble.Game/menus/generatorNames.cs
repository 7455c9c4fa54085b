using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>Random opponent names from the name list packed with the game ("TextAsset/NameUsers").</summary>
public static class generatorNames
{
    public const string NameListPath = "TextAsset/NameUsers";

    /// <summary>One entry of the name list.</summary>
    public sealed class usersName
    {
        public string lang = "";
        public string name = "";
    }

    /// <summary>The name list file: <c>{"names":[{"lang":"eng"|"ru","name":...}, ...]}</c>.</summary>
    public sealed class usersNames
    {
        public List<usersName> names = new();
    }

    /// <summary>
    /// Up to <paramref name="count"/> distinct names in the system language's list ("ru" for Russian,
    /// "eng" for anything else), shuffled. The interface language chosen in the settings plays no part:
    /// the names follow where the player lives, not which texts they read.
    /// </summary>
    public static List<string> getRandomNames(int count, string systemLanguage)
    {
        var asset = Resources.Load<TextAsset>(NameListPath);
        var list = asset is null ? null : JsonUtility.FromJson<usersNames>(asset.text);
        return Pick(list?.names ?? [], count, systemLanguage, new System.Random(Time.now.Millisecond));
    }

    /// <summary>The language's entries in file order, each given the generator's next number as its key, sorted by key (stable), the first <paramref name="count"/>.</summary>
    internal static List<string> Pick(List<usersName> entries, int count, string systemLanguage, System.Random random)
    {
        var code = systemLanguage == "Russian" ? "ru" : "eng";
        var keyed = new List<(int key, string name)>();
        foreach (var entry in entries)
            if (entry.lang == code) keyed.Add((random.Next(), entry.name));
        var result = new List<string>(Math.Min(Math.Max(count, 0), keyed.Count));
        // OrderBy is stable, so equal keys keep the file's order.
        foreach (var (_, name) in keyed.OrderBy(k => k.key).Take(Math.Max(count, 0))) result.Add(name);
        return result;
    }
}
