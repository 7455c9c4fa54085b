namespace Vrumble.Engine;

/// <summary>How the machine can reach the network.</summary>
public enum NetworkReachability
{
    /// <summary>No network interface is up.</summary>
    NotReachable,
    /// <summary>A mobile data link (modem, PPP or wireless WAN) is up and no other network.</summary>
    ReachableViaCarrierDataNetwork,
    /// <summary>A local network (wired or wireless) is up.</summary>
    ReachableViaLocalAreaNetwork,
}
