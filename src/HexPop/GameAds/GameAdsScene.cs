using HexPop.Runtime;

namespace HexPop.GameAds;

/// <summary>Places the ads SDK and the game's ad driver in the first scene.</summary>
public static class GameAdsScene
{
    public const string SdkObjectName = "Tovasi";

    public static void Add(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // The SDK component keeps one instance per process; a second copy would only remove itself.
        if (TovasiNS.Tovasi.instance == null)
        {
            new SceneObject(SdkObjectName).AddComponent<TovasiNS.Tovasi>();
        }

        new SceneObject(nameof(HWManager)).AddComponent<HWManager>();
    }
}
