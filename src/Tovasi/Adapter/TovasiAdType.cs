namespace TovasiNS;

/// <summary>Ad formats; the value names are what ad events carry in "adtype".</summary>
public enum TovasiAdType
{
    reward = 0,
    interstitial = 1,
    banner = 2,
}
