/*
 * Lists the prices of six items and, for the one picked, a page that checks the balance and its
 * conditions. ClickDH turns a button's name into currentClickIndex, and both ShowDetail and
 * GetSubmitItem read that index, so the item on the page is the one a cash-out asks for. Init must
 * come first, since it supplies the config both depend on.
 */
using System.Globalization;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace Pelio;

/// <summary>The multi-item balance view: the balance, six item buttons "g0" to "g5", and an item's detail page with its conditions.</summary>
public sealed class PelioMulitTargetImpl : PelioCenterCanvasInterface
{
    public const int ItemCount = 6;

    public Text? amountText;
    public Transform? buttons;
    public SceneObject? itemDetailPanel;
    public int currentClickIndex;
    public PelioConfig? pelioConfig;

    /// <summary>
    /// One buffer reused by each detail page; Fill writes all five entries every time, so no row of
    /// the previous item survives.
    /// </summary>
    private readonly PelioConditionRow[] _rows = new PelioConditionRow[PelioConditionRow.Count];

    public override void Init(PelioCenterCanvas canvas, PelioConfig config)
    {
        pelioConfig = config;
        SceneObject.SetActive(true);
        for (var i = 0; i < ItemCount; i++)
        {
            var label = buttons?.Find("g" + i.ToString(CultureInfo.InvariantCulture) + "/Text")?.SceneObject.GetComponent<Text>();
            SetText(label, "$" + PelioBase.CentToString(config.GetPelioItemByIndex(i).value));
        }

        Show(itemDetailPanel, false);
    }

    public override void UpdateAmount() => SetText(amountText, "$" + PelioBase.CentToString(Cash()));

    /// <summary>An item button: its name ("g" + index) picks the item whose detail page opens.</summary>
    public void ClickDH(string buttonName)
    {
        HexPop.Runtime.Log.Info("click button " + buttonName);
        // "g3" gives 3. NumberStyles.None takes digits only, so "g" or "g-1" returns here and the
        // earlier selection stays.
        if (buttonName.Length < 2 || !int.TryParse(buttonName.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            return;
        }

        currentClickIndex = index;
        ShowDetail();
    }

    /// <summary>
    /// Hides the page but leaves currentClickIndex alone, as GetSubmitItem still needs it when the
    /// form is sent.
    /// </summary>
    public override void BeforeShowPelioPanel() => Show(itemDetailPanel, false);

    public override PelioItem GetSubmitItem() => pelioConfig?.GetPelioItemByIndex(currentClickIndex) ?? default;

    private void ShowDetail()
    {
        if (pelioConfig == null || itemDetailPanel == null)
        {
            return;
        }

        var item = pelioConfig.GetPelioItemByIndex(currentClickIndex);
        var panel = itemDetailPanel.Transform;
        SetText(panel.Find("TopIconAmount")?.SceneObject.GetComponent<Text>(), "$" + PelioBase.CentToString(item.value));
        var achievements = PelioSdk.GetAchievementManager();
        // Without an achievement manager each achievement counts as 0, and the conditions are
        // judged on that.
        var all = PelioConditionRow.Fill(item, Cash(), name => achievements?.GetAchievement(name) ?? 0, _rows);
        for (var i = 0; i < _rows.Length; i++)
        {
            var row = panel.Find("ConditionCenter/Condition" + i.ToString(CultureInfo.InvariantCulture));
            if (row == null)
            {
                continue;
            }

            // An item with two conditions shows rows 0 to 2; rows 3 and 4 are hidden and their
            // texts emptied.
            row.SceneObject.SetActive(_rows[i].Shown);
            SetText(row.Find("Head")?.SceneObject.GetComponent<Text>(), _rows[i].Head);
            SetText(row.Find("Tail")?.SceneObject.GetComponent<Text>(), _rows[i].Tail);
        }

        // Exactly one of the two buttons shows: the active one only if the cash row and every
        // condition passed.
        Show(panel.Find("ClickButton")?.SceneObject, all);
        Show(panel.Find("UnClickButton")?.SceneObject, !all);
        itemDetailPanel.SetActive(true);
    }
}
