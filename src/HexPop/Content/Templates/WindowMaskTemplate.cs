using HexPop.Runtime;

namespace HexPop.Content.Templates;

/// <summary>The dimming mask behind a window: black at 55% over the whole canvas; it also swallows taps.</summary>
public static class WindowMaskTemplate
{
    public const string Path = "ui/Mold/WindowMask";

    public static SceneObject Build()
    {
        var rt = UiKit.Stretched("WindowMask", null);
        UiKit.AddImage(rt, SpriteNames.White, UiPalette.Mask);
        return rt.SceneObject;
    }
}
