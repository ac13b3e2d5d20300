/*
 * Builds two pages in one tree: the overview with the balance and a grid of item cards, and a
 * detail page added last, over it, and left inactive. Cards and condition rows are made in loops
 * whose counts come from PelioMulitTargetWindow and PelioConditionRow, and each carries its index
 * in its node name, so the names and the counts have to stay in step with the code that looks them
 * up. Amounts and conditions start as placeholders.
 */
using System.Globalization;
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Components;
using HexPop.Framework.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.Content.Templates.Reward;

/// <summary>
/// The multi-item balance: a top bar with the return button, the balance, six item cards "g0" to "g5",
/// and the detail page with the cash row and up to four condition rows over the redeem pill.
/// </summary>
public static class PelioMulitTargetWindowTemplate
{
    public const string Path = "ui/Win_" + nameof(PelioMulitTargetWindow);

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<PelioMulitTargetWindow>(WindowType.Modal, OpenAnimType.Alpha, OpenAnimType.Alpha, info => info.mask = true);
        var mulit = UiKit.Stretched("MulitTarget", root.Transform);
        var m = mulit.Transform;
        var back = UiKit.Stretched("Background", m);
        UiKit.AddImage(back, SpriteNames.White, UiPalette.BackgroundBottom.WithAlpha(0.92f));

        var top = GameUi.Edge("Top", m, top: true, 130f);
        UiKit.AddImage(UiKit.Stretched("Bar", top.Transform), SpriteNames.White, UiPalette.Playfield, raycastTarget: false);
        var title = GameUi.Centred("Title", top.Transform, new Vector2(0f, 0f), 440f, 64f);
        MenuRows.Localized(GameUi.Label(title, "CASH OUT", 44, Color.White));
        // The shared close button placed at the left end of the bar, where it acts as the way
        // back.
        RewardUi.Close("ReturnButton", top.Transform, new Vector2(-300f, 0f));

        var middle = UiKit.Panel("Middle", m, 640f, 220f, new Vector2(0f, 380f));
        RewardUi.Cash("Icon", middle.Transform, new Vector2(0f, 45f), 96f);
        var amount = GameUi.Centred("Amount", middle.Transform, new Vector2(0f, -55f), 560f, 80f);
        GameUi.Label(amount, "$0.00", 64, UiPalette.Cash, outline: 0f);

        var buttons = GameUi.Centred("buttons", m, new Vector2(0f, -110f), 640f, 520f);
        for (var i = 0; i < PelioMulitTargetWindow.ItemCount; i++)
        {
            // Fills two columns row by row; the integer division gives the row. Card 0 is at
            // (-160, 170), card 1 at (160, 170) and card 5 at (160, -170). The 300 by 150 cards
            // leave gaps of 20 both ways, and a seventh card would land at y -340, outside the
            // 520-high parent.
            var centre = new Vector2(i % 2 == 0 ? -160f : 160f, 170f - (i / 2 * 170f));
            // The invariant culture keeps the digits plain whatever the player's locale, so the
            // name always matches a lookup such as "g3".
            var card = GameUi.Centred("g" + i.ToString(CultureInfo.InvariantCulture), buttons.Transform, centre, 300f, 150f);
            UiKit.AddImage(card, SpriteNames.RoundRect, UiPalette.Panel);
            var button = card.SceneObject.AddComponent<Button>();
            button.PressedScale = 0.95f;
            card.SceneObject.AddComponent<ButtonSoundProxy>();
            RewardUi.Cash("Icon", card.Transform, new Vector2(-95f, 0f), 70f);
            var label = GameUi.Centred("Text", card.Transform, new Vector2(40f, 0f), 190f, 70f);
            GameUi.Label(label, "$0.00", 38, UiPalette.Cash, outline: 0f);
        }

        BuildDetail(m);
        return root.SceneObject;
    }

    /// <summary>
    /// Adds the detail page under the same parent as the cards, so its layer dims them and takes
    /// their presses while it is open.
    /// </summary>
    private static void BuildDetail(Transform parent)
    {
        var detail = RewardUi.Layer("ItemDetailPanel", parent, dim: true);
        var d = detail.Transform;
        UiKit.Panel("Card", d, 640f, 800f, new Vector2(0f, 0f));
        RewardUi.Label("TopText", d, new Vector2(0f, 330f), 540f, 40f, "CenterCanvas_ItemDetail_TopText", 24, UiPalette.Secondary, bold: false);
        var top = GameUi.Centred("TopIconAmount", d, new Vector2(0f, 250f), 540f, 90f);
        GameUi.Label(top, "$0.00", 64, UiPalette.Cash, outline: 0f);
        var rows = GameUi.Centred("ConditionCenter", d, new Vector2(0f, 10f), 580f, 380f);
        for (var i = 0; i < PelioConditionRow.Count; i++)
        {
            // Rows go down from the top in steps of 76, ten more than their height: 152, 76, 0,
            // -76. The 380-high parent has room for five such steps, so a sixth row would fall
            // outside it.
            var row = RewardUi.Well("Condition" + i.ToString(CultureInfo.InvariantCulture), rows.Transform, new Vector2(0f, 152f - (i * 76f)), 580f, 66f);
            // Head spans x -270 to 110 and Tail 110 to 280, so they meet without overlapping;
            // widening one means narrowing the other.
            RewardUi.Text("Head", row.Transform, new Vector2(-80f, 0f), 380f, 60f, string.Empty, 24, Color.White, bold: false).Alignment = TextAnchor.MiddleLeft;
            var tail = RewardUi.Text("Tail", row.Transform, new Vector2(195f, 0f), 170f, 60f, string.Empty, 26, Color.White);
            tail.Alignment = TextAnchor.MiddleRight;
            // Lets markup inside the tail's text style parts of it differently.
            tail.RichText = true;
        }

        RewardUi.PillOf("ClickButton", d, "CenterCanvas_ItemDetail_ClickButton", 420f, new Vector2(0f, -300f), primary: true);
        RewardUi.Close("ExitButton", d, new Vector2(270f, 350f));
        detail.SceneObject.SetActive(false);
    }
}
