/*
 * Assembles the cash-out centre as a tree of scene objects and hands its parts to the components
 * that run it. BuildCenter creates the root and its PelioCenterCanvas, then calls the other
 * builders, which bind clicks to that component and either fill its fields or return a part for
 * the caller to store. Node names matter, since other code finds some nodes by path, such as
 * "MulitTarget/Top". Of the layers, the builders switch off only RulePanel; the canvas as a whole
 * is hidden by PelioUIImpl when it awakes.
 */
using System.Globalization;
using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

public static partial class PelioUITemplate
{
    /// <summary>
    /// The root takes its name from the constant that PelioUIImpl.Awake searches for when its own
    /// pelioCenterCanvas field is unset, so the parent has to be that component's object for the
    /// search to succeed.
    /// </summary>
    private static PelioCenterCanvas BuildCenter(Transform parent)
    {
        var canvas = PelioUIKit.Stretched(PelioUIImpl.CenterCanvasName, parent);
        PelioUIKit.Dim(canvas.Transform);
        // Has to exist before the builders run, because they bind its methods to buttons and write
        // to its fields.
        var center = canvas.SceneObject.AddComponent<PelioCenterCanvas>();
        canvas.SceneObject.AddComponent<PelioUICenterCanvas>();
        var c = canvas.Transform;

        // Creation order is sibling order: the form, wait and result layers follow the two views
        // they are meant to cover, so keep them last.
        center.amountTarget = BuildAmountTarget(c, center);
        center.mulitTarget = BuildMulitTarget(c, center);
        BuildForm(c, center);
        BuildWait(c, center);
        BuildResults(c, center);
        return center;
    }

    /// <summary>
    /// Builds the single-target view: a card with the balance, its tips and two cash-out pills, and
    /// a rules page over it. Closing the view goes to the centre, while the rules and cash-out
    /// clicks go to the component on the view's own root.
    /// </summary>
    private static PelioAmountTargetImpl BuildAmountTarget(Transform parent, PelioCenterCanvas center)
    {
        var root = PelioUIKit.Stretched("AmountTarget", parent);
        var impl = root.SceneObject.AddComponent<PelioAmountTargetImpl>();
        var panel = PelioUIKit.Panel("CashOutPanel", root.Transform, new Vector2(0f, 20f), 620f, 820f).Transform;
        PelioUIKit.Label("Title", panel, new Vector2(0f, 350f), 480f, 64f, "CenterCanvas_TargetAmount_TopTitle", 44, Color.White);
        var back = PelioUIKit.Close("ReturnButton", panel, new Vector2(260f, 350f));
        back.OnClick.AddListener(center.CloseCenter);
        // Equal width and height make the pill round, and its place mirrors the close button
        // across the title.
        var question = PelioUIKit.Pill("QuestionButton", panel, new Vector2(-260f, 350f), 64f, "?", primary: false, height: 64f);
        question.OnClick.AddListener(impl.OpenRule);

        var middle = PelioUIKit.Node("MiddleImage", panel, new Vector2(0f, 150f), 520f, 240f);
        PelioUIKit.Image(middle, SpriteNames.RoundRect, PelioUIKit.Deep);
        PelioUIKit.Image(PelioUIKit.Node("Icon", middle.Transform, new Vector2(0f, 60f), 90f, 90f), SpriteNames.IconCash, Color.White);
        // This text and the two tips below carry no PelioTextId, because their content depends on
        // the balance: a mark would put the bare text of its id back on a language switch.
        impl.amountText = PelioUIKit.Text(PelioUIKit.Node("Amount", middle.Transform, new Vector2(0f, -20f), 480f, 70f), "0.00", 60, PelioUIKit.Cash);
        impl.middleTips = PelioUIKit.Text(PelioUIKit.Node("Tips", middle.Transform, new Vector2(0f, -85f), 480f, 40f), string.Empty, 26, PelioUIKit.Gold);
        impl.tipsAmountText = PelioUIKit.Text(PelioUIKit.Node("TipsAmount", panel, new Vector2(0f, -40f), 540f, 80f), string.Empty, 26, PelioUIKit.Secondary, bold: false);

        impl.paypalCashOutButton = PelioUIKit.Pill("PaypalCashOutButton", panel, new Vector2(0f, -170f), 440f, "PayPal", primary: true);
        // Both cash-out pills call the same handler without an argument, so the call itself does
        // not tell which one was pressed.
        impl.paypalCashOutButton.OnClick.AddListener(impl.ClickCashOut);
        impl.awsCashOutButton = PelioUIKit.Pill("AwsCashOutButton", panel, new Vector2(0f, -290f), 440f, "Amazon", primary: false);
        impl.awsCashOutButton.OnClick.AddListener(impl.ClickCashOut);

        // The rules card has the position and size of CashOutPanel and so covers it, while the
        // layer's mask takes presses outside the card. The page starts hidden.
        var rule = PelioUIKit.Stretched("RulePanel", root.Transform);
        PelioUIKit.Image(rule, SpriteNames.White, PelioUIKit.Mask, raycast: true);
        var page = PelioUIKit.Panel("Image", rule.Transform, new Vector2(0f, 20f), 620f, 820f).Transform;
        PelioUIKit.Label("Title", page, new Vector2(0f, 350f), 480f, 64f, "CenterCanvas_TargetAmount_RuleTitle", 44, Color.White);
        var content = PelioUIKit.Label("Content", page, new Vector2(0f, -30f), 540f, 640f, "CenterCanvas_TargetAmount_RuleContent", 24, PelioUIKit.Secondary, bold: false);
        content.Alignment = TextAnchor.UpperLeft;
        PelioUIKit.Close("ReturnButton", page, new Vector2(260f, 350f)).OnClick.AddListener(impl.CloseRule);
        rule.SceneObject.SetActive(false);
        impl.rulePanel = rule.SceneObject;
        return impl;
    }

