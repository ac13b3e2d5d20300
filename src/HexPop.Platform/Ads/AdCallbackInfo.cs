namespace HexPop.Platform.Ads;

/// <summary>
/// What the mediation network tells about the ad behind a callback: which network and ad source filled
/// it and what it earned. The house network fills everything itself, so its values are fixed per placement.
/// </summary>
public sealed class AdCallbackInfo
{
    /// <summary>Id of the network that filled the ad (0: the house network).</summary>
    public int NetworkFirmId { get; init; }

    public string? AdsourceId { get; init; }

    /// <summary>Position of the ad source in the placement's waterfall.</summary>
    public int AdsourceIndex { get; init; }

    /// <summary>eCPM of the ad source in US dollars.</summary>
    public double AdsourcePrice { get; init; }

    /// <summary>1 when the ad source took part in header bidding, else 0.</summary>
    public int AdsourceIsHeaderBidding { get; init; }

    /// <summary>What this one impression earned, in US dollars.</summary>
    public double PublisherRevenue { get; init; }

    public string? NetworkType { get; init; }

    public string? NetworkPlacementId { get; init; }

    /// <summary>The house network's record for an ad of <paramref name="placementId"/>.</summary>
    public static AdCallbackInfo House(string placementId, AdFormat format) => new()
    {
        NetworkFirmId = 0,
        AdsourceId = "house-" + format.ToString().ToLowerInvariant(),
        AdsourceIndex = 0,
        AdsourcePrice = format == AdFormat.Banner ? 0.2 : 4.0,
        AdsourceIsHeaderBidding = 0,
        PublisherRevenue = format == AdFormat.Banner ? 0.0002 : 0.004,
        NetworkType = "Network",
        NetworkPlacementId = placementId,
    };
}
