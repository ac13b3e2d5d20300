using System.Collections;
using HexPop.Framework;
using HexPop.Platform.Ads;
using HexPop.Runtime;
using TovasiNS;

namespace HexPop.GameAds;

/// <summary>
/// The one place the game asks for ads: rewarded videos for boosters and cash rewards, interstitials
/// when the collect window closes. A rewarded video that earned its reward runs the caller's done
/// callback a tenth of a second after the close reaches the game. Main thread only.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    /// <summary>Seconds from the reward to the done callback.</summary>
    public const float RewardDoneDelay = 0.1f;

    public float curInterTime;

    /// <summary>Interstitial cool-down; nothing raises it, so the gate opens again the next frame.</summary>
    public float interTime;

    public bool isReadyInterTime;
    public Action? rewardDoneCallBack;

    /// <summary>Kept with the request; no outcome runs it.</summary>
    public Action? rewardCancelCallBack;

    public ADType adType = ADType.None;
    public bool rewardReady;
    public bool hasCheck;
    public float curCheckTime;
    public float maxCheckTime = 1.0f;

    /// <summary>Seconds a request may wait for its video to start before the game stops waiting for it.</summary>
    public const float StartTimeout = 5f;

    // A request in flight, from the show until its close (or its failure) reaches the game, so a second press
    // cannot ask for a second video meanwhile.
    private bool rewardPending;
    private bool rewardStarted;
    private float pendingTime;

    /// <summary>A requested video ended without its reward (skipped, failed, or never started): what it was asked for.</summary>
    public event Action<ADType>? RewardMissed;

    /// <summary>A rewarded video has been asked for and has not ended yet.</summary>
    public bool IsRewardPending => rewardPending;

    /// <summary>Installs the game's rewarded-video listener; called once, when <see cref="HWManager"/> starts.</summary>
    public void Init() => TovasiAd.instance.SetTovasiRewardedVideoListener(new ADRewardListener(this));

    /// <summary>
    /// Asks for a rewarded video. There is no readiness check and no "no ad" answer here (the booster button
    /// checks first): if nothing plays, the stored callback waits until the next request replaces it.
    /// </summary>
    public void ShowReward(ADType adType, Action? doneCallBack, Action? cancelCallBack)
    {
        this.adType = adType;
        rewardDoneCallBack = doneCallBack;
        rewardCancelCallBack = cancelCallBack;
        rewardPending = true;
        rewardStarted = false;
        pendingTime = 0f;
        Log.Info("ShowReward");
        TovasiAd.instance.ShowReward(Name(adType));
    }

    /// <summary>Shows an interstitial when the cool-down allows and one is ready; otherwise nothing.</summary>
    public void ShowInterAD(string adEntry)
    {
        if (isReadyInterTime && IsInterADReady())
        {
            isReadyInterTime = false;
            TovasiAd.instance.ShowInterstitial(adEntry);
        }
    }

    public bool IsInterADReady() => TovasiAd.instance.HasInterstitial();

    /// <summary>Rewarded-video readiness, asked of the SDK at most once a second.</summary>
    public bool IsRewardADReady(bool isTip)
    {
        _ = isTip;
        if (hasCheck)
        {
            return rewardReady;
        }

        hasCheck = true;
        rewardReady = TovasiAd.instance.HasReward();
        return rewardReady;
    }

    /// <summary>Asks the SDK now, not a second later: what a press decides on must be current.</summary>
    public bool RefreshRewardReady()
    {
        hasCheck = false;
        curCheckTime = 0f;
        return IsRewardADReady(false);
    }

    /// <summary>
    /// Starts loading a rewarded video at once, rather than at the adapter's next load pass; does nothing while
    /// one is loading, playing or already loaded.
    /// </summary>
    public void LoadReward()
    {
        hasCheck = false;
        TovasiAd.instance.LoadReward();
    }

    /// <summary>Real seconds until <see cref="Update"/> has work: the shown video's time-out, the readiness cache's age, the interstitial cool-down.</summary>
    public double SecondsUntilDue()
    {
        var world = World.Current;
        var next = rewardPending && !rewardStarted ? Math.Max(0, StartTimeout - pendingTime) : double.PositiveInfinity;
        if (hasCheck)
        {
            next = Math.Min(next, world.RealSecondsFor(maxCheckTime - curCheckTime));
        }

        if (!isReadyInterTime)
        {
            next = Math.Min(next, world.RealSecondsFor(interTime - curInterTime));
        }

        return next;
    }

    /// <summary>Each frame, from <see cref="HWManager"/>: ages the cached readiness and the interstitial cool-down.</summary>
    public void Update()
    {
        var dt = Time.DeltaTime;
        if (rewardPending && !rewardStarted)
        {
            // A show the network never answered must not lock the boosters for good.
            pendingTime += Time.UnscaledDeltaTime;
            if (pendingTime >= StartTimeout)
            {
                rewardPending = false;
                Missed();
            }
        }

        if (hasCheck)
        {
            curCheckTime += dt;
            if (curCheckTime >= maxCheckTime)
            {
                curCheckTime = 0f;
                hasCheck = false;
            }
        }

        if (!isReadyInterTime)
        {
            curInterTime += dt;
            if (curInterTime >= interTime)
            {
                curInterTime = 0f;
                isReadyInterTime = true;
            }
        }
    }

    /// <summary>The video earned its reward: the cached readiness is stale, and the done callback follows shortly.</summary>
    public void OnRVRewardUser()
    {
        hasCheck = false;
        CoDelegator.Run(RewardDoneLater());
    }

    /// <summary>Runs and clears the done callback and ends the request.</summary>
    public void RewardDone()
    {
        var done = rewardDoneCallBack;
        rewardDoneCallBack = null;
        adType = ADType.None;
        rewardPending = false;
        done?.Invoke();
    }

    /// <summary>The video is on screen: the request now waits for its close, however long the video plays.</summary>
    public void OnRewardStarted() => rewardStarted = true;

    /// <summary>The video ended without a reward, or never played: the next press may ask again.</summary>
    public void OnRewardEndedWithout()
    {
        var asked = rewardPending;
        rewardPending = false;
        hasCheck = false;
        if (asked)
        {
            Missed();
        }
    }

    // The request is over without its reward: whoever asked may say so. The stored callback stays, as ever.
    private void Missed() => RewardMissed?.Invoke(adType);

    // The game shows no banner and has no use for these notifications.
    public void ShowBannerAD()
    {
    }

    public void HideBannerAD()
    {
    }

    public void OnAdInit()
    {
    }

    public void OnInterShown()
    {
    }

    public void OnInterClose()
    {
    }

    public void OnRVShown()
    {
    }

    public void OnRVClose()
    {
    }

    public void OnBannerLoadSucceed()
    {
    }

    private static string Name(ADType type) => type switch
    {
        ADType.Item => nameof(ADType.Item),
        ADType.CollectPayPal => nameof(ADType.CollectPayPal),
        _ => nameof(ADType.None),
    };

    private IEnumerator RewardDoneLater()
    {
        yield return new WaitForSeconds(RewardDoneDelay);
        RewardDone();
    }

    /// <summary>The game's rewarded-video listener: only a rewarded close matters.</summary>
    public sealed class ADRewardListener : TovasiRewardedVideoListener
    {
        public ADRewardListener(AdManager mgr)
        {
            this.mgr = mgr;
        }

        public AdManager mgr { get; }

        public void onRewardedVideoAdPlayClosed(string? adEntry, bool isReward, AdCallbackInfo info)
        {
            if (isReward)
            {
                // Still pending until the done callback has run, so a press in between cannot replace it.
                mgr.OnRVRewardUser();
            }
            else
            {
                mgr.OnRewardEndedWithout();
            }
        }

        public void onRewardedVideoAdPlayStart(string? adEntry, AdCallbackInfo info) => mgr.OnRewardStarted();

        public void onRewardedVideoAdPlayClicked(string? adEntry, AdCallbackInfo info)
        {
        }

        public void onRewardedVideoAdPlayFail(string? adEntry, string code, string message) => mgr.OnRewardEndedWithout();
    }
}