    /// <summary>
    /// Builds the multi-item view: an opaque background, the top bar, the balance card, the grid of
    /// item buttons and the detail layer. The names "MulitTarget", "Top" and "ReturnButton" are the
    /// ones PelioUICenterCanvas looks up, so renaming one here stops the bar or its button from
    /// being pinned.
    /// </summary>
    private static PelioMulitTargetImpl BuildMulitTarget(Transform parent, PelioCenterCanvas center)
    {
        var root = PelioUIKit.Stretched("MulitTarget", parent);
        var impl = root.SceneObject.AddComponent<PelioMulitTargetImpl>();
        var bg = PelioUIKit.Stretched("Background", root.Transform);
        PelioUIKit.Image(bg, SpriteNames.White, Color.FromBytes(0x14, 0x1B, 0x2E), raycast: true);

        // A starting place only, as PelioUICenterCanvas.Start moves the bar to 80 below the top of
        // the canvas and its return button to 60 from the left. On a canvas 720 wide the button's
        // x becomes 60 - 360 = -300, the value given below.
        var top = PelioUIKit.Node("Top", root.Transform, new Vector2(0f, 560f), 720f, 100f);
        PelioUIKit.Label("Title", top.Transform, Vector2.Zero, 480f, 64f, "CenterCanvas_TargetAmount_TopTitle", 44, Color.White);
        PelioUIKit.Close("ReturnButton", top.Transform, new Vector2(-300f, 0f)).OnClick.AddListener(center.CloseCenter);

        var middle = PelioUIKit.Panel("Middle", root.Transform, new Vector2(0f, 340f), 620f, 220f).Transform;
        PelioUIKit.Image(PelioUIKit.Node("Icon", middle, new Vector2(0f, 50f), 90f, 90f), SpriteNames.IconCash, Color.White);
        impl.amountText = PelioUIKit.Text(PelioUIKit.Node("Amount", middle, new Vector2(0f, -50f), 560f, 70f), "$0.00", 60, PelioUIKit.Cash);

        var buttons = PelioUIKit.Node("buttons", root.Transform, new Vector2(0f, -60f), 620f, 480f);
        for (var i = 0; i < PelioMulitTargetImpl.ItemCount; i++)
        {
            // Declared inside the loop so that each click handler captures its own item's name,
            // "g0" for the first; capturing i would leave every handler with its final value.
            var name = "g" + i.ToString(CultureInfo.InvariantCulture);
            // Two columns filled row by row, where i / 2 is an integer division: item 0 is at
            // (-155, 160), item 1 at (155, 160) and item 5 at (155, -160). Buttons of 290 by 140
            // leave gaps of 20 both ways, and the 480 high container has room for three rows.
            var centre = new Vector2(i % 2 == 0 ? -155f : 155f, 160f - (i / 2 * 160f));
            var rt = PelioUIKit.Node(name, buttons.Transform, centre, 290f, 140f);
            PelioUIKit.Image(rt, SpriteNames.RoundRect, PelioUIKit.PanelColor, raycast: true);
            var button = rt.SceneObject.AddComponent<Button>();
            button.PressedScale = 0.95f;
            PelioUIKit.Image(PelioUIKit.Node("Icon", rt.Transform, new Vector2(-90f, 0f), 64f, 64f), SpriteNames.IconCash, Color.White);
            PelioUIKit.Text(PelioUIKit.Node("Text", rt.Transform, new Vector2(35f, 0f), 190f, 60f), "$0.00", 36, PelioUIKit.Cash);
            button.OnClick.AddListener(() => impl.ClickDH(name));
        }

        impl.buttons = buttons.Transform;
        impl.itemDetailPanel = BuildDetail(root.Transform, center);
        return impl;
    }

