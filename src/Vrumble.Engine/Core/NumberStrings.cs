using System.Globalization;

namespace Vrumble.Engine;

/// <summary>
/// Shared texts of small whole numbers, made once, so counters on screen can change every frame without
/// building strings.
/// </summary>
public static class NumberStrings
{
    private const int Cached = 4096;
    private static string[]? _texts;

    /// <summary>The invariant decimal text of <paramref name="n"/>; from the cache for 0 … 4095.</summary>
    public static string Get(int n)
    {
        if ((uint)n >= Cached) return n.ToString(CultureInfo.InvariantCulture);
        var texts = _texts ??= Build();
        return texts[n];
    }

    private static string[] Build()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
