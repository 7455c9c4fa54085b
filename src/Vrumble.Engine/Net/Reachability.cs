using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Vrumble.Engine;

/// <summary>
/// Network reachability from the operating system's interfaces: reachable when any interface other
/// than loopback is up (or reports an unknown state). It does not contact a server. The answer is cached and refreshed in the
/// background about every two seconds, so reading it every frame is cheap. A headless host keeps the
/// first answer for the whole run: a background refresh would land at a wall-time moment.
/// </summary>
public static class Reachability
{
    /// <summary>Seconds an answer stays fresh.</summary>
    internal const double RefreshSeconds = 2.0;

    private static readonly object _lock = new();
    private static NetworkReachability _cached;
    private static long _checkedAt;
    private static bool _hasValue;
    private static bool _refreshing;

    static Reachability() => StaticRegistry.Register("Engine.Reachability", Reset);

    /// <summary>Set by the headless host: the first answer is kept, with no background refresh.</summary>
    internal static bool holdFirstAnswer { get; set; }

    /// <summary>When set, <see cref="current"/> reports this instead of asking the system (tests, scripted play).</summary>
    public static NetworkReachability? overrideValue { get; set; }

    /// <summary>The current reachability; the first read asks the system at once, later reads use the cache.</summary>
    public static NetworkReachability current
    {
        get
        {
            if (overrideValue is { } forced) return forced;
            bool refresh;
            lock (_lock)
            {
                if (!_hasValue)
                {
                    _cached = Query();
                    _checkedAt = Stopwatch.GetTimestamp();
                    _hasValue = true;
                    return _cached;
                }
                if (holdFirstAnswer) return _cached;
                refresh = !_refreshing && Stopwatch.GetElapsedTime(_checkedAt).TotalSeconds >= RefreshSeconds;
                if (refresh) _refreshing = true;
            }
            if (refresh) ThreadPool.UnsafeQueueUserWorkItem(static _ => Refresh(), null);
            return _cached;
        }
    }

    private static void Refresh()
    {
        var value = Query();
        lock (_lock)
        {
            _cached = value;
            _checkedAt = Stopwatch.GetTimestamp();
            _refreshing = false;
        }
    }

    internal static NetworkReachability Query()
    {
        try
        {
            var carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Tunnels and some virtual links report Unknown while carrying traffic; a false "reachable"
                // only costs a failed request, a false "not reachable" stalls the callers.
                if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                        continue;
                    case NetworkInterfaceType.Ppp:
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        carrier = true;
                        continue;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
        catch (PlatformNotSupportedException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private static void Reset()
    {
        overrideValue = null;
        holdFirstAnswer = false;
        lock (_lock) _hasValue = false;
    }
}