    /// <summary>
    /// Builds the detail layer of one item. Its contents sit beside Card under the layer, not
    /// inside it, so their positions count from the layer's centre and moving Card alone would
    /// leave them behind.
    /// </summary>
    private static SceneObject BuildDetail(Transform parent, PelioCenterCanvas center)
    {
        var detail = PelioUIKit.Stretched("ItemDetailPanel", parent);
        PelioUIKit.Image(detail, SpriteNames.White, PelioUIKit.Mask, raycast: true);
        var d = detail.Transform;
        PelioUIKit.Panel("Card", d, new Vector2(0f, 0f), 620f, 760f);
        PelioUIKit.Label("TopText", d, new Vector2(0f, 320f), 540f, 40f, "CenterCanvas_ItemDetail_TopText", 24, PelioUIKit.Secondary, bold: false);
        PelioUIKit.Text(PelioUIKit.Node("TopIconAmount", d, new Vector2(0f, 240f), 540f, 80f), "$0.00", 60, PelioUIKit.Cash);
        var conditions = PelioUIKit.Node("ConditionCenter", d, new Vector2(0f, 10f), 560f, 360f).Transform;
        for (var i = 0; i < PelioConditionRow.Count; i++)
        {
            // Rows are 72 apart and 64 high, so y runs from 144 for row 0, the cash row, down to
            // -144 for row 4, which fits the 360 high container.
            var row = PelioUIKit.Node("Condition" + i.ToString(CultureInfo.InvariantCulture), conditions, new Vector2(0f, 144f - (i * 72f)), 560f, 64f);
            PelioUIKit.Image(row, SpriteNames.RoundRect, PelioUIKit.Deep);
            PelioUIKit.Text(PelioUIKit.Node("Head", row.Transform, new Vector2(-90f, 0f), 350f, 56f), string.Empty, 24, Color.White, bold: false, TextAnchor.MiddleLeft);
            var tail = PelioUIKit.Text(PelioUIKit.Node("Tail", row.Transform, new Vector2(190f, 0f), 160f, 56f), string.Empty, 24, Color.White, bold: true, TextAnchor.MiddleRight);
            // PelioConditionRow.TailText wraps the current value in a colour tag, which would show
            // as plain characters without rich text.
            tail.RichText = true;
        }

        var redeem = PelioUIKit.PillOf("ClickButton", d, new Vector2(0f, -270f), 400f, "CenterCanvas_ItemDetail_ClickButton", primary: true);
        redeem.OnClick.AddListener(center.ShowPelioPanel);
        // Lies exactly over the redeem pill with the same text but takes no presses, so one of the
        // two is to be shown at a time. They share a text id, and their marks keep both in the
        // current language.
        var locked = PelioUIKit.PillOf("UnClickButton", d, new Vector2(0f, -270f), 400f, "CenterCanvas_ItemDetail_ClickButton", primary: false);
        locked.Interactable = false;
        var exit = PelioUIKit.Close("ExitButton", d, new Vector2(260f, 330f));
        // CloseParent is given the button's own object, so the button has to stay a direct child
        // of the layer it closes.
        exit.OnClick.AddListener(() => center.CloseParent(exit.SceneObject));
        return detail.SceneObject;
    }

