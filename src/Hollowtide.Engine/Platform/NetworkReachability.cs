namespace Hollowtide.Engine.Platform;

/// <summary>How the device reaches the internet, as the host last reported it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
