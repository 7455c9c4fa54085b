namespace Vrumble.Engine;

/// <summary>The game's shared random numbers, seeded once per run (<c>--seed</c> fixes it).</summary>
public static class Rng
{
    private static System.Random _random = new();

    /// <summary>Reseeds the shared generator.</summary>
    public static void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)_random.NextDouble();

    internal static void Reset() => _random = new System.Random(0);
}
