namespace HexPop.Platform.Ads;

/// <summary>The three ad formats the mediation network serves.</summary>
public enum AdFormat
{
    RewardedVideo = 0,
    Interstitial = 1,
    Banner = 2,
}
