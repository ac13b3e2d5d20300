/*
 * Builds the offer panel from back to front: the ray burst first, then the title, cash icon and
 * amount over it, and the two buttons at the bottom. The amount is a placeholder for later code to
 * replace, while the fixed texts are read from the SDK's language table and registered under their
 * ids with RewardText.
 */
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.Framework.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using Pelio;

namespace HexPop.Content.Templates.Reward;

/// <summary>The offer: "Congratulations", a big cash badge with the amount in green, the collect pill (with its ad badge) and "No, thanks".</summary>
public static class PelioCollectWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(PelioCollectWindow);

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<PelioCollectWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var panel = UiKit.Panel("Panel", root.Transform, 580f, 700f, new Vector2(0f, 20f));
        var p = panel.Transform;

        // Serves only as the hub the bars turn around, so its 10 by 10 size does not limit them.
        var rays = GameUi.Centred("Rays", p, new Vector2(0f, 95f), 10f, 10f);
        for (var i = 0; i < 10; i++)
        {
            var ray = GameUi.Centred("Ray" + i, rays.Transform, Vector2.Zero, 400f, 24f);
            UiKit.AddImage(ray, SpriteNames.Pill, UiPalette.Cash.WithAlpha(0.10f), raycastTarget: false);
            // Each bar runs through the hub and so makes two opposite rays: ten bars at 0, 18, up
            // to 162 degrees give twenty even rays. With another count the step must be 180
            // divided by it.
            ray.Transform.LocalEulerZ = i * 18f;
        }


        var title = GameUi.Centred("Title", p, new Vector2(0f, 280f), 520f, 70f);
        RewardText.On(GameUi.Label(title, PelioLanguage.GetText("CollectCanvas_TopText"), 48, UiPalette.Gold, outline: 3f), "CollectCanvas_TopText");
        RewardUi.Cash("Icon", p, new Vector2(0f, 110f), 170f);
        var amount = GameUi.Centred("AmountText", p, new Vector2(0f, -40f), 520f, 100f);
        GameUi.Label(amount, "$0.00", 76, UiPalette.Cash, outline: 3f);

        var collect = RewardUi.PillOf("adButton", p, "CollectCanvas_Adbutton", 380f, new Vector2(0f, -175f), primary: true);
        // A child of the pill, so it moves with the button yet can be hidden separately for an
        // offer without a video.
        RewardUi.AdBadge("adImage", collect.Transform, new Vector2(150f, 30f));

        var noThanks = GameUi.Centred("noThanks", p, new Vector2(0f, -285f), 320f, 60f);
        // The invisible image gives this text-only button a press area of 320 by 60, larger than
        // the words.
        UiKit.AddImage(noThanks, SpriteNames.Pill, Color.White.WithAlpha(0f));
        noThanks.SceneObject.AddComponent<HexPop.Runtime.UI.Button>().PressedScale = 0.95f;
        noThanks.SceneObject.AddComponent<ButtonSoundProxy>();
        RewardText.On(UiKit.AddText(UiKit.Stretched("Text", noThanks.Transform), PelioLanguage.GetText("CollectCanvas_NoThanks"), 28, UiPalette.Secondary, bold: false), "CollectCanvas_NoThanks");
        return root.SceneObject;
    }
}
