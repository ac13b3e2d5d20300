/*
 * Adds two subtrees to a game window that already exists, rather than building a window of its
 * own, and returns nothing. Each subtree gets its visuals and button first and its proxy component
 * last, on its top node, and that proxy drives it from then on. The amounts shown here are
 * placeholders.
 */
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Content.Templates.Reward;

/// <summary>The reward parts of the game screen: the balance button on the top bar's second row, and the flying reward bubble's layer.</summary>
public static class RewardHudTemplate
{
    /// <summary>
    /// Public, so other code can find the two subtrees by the same names that are used to build
    /// them.
    /// </summary>
    public const string EnterName = "PelioEnter";
    public const string FlyName = "FlyReward";

    private static readonly Color PillDark = GameUi.Hex("1E9E5E");

    public static void Build(Transform window)
    {
        BuildEnter(window);
        BuildFly(window);
    }

    private static void BuildEnter(Transform window)
    {
        // The vertical position is taken from the battle window's template, so the button follows
        // if that row is moved.
        var enter = GameUi.At(EnterName, window, 12f, BattleWindowTemplate.SecondRowY, 190f, 50f);
        var bg = UiKit.Stretched("BG", enter.Transform);
        var icon = UiKit.Stretched("PelioCenterIcon", bg.Transform);
        UiKit.AddImage(icon, SpriteNames.Pill, UiPalette.Cash);
        var edge = icon.SceneObject.AddComponent<Outline>();
        edge.Color = PillDark;
        edge.EffectDistance = new Vector2(2f, -2f);
        // The button sits on PelioCenterIcon, two levels below the PelioEnter node, so a lookup
        // has to go through BG to reach it.
        var button = icon.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        icon.SceneObject.AddComponent<ButtonSoundProxy>();
        GameUi.Icon("Icon", icon.Transform, new Vector2(-66f, 0f), 44f, SpriteNames.IconCash);
        var amount = GameUi.Centred("Amount", icon.Transform, new Vector2(22f, 0f), 130f, 50f);
        GameUi.Label(amount, "$0.00", 30, Color.White, outline: 2f);
        // Added once the subtree is complete, so a child lookup made at that moment finds every
        // node.
        enter.SceneObject.AddComponent<PelioEnterProxy>();
    }

    private static void BuildFly(Transform window)
    {
        // No graphic of its own: presses that miss the bubble still reach the field to aim.
        var layer = UiKit.Stretched(FlyName, window);
        // The parent layer fills the window, so the bubble's position is an offset from the
        // window's centre, starting at zero.
        var fly = GameUi.Centred("fly", layer.Transform, Vector2.Zero, 176f, 84f);
        UiKit.AddImage(fly, SpriteNames.Pill, GameUi.Hex("232E52"));
        var ring = fly.SceneObject.AddComponent<Outline>();
        ring.Color = UiPalette.Cash;
        ring.EffectDistance = new Vector2(3f, -3f);
        var button = fly.SceneObject.AddComponent<Button>();
        button.PressedScale = 0.95f;
        fly.SceneObject.AddComponent<ButtonSoundProxy>();

        var pp = GameUi.Icon("imgPP", fly.Transform, new Vector2(-52f, 0f), 66f, SpriteNames.IconCash);
        // The picture lets presses through to the pill behind it, which carries the button.
        pp.RaycastTarget = false;
        var reward = GameUi.Centred("txtReward", fly.Transform, new Vector2(30f, 0f), 110f, 60f);
        GameUi.Label(reward, "$0.00", 30, UiPalette.Cash, outline: 2f);
        // A child of the amount text, so it moves and hides with it; its offset works out at (78,
        // 26) from the bubble's centre, the upper right corner.
        var coin = GameUi.Icon("Image", reward.Transform, new Vector2(48f, 26f), 26f, SpriteNames.IconCoin);
        coin.RaycastTarget = false;
        // Sits on the layer and not on the bubble, so hiding the bubble does not deactivate the
        // proxy's own object.
        layer.SceneObject.AddComponent<FlyRewardProxy>();
    }
}
