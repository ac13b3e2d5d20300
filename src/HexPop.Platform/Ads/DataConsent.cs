namespace HexPop.Platform.Ads;

/// <summary>How far the user allowed their data to be used for ads.</summary>
public enum DataConsent
{
    Personalized = 0,
    Nonpersonalized = 1,
    Unknown = 2,
}
