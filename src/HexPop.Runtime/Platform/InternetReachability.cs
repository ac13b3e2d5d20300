namespace HexPop.Runtime;

/// <summary>Whether the internet can be reached, and over what kind of link.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
