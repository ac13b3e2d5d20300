/*
 * Receives what happens to a banner: AdBannerView reports one impression per view and a click for
 * a tap while it is visible, both posted through the network.
 */
namespace HexPop.Platform.Ads;

/// <summary>Banner callbacks, on the network's worker thread.</summary>
public interface IBannerAdListener
{
    void onAdLoad(string unitId);

    void onAdLoadFail(string unitId, string code, string message);

    void onAdImpress(string unitId, AdCallbackInfo info);

    void onAdClick(string unitId, AdCallbackInfo info);

    void onAdAutoRefresh(string unitId, AdCallbackInfo info);

    void onAdAutoRefreshFail(string unitId, string code, string message);

    void onAdClose(string unitId);

    void onAdCloseButtonTapped(string unitId, AdCallbackInfo info);
}