    /// <summary>
    /// Builds the form with the account and email inputs and stores the inputs and the layer on the
    /// centre. As in the detail layer, the contents are siblings of Card, whose centre is 40 above
    /// the layer's.
    /// </summary>
    private static void BuildForm(Transform parent, PelioCenterCanvas center)
    {
        var form = PelioUIKit.Stretched("PelioPanel", parent);
        PelioUIKit.Image(form, SpriteNames.White, PelioUIKit.Mask, raycast: true);
        var f = form.Transform;
        PelioUIKit.Panel("Card", f, new Vector2(0f, 40f), 620f, 640f);
        PelioUIKit.Label("Title", f, new Vector2(0f, 300f), 480f, 64f, "CenterCanvas_PelioPanel_Title", 44, Color.White);
        PelioUIKit.Label("Text", f, new Vector2(0f, 220f), 540f, 70f, "CenterCanvas_PelioPanel_Text", 26, PelioUIKit.Secondary, bold: false);
        center.accountInput = PelioUIKit.Input("Account", f, new Vector2(0f, 120f), 520f, "CenterCanvas_PelioPanel_Account_Placeholder");
        center.emailInput = PelioUIKit.Input("Email", f, new Vector2(0f, 20f), 520f, "CenterCanvas_PelioPanel_Email_Placeholder");
        // Links the two inputs in both directions, so a field added between them needs its own
        // links and changes to these.
        center.accountInput.Next = center.emailInput;
        center.emailInput.Previous = center.accountInput;
        // Submitting from either input takes the same path as the submit pill; the submitted
        // string is dropped because SubmitInfo takes no argument.
        center.accountInput.OnSubmit.AddListener(_ => center.SubmitInfo());
        center.emailInput.OnSubmit.AddListener(_ => center.SubmitInfo());
        var submit = PelioUIKit.PillOf("SubmitButton", f, new Vector2(0f, -130f), 400f, "CenterCanvas_PelioPanel_SubmitButton", primary: true);
        submit.OnClick.AddListener(center.SubmitInfo);
        var exit = PelioUIKit.Close("ExitButton", f, new Vector2(260f, 300f));
        exit.OnClick.AddListener(() => center.CloseParent(exit.SceneObject));
        center.pelioPanel = form.SceneObject;
    }

    /// <summary>
    /// Builds the waiting layer, whose mask takes presses while it is shown. It has no button of
    /// its own, so it goes away only when code hides it through waitPanel.
    /// </summary>
    private static void BuildWait(Transform parent, PelioCenterCanvas center)
    {
        var wait = PelioUIKit.Stretched("WaitPanel", parent);
        PelioUIKit.Image(wait, SpriteNames.White, PelioUIKit.Mask, raycast: true);
        var spinner = PelioUIKit.Node("Spinner", wait.Transform, new Vector2(0f, 40f), 120f, 120f);
        var ring = PelioUIKit.Image(spinner, SpriteNames.Ring, PelioUIKit.Primary);
        // A three-quarter ring leaves a gap that makes the turning visible; at PelioUISpin's
        // default 300 degrees a second one turn takes 1.2 seconds.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.75f;
        spinner.SceneObject.AddComponent<PelioUISpin>();
        center.waitPanel = wait.SceneObject;
    }

    /// <summary>
    /// Builds the two outcome layers on the shared base from Result. The success title and text are
    /// fixed and follow the language, while ReviewId starts empty and is left for other code to
    /// fill.
    /// </summary>
    private static void BuildResults(Transform parent, PelioCenterCanvas center)
    {
        var success = Result(parent, center, "SuccessPanel");
        PelioUIKit.Label("Title", success, new Vector2(0f, 200f), 480f, 64f, "CenterCanvas_SuccessPanel_Title", 44, PelioUIKit.Cash);
        PelioUIKit.Label("Text", success, new Vector2(0f, 120f), 520f, 60f, "CenterCanvas_SuccessPanel_Text", 26, PelioUIKit.Secondary, bold: false);
        PelioUIKit.Text(PelioUIKit.Node("ReviewId", success, new Vector2(0f, 30f), 520f, 60f), string.Empty, 30, Color.White);
        center.successPanel = success.SceneObject;

        // Title and text are set per failure, so they are not language-bound labels.
        var fail = Result(parent, center, "FailPanel");
        // A PelioTextId here would overwrite the failure's own message with a fixed text on the
        // next language switch.
        PelioUIKit.Text(PelioUIKit.Node("Title", fail, new Vector2(0f, 200f), 480f, 64f), string.Empty, 44, PelioUIKit.Error);
        PelioUIKit.Text(PelioUIKit.Node("Text", fail, new Vector2(0f, 80f), 520f, 140f), string.Empty, 26, PelioUIKit.Secondary, bold: false);
        center.failPanel = fail.SceneObject;
    }

    // A dimmed layer with a card and an OK pill that hides the layer again.
    private static Transform Result(Transform parent, PelioCenterCanvas center, string name)
    {
        var layer = PelioUIKit.Stretched(name, parent);
        PelioUIKit.Image(layer, SpriteNames.White, PelioUIKit.Mask, raycast: true);
        PelioUIKit.Panel("Card", layer.Transform, new Vector2(0f, 40f), 580f, 460f);
        var ok = PelioUIKit.Pill("OkButton", layer.Transform, new Vector2(0f, -100f), 300f, "OK", primary: true);
        // The pill hangs directly under the layer, not under Card, because CloseParent works from
        // the pill's parent.
        ok.OnClick.AddListener(() => center.CloseParent(ok.SceneObject));
        return layer.Transform;
    }
}
