using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Loads, tracks and shows the interstitial of one placement. <see cref="status"/> and
/// <see cref="isPlaying"/> are also written by the callback receiver on the network's thread.
/// </summary>
public sealed class ToponInterController
{
    public const int MinPlacementIdLength = 4;

    public bool hasInit;
    public TovasiInterstitialAdListener? interstitialAdListener;
    public string placementId = string.Empty;
    public readonly ATInterstitialAdListenerImpl interImpl;
    public volatile LoadingStatus status = LoadingStatus.UNKNOW;
    public volatile bool isPlaying;

    public ToponInterController()
    {
        interImpl = new ATInterstitialAdListenerImpl(this);
        InterstitialAds.SetListener(interImpl);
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
    }

    public bool HasInter() => hasInit && InterstitialAds.HasAdReady(placementId);

    public void TryLoad()
    {
        if (!hasInit)
        {
            return;
        }

        if (!TovasiBase.IsNetworkOk())
        {
            TovasiBase.Log("[inter]skip load inter as network is not ok");
        }
        else if (isPlaying)
        {
            TovasiBase.Log("[inter]ad " + placementId + "is playing and skip");
        }
        else if (status == LoadingStatus.LOADING)
        {
            TovasiBase.Log("[inter]ad " + placementId + "is loading skip");
        }
        else
        {
            LoadInter();
        }
    }

    public void LoadInter()
    {
        if (!hasInit)
        {
            return;
        }

        status = LoadingStatus.LOADING;
        TovasiBase.Log("[inter]load inter " + placementId);
        InterstitialAds.LoadAd(placementId, new Dictionary<string, object?>());
    }

    /// <summary>Shows without a readiness check: the game asks first, and a failure comes back as a callback.</summary>
    public void ShowInter(string? adEntry)
    {
        if (!hasInit)
        {
            return;
        }

        interImpl.adEntry = adEntry;
        InterstitialAds.ShowAd(placementId);
    }

    public void LoadSuccCallback() => status = LoadingStatus.SUCCESS;

    public void LoadFailCallback() => status = LoadingStatus.FAILED;

    public void PlayStart() => isPlaying = true;

    /// <summary>Main thread: the interstitial is gone, so the next one starts loading at once.</summary>
    public void PlayClose()
    {
        isPlaying = false;
        TryLoad();
    }

    public LoadingStatus GetLoadingStatus() => status;
}
