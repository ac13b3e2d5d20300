using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>What the game hears about interstitials, always on the main thread.</summary>
public interface TovasiInterstitialAdListener
{
    void onInterstitialAdShow(string? adEntry, AdCallbackInfo info);

    void onInterstitialAdClose(string? adEntry, AdCallbackInfo info);

    void onInterstitialAdClick(string? adEntry, AdCallbackInfo info);
}
