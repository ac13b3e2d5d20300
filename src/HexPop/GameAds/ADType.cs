namespace HexPop.GameAds;

/// <summary>Why the game asks for a rewarded video; the value's name is the label sent with the request.</summary>
public enum ADType
{
    None = 0,

    /// <summary>A booster button.</summary>
    Item = 1,

    /// <summary>The cash-reward collect window.</summary>
    CollectPayPal = 2,
}
