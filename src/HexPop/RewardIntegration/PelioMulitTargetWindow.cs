/*
 * Shows the balance with a row of priced items, and a detail page that decides whether the chosen
 * item can be cashed out. OpenWindow stores the config, labels the items and hides the detail page
 * before the window opens. A press on an item goes through OnItem, which turns the button's name
 * into currentClickIndex, to ShowDetail, which fills the condition rows and sets canCashOut.
 * OnCashOut then uses those two fields to open the cash-out form. A balance message received
 * meanwhile rewrites the amount at the top.
 */
using System.Globalization;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// The balance and six redeemable items "g0" to "g5". An item's detail page lists the cash row and the
/// item's conditions with their progress in green or red, and allows the cash-out only when all pass.
/// </summary>
public sealed class PelioMulitTargetWindow : BaseWindowWrapper<PelioMulitTargetWindow>
{
    public const string ReturnPath = "MulitTarget/Top/ReturnButton";
    public const string AmountPath = "MulitTarget/Middle/Amount";
    public const string ButtonsPath = "MulitTarget/buttons";
    public const string DetailPath = "MulitTarget/ItemDetailPanel";
    public const string ExitPath = DetailPath + "/ExitButton";
    public const string CashOutPath = DetailPath + "/ClickButton";
    /// <summary>
    /// One numbering serves the scene names, the labels and the config lookup: button "g3" stands
    /// for config item 3.
    /// </summary>
    public const int ItemCount = 6;

    // The pill's own colour is its tint: the main-action orange when allowed, the same at 40% when not.
    public static readonly Color Allowed = Content.Templates.UiPalette.ButtonPrimary;
    public static readonly Color Refused = Content.Templates.UiPalette.ButtonPrimary.WithAlpha(0.4f);

    public Button? btnClose;
    public Text? amountText;
    public Transform? buttons;
    public SceneObject? itemDetailPanel;
    public Button? btnClosePanel;
    public Button? btnCashOut;
    public int currentClickIndex;
    /// <summary>
    /// Belongs to the item in currentClickIndex as of the last ShowDetail; a balance message does
    /// not recompute it.
    /// </summary>
    public bool canCashOut;
    public PelioConfig? pelioConfig;

    /// <summary>
    /// Reused for each item shown: PelioConditionRow.Fill writes it and ShowDetail copies it to the
    /// panel straight after.
    /// </summary>
    private readonly PelioConditionRow[] _rows = new PelioConditionRow[PelioConditionRow.Count];
    private readonly WindowButtons _buttons = new();

