using System.Globalization;
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Loads and shows the banner of one placement. <see cref="canShow"/> keeps the game's wish, so a banner
/// asked for before it loaded appears when the load succeeds. The receiver calls back on the network's
/// thread, so a banner may be shown from there.
/// </summary>
public sealed class ToponBannerController
{
    public const int MinPlacementIdLength = 4;

    public TovasiBannerAdListener? bannerAdListener;
    public string placementId = string.Empty;
    public int bannerWidth;
    public int bannerHeight;
    public readonly ATBannerAdListenerImpl bannerImpl;
    public volatile LoadingStatus status = LoadingStatus.UNKNOW;
    public volatile bool hasFirstShow;
    public bool hasInit;
    public volatile bool canShow;
    public volatile BannerPos lastPos = BannerPos.BOTTOM;

    // The game's show and hide (main thread) and a load's answer (network thread) each act on what the
    // other wrote; one at a time, the later always sees the earlier, so a wish is never lost or undone.
    private readonly object _showGate = new();

    public ToponBannerController()
    {
        bannerImpl = new ATBannerAdListenerImpl(this);
        BannerAds.SetListener(bannerImpl);
    }

    /// <summary>Takes the placement and size if the id can be a real one, then starts loading.</summary>
    public void Init(string? placementId, int width, int height)
    {
        if (placementId == null || placementId.Length < MinPlacementIdLength)
        {
            return;
        }

        this.placementId = placementId;
        hasInit = true;
        bannerWidth = width;
        bannerHeight = height;
        TryLoad();
    }

    public void TryLoad()
    {
        if (!hasInit)
        {
            return;
        }

        if (!TovasiBase.IsNetworkOk())
        {
            TovasiBase.Log("skip load banner as network is not ok");
        }
        else if (status == LoadingStatus.LOADING)
        {
            TovasiBase.Log(" ad " + placementId + "is loading skip");
        }
        else
        {
            LoadBanner();
        }
    }

    public void LoadBanner()
    {
        if (!hasInit)
        {
            return;
        }

        status = LoadingStatus.LOADING;
        TovasiBase.Log(" load banner " + placementId + " " + bannerWidth.ToString(CultureInfo.InvariantCulture) + " "
            + bannerHeight.ToString(CultureInfo.InvariantCulture));
        BannerAds.LoadAd(placementId, new Dictionary<string, object?> { [BannerPosition.SizeKey] = new AdSize(bannerWidth, bannerHeight) });
    }

    public void ShowOrReShowBanner(BannerPos pos)
    {
        lock (_showGate)
        {
            canShow = true;
            lastPos = pos;
            if (!hasInit || status != LoadingStatus.SUCCESS)
            {
                // Shown when the load succeeds.
                return;
            }

            if (hasFirstShow)
            {
                BannerAds.ShowAd(placementId);
            }
            else
            {
                BannerAds.ShowAd(placementId, pos == BannerPos.TOP ? BannerPosition.Top : BannerPosition.Bottom);
            }
        }
    }

    /// <summary>Network thread: the load succeeded; a banner the game already asked for goes up now.</summary>
    public void LoadSuccCallback()
    {
        lock (_showGate)
        {
            status = LoadingStatus.SUCCESS;
            if (canShow)
            {
                ShowOrReShowBanner(lastPos);
            }
        }
    }

    public void LoadFailCallback() => status = LoadingStatus.FAILED;

    public void ShowCallback() => hasFirstShow = true;

    public void HideBanner()
    {
        lock (_showGate)
        {
            canShow = false;
            if (hasInit)
            {
                BannerAds.HideAd(placementId);
            }
        }
    }

    /// <summary>Throws the banner away and loads a fresh one, which is not shown until asked for.</summary>
    public void RemoveBanner()
    {
        lock (_showGate)
        {
            canShow = false;
            if (!hasInit)
            {
                return;
            }

            hasFirstShow = false;
            BannerAds.CleanAd(placementId);
        }

        TryLoad();
    }

    public LoadingStatus GetLoadingStatus() => status;
}
