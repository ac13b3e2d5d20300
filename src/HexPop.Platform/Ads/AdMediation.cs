namespace HexPop.Platform.Ads;

/// <summary>
/// Start-up of the ad mediation network: channel, the network's own debug log, initialisation with the
/// app id and key, and the data-consent level. On the desktop every ad comes from the simulated house
/// network (<see cref="AdNetworkSettings"/>). Call <see cref="Init"/> on the main thread: it also sets up
/// the layer that full-screen ads and banners are drawn on.
/// </summary>
public static class AdMediation
{
    public static bool IsInitialized => HouseAdNetwork.Current.IsInitialized;

    public static string? AppId => HouseAdNetwork.Current.AppId;

    public static string? Channel => HouseAdNetwork.Current.Channel;

    public static bool DebugLog => HouseAdNetwork.Current.DebugLog;

    public static DataConsent Consent => HouseAdNetwork.Current.Consent;

    public static void SetChannel(string? channel) => HouseAdNetwork.Current.Channel = channel;

    public static void SetLogDebug(bool on) => HouseAdNetwork.Current.DebugLog = on;

    /// <summary>Starts the network; false (and nothing loads) when the id or key is empty.</summary>
    public static bool Init(string? appId, string? appKey) => HouseAdNetwork.Current.Init(appId, appKey);

    public static void SetDataConsent(DataConsent level) => HouseAdNetwork.Current.Consent = level;

    /// <summary>
    /// Blocks until every callback due so far has been delivered, or the timeout passes; true when the
    /// callback thread is idle. For tests and unattended runs; callbacks still due later are waited for,
    /// and callbacks kept by <see cref="AdNetworkSettings.HoldCallbacks"/> are delivered.
    /// </summary>
    public static bool WaitForCallbacks(TimeSpan timeout) => AdCallbackThread.Shared.WaitForIdle(timeout);
}
