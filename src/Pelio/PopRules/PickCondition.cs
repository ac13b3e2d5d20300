namespace Pelio;

/// <summary>What the player does to collect an offered reward.</summary>
public enum PickCondition
{
    /// <summary>Watch a rewarded ad.</summary>
    ad = 0,

    /// <summary>Collect without an ad.</summary>
    direct = 1,

    /// <summary>Collect without an ad, at half the value.</summary>
    doubleRule = 2,
}
