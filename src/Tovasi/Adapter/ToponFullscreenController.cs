namespace TovasiNS;

/// <summary>
/// What the interstitial and the rewarded-video controllers share: taking the placement, loading with
/// the skip rules, and tracking the load and play state. <see cref="status"/> and <see cref="isPlaying"/>
/// are also written by the callback receiver on the network's thread.
/// </summary>
public abstract class ToponFullscreenController
{
    public const int MinPlacementIdLength = 4;

    public bool hasInit;
    public string placementId = string.Empty;
    public volatile LoadingStatus status = LoadingStatus.UNKNOW;
    public volatile bool isPlaying;

    // Only the two formats of this assembly derive from it.
    private protected ToponFullscreenController()
    {
    }

    /// <summary>The format's word in the debug log: "inter" or "reward".</summary>
    private protected abstract string LogTag { get; }

    /// <summary>Takes the placement only if it can be a real id; otherwise the format stays off.</summary>
    public void Init(string? placementId)
    {
        if (placementId == null || placementId.Length < MinPlacementIdLength)
        {
            return;
        }

        this.placementId = placementId;
        hasInit = true;
        OnPlacementTaken();
    }

    public void TryLoad()
    {
        if (!hasInit)
        {
            return;
        }

        var tag = LogTag;
        if (!TovasiBase.IsNetworkOk())
        {
            TovasiBase.Log("[" + tag + "]skip load " + tag + " as network is not ok");
        }
        else if (isPlaying)
        {
            TovasiBase.Log("[" + tag + "]ad " + placementId + "is playing and skip");
        }
        else if (status == LoadingStatus.LOADING)
        {
            TovasiBase.Log("[" + tag + "]ad " + placementId + "is loading skip");
        }
        else
        {
            Load();
        }
    }

    public void LoadSuccCallback() => status = LoadingStatus.SUCCESS;

    public void LoadFailCallback() => status = LoadingStatus.FAILED;

    public void PlayStart() => isPlaying = true;

    /// <summary>Main thread: the ad is gone, so the next one starts loading at once.</summary>
    public void PlayClose()
    {
        isPlaying = false;
        TryLoad();
    }

    public LoadingStatus GetLoadingStatus() => status;

    private protected bool IsReady() => hasInit && IsAdReady();

    private protected void Load()
    {
        if (!hasInit)
        {
            return;
        }

        status = LoadingStatus.LOADING;
        TovasiBase.Log("[" + LogTag + "]load " + LogTag + " " + placementId);
        RequestLoad();
    }

    /// <summary>Shows without a readiness check: the game asks first, and a failure comes back as a callback.</summary>
    private protected void Show(string? adEntry)
    {
        if (!hasInit)
        {
            return;
        }

        RequestShow(adEntry);
    }

    /// <summary>Runs once a valid placement is taken, for what the format must tell the network up front.</summary>
    private protected virtual void OnPlacementTaken()
    {
    }

    private protected abstract bool IsAdReady();

    private protected abstract void RequestLoad();

    /// <summary>Hands the entry label to the receiver, then asks the network to show.</summary>
    private protected abstract void RequestShow(string? adEntry);
}
