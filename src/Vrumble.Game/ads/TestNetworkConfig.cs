using System.Globalization;

namespace Tobrin.Ads;

/// <summary>
/// How one of the desktop's test networks behaves: how long it takes to start and to load, how often a
/// load brings an ad, and a fixed pattern of outcomes for the first loads. Its own seed keeps the game's
/// random numbers untouched by ads. A negative delay means the network never answers.
/// </summary>
public sealed class TestNetworkConfig
{
    /// <summary>Seconds from the start call to "started"; negative: never.</summary>
    public float startDelay = 0.5f;

    /// <summary>Seconds a load takes; negative: never answers.</summary>
    public float loadDelay = 1.5f;

    /// <summary>Chance (0 to 1) that a load past the pattern brings an ad.</summary>
    public float fillRate = 1f;

    /// <summary>Outcomes of the first loads of each format, one a character: 'x' fails, 'o' fills.</summary>
    public string failPattern = "";

    /// <summary>Seconds a rewarded test video runs before it pays.</summary>
    public float rewardSeconds = 5f;

    public int seed = 1;

    internal bool Set(string name, string value)
    {
        static bool Num(string v, out float f) =>
            float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
        switch (name)
        {
            case "startDelay": if (!Num(value, out var a)) return false; startDelay = a; return true;
            case "loadDelay": if (!Num(value, out var b)) return false; loadDelay = b; return true;
            case "fillRate": if (!Num(value, out var c) || c < 0 || c > 1) return false; fillRate = c; return true;
            case "rewardSeconds": if (!Num(value, out var d) || d < 0) return false; rewardSeconds = d; return true;
            case "failPattern":
                foreach (var ch in value) if (ch is not ('x' or 'o')) return false;
                failPattern = value;
                return true;
            case "seed": if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) return false; seed = s; return true;
            default: return false;
        }
    }
}
