/*
 * Names the SDK's events and ad types as they are logged, and turns an ad load or a failed load
 * into a TovasiLogItem. The builders only create the item and log nothing themselves. Its
 * constructor takes the timestamp and sequence number, so build it when the event happens and then
 * hand it on for logging.
 */
namespace TovasiNS;

/// <summary>The SDK's own event names and the builders of the ad-load events.</summary>
public static class TovasiEvent
{
    public const string GAME_START = "game_start";
    public const string ATTR_ON = "attr_on";
    public const string HEARTBEAT = "heartbeat";
    public const string AD_LOAD = "ad_load";
    public const string AD_LOAD_FAIL = "ad_load_fail";
    public const string AD_SHOW = "ad_show";
    public const string AD_SHOW_FAIL = "ad_show_fail";
    public const string AD_CLICK = "ad_click";
    public const string AD_TYPE_REWARD = "reward";
    public const string AD_TYPE_INTERSTITIAL = "interstitial";
    public const string AD_TYPE_BANNER = "banner";

    /// <summary>
    /// A null unitId is left out when the item writes its parameters, so a reward ad without one
    /// gives {"adtype":"reward"}.
    /// </summary>
    public static TovasiLogItem BuildAdLoad(TovasiAdType adtype, string? unitId) =>
        new(AD_LOAD, new Dictionary<string, string?>
        {
            ["unitId"] = unitId,
            ["adtype"] = AdTypeName(adtype),
        });

    /// <summary>
    /// A null code or message is dropped in the same way, while an empty string is kept.
    /// </summary>
    public static TovasiLogItem BuildAdLoadFail(TovasiAdType adtype, string? unitId, string? code, string? message) =>
        new(AD_LOAD_FAIL, new Dictionary<string, string?>
        {
            ["unitId"] = unitId,
            ["adtype"] = AdTypeName(adtype),
            ["code"] = code,
            ["message"] = message,
        });

    /// <summary>The value's name without an enum-to-string lookup on the mediation callback threads.</summary>
    public static string AdTypeName(TovasiAdType adtype) => adtype switch
    {
        TovasiAdType.reward => AD_TYPE_REWARD,
        TovasiAdType.interstitial => AD_TYPE_INTERSTITIAL,
        TovasiAdType.banner => AD_TYPE_BANNER,
        _ => ((int)adtype).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
