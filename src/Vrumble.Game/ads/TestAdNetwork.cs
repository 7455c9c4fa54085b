using Vrumble.Engine;

namespace Tobrin.Ads;

/// <summary>
/// What both desktop test networks share: whether the next load of a format fills (the configured
/// pattern first, then the fill rate drawn from the network's own seed), decided on the main thread
/// when the load is asked, so answers do not depend on thread timing.
/// </summary>
public abstract class TestAdNetwork
{
    protected readonly TestNetworkConfig config;
    protected readonly string networkName;
    private readonly Random _random;
    private readonly Dictionary<string, int> _attempts = new(StringComparer.Ordinal);

    protected TestAdNetwork(string networkName, TestNetworkConfig config)
    {
        this.networkName = networkName;
        this.config = config;
        _random = new Random(config.seed);
    }

    protected TestAdStage stage => TestAdStage.Instance();

    /// <summary>Whether the next load of <paramref name="format"/> brings an ad.</summary>
    protected bool NextFill(string format)
    {
        _attempts.TryGetValue(format, out int n);
        _attempts[format] = n + 1;
        var pattern = config.failPattern ?? "";
        bool fill = n < pattern.Length ? pattern[n] != 'x' : _random.NextDouble() < Math.Clamp(config.fillRate, 0f, 1f);
        Debug.Log("ADS! " + networkName + " test network loads " + format + (fill ? ": fills" : ": no fill"));
        return fill;
    }

    /// <summary>Schedules the answer of a load, or drops it when the network is set never to answer.</summary>
    protected void Answer(float delay, Action answer, bool onWorker, string what)
    {
        if (delay < 0)
        {
            Debug.Log("ADS! " + networkName + " test network does not answer: " + what);
            return;
        }
        stage.Schedule(delay, answer, onWorker);
    }
}
