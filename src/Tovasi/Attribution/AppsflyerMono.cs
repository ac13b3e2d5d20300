/*
 * Passes a successful conversion result to AppsflyerHelper and only logs the other callbacks.
 * AppsflyerHelper adds this component to the object whose name it gives the SDK.
 */
using HexPop.Platform.Attribution;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>Receives AppsFlyer's conversion callbacks on the callback object, on the main thread.</summary>
internal sealed class AppsflyerMono : Component, IAppsFlyerConversionData
{
    public void onConversionDataSuccess(string conversionData)
    {
        HexPop.Runtime.Log.Info("callback " + conversionData);
        var map = AppsFlyer.CallbackStringToDictionary(conversionData);
        // Callback itself ignores a null map or one without af_status.
        AppsflyerHelper.afInstance.Callback(map);
    }

    /// <summary>
    /// info stays unchanged, so a failure delivers nothing to the listener.
    /// </summary>
    public void onConversionDataFail(string error) => HexPop.Runtime.Log.Info("callback onConversionDataFail" + error);

    public void onAppOpenAttribution(string attributionData) => HexPop.Runtime.Log.Info("callback onAppOpenAttribution" + attributionData);

    public void onAppOpenAttributionFailure(string error) => HexPop.Runtime.Log.Info("callback error onAppOpenAttributionFailure" + error);
}
