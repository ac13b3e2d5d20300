namespace TovasiNS;

/// <summary>The version label of the ad-mediation integration, reported at start-up.</summary>
internal static class TovasiTopon
{
    public const string TOPON_VERSION = "global-v5.7.0-1";
}
