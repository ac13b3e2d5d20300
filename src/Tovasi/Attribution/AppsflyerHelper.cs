/*
 * Starts the AppsFlyer SDK and turns its conversion result into the AttributionInfo that the base
 * class delivers. InnerInit puts an AppsflyerMono on the callback object; that component parses
 * the SDK's text and passes the map to Callback, which sets info and calls CallOnce.
 * AttributionFactory and AppsflyerMono both go through afInstance, so set-up and results meet in
 * the same helper.
 */
using HexPop.Platform.Attribution;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>Attribution through AppsFlyer: its conversion data says organic or which network and campaign.</summary>
internal sealed class AppsflyerHelper : AttributionHelper
{
    private static AppsflyerHelper _afInstance = new();

    static AppsflyerHelper()
    {
        SingletonRegistry.Register(static () => Volatile.Write(ref _afInstance, new AppsflyerHelper()));
    }

    public static AppsflyerHelper afInstance => Volatile.Read(ref _afInstance);

    public override string getAttrName() => "appsflyer";

    public override string getAttrVersion() => "v0.0.4-appsflyer";

    public override string? GetAttributionDeviceId() => AppsFlyer.getAppsFlyerId();

    /// <summary>Main thread: one conversion result, as AppsFlyer's parser turned it into a map.</summary>
    public void Callback(IReadOnlyDictionary<string, object?> map)
    {
        if (map == null || !map.TryGetValue("af_status", out var value) || value is not string status)
        {
            // Without a status there is nothing to tell organic from paid; the result is ignored.
            TovasiBase.Log("conversion data without af_status ignored");
            return;
        }

        // Only the exact text "Non-organic" keeps the network details; another status string is
        // recorded as "Organic". af_siteId fills the adgroup field.
        info = status == "Non-organic"
            ? new AttributionInfo(Text(map, "media_source"), Text(map, "campaign"), Text(map, "af_siteId"), null)
            : new AttributionInfo("Organic", string.Empty, string.Empty, string.Empty);
        // Does nothing while no listener is set; StoreListener calls it again once one arrives.
        CallOnce();
    }

    protected override void InnerInit(Component host, TovasiConfig config)
    {
        if (string.IsNullOrEmpty(config.appsflyerKey))
        {
            HexPop.Runtime.Log.Error("find error! no appsflyer key has set");
        }

        // The receiver is attached before startSDK, so callbacks sent to that object name find it.
        GetCallbackObject(host).AddComponent<AppsflyerMono>();
        AppsFlyer.setIsDebug(config.debug);
        AppsFlyer.setCollectAndroidID(true);
        AppsFlyer.initSDK(config.appsflyerKey ?? string.Empty, config.appleid ?? string.Empty, CALLBACK_OBJECT_NAME);
        AppsFlyer.startSDK();
    }

    /// <summary>
    /// A missing key and a null value both give null; the invariant culture keeps 1.5 as "1.5" in
    /// every locale.
    /// </summary>
    private static string? Text(IReadOnlyDictionary<string, object?> map, string key) =>
        !map.TryGetValue(key, out var value) || value == null ? null
        : value as string ?? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
}
