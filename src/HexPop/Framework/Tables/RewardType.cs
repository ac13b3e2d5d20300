namespace HexPop.Framework.Tables;

/// <summary>Kinds of sign-in reward. The numbers are stored, so they never change.</summary>
public enum RewardType
{
    AddEnergy = 0,
    Spin = 1,
    AutoClick = 2,
    DoubleEnergy = 3,
    Diamond = 4,
    RemoveAds = 5,
    DiscountPack = 6,
    EnergyX50 = 7,
    Coin = 8,

    /// <summary>A cash offer of RewardNum cents, through the reward manager's collect flow.</summary>
    Cash = 9,
}