    public static void OpenWindow()
    {
        var window = Instance;
        if (window == null)
        {
            return;
        }

        window.pelioConfig = PELIOManager.Instance.pelioConfig;
        // Needs pelioConfig, so it comes after the assignment; the labels are written at this
        // point and not again while the window stays open.
        window.FillItems();
        window.itemDetailPanel?.SetActive(false);
        WindowMgr.Instance.OpenWindow<PelioMulitTargetWindow>();
    }

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(SceneObject, ReturnPath);
        amountText = Util.GetChildControl<Text>(SceneObject, AmountPath);
        buttons = Transform.Find(ButtonsPath);
        itemDetailPanel = Transform.Find(DetailPath)?.SceneObject;
        btnClosePanel = Util.GetChildControl<Button>(SceneObject, ExitPath);
        btnCashOut = Util.GetChildControl<Button>(SceneObject, CashOutPath);
        _buttons.On(btnClose, CloseWindow).On(btnClosePanel, CloseDetail).On(btnCashOut, OnCashOut);
        for (var i = 0; i < ItemCount; i++)
        {
            var name = "g" + i.ToString(CultureInfo.InvariantCulture);
            // The handler captures name, which is declared inside the loop, so each button keeps
            // its own. Capturing i instead would give them all its final value, 6.
            _buttons.On(buttons?.Find(name)?.SceneObject.GetComponent<Button>(), () => OnItem(name));
        }
    }

    public override void OnPreOpen() => RefreshAmount();

    public override void InitMsg()
    {
        // Keeps the amount current while a cash-out is accepted elsewhere; ClearMsg must
        // unregister the same method.
        Send.RegisterMsg(SendType.PayPalChange, OnPayPalChange);
        _buttons.Bind();
    }

    public override void ClearMsg()
    {
        Send.UnregisterMsg(SendType.PayPalChange, OnPayPalChange);
        _buttons.Unbind();
    }

    /// <summary>An item button, by its name "g" + index: that item's detail page.</summary>
    public void OnItem(string buttonName)
    {
        Log.Info("click button " + buttonName);
        // Drops the first character and accepts plain digits alone: "g4" gives 4, while "g", "g-1"
        // and "g 1" are ignored. The length test comes first because slicing an empty name at 1
        // would throw.
        if (buttonName.Length < 2 || !int.TryParse(buttonName.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return;
        }

        currentClickIndex = index;
        ShowDetail();
    }

    public void ShowDetail()
    {
        if (pelioConfig == null || itemDetailPanel == null)
        {
            return;
        }

        var item = pelioConfig.GetPelioItemByIndex(currentClickIndex);
        var panel = itemDetailPanel.Transform;
        Util.SetText(Util.GetChildControl<Text>(itemDetailPanel, "TopIconAmount"), "$" + PelioBase.CentToString(item.value));
        var achievements = PelioSdk.GetAchievementManager();
        var cash = achievements?.GetCash() ?? 0;
        // Fills _rows and returns the verdict on the conditions. Without an achievement manager
        // the cash and each progress count as 0.
        var all = PelioConditionRow.Fill(item, cash, name => achievements?.GetAchievement(name) ?? 0, _rows);
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = panel.Find("ConditionCenter/Condition" + i.ToString(CultureInfo.InvariantCulture));
            // A row absent from the scene is just not drawn; the verdict in all was already
            // reached without it.
            if (row == null)
            {
                continue;
            }

            // Set both ways, since the item shown before may have hidden a row that this one
            // needs.
            row.SceneObject.SetActive(_rows[i].Shown);
            if (!_rows[i].Shown)
            {
                // A row without a condition has nothing to say.
                continue;
            }

            Util.SetText(Util.GetChildControl<Text>(row.SceneObject, "Head"), _rows[i].Head);
            Util.SetText(Util.GetChildControl<Text>(row.SceneObject, "Tail"), _rows[i].Tail);
        }

        canCashOut = all;
        var image = btnCashOut?.GetComponent<Image>();
        if (image != null)
        {
            // Only the tint changes: the button still takes presses, and OnCashOut turns them away
            // when canCashOut is false.
            image.Color = all ? Allowed : Refused;
        }

        // Shown last, so the page never appears with the previous item's rows.
        itemDetailPanel.SetActive(true);
    }

    public void OnCashOut()
    {
        if (canCashOut)
        {
            // The form looks its item up by this same index when it submits.
            PelioCashOutWindow.OpenWindow(currentClickIndex);
        }
    }

    private void FillItems()
    {
        for (var i = 0; i < ItemCount; i++)
        {
            var label = Util.GetChildControl<Text>(buttons?.SceneObject ?? SceneObject, "g" + i.ToString(CultureInfo.InvariantCulture) + "/Text");
            // With no config each label shows an amount of 0.
            var value = pelioConfig?.GetPelioItemByIndex(i).value ?? 0;
            Util.SetText(label, "$" + PelioBase.CentToString(value));
        }
    }

    private void RefreshAmount() => Util.SetText(amountText, "$" + PelioBase.CentToString(PelioSdk.GetAchievementManager()?.GetCash() ?? 0));

    private void OnPayPalChange(object[] _) => RefreshAmount();

    /// <summary>Escape leaves the item's page first, then the window.</summary>
    public override void OnEscape()
    {
        // The detail page lies inside this window, so closing it leaves the item list in view.
        if (itemDetailPanel != null && itemDetailPanel.ActiveSelf)
        {
            CloseDetail();
            return;
        }

        CloseWindow();
    }

    private void CloseDetail() => itemDetailPanel?.SetActive(false);
}
