namespace TovasiNS;

/// <summary>
/// The ads facade the game talks to: readiness, showing rewarded videos and interstitials, the banner,
/// and the game's listeners. Everything goes to the mediation adapter; nothing thrown there reaches
/// the game, which gets false or nothing instead.
/// </summary>
public partial class TovasiAd
{
    public readonly AdapterInterface topOnAdapter;

    private TovasiAd()
    {
        topOnAdapter = new TopOnAdapter();
    }

    public bool HasReward()
    {
        // Polled by the game's buttons, so no delegate is made per call.
        try
        {
            return topOnAdapter.HasReward();
        }
        catch (Exception ex)
        {
            Fail("HasReward", ex);
            return false;
        }
    }

    /// <summary>
    /// Starts loading a rewarded video now rather than at the adapter's next load pass (a player is waiting
    /// on one); the controller's own rules still skip it while one loads or plays, and nothing happens when one
    /// is ready.
    /// </summary>
    public void LoadReward()
    {
        try
        {
            if (topOnAdapter is TopOnAdapter adapter && !adapter.rewardCon.HasReward())
            {
                adapter.rewardCon.TryLoad();
            }
        }
        catch (Exception ex)
        {
            Fail("LoadReward", ex);
        }
    }

    /// <summary>Shows a rewarded video; <paramref name="adEntry"/> comes back in the listener's callbacks.</summary>
    public void ShowReward(string? adEntry)
    {
        try
        {
            topOnAdapter.ShowReward(adEntry);
        }
        catch (Exception ex)
        {
            Fail("ShowReward", ex);
        }
    }

    public bool HasInterstitial()
    {
        try
        {
            return topOnAdapter.HasInter();
        }
        catch (Exception ex)
        {
            Fail("HasInterstitial", ex);
            return false;
        }
    }

    public void ShowInterstitial(string? adEntry)
    {
        try
        {
            topOnAdapter.ShowInter(adEntry);
        }
        catch (Exception ex)
        {
            Fail("ShowInterstitial", ex);
        }
    }

    public void ShowBanner(BannerPos pos)
    {
        try
        {
            topOnAdapter.ShowOrReShowBanner(pos);
        }
        catch (Exception ex)
        {
            Fail("ShowBanner", ex);
        }
    }

    public void HideBanner() => Do(topOnAdapter.HideBanner, "HideBanner");

    public void RemoveBanner() => Do(topOnAdapter.RemoveBanner, "RemoveBanner");

    /// <summary>Replaces the game's rewarded-video listener.</summary>
    public void SetTovasiRewardedVideoListener(TovasiRewardedVideoListener? listener) => topOnAdapter.SetTovasiRewardListener(listener);

    public void SetTovasiInterstitialAdListener(TovasiInterstitialAdListener? listener) => topOnAdapter.SetTovasiInterstitialAdListener(listener);

    public void SetTovasiBannerAdListener(TovasiBannerAdListener? listener) => topOnAdapter.SetTovasiBannerAdListener(listener);

    /// <summary>{"reward", "inter", "banner"} to the name of each format's loading status.</summary>
    public Dictionary<string, string> GetLoadingStatusSummary()
    {
        try
        {
            return topOnAdapter.GetLoadingStatusSummary();
        }
        catch (Exception ex)
        {
            Fail("GetLoadingStatusSummary", ex);
            return new Dictionary<string, string>();
        }
    }

    partial void InitAdapter(TovasiConfig config)
    {
        if (config == null)
        {
            HexPop.Runtime.Log.Error("tovasi: the ad adapter cannot start without a configuration");
            return;
        }

        Do(() => topOnAdapter.Init(config), "InitWithConfig");
    }

    /// <summary>Real seconds until the adapter's per-frame step has work.</summary>
    public double SecondsUntilAdapterWork() => topOnAdapter.SecondsUntilWork;

    partial void UpdateAdapter()
    {
        try
        {
            topOnAdapter.Update();
        }
        catch (Exception ex)
        {
            Fail("Update", ex);
        }
    }

    private static void Do(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Fail(what, ex);
        }
    }

    private static void Fail(string what, Exception ex) => HexPop.Runtime.Log.Error("tovasi: " + what + " failed: " + ex);
}
