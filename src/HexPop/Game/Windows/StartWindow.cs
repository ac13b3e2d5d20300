using System.Globalization;
using HexPop.Framework.Currency;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Input;
using HexPop.Runtime.Storage;
using HexPop.Runtime.UI;

namespace HexPop.Game.Windows;

/// <summary>
/// What the player sees after start-up and after stopping: one button that starts playing, pressed with the
/// mouse, Enter or Space, or a gamepad's A or Start. A first start reads "START" over a line of help; once
/// there is progress the button reads "CONTINUE" over the level and gold.
/// </summary>
public sealed class StartWindow : BaseWindowWrapper<StartWindow>
{
    public const string StartButtonPath = "BtnStart";
    public const string HelpPath = "Panel/Help";
    public const string ProgressPath = "Panel/Progress";
    public const string LevelTextPath = ProgressPath + "/TxtLevel";
    public const string GoldTextPath = ProgressPath + "/TxtGold";
    public const string NoticePath = "TxtNotice";
    public const string StartLabel = "START";
    public const string ContinueLabel = "CONTINUE";
    public const string LevelFormat = "Level {0}";

    private static int startFrame = -1;

    private Button? btnStart;
    private Text? txtButton;
    private Text? txtLevel;
    private Text? txtGold;
    private Text? txtNotice;
    private SceneObject? goHelp;
    private SceneObject? goProgress;
    private int openFrame = -1;

    static StartWindow()
    {
        SingletonRegistry.Register(static () => startFrame = -1);
    }

    /// <summary>The frame in which play last started here: the key or button that started it is still down in it.</summary>
    public static int StartFrame => startFrame;

    public override void InitCtrl()
    {
        txtButton = Util.GetChildControl<Text>(SceneObject, StartButtonPath + "/Text");
        txtLevel = Util.GetChildControl<Text>(SceneObject, LevelTextPath);
        txtGold = Util.GetChildControl<Text>(SceneObject, GoldTextPath);
        txtNotice = Util.GetChildControl<Text>(SceneObject, NoticePath);
        goHelp = Transform.Find(HelpPath)?.SceneObject;
        goProgress = Transform.Find(ProgressPath)?.SceneObject;
        btnStart = Util.GetChildControl<Button>(SceneObject, StartButtonPath);
        if (btnStart == null)
        {
            Log.Error("StartWindow: no button at " + StartButtonPath);
            return;
        }

        // Bound once: the window is built once and reopened many times.
        btnStart.OnClick.AddListener(OnBtnStart);
    }

    public override void OnPreOpen()
    {
        base.OnPreOpen();
        openFrame = World.FrameCount;
        SetBlocking(true);
        RefreshProgress();
        RefreshNotice();
        if (InputTrace.IsOn)
        {
            Log.Info("StartWindow: open");
        }
    }

    /// <summary>Back from a window over it (settings after a reset, the statistics): level, gold and the button are read afresh.</summary>
    public override void OnRecover()
    {
        base.OnRecover();
        RefreshProgress();
    }

    /// <summary>While it fades out the window no longer catches taps: the first tap on the field already aims.</summary>
    public override void OnPreClose()
    {
        base.OnPreClose();
        SetBlocking(false);
    }

    /// <summary>True once the player has anything to continue: a level above 1, gold, or a merge.</summary>
    public static bool HasProgress()
    {
        var game = GameMgr.Instance;
        return game.Level > 1 || CurrencyMgr.Instance.Gold > 0d || game.AllMergeCount > 0d || game.MergeCountCurLevel > 0d;
    }

    /// <summary>
    /// The start button. This is where playing begins: the level state switches to Start, the in-game window
    /// comes up (it stays open under this one while stopped, so the same field continues) with its tip hidden.
    /// </summary>
    public void OnBtnStart()
    {
        startFrame = World.FrameCount;
        GameMgr.Instance.ChangeLevelState(EnumLevelState.Start);
        WindowMgr.Instance.CloseWindow<StartWindow>();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
        BattleWindow.Instance?.CloseTip();
        Log.Info("StartWindow: start pressed");
    }

    /// <summary>Acts only on input, and input keeps the loop awake by itself.</summary>
    protected override double NextWorkIn => double.PositiveInfinity;

    protected override void Update()
    {
        // Not in the frame the window opened: the key or button that stopped the game is still down then. Nor
        // in the frame a menu over it closed, nor while its own menu has moved off START.
        if (!hasOpen || World.FrameCount <= openFrame || MenuNav.JustClosed || StartMenu.Current?.HasFocusElsewhere == true)
        {
            return;
        }

        var pad = Input.Gamepad;
        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space)
            || pad.GetButtonDown(GamepadButtons.A) || pad.GetButtonDown(GamepadButtons.Start))
        {
            OnBtnStart();
        }
    }

    private void SetBlocking(bool blocking)
    {
        if (canvasGroup != null)
        {
            canvasGroup.BlocksRaycasts = blocking;
        }
    }

    /// <summary>The store's word on the save: repaired after damage, or shown but not saved. Cleared once saves work again.</summary>
    private void RefreshNotice()
    {
        if (txtNotice == null)
        {
            return;
        }

        var notice = Settings.Notice;
        // One sentence a line: the text does not wrap by itself.
        txtNotice.Content = notice?.Replace(". ", ".\n", StringComparison.Ordinal) ?? string.Empty;
        txtNotice.SceneObject.SetActive(notice != null);
    }

    /// <summary>Help or level and gold, and the button's label, in the player's language.</summary>
    public void RefreshProgress()
    {
        var progress = HasProgress();
        goHelp?.SetActive(!progress);
        goProgress?.SetActive(progress);
        if (txtButton != null)
        {
            txtButton.Content = GameText.Get(progress ? ContinueLabel : StartLabel);
        }

        if (!progress)
        {
            return;
        }

        if (txtLevel != null)
        {
            txtLevel.Content = GameText.Format(LevelFormat, GameMgr.Instance.Level);
        }

        if (txtGold != null)
        {
            txtGold.Content = ToolMgr.GetCoinString(CurrencyMgr.Instance.Gold);
        }
    }
}
