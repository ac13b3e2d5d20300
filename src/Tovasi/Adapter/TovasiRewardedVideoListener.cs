using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>
/// What the game hears about rewarded videos, always on the main thread. <c>adEntry</c> is the label the
/// game gave to the show call.
/// </summary>
public interface TovasiRewardedVideoListener
{
    void onRewardedVideoAdPlayStart(string? adEntry, AdCallbackInfo info);

    void onRewardedVideoAdPlayFail(string? adEntry, string code, string message);

    void onRewardedVideoAdPlayClosed(string? adEntry, bool isReward, AdCallbackInfo info);

    void onRewardedVideoAdPlayClicked(string? adEntry, AdCallbackInfo info);
}
