using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Gallery;

/// <summary>Every visual primitive the game draws, laid out on one screen to check the look.</summary>
public static class GalleryScene
{
    public static void Build(World world)
    {
        _ = world;
        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(2.25f, 2.45f, -10f);
        cam.AddComponent<Camera>();

        for (var n = 1; n <= 10; n++)
        {
            var b = new SceneObject("Bubble" + n);
            b.Transform.LocalPosition = new Vector3(-0.5f + ((n - 1) % 6), 7f - ((n - 1) / 6), 0f);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = SpriteNames.Get(SpriteNames.Bubble);
            Color.TryParseHtml(new[] { "9AA5B1", "4DA3FF", "FF9F1C", "2EC4B6", "E84A5F", "8F6BFF", "FFD23F", "3DDC84", "FF66C4", "F25C05" }[n % 10], out var c);
            r.Color = c;
            var t = new SceneObject("TxtCount", b.Transform);
            var tm = t.AddComponent<TextMesh>();
            tm.Text = (1 << n).ToString(System.Globalization.CultureInfo.InvariantCulture);
            tm.Bold = true;
            tm.FontSize = 0.4f;
            tm.OutlineWidth = 2f;
            tm.SortingOrder = 1;
        }
    }
}
