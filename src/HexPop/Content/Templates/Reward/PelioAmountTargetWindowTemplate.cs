/*
 * Assembles the window's node tree in code and returns its root object. Build works from parent to
 * child, since each helper needs the Transform of the node it hangs under, and it leaves amounts
 * and target texts as placeholders for later code to fill. The balance page and the rule page are
 * siblings under TargetAmount, so either can be shown or hidden without the other.
 */
using System.Numerics;
using HexPop.Content.Templates.Game;
using HexPop.Framework.Windows;
using HexPop.RewardIntegration;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.Content.Templates.Reward;

/// <summary>The single-target balance: the balance in a dark well with the missing amount under it, the target text, PayPal and Amazon pills, and a rule page.</summary>
public static class PelioAmountTargetWindowTemplate
{
    /// <summary>
    /// Built from the class name at compile time, giving "ui/Win_PelioAmountTargetWindow", so
    /// renaming the window class changes the path as well.
    /// </summary>
    public const string Path = "ui/Win_" + nameof(PelioAmountTargetWindow);

    public static SceneObject Build()
    {
        var root = WindowFrame.Build<PelioAmountTargetWindow>(WindowType.Modal, OpenAnimType.ScaleAndAlpha, OpenAnimType.Alpha, info => info.mask = true);
        var target = UiKit.Stretched("TargetAmount", root.Transform);
        var panel = UiKit.Stretched("CashOutPanel", target.Transform);
        var bg = UiKit.Panel("Background", panel.Transform, 620f, 860f, new Vector2(0f, 10f));
        var b = bg.Transform;

        // The title spans x -220 to 220 and each 64-wide corner button starts at 220 from the
        // middle, so a wider title would run under them.
        var title = GameUi.Centred("Title", b, new Vector2(0f, 370f), 440f, 64f);
        MenuRows.Localized(GameUi.Label(title, "BALANCE", 44, Color.White));
        RewardUi.Close("ReturnButton", b, new Vector2(252f, 370f));
        var question = GameUi.Centred("QuestionButton", b, new Vector2(-252f, 370f), 64f, 64f);
        GameUi.RoundButton(question, UiPalette.ButtonSecondary);
        GameUi.Label(UiKit.Stretched("Text", question.Transform), "?", 34, Color.White, outline: 0f);

        var middle = RewardUi.Well("MiddleImage", b, new Vector2(0f, 170f), 540f, 270f);
        RewardUi.Cash("Icon", middle.Transform, new Vector2(0f, 70f), 96f);
        var amount = GameUi.Centred("Amount", middle.Transform, new Vector2(0f, -20f), 500f, 80f);
        GameUi.Label(amount, "0.00", 64, UiPalette.Cash, outline: 0f);
        RewardUi.Text("Tips", middle.Transform, new Vector2(0f, -95f), 500f, 44f, string.Empty, 28, UiPalette.Gold);

        RewardUi.Text("TipsAmount", b, new Vector2(0f, -30f), 560f, 80f, string.Empty, 26, UiPalette.Secondary, bold: false);
        // RewardUi.Pill only draws the label it is given; neither pill is passed to a localizing
        // helper, so both names read the same in every language.
        RewardUi.Pill("PaypalCashOutButton", b, "PayPal", 460f, new Vector2(0f, -170f), primary: true);
        RewardUi.Pill("AwsCashOutButton", b, "Amazon", 460f, new Vector2(0f, -290f), primary: false);

        // This page repeats the names Title and ReturnButton used on the balance page, so a lookup
        // needs the parent path to tell them apart.
        var rule = RewardUi.Layer("RulePanel", target.Transform, dim: true);
        var page = UiKit.Panel("Image", rule.Transform, 620f, 860f, new Vector2(0f, 10f));
        var ruleTitle = GameUi.Centred("Title", page.Transform, new Vector2(0f, 370f), 440f, 64f);
        // The SDK's Chinese table has no rule title; the game's own table does.
        MenuRows.Localized(GameUi.Label(ruleTitle, PelioLanguage.GetText("CenterCanvas_TargetAmount_RuleTitle"), 44, Color.White));
        var content = RewardUi.Label("Content", page.Transform, new Vector2(0f, -40f), 540f, 680f, "CenterCanvas_TargetAmount_RuleContent", 24, UiPalette.Secondary, bold: false);
        // Keeps a short rule text starting right under the title instead of in the middle of the
        // 680-high box.
        content.Alignment = TextAnchor.UpperLeft;
        RewardUi.Close("ReturnButton", page.Transform, new Vector2(252f, 370f));
        rule.SceneObject.SetActive(false);
        return root.SceneObject;
    }
}
