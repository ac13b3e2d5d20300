using System.Globalization;
using HexPop.Content.Templates;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Player;

/// <summary>
/// The start window's way to the settings and the statistics, and its records. Up, Down, Tab, Left and
/// Right (d-pad, stick) move a highlight from START to SETTINGS and STATISTICS; Enter, Space or A press the
/// highlighted button. While START is highlighted (as when the window opens) its keys are the start window's own.
/// </summary>
public sealed class StartMenu : Component
{
    public const int StartFocus = 0;
    public const int SettingsFocus = 1;
    public const int StatsFocus = 2;

    private static readonly System.Numerics.Vector2 StartAt = new(0f, -180f);
    private static readonly System.Numerics.Vector2 SettingsAt = new(-150f, StartMenuTemplate.ButtonsY);
    private static readonly System.Numerics.Vector2 StatsAt = new(150f, StartMenuTemplate.ButtonsY);

    private readonly Text?[] records = new Text?[StartMenuTemplate.RecordNames.Length];
    private readonly BroadcastCallBack onLangChange;
    private readonly Action onStatsChanged;
    private SceneObject? goRecords;
    private RectTransform? focusMark;
    private MenuNav nav;
    private int focus;
    private bool bound;

    public StartMenu()
    {
        onLangChange = _ => OnLangChange();
        onStatsChanged = OnStatsChanged;
    }

    /// <summary>The start window's menu while one is in the scene.</summary>
    public static StartMenu? Current { get; private set; }

    public int Focus => focus;

    /// <summary>Enter and Space belong to the highlighted button, not to START.</summary>
    public bool HasFocusElsewhere => focus != StartFocus;

    public static void OpenSettings() => WindowMgr.Instance.OpenWindow<SettingsWindow>();

    public static void OpenStats() => WindowMgr.Instance.OpenWindow<StatsWindow>();

    protected override void Awake()
    {
        Current = this;
        goRecords = Transform.Find(StartMenuTemplate.RecordsName)?.SceneObject;
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = Util.GetChildControl<Text>(SceneObject, StartMenuTemplate.RecordsName + "/" + StartMenuTemplate.RecordNames[i] + "/Value");
        }

        focusMark = Transform.Find(StartMenuTemplate.FocusName)?.SceneObject.GetComponent<RectTransform>();
        Util.GetChildControl<Button>(SceneObject, StartMenuTemplate.SettingsButtonName)?.OnClick.AddListener(OpenSettings);
        Util.GetChildControl<Button>(SceneObject, StartMenuTemplate.StatsButtonName)?.OnClick.AddListener(OpenStats);
        Send.RegisterMsg(SendType.LangChange, onLangChange);
        PlayerStats.Changed += onStatsChanged;
        bound = true;
    }

    /// <summary>The window opened or came back from under another: the records may have moved.</summary>
    protected override void OnEnable() => RefreshRecords();

    protected override void OnDestroy()
    {
        if (bound)
        {
            Send.UnregisterMsg(SendType.LangChange, onLangChange);
            PlayerStats.Changed -= onStatsChanged;
        }

        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    /// <summary>Acts only on input, and input keeps the loop awake by itself.</summary>
    protected override double NextWorkIn => double.PositiveInfinity;

    protected override void Update()
    {
        var window = StartWindow.Instance;
        if (window == null || !window.hasOpen || MenuNav.JustClosed)
        {
            return;
        }

        switch (nav.Read())
        {
            case MenuIntent.Up:
                SetFocus(focus == StartFocus ? StatsFocus : focus - 1);
                break;
            case MenuIntent.Down:
                SetFocus((focus + 1) % 3);
                break;
            case MenuIntent.Left:
            case MenuIntent.Right:
                if (focus != StartFocus)
                {
                    SetFocus(focus == SettingsFocus ? StatsFocus : SettingsFocus);
                }

                break;
            case MenuIntent.Confirm:
                if (focus == SettingsFocus)
                {
                    OpenSettings();
                }
                else if (focus == StatsFocus)
                {
                    OpenStats();
                }

                break;
        }
    }

    public void SetFocus(int value)
    {
        focus = value;
        if (focusMark == null)
        {
            return;
        }

        focusMark.SceneObject.SetActive(true);
        focusMark.AnchoredPosition = value switch
        {
            SettingsFocus => SettingsAt,
            StatsFocus => StatsAt,
            _ => StartAt,
        };
        focusMark.SizeDelta = new System.Numerics.Vector2(value == StartFocus ? 384f : 304f, 108f);
    }

    /// <summary>The records were loaded or moved: shown at once while the window is up (start-up loads them after it opens).</summary>
    private void OnStatsChanged()
    {
        if (StartWindow.Instance?.hasOpen == true)
        {
            RefreshRecords();
        }
    }

    private void OnLangChange()
    {
        StartWindow.Instance?.RefreshProgress();
        RefreshRecords();
    }

    private void RefreshRecords()
    {
        var any = PlayerStats.Shots > 0d;
        goRecords?.SetActive(any);
        if (!any)
        {
            return;
        }

        Set(0, StatsWindow.NumberText(PlayerStats.BiggestNumber));
        Set(1, PlayerStats.LongestChain.ToString(CultureInfo.InvariantCulture));
        Set(2, StatsWindow.CountText(PlayerStats.Shots));
    }

    private void Set(int i, string text)
    {
        if (records[i] != null)
        {
            records[i]!.Content = text;
        }
    }
}
