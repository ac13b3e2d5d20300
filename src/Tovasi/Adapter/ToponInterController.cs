/*
 * Connects the base class's placement, load and play rules to the interstitial API: the public
 * methods enter the base, which checks hasInit and then calls the overrides here.
 */
using HexPop.Platform.Ads;

namespace TovasiNS;

/// <summary>Loads, tracks and shows the interstitial of one placement.</summary>
public sealed class ToponInterController : ToponFullscreenController
{
    public TovasiInterstitialAdListener? interstitialAdListener;
    public readonly ATInterstitialAdListenerImpl interImpl;

    public ToponInterController()
    {
        interImpl = new ATInterstitialAdListenerImpl(this);
        InterstitialAds.SetListener(interImpl);
    }

    private protected override string LogTag => "inter";

    public bool HasInter() => IsReady();

    /// <summary>
    /// Skips TryLoad's network, playing and loading checks; only hasInit still guards it.
    /// </summary>
    public void LoadInter() => Load();

    public void ShowInter(string? adEntry) => Show(adEntry);

    private protected override bool IsAdReady() => InterstitialAds.HasAdReady(placementId);

    private protected override void RequestLoad() => InterstitialAds.LoadAd(placementId, new Dictionary<string, object?>());

    private protected override void RequestShow(string? adEntry)
    {
        // Set before the show call, so callbacks from this show do not find the previous label.
        interImpl.adEntry = adEntry;
        InterstitialAds.ShowAd(placementId);
    }
}
