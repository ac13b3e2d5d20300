/*
 * Turns the network's outcomes into listener calls. The Post methods queue a closure on the shared
 * callback thread with no delay, so a listener is never run inside the caller's own stack or under
 * a lock the caller holds. The Deliver methods call the listener directly on whatever thread they
 * are on, so they belong inside a closure that is already running there, as in PostLoadFail.
 */
namespace HexPop.Platform.Ads;

/// <summary>Callbacks: everything the listeners hear goes out on the callback thread.</summary>
internal sealed partial class HouseAdNetwork
{
    internal void PostReward(Action<IRewardedVideoAdListener> call)
    {
        AdCallbackThread.Shared.Post(
            () =>
            {
                // Looked up at delivery, not at posting: a listener set while the call was queued
                // gets it, and one cleared meanwhile gets nothing. The local copy keeps the null
                // check and the call on the same object.
                var listener = Volatile.Read(ref _rewardListener);
                if (IsCurrent && listener != null)
                {
                    call(listener);
                }
            },
            0);
    }

    internal void PostInter(Action<IInterstitialAdListener> call)
    {
        AdCallbackThread.Shared.Post(
            () =>
            {
                var listener = Volatile.Read(ref _interListener);
                if (IsCurrent && listener != null)
                {
                    call(listener);
                }
            },
            0);
    }

    internal void PostBanner(Action<IBannerAdListener> call)
    {
        AdCallbackThread.Shared.Post(
            () =>
            {
                var listener = Volatile.Read(ref _bannerListener);
                if (IsCurrent && listener != null)
                {
                    call(listener);
                }
            },
            0);
    }

    /// <summary>
    /// A rewarded video's listener gets the code and message; an interstitial's gets only the
    /// placement id, so the reason is lost to it. A banner falls through both branches and reports
    /// nothing.
    /// </summary>
    internal void PostShowFail(AdFormat format, string placementId, string code, string message)
    {
        if (format == AdFormat.RewardedVideo)
        {
            PostReward(l => l.onRewardedVideoAdPlayFail(placementId, code, message));
        }
        else if (format == AdFormat.Interstitial)
        {
            PostInter(l => l.onInterstitialAdFailedToShow(placementId));
        }
    }

    /// <summary>
    /// Does not check IsCurrent itself, unlike the Post methods, so a caller has to do that first.
    /// A missing listener drops the event; it is not kept for one set later.
    /// </summary>
    private void DeliverLoaded(AdFormat format, string placementId)
    {
        switch (format)
        {
            case AdFormat.RewardedVideo:
                Volatile.Read(ref _rewardListener)?.onRewardedVideoAdLoaded(placementId);
                break;
            case AdFormat.Interstitial:
                Volatile.Read(ref _interListener)?.onInterstitialAdLoad(placementId);
                break;
            default:
                Volatile.Read(ref _bannerListener)?.onAdLoad(placementId);
                break;
        }
    }

    private void DeliverLoadFail(AdFormat format, string placementId, string code, string message)
    {
        switch (format)
        {
            case AdFormat.RewardedVideo:
                Volatile.Read(ref _rewardListener)?.onRewardedVideoAdLoadFail(placementId, code, message);
                break;
            case AdFormat.Interstitial:
                Volatile.Read(ref _interListener)?.onInterstitialAdLoadFail(placementId, code, message);
                break;
            default:
                Volatile.Read(ref _bannerListener)?.onAdLoadFail(placementId, code, message);
                break;
        }
    }

    /// <summary>
    /// Makes the IsCurrent check when the closure runs, because the state may change while it waits
    /// in the queue.
    /// </summary>
    private void PostLoadFail(AdFormat format, string placementId, string code, string message) =>
        AdCallbackThread.Shared.Post(
            () =>
            {
                if (IsCurrent)
                {
                    DeliverLoadFail(format, placementId, code, message);
                }
            },
            0);
}
