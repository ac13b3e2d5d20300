/*
 * Checks the two reward windows, one with a single cash target and one with several items, against
 * balances and achievements set in the test. OpenRewards prepares the rules and the view, AddCash
 * and SetAchievement followed by Save set the state, and the window is then opened by its button
 * or by ShowCenter. The labels, the colours and whether OnCashOut opens the cash-out window show
 * how the state was judged. Balances are given in cents.
 */
using System.Net;
using HexPop.RewardIntegration;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.Tests.Rewards;

public sealed class BalanceWindowTests : RewardTest
{
    /// <summary>
    /// The first item costs 10.00. A balance of 950 cents is 0.50 short, while 1000 cents meets it
    /// exactly, which is enough. A null tip means that the label is hidden.
    /// </summary>
    [Theory]
    [InlineData(950, false, "0.50 more to cash out", "You need to have 10.00 USD to cash out.")]
    [InlineData(1000, true, null, "You can cash out right now.")]
    public void The_single_target_window_reads_the_balance_against_the_first_item(int cents, bool canCash, string? tips, string lower)
    {
        OpenRewards(view: CenterCanvasType.AmountTarget);
        PelioSdk.GetAchievementManager()!.AddCash(cents).Save();

        Click(PelioEnterProxy.Instance.button!.Transform);
        Step(30);

        var window = PelioAmountTargetWindow.Instance!;
        Assert.True(window.hasOpen);
        Assert.False(PelioMulitTargetWindow.Instance!.hasOpen);
        Assert.Equal(PelioBase.CentToString(cents), window.txtAmount!.Content);
        Assert.Equal(lower, window.txtTipsAmount!.Content);
        Assert.Equal(tips != null, window.txtTips!.SceneObject.ActiveSelf);
        if (tips != null)
        {
            Assert.Equal(tips, window.txtTips.Content);
        }

        Assert.Equal(canCash, window.btnPayPal!.Interactable);
        Assert.Equal(canCash, window.btnAws!.Interactable);
        // Calling the handler directly goes past the button's Interactable flag, so the handler
        // has to refuse a short balance by itself.
        window.OnCashOut();
        Step(30);
        Assert.Equal(canCash, PelioCashOutWindow.Instance!.hasOpen);
        Assert.Equal(0, PelioCashOutWindow.Instance.itemID);
    }

    [Fact]
    public void The_rule_page_opens_from_the_question_button_and_closes_from_its_own()
    {
        OpenRewards(view: CenterCanvasType.AmountTarget);
        PELIOManager.Instance.ShowCenter();
        Step(30);
        var window = PelioAmountTargetWindow.Instance!;
        Assert.False(window.rulePanel!.ActiveSelf);

        // The rule panel is switched within the click, so no step is needed before the check,
        // unlike the closing of the window further down.
        Click(window.btnQuestion!.Transform);
        Assert.True(window.rulePanel.ActiveSelf);
        Click(window.btnCloseRule!.Transform);
        Assert.False(window.rulePanel.ActiveSelf);
        Click(window.btnClose!.Transform);
        Step(30);
        Assert.False(window.hasOpen);
    }

    [Fact]
    public void A_condition_row_shows_its_progress_in_red_until_met_and_blocks_the_cash_out_even_with_the_balance()
    {
        OpenRewards();
        var achievements = PelioSdk.GetAchievementManager()!;
        // 800 cents satisfy the item's 5.00, but 3 active days fall short of 7. One unmet
        // condition is enough to refuse the cash-out.
        achievements.AddCash(800).SetAchievement(PelioAchievementManager.ACTIVE_DAY, 3).Save();
        PELIOManager.Instance.ShowCenter();
        Step(30);
        var window = PelioMulitTargetWindow.Instance!;
        Assert.Equal("$8.00", window.amountText!.Content);

        Click(window.buttons!.Find("g1")!);

        Assert.True(window.itemDetailPanel!.ActiveSelf);
        Assert.Equal(1, window.currentClickIndex);
        Assert.Equal(("cash need to reached 5.00", "(<color=#00FF01FF>8.00</color>/5.00)"), Row(window, 0));
        Assert.Equal(("active_day needs 7", "(<color=#F70707FF>3</color>/7)"), Row(window, 1));
        // The item has two conditions, so the third row of the panel stays hidden.
        Assert.False(window.itemDetailPanel.Transform.Find("ConditionCenter/Condition2")!.SceneObject.ActiveSelf);
        Assert.False(window.canCashOut);
        Assert.Equal(PelioMulitTargetWindow.Refused, window.btnCashOut!.GetComponent<Image>()!.Color);
        window.OnCashOut();
        Assert.False(PelioCashOutWindow.Instance!.hasOpen);

        // Seven days on, the same item can be cashed out.
        achievements.SetAchievement(PelioAchievementManager.ACTIVE_DAY, 7).Save();
        // The item is chosen again so that its rows and canCashOut are worked out from the newly
        // saved achievement.
        window.OnItem("g1");
        Assert.Equal(("active_day needs 7", "(<color=#00FF01FF>7</color>/7)"), Row(window, 1));
        Assert.True(window.canCashOut);
        Assert.Equal(PelioMulitTargetWindow.Allowed, window.btnCashOut.GetComponent<Image>()!.Color);
        window.OnCashOut();
        Step(30);
        Assert.True(PelioCashOutWindow.Instance.hasOpen);
        Assert.Equal(1, PelioCashOutWindow.Instance.itemID);
    }

    [Fact]
    public void With_fewer_items_than_buttons_the_missing_ones_show_the_first_item_and_the_balance_follows_PayPalChange()
    {
        OpenRewards(Rules.Replace(
            """,{"name":"g2","value":"2000","item_conditions":[]},{"name":"g3","value":"3000","item_conditions":[]},{"name":"g4","value":"5000","item_conditions":[]},{"name":"g5","value":"10000","item_conditions":[]}""",
            string.Empty,
            StringComparison.Ordinal));
        // The replacement above needs an exact match and would silently change nothing if the
        // rules text were edited; this count catches that.
        Assert.Equal(2, PELIOManager.Instance.pelioConfig!.items.Count);

        PELIOManager.Instance.ShowCenter();
        Step(30);
        var window = PelioMulitTargetWindow.Instance!;
        string Label(int i) => window.buttons!.Find("g" + i + "/Text")!.SceneObject.GetComponent<Text>()!.Content;
        // Only g0 and g1 have items of their own, at $10.00 and $5.00. The buttons g2 to g5 fall
        // back to the first item and repeat its $10.00.
        Assert.Equal(new[] { "$10.00", "$5.00", "$10.00", "$10.00", "$10.00", "$10.00" }, Enumerable.Range(0, 6).Select(Label));

        PelioSdk.GetAchievementManager()!.AddCash(42).Save();
        // The open window rereads the balance while the message is being sent, so the label is
        // right without a step in between.
        HexPop.Framework.Bus.Send.SendMsg(HexPop.Framework.Bus.SendType.PayPalChange, Array.Empty<object>());
        Assert.Equal("$0.42", window.amountText!.Content);
    }

    private static (string Head, string Tail) Row(PelioMulitTargetWindow window, int i)
    {
        var row = window.itemDetailPanel!.Transform.Find("ConditionCenter/Condition" + i)!;
        // Reading a hidden row would compare leftover text, so the row must be active first.
        Assert.True(row.SceneObject.ActiveSelf);
        return (row.Find("Head")!.SceneObject.GetComponent<Text>()!.Content, row.Find("Tail")!.SceneObject.GetComponent<Text>()!.Content);
    }
}
