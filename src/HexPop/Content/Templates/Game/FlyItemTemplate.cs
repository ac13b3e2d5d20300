using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates.Game;

/// <summary>One flying icon: an empty holder whose first child "icon" is the cash badge it shows.</summary>
public static class FlyItemTemplate
{
    public const string Path = "ui/Mold/FlyItem";

    public static SceneObject Build()
    {
        var root = UiKit.Node("FlyItem", null, 56f, 56f);
        var icon = UiKit.Stretched("icon", root.Transform);
        var image = UiKit.AddImage(icon, SpriteNames.IconCash, Color.White, raycastTarget: false);
        image.PreserveAspect = true;
        return root.SceneObject;
    }
}
