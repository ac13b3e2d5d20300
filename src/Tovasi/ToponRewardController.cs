using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Loads, tracks and shows the rewarded video of one placement. <see cref="status"/> and
/// <see cref="isPlaying"/> are also written by the callback receiver on the network's thread.
/// </summary>
public sealed class ToponRewardController
{
    public const int MinPlacementIdLength = 4;

    public bool hasInit;
    public TovasiRewardedVideoListener? rewardedVideoListener;
    public string placementId = string.Empty;
    public readonly ATRewardedVideoListenerImpl rewardImpl;
    public volatile LoadingStatus status = LoadingStatus.UNKNOW;
    public volatile bool isPlaying;

    public ToponRewardController()
    {
        rewardImpl = new ATRewardedVideoListenerImpl(this);
        RewardedVideoAds.SetListener(rewardImpl);
    }

    /// <summary>Takes the placement only if it can be a real id; otherwise the format stays off.</summary>
    public void Init(string? placementId)
    {
        if (placementId == null || placementId.Length < MinPlacementIdLength)
        {
            return;
        }

        this.placementId = placementId;
        hasInit = true;
        RewardedVideoAds.AddSetting(placementId, new Dictionary<string, object?>());
    }

    public bool HasReward() => hasInit && RewardedVideoAds.HasAdReady(placementId);

    public void TryLoad()
    {
        if (!hasInit)
        {
            return;
        }

        if (!TovasiBase.IsNetworkOk())
        {
            TovasiBase.Log("[reward]skip load reward as network is not ok");
        }
        else if (isPlaying)
        {
            TovasiBase.Log("[reward]ad " + placementId + "is playing and skip");
        }
        else if (status == LoadingStatus.LOADING)
        {
            TovasiBase.Log("[reward]ad " + placementId + "is loading skip");
        }
        else
        {
            LoadReward();
        }
    }

    public void LoadReward()
    {
        if (!hasInit)
        {
            return;
        }

        status = LoadingStatus.LOADING;
        TovasiBase.Log("[reward]load reward " + placementId);
        RewardedVideoAds.LoadAd(placementId, new Dictionary<string, object?>());
    }

    /// <summary>Shows without a readiness check: the game asks first, and a failure comes back as a callback.</summary>
    public void ShowReward(string? adEntry)
    {
        if (!hasInit)
        {
            return;
        }

        rewardImpl.adEntry = adEntry;
        RewardedVideoAds.ShowAd(placementId);
    }

    public void LoadSuccCallback() => status = LoadingStatus.SUCCESS;

    public void LoadFailCallback() => status = LoadingStatus.FAILED;

    public void PlayStart() => isPlaying = true;

    /// <summary>Main thread: the video is gone, so the next one starts loading at once.</summary>
    public void PlayClose()
    {
        isPlaying = false;
        TryLoad();
    }

    public LoadingStatus GetLoadingStatus() => status;
}
