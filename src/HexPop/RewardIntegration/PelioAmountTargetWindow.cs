/*
 * Compares the player's balance with the value of reward item 0 and lets a cash-out start when the
 * target state permits it. OpenWindow stores the reward config on the instance and asks the window
 * manager to open; OnPreOpen then runs Refresh, which sets the texts, both cash-out buttons and
 * canCash. A press on either button ends in OnCashOut, which reads canCash and opens the cash-out
 * form for that same item. The rule page is a panel toggled inside this window, not a window of
 * its own.
 */
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// The balance against the one cash-out target (the rules' first item): what is missing, a rule page,
/// and the PayPal and Amazon buttons, which open the cash-out form once the balance reaches the target.
/// </summary>
public sealed class PelioAmountTargetWindow : BaseWindowWrapper<PelioAmountTargetWindow>
{
    public const string Root = "TargetAmount";
    public const string Background = Root + "/CashOutPanel/Background";
    public const string ReturnPath = Background + "/ReturnButton";
    public const string QuestionPath = Background + "/QuestionButton";
    public const string PayPalPath = Background + "/PaypalCashOutButton";
    public const string AwsPath = Background + "/AwsCashOutButton";
    public const string TipsPath = Background + "/MiddleImage/Tips";
    public const string AmountPath = Background + "/MiddleImage/Amount";
    public const string TipsAmountPath = Background + "/TipsAmount";
    public const string RulePath = Root + "/RulePanel";
    public const string CloseRulePath = Root + "/RulePanel/Image/ReturnButton";

    public SceneObject? targetAmount;
    public Button? btnClose;
    public Button? btnQuestion;
    public Button? btnPayPal;
    public Button? btnAws;
    public Text? txtTips;
    public Text? txtAmount;
    public Text? txtTipsAmount;
    public SceneObject? rulePanel;
    public Button? btnCloseRule;
    public PelioConfig? pelioConfig;
    /// <summary>
    /// Result of the last Refresh, on which OnCashOut relies; a later change of balance counts here
    /// once Refresh runs again.
    /// </summary>
    public bool canCash;

    private readonly WindowButtons _buttons = new();

    public static void OpenWindow()
    {
        var window = Instance;
        if (window == null)
        {
            return;
        }

        // Set before the window opens, because Refresh reads it from OnPreOpen. It may be null,
        // and Refresh then keeps both cash-out buttons off.
        window.pelioConfig = PELIOManager.Instance.pelioConfig;
        WindowMgr.Instance.OpenWindow<PelioAmountTargetWindow>();
    }

    public override void InitCtrl()
    {
        targetAmount = Transform.Find(Root)?.SceneObject;
        btnClose = Util.GetChildControl<Button>(SceneObject, ReturnPath);
        btnQuestion = Util.GetChildControl<Button>(SceneObject, QuestionPath);
        btnPayPal = Util.GetChildControl<Button>(SceneObject, PayPalPath);
        btnAws = Util.GetChildControl<Button>(SceneObject, AwsPath);
        txtTips = Util.GetChildControl<Text>(SceneObject, TipsPath);
        txtAmount = Util.GetChildControl<Text>(SceneObject, AmountPath);
        txtTipsAmount = Util.GetChildControl<Text>(SceneObject, TipsAmountPath);
        rulePanel = Transform.Find(RulePath)?.SceneObject;
        btnCloseRule = Util.GetChildControl<Button>(SceneObject, CloseRulePath);
        // PayPal and Amazon share one handler, so the form is not told which was pressed. InitMsg
        // and ClearMsg switch this whole set of handlers on and off together.
        _buttons.On(btnClose, CloseWindow).On(btnQuestion, OpenRule).On(btnCloseRule, CloseRule).On(btnPayPal, OnCashOut).On(btnAws, OnCashOut);
    }

    public override void OnPreOpen()
    {
        Refresh();
        // A rule page still showing when the window last closed would otherwise cover the balance
        // at this opening.
        rulePanel?.SetActive(false);
    }

    public override void InitMsg() => _buttons.Bind();

    public override void ClearMsg() => _buttons.Unbind();

    /// <summary>Balance against the first item: the buttons, the tip and the lower text follow.</summary>
    public void Refresh()
    {
        var cash = PelioSdk.GetAchievementManager()?.GetCash() ?? 0;
        var target = pelioConfig?.GetPelioItemByIndex(0).value ?? 0;
        var state = PelioTargetState.For(cash, target);
        // Without a config the target falls back to 0, which even a balance of 0 equals, so a
        // config must exist too before a cash-out is allowed.
        canCash = state.CanCash && pelioConfig != null;
        if (btnPayPal != null)
        {
            btnPayPal.Interactable = canCash;
        }

        if (btnAws != null)
        {
            btnAws.Interactable = canCash;
        }

        // A null tip hides the text's object, and the empty string below replaces what an earlier
        // Refresh wrote.
        txtTips?.SceneObject.SetActive(state.MiddleTips != null);
        Util.SetText(txtTips, state.MiddleTips ?? string.Empty);
        Util.SetText(txtTipsAmount, state.TipsAmount);
        Util.SetText(txtAmount, PelioBase.CentToString(cash));
    }

    public void OnCashOut()
    {
        if (canCash)
        {
            // Index 0 is the item whose value Refresh took as the target.
            PelioCashOutWindow.OpenWindow(0);
        }
    }

    /// <summary>Escape leaves the rule page first, then the window.</summary>
    public override void OnEscape()
    {
        if (rulePanel != null && rulePanel.ActiveSelf)
        {
            CloseRule();
            return;
        }

        CloseWindow();
    }

    private void OpenRule() => rulePanel?.SetActive(true);

    private void CloseRule() => rulePanel?.SetActive(false);
}
