namespace TovasiNS;

/// <summary>The ad formats of the adapter.</summary>
internal enum Adtype
{
    REWARD = 0,
    INTER = 1,
    BANNER = 2,
}
