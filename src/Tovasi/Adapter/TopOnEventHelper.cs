/*
 * Turns one ad callback into a log item. Both event builders pass their event name to Build, which
 * gets the network's fields from BuildParamWithATCallbackInfo, adds the ad unit and format, and
 * wraps the map with the name. No state is kept between calls; each one fills a new map.
 */
using System.Globalization;
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>Builds the "ad_show" and "ad_click" events from the mediation network's callback information.</summary>
internal static class TopOnEventHelper
{
    public static TovasiLogItem BuildAdShow(TovasiAdType adtype, string? unitId, AdCallbackInfo callbackInfo) =>
        Build(TovasiEvent.AD_SHOW, adtype, unitId, callbackInfo);

    public static TovasiLogItem BuildAdClick(TovasiAdType adtype, string? unitId, AdCallbackInfo callbackInfo) =>
        Build(TovasiEvent.AD_CLICK, adtype, unitId, callbackInfo);

    /// <summary>Which network and ad source served the ad, and what it earned.</summary>
    public static Dictionary<string, string?> BuildParamWithATCallbackInfo(AdCallbackInfo callbackInfo)
    {
        // Build calls this method first, so a null callback also stops both event builders before
        // an item exists.
        ArgumentNullException.ThrowIfNull(callbackInfo);
        // Room for ten: the eight entries below plus the two that Build adds.
        return new Dictionary<string, string?>(10)
        {
            ["network_firm_id"] = callbackInfo.NetworkFirmId.ToString(CultureInfo.InvariantCulture),
            ["adsource_id"] = callbackInfo.AdsourceId,
            ["adsource_index"] = callbackInfo.AdsourceIndex.ToString(CultureInfo.InvariantCulture),
            ["adsource_price"] = callbackInfo.AdsourcePrice.ToString(CultureInfo.CurrentCulture),
            ["adsource_isheaderbidding"] = callbackInfo.AdsourceIsHeaderBidding.ToString(CultureInfo.InvariantCulture),
            ["publisher_revenue"] = callbackInfo.PublisherRevenue.ToString(CultureInfo.CurrentCulture),
            ["network_type"] = callbackInfo.NetworkType,
            ["network_placement_id"] = callbackInfo.NetworkPlacementId,
        };
    }

    private static TovasiLogItem Build(string eventName, TovasiAdType adtype, string? unitId, AdCallbackInfo callbackInfo)
    {
        var map = BuildParamWithATCallbackInfo(callbackInfo);
        // A null unit id is stored as a null value; the key is still present.
        map["unitId"] = unitId;
        map["adtype"] = TovasiEvent.AdTypeName(adtype);
        return new TovasiLogItem(eventName, map);
    }
}
