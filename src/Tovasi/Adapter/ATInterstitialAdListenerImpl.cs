/*
 * Splits interstitial callbacks between two threads. Logging, ad events and the controller's load
 * and start notices run directly in the callback, while calls to the game's listener are queued
 * through MainThreadHop and run at least a frame later. On a close the controller's notice is
 * queued as well. CallbackGuard.Run catches what the direct part throws, and MainThreadHop what
 * the queued part throws.
 */
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Takes the interstitial callbacks on the network's thread: debug log and ad events there, what the
/// game must see on the main thread.
/// </summary>
public sealed class ATInterstitialAdListenerImpl : IInterstitialAdListener
{
    public readonly ToponInterController controller;

    /// <summary>The label of the last show call, handed back to the game.</summary>
    public volatile string? adEntry;

    public ATInterstitialAdListenerImpl(ToponInterController controller)
    {
        this.controller = controller;
    }

    public void onInterstitialAdLoad(string unitId) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[inter]Interstitial ad load!" + unitId);
        SdkEvents.Log(TovasiEvent.BuildAdLoad(TovasiAdType.interstitial, unitId));
        controller.LoadSuccCallback();
    });

    public void onInterstitialAdLoadFail(string unitId, string code, string message) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[inter]onInterstitialAdLoadFail " + unitId + " " + code + " " + message);
        SdkEvents.Log(TovasiEvent.BuildAdLoadFail(TovasiAdType.interstitial, unitId, code, message));
        controller.LoadFailCallback();
    });

    public void onInterstitialAdShow(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[inter]Interstitial ad show!" + unitId);
        // Logged before the hop, so the event is kept even if MainThreadHop finds no dispatcher
        // and drops the work.
        SdkEvents.Log(TopOnEventHelper.BuildAdShow(TovasiAdType.interstitial, unitId, info));
        controller.PlayStart();
        // Copied before queueing because adEntry may change before the work runs: if "A" closes
        // and "B" is shown within that frame, reading the field later would report the close as
        // "B".
        var entry = adEntry;
        // The listener is looked up when the work runs, so one set in the meantime gets the call,
        // and null means no call.
        MainThreadHop.Queue(() => controller.interstitialAdListener?.onInterstitialAdShow(entry, info));
    });

    /// <summary>
    /// A failed show is only logged; the game's listener gets no call for it.
    /// </summary>
    public void onInterstitialAdFailedToShow(string unitId) =>
        CallbackGuard.Run(() => TovasiBase.Log("[inter]Interstitial ad show fail!" + unitId));

    public void onInterstitialAdClose(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[inter]Interstitial ad close!");
        var entry = adEntry;
        // Both calls share one work item, which fixes their order: the controller has handled the
        // close before the game's listener can react, for instance by asking for another ad.
        MainThreadHop.Queue(() =>
        {
            controller.PlayClose();
            controller.interstitialAdListener?.onInterstitialAdClose(entry, info);
        });
    });

    public void onInterstitialAdClick(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[inter]Interstitial ad click!");
        SdkEvents.Log(TopOnEventHelper.BuildAdClick(TovasiAdType.interstitial, unitId, info));
        var entry = adEntry;
        MainThreadHop.Queue(() => controller.interstitialAdListener?.onInterstitialAdClick(entry, info));
    });

    /// <summary>
    /// The video callbacks from here on only write to the debug log.
    /// </summary>
    public void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo info) =>
        CallbackGuard.Run(() => TovasiBase.Log("[inter]Interstitial play video!" + unitId));

    public void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo info) =>
        CallbackGuard.Run(() => TovasiBase.Log("[inter]Interstitial play video end!" + unitId));

    public void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message) =>
        CallbackGuard.Run(() => TovasiBase.Log("[inter]Interstitial fail to play video!" + unitId));
}
