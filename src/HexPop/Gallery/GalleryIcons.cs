/*
 * Centres one row of tiles on a 720 px wide canvas, each tile holding one sprite from a fixed
 * list.
 */
using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>A row with every vector icon, on small dark tiles so the white ones show.</summary>
internal static class GalleryIcons
{
    private static readonly string[] Icons =
    {
        SpriteNames.IconCoin, SpriteNames.IconBomb, SpriteNames.IconShuffle, SpriteNames.IconLock,
        SpriteNames.IconMultiplier, SpriteNames.IconCash, SpriteNames.IconArrowUp, SpriteNames.IconPlay,
        SpriteNames.IconStop, SpriteNames.IconPause, SpriteNames.IconClose,
    };

    public static void Build(SceneObject canvas)
    {
        const float tile = 56f;
        const float gap = 6f;
        // Eleven tiles take 11 * 56 + 10 * 6 = 676 px, so the row starts at x 22. A twelfth would
        // need 738 px and run off both sides.
        var x = (720f - ((Icons.Length * tile) + ((Icons.Length - 1) * gap))) * 0.5f;
        for (var i = 0; i < Icons.Length; i++)
        {
            var back = GalleryUi.Image(canvas, "Tile" + i, x + (i * (tile + gap)), 800f, tile, tile, SpriteNames.RoundRect, GalleryUi.Field, Runtime.UI.ImageType.Sliced);
            back.RaycastTarget = false;
            GalleryUi.Icon(back.SceneObject, Icons[i], 6f, 6f, tile - 12f, Icons[i]);
        }
    }
}
