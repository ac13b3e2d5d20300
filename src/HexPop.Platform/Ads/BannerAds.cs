namespace HexPop.Platform.Ads;

/// <summary>
/// Banners of the mediation network, by placement id. Callable from any thread; what appears on screen
/// changes on the main thread's next frame.
/// </summary>
public static class BannerAds
{
    public static void SetListener(IBannerAdListener? listener) => HouseAdNetwork.Current.SetListener(listener);

    /// <summary>Loads a banner; the extras may carry its <see cref="AdSize"/> under <see cref="BannerPosition.SizeKey"/>.</summary>
    public static void LoadAd(string placementId, IReadOnlyDictionary<string, object?>? extras) =>
        HouseAdNetwork.Current.Load(AdFormat.Banner, placementId, extras);

    public static bool HasAdReady(string placementId) => HouseAdNetwork.Current.HasAdReady(AdFormat.Banner, placementId);

    /// <summary>Shows the loaded banner at <see cref="BannerPosition.Top"/> or <see cref="BannerPosition.Bottom"/>; nothing when none is loaded.</summary>
    public static void ShowAd(string placementId, string position) => HouseAdNetwork.Current.ShowBanner(placementId, position);

    /// <summary>Shows a hidden banner again where it was.</summary>
    public static void ShowAd(string placementId) => HouseAdNetwork.Current.ReshowBanner(placementId);

    public static void HideAd(string placementId) => HouseAdNetwork.Current.HideBanner(placementId);

    /// <summary>Removes the banner; it must be loaded again before it can show.</summary>
    public static void CleanAd(string placementId) => HouseAdNetwork.Current.CleanBanner(placementId);
}
