namespace HexPop.Platform.Ads;

/// <summary>Rewarded-video callbacks. They arrive on the network's worker thread, never on the main thread.</summary>
public interface IRewardedVideoAdListener
{
    void onRewardedVideoAdLoaded(string unitId);

    void onRewardedVideoAdLoadFail(string unitId, string code, string message);

    void onRewardedVideoAdPlayStart(string unitId, AdCallbackInfo info);

    void onRewardedVideoAdPlayEnd(string unitId, AdCallbackInfo info);

    void onRewardedVideoAdPlayFail(string unitId, string code, string message);

    void onRewardedVideoAdPlayClosed(string unitId, bool isReward, AdCallbackInfo info);

    void onRewardedVideoAdPlayClicked(string unitId, AdCallbackInfo info);

    void onReward(string unitId, AdCallbackInfo info);
}
