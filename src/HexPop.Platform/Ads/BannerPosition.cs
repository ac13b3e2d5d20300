namespace HexPop.Platform.Ads;

/// <summary>The position keys a banner is shown at, and the extras key of its size.</summary>
public static class BannerPosition
{
    public const string Top = "top";

    public const string Bottom = "bottom";

    /// <summary>Load extras key whose value is the banner's <see cref="AdSize"/> in pixels.</summary>
    public const string SizeKey = "banner_ad_size";
}
