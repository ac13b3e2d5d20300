using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>What the game hears about banners. Called on the mediation network's thread, not the main thread.</summary>
public interface TovasiBannerAdListener
{
    void onAdImpress(string unitId, AdCallbackInfo info);

    void onAdClick(string unitId, AdCallbackInfo info);
}
