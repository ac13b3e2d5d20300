using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// Takes the rewarded-video callbacks on the network's thread: writes the debug log and the ad events
/// there, and brings what the game must see to the main thread. Never lets an exception back into the
/// network.
/// </summary>
public sealed class ATRewardedVideoListenerImpl : IRewardedVideoAdListener
{
    public readonly ToponRewardController controller;

    /// <summary>The label of the last show call, handed back to the game.</summary>
    public volatile string? adEntry;

    public ATRewardedVideoListenerImpl(ToponRewardController controller)
    {
        this.controller = controller;
    }

    public void onRewardedVideoAdLoaded(string unitId) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[reward]Reward had load " + unitId);
        SdkEvents.Log(TovasiEvent.BuildAdLoad(TovasiAdType.reward, unitId));
        controller.LoadSuccCallback();
    });

    public void onRewardedVideoAdLoadFail(string unitId, string code, string message) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[reward]onRewardedVideoAdLoadFail " + unitId + " " + code + " " + message);
        SdkEvents.Log(TovasiEvent.BuildAdLoadFail(TovasiAdType.reward, unitId, code, message));
        controller.LoadFailCallback();
    });

    public void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[reward]Reward play start!" + unitId);
        SdkEvents.Log(TopOnEventHelper.BuildAdShow(TovasiAdType.reward, unitId, info));
        controller.PlayStart();
        var entry = adEntry;
        MainThreadHop.Queue(() => controller.rewardedVideoListener?.onRewardedVideoAdPlayStart(entry, info));
    });

    public void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo info) =>
        CallbackGuard.Run(() => TovasiBase.Log("[reward]Reward play end!" + unitId));

    public void onRewardedVideoAdPlayFail(string unitId, string code, string message) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[reward]Reward play fail!" + unitId);
        var entry = adEntry;
        MainThreadHop.Queue(() => controller.rewardedVideoListener?.onRewardedVideoAdPlayFail(entry, code, message));
    });

    public void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[reward]Reward play close!" + unitId + " " + (isReward ? "True" : "False"));
        var entry = adEntry;
        MainThreadHop.Queue(() =>
        {
            // The next load is requested before the game hears of the close.
            controller.PlayClose();
            controller.rewardedVideoListener?.onRewardedVideoAdPlayClosed(entry, isReward, info);
        });
    });

    public void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo info) => CallbackGuard.Run(() =>
    {
        TovasiBase.Log("[reward]Reward play click!" + unitId);
        SdkEvents.Log(TopOnEventHelper.BuildAdClick(TovasiAdType.reward, unitId, info));
        var entry = adEntry;
        MainThreadHop.Queue(() => controller.rewardedVideoListener?.onRewardedVideoAdPlayClicked(entry, info));
    });

    public void onReward(string unitId, AdCallbackInfo info)
    {
        // The reward is reported with the close (isReward), which is what the game acts on.
    }
}
