using HexPop.Platform.Ads;
using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>
/// The house network's rewarded video over the gallery, as a player sees it after pressing a booster: the
/// gallery's HUD lies under it, so a screenshot shows whether anything of the game gets through.
/// </summary>
public sealed class GalleryAd : Component
{
    public const string PlacementId = "rv_gallery";

    private bool shown;

    public static void Build()
    {
        AdMediation.Init("gallery", "gallery");
        RewardedVideoAds.LoadAd(PlacementId, null);
        new SceneObject(nameof(GalleryAd)).AddComponent<GalleryAd>();
    }

    protected override void Update()
    {
        // The load answers on the network's thread, after its latency.
        if (shown || !RewardedVideoAds.HasAdReady(PlacementId))
        {
            return;
        }

        shown = true;
        RewardedVideoAds.ShowAd(PlacementId);
    }
}
