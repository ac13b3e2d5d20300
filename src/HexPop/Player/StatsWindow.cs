/*
 * Shows the player's records and play time as seven text rows, rewritten together whenever one of
 * their sources announces a change. InitCtrl finds the row controls, and OnPreOpen fills them. The
 * handlers added in InitMsg and removed in ClearMsg all lead to Refresh, which formats each value
 * and writes it by row index. Update only reads the closing keys. The static formatters NumberText
 * and CountText also serve the start menu, so a change to them shows in both places.
 */
using System.Globalization;
using HexPop.Content.Templates;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Playtime;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Player;

/// <summary>The records in a small window; Escape, B, Enter or A (or BACK) close it. Open, it follows the records and the play time.</summary>
public sealed class StatsWindow : BaseWindowWrapper<StatsWindow>
{
    /// <summary>
    /// Indexed in the order of RowNames; an entry stays null when its control is not found, and Set
    /// then skips that row.
    /// </summary>
    private readonly Text?[] values = new Text?[StatsWindowTemplate.RowNames.Length];
    private readonly Action onStatsChanged;
    /// <summary>
    /// Kept in a field so that ClearMsg hands back the same delegate InitMsg registered; a lambda
    /// written again there would be a different one.
    /// </summary>
    private readonly BroadcastCallBack onRefresh;
    private MenuNav nav;
    private int openFrame = -1;

    public StatsWindow()
    {
        onStatsChanged = Refresh;
        onRefresh = _ => Refresh();
    }

    public override void InitCtrl()
    {
        var names = StatsWindowTemplate.RowNames;
        for (var i = 0; i < names.Length; i++)
        {
            values[i] = Util.GetChildControl<Text>(SceneObject, "Panel/" + names[i] + "/" + MenuRows.ValueName);
        }

        Util.GetChildControl<Button>(SceneObject, "Panel/" + StatsWindowTemplate.BackName)?.OnClick.AddListener(CloseWindow);
        var focus = Transform.Find("Panel/" + MenuRows.FocusName)?.SceneObject.GetComponent<RectTransform>();
        if (focus != null)
        {
            // One control: the highlight stays on BACK.
            focus.AnchoredPosition = new System.Numerics.Vector2(0f, -320f);
            focus.SizeDelta = new System.Numerics.Vector2(320f, 100f);
        }
    }

    public override void OnPreOpen()
    {
        // Remembered so that Update can ignore the rest of this frame.
        openFrame = World.FrameCount;
        Refresh();
        Log.Info("StatsWindow: open");
    }

    public override void InitMsg()
    {
        PlayerStats.Changed += onStatsChanged;
        Send.RegisterMsg(SendType.LangChange, onRefresh);
        Send.RegisterMsg(SendType.GameTotalTimeChange, onRefresh);
        Send.RegisterMsg(SendType.ActiveDaysChange, onRefresh);
    }

    public override void ClearMsg()
    {
        PlayerStats.Changed -= onStatsChanged;
        Send.UnregisterMsg(SendType.LangChange, onRefresh);
        Send.UnregisterMsg(SendType.GameTotalTimeChange, onRefresh);
        Send.UnregisterMsg(SendType.ActiveDaysChange, onRefresh);
    }

    public override void OnPreClose()
    {
        base.OnPreClose();
        // StartMenu skips its input while MenuNav.JustClosed holds, so the Confirm that closes
        // this window does not also press the highlighted STATISTICS button and reopen it.
        MenuNav.MarkClosed();
    }

    /// <summary>Acts only on input, and input keeps the loop awake by itself.</summary>
    protected override double NextWorkIn => double.PositiveInfinity;

    protected override void Update()
    {
        // Confirm can both open and close this window: opened in frame 100, it reads input from
        // frame 101 on.
        if (!hasOpen || World.FrameCount <= openFrame)
        {
            return;
        }

        var intent = nav.Read();
        if (intent is MenuIntent.Back or MenuIntent.Confirm)
        {
            CloseWindow();
        }
    }

    /// <summary>The exponent's number as the bubbles show it (2, 1K, 64M), or "-" before the first merge.</summary>
    public static string NumberText(int exponent) => exponent <= 0 ? "-" : ToolMgr.GetCoinString(HexPop.Game.Bubble.ValueOf(exponent));

    /// <summary>Whole hours and minutes, with the unit letters of the player's language.</summary>
    public static string PlayTimeText(double seconds)
    {
        // Seconds are dropped and negatives become 0: 3725 s gives 62 minutes, shown as 1 hour 2
        // minutes, while 59 s gives 0 minutes.
        var total = (long)Math.Max(0d, Math.Floor(seconds / 60d));
        var hours = total / 60;
        var minutes = total % 60;
        var m = minutes.ToString(CultureInfo.InvariantCulture) + GameText.Get("m");
        return hours > 0 ? hours.ToString(CultureInfo.InvariantCulture) + GameText.Get("h") + " " + m : m;
    }

    /// <summary>
    /// Floored first because "N0" alone would round: 1234.7 becomes "1,234".
    /// </summary>
    public static string CountText(double count) => Math.Floor(Math.Max(0d, count)).ToString("N0", CultureInfo.InvariantCulture);

    private void Refresh()
    {
        var time = TimeMgr.Instance;
        // These indices must match the order of RowNames, or values land beside the wrong labels.
        Set(0, NumberText(PlayerStats.BiggestNumber));
        Set(1, CountText(PlayerStats.Merges));
        Set(2, PlayerStats.LongestChain.ToString(CultureInfo.InvariantCulture));
        Set(3, CountText(PlayerStats.Shots));
        Set(4, PlayTimeText(time.GameTotalTime));
        Set(5, time.ActiveDays.ToString(CultureInfo.InvariantCulture));
        Set(6, ToolMgr.GetCoinString(PlayerStats.BestLevelGold));
    }

    private void Set(int row, string text)
    {
        var value = values[row];
        if (value != null)
        {
            value.Content = text;
        }
    }
}
