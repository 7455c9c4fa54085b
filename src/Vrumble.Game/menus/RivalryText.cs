using System.Globalization;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// How a head-to-head record reads, on the two-player result window and the main menu's panel:
/// "Anna 3 – 1 Boris", and the longer best streak ("Anna 2"; both names when they are level).
/// </summary>
public static class RivalryText
{
    public static string Score(in Rivalry r, string name1, string name2) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} – {2} {3}", name1, r.wins1, r.wins2, name2);

    /// <summary>The best streak part, e.g. "Anna 2"; "" before anyone has won.</summary>
    public static string Best(in Rivalry r, string name1, string name2)
    {
        if (r.best1 == 0 && r.best2 == 0) return "";
        if (r.best1 == r.best2)
            return string.Format(CultureInfo.InvariantCulture, "{0} {1} · {2} {3}", name1, r.best1, name2, r.best2);
        return r.best1 > r.best2
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1}", name1, r.best1)
            : string.Format(CultureInfo.InvariantCulture, "{0} {1}", name2, r.best2);
    }

    /// <summary>A key's text with its line-break markers, or <paramref name="fallback"/> before the texts are loaded.</summary>
    public static string Key(GameServices services, string key, string fallback)
    {
        if (services.app is { } app && app.activeLocalisation.TryGetValue(key, out var entry))
            return entry.text.Replace("\\n", "\n", StringComparison.Ordinal);
        return fallback;
    }

    /// <summary>
    /// Writes a line made of two names into <paramref name="label"/> on one line: smaller first, down to
    /// <paramref name="minSize"/>, then the longer name cut with "…" until it fits.
    /// </summary>
    public static void FitNames(Text label, int maxSize, int minSize, string name1, string name2, Func<string, string, string> compose)
    {
        float width = label.rectTransform?.rect.width ?? float.PositiveInfinity;
        label.text = compose(name1, name2);
        for (int size = maxSize; size > minSize; size -= 2)
        {
            label.fontSize = size;
            if (label.preferredWidth <= width) return;
        }
        label.fontSize = minSize;
        string a = name1, b = name2;
        while (label.preferredWidth > width && (a.Length > 1 || b.Length > 1))
        {
            if (Letters(a) >= Letters(b)) a = Cut(a, name1);
            else b = Cut(b, name2);
            label.text = compose(a, b);
        }
    }

    private static int Letters(string s) => s.EndsWith('…') ? s.Length - 1 : s.Length;

    private static string Cut(string shown, string full)
    {
        int n = Letters(shown) - 1;
        return n <= 0 ? shown : full[..n].TrimEnd() + "…";
    }
}
