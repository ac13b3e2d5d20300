/*
 * Starts the ad network and keeps its three formats supplied by polling. Init configures
 * AdMediation, passes the placement ids to the controllers through SetUpAd and so makes the first
 * load pass; after that, repeated calls to Update start another pass once the interval is over.
 * Showing, hiding and listener changes are forwarded to the controller of the format.
 */
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Drives the mediation network: starts it, sets up the three formats and, every 30 seconds at most,
/// loads whatever is not ready.
/// </summary>
public sealed class TopOnAdapter : AdapterInterface
{
    /// <summary>Seconds between load passes.</summary>
    public static int LOAD_AD_INTERVAL = 30;

    /// <summary>
    /// The controllers exist from construction on, so listeners can be set before Init.
    /// </summary>
    public readonly ToponRewardController rewardCon = new();
    public readonly ToponInterController interCon = new();
    public readonly ToponBannerController bannerCon = new();

    /// <summary>Unix seconds of the last load pass; -1 before the first.</summary>
    public int lastTryLoadAllTs = -1;

    public void Init(TovasiConfig config)
    {
        if (string.IsNullOrEmpty(config.toponAppid))
        {
            TovasiBase.Log("skip init topon");
            return;
        }

        AdMediation.SetChannel("global");
        AdMediation.SetLogDebug(config.debug);
        AdMediation.Init(config.toponAppid, config.toponKey);
        AdMediation.SetDataConsent(DataConsent.Personalized);
        // Ends with the first load pass, so channel, debug flag, start and consent have to come
        // before it.
        SetUpAd(config.rewardPlacementId, config.interstitialPlacementId, config.bannePlacementId, config.bannerWidth, config.bannerHeight);
        TovasiBase.Log("init the topon sdk and setup finish");
    }

    public void SetUpAd(string? rewardPlacementId, string? interstitialPlacementId, string? bannerPlacementId, int bannerWidth, int bannerHeight)
    {
        rewardCon.Init(rewardPlacementId);
        interCon.Init(interstitialPlacementId);
        bannerCon.Init(bannerPlacementId, bannerWidth, bannerHeight);
        // Runs after all three controllers have their placement ids, which the loads depend on.
        TryLoadAll();
    }

    public void TryLoadAll()
    {
        // Stamped before the loads, so a pass that throws is retried after the interval and not on
        // the next Update.
        lastTryLoadAllTs = TovasiBase.GetTimestamp();
        if (!rewardCon.HasReward())
        {
            rewardCon.TryLoad();
        }

        if (!interCon.HasInter())
        {
            interCon.TryLoad();
        }

        // The banner is judged by load status, not by a ready ad: one that is loading or already
        // loaded is left alone. The other two formats get TryLoad whenever no ad is ready.
        var banner = bannerCon.GetLoadingStatus();
        if (banner == LoadingStatus.FAILED || banner == LoadingStatus.UNKNOW)
        {
            bannerCon.TryLoad();
        }
    }

    /// <summary>Due when the wall clock passes the next try at loading everything.</summary>
    public double SecondsUntilWork => Math.Max(0, (lastTryLoadAllTs + LOAD_AD_INTERVAL + 1) - (HexPop.Runtime.Clock.UnixTimeMilliseconds / 1000.0));

    public void Update()
    {
        // The comparison is strict and in whole seconds: after a pass at 1000 the next is due at
        // 1031, not 1030. SecondsUntilWork adds 1 for this reason and gives 30.6 at 1000.4; change
        // the two together.
        if (lastTryLoadAllTs + LOAD_AD_INTERVAL < TovasiBase.GetTimestamp())
        {
            TovasiBase.Log("try to load all ad");
            TryLoadAll();
        }
    }

    /// <summary>
    /// Stored on the controller, where the network callbacks read it each time they need it, so a
    /// new listener also serves ads already loaded. Null removes it.
    /// </summary>
    public void SetTovasiRewardListener(TovasiRewardedVideoListener? listener) => rewardCon.rewardedVideoListener = listener;

    public void SetTovasiInterstitialAdListener(TovasiInterstitialAdListener? listener) => interCon.interstitialAdListener = listener;

    public void SetTovasiBannerAdListener(TovasiBannerAdListener? listener) => bannerCon.bannerAdListener = listener;

    public bool HasReward() => rewardCon.HasReward();

    public void ShowReward(string? adEntry) => rewardCon.ShowReward(adEntry);

    public bool HasInter() => interCon.HasInter();

    public void ShowInter(string? adEntry) => interCon.ShowInter(adEntry);

    public void ShowOrReShowBanner(BannerPos pos) => bannerCon.ShowOrReShowBanner(pos);

    public void HideBanner() => bannerCon.HideBanner();

    public void RemoveBanner() => bannerCon.RemoveBanner();

    public Dictionary<string, string> GetLoadingStatusSummary() => new(3)
    {
        ["reward"] = StatusName(rewardCon.GetLoadingStatus()),
        ["inter"] = StatusName(interCon.GetLoadingStatus()),
        ["banner"] = StatusName(bannerCon.GetLoadingStatus()),
    };

    /// <summary>
    /// Spells the names out, so the summary's text does not depend on the enum's member names. A
    /// value outside the first three falls back to UNKNOW.
    /// </summary>
    private static string StatusName(LoadingStatus status) => status switch
    {
        LoadingStatus.LOADING => "LOADING",
        LoadingStatus.SUCCESS => "SUCCESS",
        LoadingStatus.FAILED => "FAILED",
        _ => "UNKNOW",
    };
}
