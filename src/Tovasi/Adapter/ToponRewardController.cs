/*
 * Connects the base class's shared rules to the rewarded-video API, and also registers settings
 * for a placement when Init accepts it.
 */
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>Loads, tracks and shows the rewarded video of one placement.</summary>
public sealed class ToponRewardController : ToponFullscreenController
{
    public TovasiRewardedVideoListener? rewardedVideoListener;
    public readonly ATRewardedVideoListenerImpl rewardImpl;

    public ToponRewardController()
    {
        rewardImpl = new ATRewardedVideoListenerImpl(this);
        RewardedVideoAds.SetListener(rewardImpl);
    }

    private protected override string LogTag => "reward";

    /// <summary>
    /// False without asking the network until Init accepts an id; "abc", with three characters
    /// against a minimum of four, is refused.
    /// </summary>
    public bool HasReward() => IsReady();

    public void LoadReward() => Load();

    public void ShowReward(string? adEntry) => Show(adEntry);

    /// <summary>
    /// Init stores placementId before calling this, so the setting goes to the new id.
    /// </summary>
    private protected override void OnPlacementTaken() =>
        RewardedVideoAds.AddSetting(placementId, new Dictionary<string, object?>());

    private protected override bool IsAdReady() => RewardedVideoAds.HasAdReady(placementId);

    private protected override void RequestLoad() => RewardedVideoAds.LoadAd(placementId, new Dictionary<string, object?>());

    private protected override void RequestShow(string? adEntry)
    {
        // Each show overwrites this one label, so it must be in place before callbacks start.
        rewardImpl.adEntry = adEntry;
        RewardedVideoAds.ShowAd(placementId);
    }
}
