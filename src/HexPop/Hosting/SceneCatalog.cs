/*
 * Maps a scene name to the code that builds it into a World. IsKnown checks a name against Names,
 * while Build switches on the same constants without consulting that list, so a new scene needs an
 * entry in both. The reward gallery names share one builder, which is passed the name.
 */
using HexPop.Framework;
using HexPop.Gallery;
using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>The scenes the program can start in, by the name given to --scene.</summary>
public static class SceneCatalog
{
    public const string Default = "default";
    public const string GalleryName = "gallery";
    public const string GalleryAdName = "gallery-ad";
    public const string GalleryMarksName = "gallery-marks";
    public const string SignInName = "sign-in";

    public static readonly string[] Names =
    {
        Default, GalleryName, GalleryAdName, GalleryMarksName, SignInName,
        RewardGallery.CollectName, RewardGallery.BalanceName, RewardGallery.ItemsName, RewardGallery.CashOutName,
    };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    public static void Build(string name, World world)
    {
        switch (name)
        {
            case GalleryName:
                GalleryScene.Build(world);
                break;
            case GalleryMarksName:
                // Set before the scene is built, and left on: Build has no branch that turns it
                // off again.
                GalleryWorld.ShowColourMarks = true;
                GalleryScene.Build(world);
                break;
            case GalleryAdName:
                GalleryScene.Build(world);
                GalleryAd.Build();
                break;
            case SignInName:
                SignInShowcase.Build(world);
                break;
            case RewardGallery.CollectName:
            case RewardGallery.BalanceName:
            case RewardGallery.ItemsName:
            case RewardGallery.CashOutName:
                RewardGallery.Build(world, name);
                break;
            // Default lands here, and so does an unknown name, without an error; a caller that
            // wants to reject one must ask IsKnown first.
            default:
                FirstScene.Build(world);
                break;
        }
    }
}
