/*
 * Hears the course of an interstitial: AdOverlay posts show and video start together when it
 * opens, video end only once the full length has played, and close either way, so a close without
 * an end means it was cut short.
 */
namespace HexPop.Platform.Ads;

/// <summary>Interstitial callbacks, on the network's worker thread.</summary>
public interface IInterstitialAdListener
{
    void onInterstitialAdLoad(string unitId);

    void onInterstitialAdLoadFail(string unitId, string code, string message);

    void onInterstitialAdShow(string unitId, AdCallbackInfo info);

    void onInterstitialAdFailedToShow(string unitId);

    void onInterstitialAdClose(string unitId, AdCallbackInfo info);

    void onInterstitialAdClick(string unitId, AdCallbackInfo info);

    void onInterstitialAdStartPlayingVideo(string unitId, AdCallbackInfo info);

    void onInterstitialAdEndPlayingVideo(string unitId, AdCallbackInfo info);

    void onInterstitialAdFailedToPlayVideo(string unitId, string code, string message);
}
