/*
 * Turns banner callbacks into debug log lines and, for loads, load failures, impressions and
 * clicks, into ad events. Load results go on to the controller, while impressions and clicks also
 * reach the listener held in its bannerAdListener field. Bodies run inside CallbackGuard.Run,
 * which logs an exception and ends that callback, so the order of steps decides what still happens
 * when one throws.
 */
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Takes the banner callbacks on the network's thread. Unlike the full-screen formats, the game's banner
/// listener is called right here, on that thread.
/// </summary>
public sealed class ATBannerAdListenerImpl : IBannerAdListener
{
    public readonly ToponBannerController controller;

    public ATBannerAdListenerImpl(ToponBannerController controller)
    {
        this.controller = controller;
    }

    public void onAdLoad(string unitId) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("tovasi:banner ad load!");
        SdkEvents.Log(TovasiEvent.BuildAdLoad(TovasiAdType.banner, unitId));
        controller.LoadSuccCallback();
    });

    public void onAdLoadFail(string unitId, string code, string message) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("tovasi:banner ad load fail! " + code + " " + message);
        SdkEvents.Log(TovasiEvent.BuildAdLoadFail(TovasiAdType.banner, unitId, code, message));
        controller.LoadFailCallback();
    });

    public void onAdImpress(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("tovasi:banner ad impress!");
        SdkEvents.Log(TopOnEventHelper.BuildAdShow(TovasiAdType.banner, unitId, info));
        // Comes before the game's listener, so an exception thrown there cannot keep the
        // controller from learning of the impression.
        controller.ShowCallback();
        controller.bannerAdListener?.onAdImpress(unitId, info);
    });

    public void onAdClick(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("tovasi:banner ad click!");
        SdkEvents.Log(TopOnEventHelper.BuildAdClick(TovasiAdType.banner, unitId, info));
        // The event above is logged even when no listener is set.
        controller.bannerAdListener?.onAdClick(unitId, info);
    });

    /// <summary>
    /// Refreshes, failed refreshes and closes end in the debug log: neither the controller nor the
    /// game's listener hears of them.
    /// </summary>
    public void onAdAutoRefresh(string unitId, AdCallbackInfo info) =>
        CallbackGuard.Run(() => TovasiBase.Log("tovasi:banner ad refresh!"));

    public void onAdAutoRefreshFail(string unitId, string code, string message) =>
        CallbackGuard.Run(() => TovasiBase.Log("tovasi:banner ad refresh fail!"));

    public void onAdClose(string unitId) =>
        CallbackGuard.Run(() => TovasiBase.Log("tovasi:banner ad close!"));

    public void onAdCloseButtonTapped(string unitId, AdCallbackInfo info)
    {
    }
}
