namespace HexPop.Platform.Ads;

/// <summary>Rewarded videos of the mediation network, by placement id. Callable from any thread.</summary>
public static class RewardedVideoAds
{
    /// <summary>The one listener for all rewarded-video callbacks; replaces the previous one.</summary>
    public static void SetListener(IRewardedVideoAdListener? listener) => HouseAdNetwork.Current.SetListener(listener);

    /// <summary>Per-placement settings the network keeps for later loads.</summary>
    public static void AddSetting(string placementId, IReadOnlyDictionary<string, object?>? settings) =>
        HouseAdNetwork.Current.AddSetting(placementId, settings);

    public static void LoadAd(string placementId, IReadOnlyDictionary<string, object?>? extras) =>
        HouseAdNetwork.Current.Load(AdFormat.RewardedVideo, placementId, extras);

    public static bool HasAdReady(string placementId) => HouseAdNetwork.Current.HasAdReady(AdFormat.RewardedVideo, placementId);

    /// <summary>Shows the loaded video full screen; without one the listener hears a play failure.</summary>
    public static void ShowAd(string placementId) => HouseAdNetwork.Current.ShowFullScreen(AdFormat.RewardedVideo, placementId);
}
