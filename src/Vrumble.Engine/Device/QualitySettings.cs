namespace Vrumble.Engine;

/// <summary>The graphics quality level: 0 "Low", 1 "Medium", 2 "High" (default).</summary>
public static class QualitySettings
{
    private static readonly string[] _names = { "Low", "Medium", "High" };
    private static int _level = _names.Length - 1;

    static QualitySettings() => StaticRegistry.Register("Engine.QualitySettings", () => _level = _names.Length - 1);

    /// <summary>The level names, lowest first (a fresh copy).</summary>
    public static string[] names => (string[])_names.Clone();

    /// <summary>The current level index.</summary>
    public static int GetQualityLevel() => _level;

    /// <summary>Sets the level, clamped to the known levels.</summary>
    public static void SetQualityLevel(int index) => _level = Math.Clamp(index, 0, _names.Length - 1);

    /// <summary>Same as <see cref="SetQualityLevel(int)"/>; the second argument is accepted for callers that pass it.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges) => SetQualityLevel(index);
}
