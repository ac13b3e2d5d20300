using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>The close-on-empty backdrop: an invisible button over the whole window, behind its content.</summary>
public static class WindowCloseTemplate
{
    public const string Path = "ui/Mold/WindowClose";

    public static SceneObject Build()
    {
        var rt = UiKit.Stretched("WindowClose", null);

        // Transparent but still a raycast target: that is what makes the empty area tappable.
        UiKit.AddImage(rt, SpriteNames.White, Color.Clear);
        var button = rt.SceneObject.AddComponent<Button>();
        button.PressedScale = 1f;
        button.PressedTint = Color.White;
        return rt.SceneObject;
    }
}
