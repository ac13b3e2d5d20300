using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates;

/// <summary>
/// The first-run hint over the field: a hand (palm, finger and thumb drawn from the game's shapes) with the
/// ring of its press, over a caption; it lets every tap through to the field.
/// </summary>
public static class FirstRunHintTemplate
{
    public const string Path = "ui/Win_" + nameof(FirstRunHintWindow);
    public const string HandName = "Hand";
    public const string RingName = "Ring";
    public const string WordName = "Word";

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<FirstRunHintWindow>(WindowType.Tips, OpenAnimType.Alpha, OpenAnimType.Alpha);

        var ring = GameUi.Centred(RingName, root.Transform, new Vector2(0f, -250f), 90f, 90f);
        UiKit.AddImage(ring, SpriteNames.Ring, Color.White.WithAlpha(0.8f), raycastTarget: false);

        // The fingertip is the hand's pivot: the hand hangs below and right of where it presses.
        var hand = GameUi.Centred(HandName, root.Transform, new Vector2(0f, -250f), 10f, 10f);
        var finger = GameUi.Centred("Finger", hand.Transform, new Vector2(0f, -34f), 30f, 78f);
        UiKit.AddImage(finger, SpriteNames.Pill, Color.White, raycastTarget: false);
        var palm = GameUi.Centred("Palm", hand.Transform, new Vector2(14f, -92f), 74f, 70f);
        UiKit.AddImage(palm, SpriteNames.RoundRect, Color.White, raycastTarget: false);
        var thumb = GameUi.Centred("Thumb", hand.Transform, new Vector2(-26f, -90f), 24f, 52f);
        UiKit.AddImage(thumb, SpriteNames.Pill, Color.White, raycastTarget: false);
        thumb.Transform.LocalEulerZ = 40f;

        var word = GameUi.Centred(WordName, root.Transform, new Vector2(0f, -60f), 560f, 70f);
        GameUi.Label(word, "Hold", 48, UiPalette.Gold, outline: 3f);
        var caption = GameUi.Centred("Caption", root.Transform, new Vector2(0f, -120f), 600f, 44f);
        MenuRows.Localized(GameUi.Label(caption, "Hold, aim, release", 28, Color.White, outline: 2f));
        return root.SceneObject;
    }
}
