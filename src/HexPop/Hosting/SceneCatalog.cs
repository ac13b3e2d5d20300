using HexPop.Framework;
using HexPop.Gallery;
using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>The scenes the program can start in, by the name given to --scene.</summary>
public static class SceneCatalog
{
    public const string Default = "default";
    public const string GalleryName = "gallery";

    public static readonly string[] Names = { Default, GalleryName };

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    public static void Build(string name, World world)
    {
        switch (name)
        {
            case GalleryName:
                GalleryScene.Build(world);
                break;
            default:
                FirstScene.Build(world);
                break;
        }
    }
}
