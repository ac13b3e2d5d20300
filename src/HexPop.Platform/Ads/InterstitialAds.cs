namespace HexPop.Platform.Ads;

/// <summary>Interstitials of the mediation network, by placement id. Callable from any thread.</summary>
public static class InterstitialAds
{
    public static void SetListener(IInterstitialAdListener? listener) => HouseAdNetwork.Current.SetListener(listener);

    public static void LoadAd(string placementId, IReadOnlyDictionary<string, object?>? extras) =>
        HouseAdNetwork.Current.Load(AdFormat.Interstitial, placementId, extras);

    public static bool HasAdReady(string placementId) => HouseAdNetwork.Current.HasAdReady(AdFormat.Interstitial, placementId);

    /// <summary>Shows the loaded interstitial; without one the listener hears a show failure.</summary>
    public static void ShowAd(string placementId) => HouseAdNetwork.Current.ShowFullScreen(AdFormat.Interstitial, placementId);
}
