using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Sound;
using HexPop.Framework.Timers;
using HexPop.Framework.Windows;
using HexPop.Game.Views;
using HexPop.Player;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;
using HexPop.Runtime.UI;
using Timer = HexPop.Framework.Timers.Timer;

namespace HexPop.Game.Windows;

/// <summary>
/// The in-game window: level, gold, multiplier and level progress, the stop and swap buttons, the four
/// boosters with their unlock progress, the tip strip and the combo text, and the input area that aims.
/// It listens only while open; the boosters listen for the whole run.
/// </summary>
public sealed partial class BattleWindow : BaseWindowWrapper<BattleWindow>
{
    public const string InputPath = "Input";
    public const string ComboPath = "TextCombo";
    public const string SwapButtonPath = "BtnChangeBubble";
    public const string SoundButtonName = "BtnSound";
    public const string SoundButtonPath = "Head/" + SoundButtonName;

    /// <summary>Seconds the combo text stays up.</summary>
    public const float ComboShowTime = 1f;

    /// <summary>Seconds the progress bar takes to grow.</summary>
    public const float FillTime = 0.3f;

    /// <summary>Seconds a brief tip (such as a booster's "video not ready") stays in the tip strip.</summary>
    public const float BriefTipTime = 2f;

    public Button? btnStop;
    public Text? txtLevel;
    public Text? txtNextLevel;
    public Text? txtScore;
    public Text? txtTimes;
    public Image? imgFill;
    public SceneObject? goTip;
    public Text? txtTip;
    public Button? btnCloseTip;
    public Text? txtCombo;
    public UiAnimator? ani;
    public Button? btnChangeBubble;
    public EventTrigger? eventTrigger;
    public AdBtnItem? btnRearrange;
    public AdBtnItem? btnBoom;
    public AdBtnItem? btnLowestNum;
    public AdBtnItem? btnScoreTimes;
    public Button? btnSound;
    public SceneObject? goSoundOff;

    private readonly Action<double> onMergeCountChange;
    private readonly Action<int> onScoreTimesChange;
    private readonly BroadcastCallBack onGoldChange;
    private readonly BroadcastCallBack onGameLevelChange;
    private readonly BroadcastCallBack onComboMsg;
    private readonly BroadcastCallBack onBtnUnlock;
    private readonly BroadcastCallBack onLeaveGame;
    private readonly BroadcastCallBack onLangChange;
    private readonly Action<PointerEventData> onPointerDown;
    private readonly Action<PointerEventData> onPointerUp;
    private readonly Action hideCombo;
    private readonly Action<string> showBriefTip;
    private readonly Action hideBriefTip;
    private Timer? comboTimer;

    // A chain is at most one step per cell; its text is made once per length and language, not once per combo.
    private static readonly CountTexts ComboTexts = new("{0}x", GameCont.MaxCol * GameCont.MaxRow);

    // A multiplier rises by one per chain of six; a few hundred covers any real game, later ones are formatted.
    private static readonly CountTexts TimesTexts = new("x {0}", 256);
    private Timer? briefTipTimer;
    private string? briefTip;

    // The tip's English text: the strip shows it in the player's language and follows a change of language.
    private string? tipKey;
    private int shownCombo;

    public BattleWindow()
    {
        onMergeCountChange = OnMergeCountChange;
        onScoreTimesChange = OnScoreTimesChange;
        onGoldChange = _ => RefreshScore();
        onGameLevelChange = _ => RefreshLevel();
        onComboMsg = OnComboMsg;
        onBtnUnlock = OnBtnUnlock;
        onLeaveGame = _ => OnStop();
        onLangChange = _ => RefreshTexts();
        onPointerDown = _ => InputMgr.Instance.OnPointerDown();
        onPointerUp = _ => InputMgr.Instance.OnPointerUp();
        hideCombo = HideCombo;
        showBriefTip = ShowBriefTip;
        hideBriefTip = HideBriefTip;
    }

    /// <summary>The combo object ("TextCombo").</summary>
    public SceneObject? ComboObject => txtCombo?.SceneObject;

    /// <summary>Every tip the tip strip can show.</summary>
    private static readonly string[] ForecastTips =
        [GameCont.RearrangedTip, GameCont.BoomTip, GameCont.LowestNumTip, GameCont.ScoreTimesTip, AdBtnItem.VideoNotReadyTip, AdBtnItem.VideoNotFinishedTip];

    public override void InitCtrl()
    {
        var root = SceneObject;
        btnStop = Util.GetChildControl<Button>(root, "Head/BtnStop");
        txtLevel = Util.GetChildControl<Text>(root, "Head/TxtLevel");
        txtNextLevel = Util.GetChildControl<Text>(root, "Head/TxtNextLevel");
        txtScore = Util.GetChildControl<Text>(root, "Head/TxtScore");
        txtTimes = Util.GetChildControl<Text>(root, "Head/TxtTimes");
        imgFill = Util.GetChildControl<Image>(root, "Head/Progress/fill");
        goTip = Transform.Find("Bottom/Tip")?.SceneObject;
        txtTip = Util.GetChildControl<Text>(root, "Bottom/Tip/bg/Text");
        btnCloseTip = Util.GetChildControl<Button>(root, "Bottom/Tip/CloseTip");
        txtCombo = Util.GetChildControl<Text>(root, ComboPath);
        ani = Util.GetChildControl<UiAnimator>(root, ComboPath);
        btnChangeBubble = Util.GetChildControl<Button>(root, SwapButtonPath);
        btnSound = Util.GetChildControl<Button>(root, SoundButtonPath);
        goSoundOff = Transform.Find(SoundButtonPath + "/Off")?.SceneObject;

        var input = Transform.Find(InputPath)?.SceneObject;
        if (input != null)
        {
            eventTrigger = Util.AddMissingComponent<EventTrigger>(input);
            Util.AddListener(eventTrigger, EventTriggerType.PointerDown, onPointerDown);
            Util.AddListener(eventTrigger, EventTriggerType.PointerUp, onPointerUp);
        }

        btnRearrange = InitBooster("Bottom/Btns/BtnQueue", EnumBtnType.Rearrange, OnRearrange, GameCont.RearrangeUnlockCount);
        btnBoom = InitBooster("Bottom/Btns/BtnBoom", EnumBtnType.Boom, OnBoom, GameCont.BoomUnlockCount);
        btnLowestNum = InitBooster("Bottom/Btns/BtnBaseNum", EnumBtnType.LowestNum, OnLowestNum, GameCont.LowestNumLockCount);
        btnScoreTimes = InitBooster("Bottom/Btns/BtnTimes", EnumBtnType.ScoreTimes, OnScoreTimesBooster, GameCont.TimesLockCount);

        btnStop?.OnClick.AddListener(OnStop);
        btnCloseTip?.OnClick.AddListener(CloseTip);
        btnChangeBubble?.OnClick.AddListener(OnChangeBubble);
        btnSound?.OnClick.AddListener(OnSoundButton);
        ComboObject?.SetActive(false);

        // A level gained during play opens the level-up window over this one.
        GameMgr.OpenLevelUpWindow = OpenLevelUp;
    }

    public override void OnPreOpen()
    {
        var game = GameMgr.Instance;
        shownGold = CurrencyGold;
        RefreshScore();
        RefreshLevel();
        OnMergeCountChange(game.MergeCountCurLevel);
        OnScoreTimesChange(game.ScoreTimes);
        RefreshSound();
        PlaceSwapButton();
        RefreshTexts();
    }

    public override void OnOpen() => PlaceSwapButton();

    public override void InitMsg()
    {
        var game = GameMgr.Instance;
        game.OnCurLevelMergeCountChange += onMergeCountChange;
        game.OnScoreTimesChange += onScoreTimesChange;
        Send.RegisterMsg(SendType.GoldChange, onGoldChange);
        Send.RegisterMsg(SendType.GameLevelChange, onGameLevelChange);
        Send.RegisterMsg(SendType.MergeCountChange, onComboMsg);
        Send.RegisterMsg(SendType.BtnUnlock, onBtnUnlock);
        Send.RegisterMsg(SendType.LeaveGame, onLeaveGame);
        Send.RegisterMsg(SendType.LangChange, onLangChange);
        ListenToVideos(true);
    }

    public override void ClearMsg()
    {
        var game = GameMgr.Instance;
        game.OnCurLevelMergeCountChange -= onMergeCountChange;
        game.OnScoreTimesChange -= onScoreTimesChange;
        Send.UnregisterMsg(SendType.GoldChange, onGoldChange);
        Send.UnregisterMsg(SendType.GameLevelChange, onGameLevelChange);
        Send.UnregisterMsg(SendType.MergeCountChange, onComboMsg);
        Send.UnregisterMsg(SendType.BtnUnlock, onBtnUnlock);
        Send.UnregisterMsg(SendType.LeaveGame, onLeaveGame);
        Send.UnregisterMsg(SendType.LangChange, onLangChange);
        ListenToVideos(false);
    }

    public void RefreshLevel()
    {
        var level = GameMgr.Instance.Level;
        if (txtLevel != null)
        {
            txtLevel.Content = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (txtNextLevel != null)
        {
            txtNextLevel.Content = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public void OnScoreTimesChange(int value)
    {
        if (txtTimes != null)
        {
            txtTimes.Content = TimesTexts.Get(value);
        }
    }

    /// <summary>Shows the tip strip with <paramref name="tip"/>.</summary>
    public void SetTip(string tip)
    {
        tipKey = tip;
        if (txtTip != null)
        {
            txtTip.Content = GameText.Get(tip);
        }

        goTip?.SetActive(true);
    }

    public void CloseTip() => goTip?.SetActive(false);

    /// <summary>Shows <paramref name="tip"/> in the tip strip for <see cref="BriefTipTime"/>; a tip shown meanwhile stays.</summary>
    public void ShowBriefTip(string tip)
    {
        SetTip(tip);
        briefTip = tip;
        if (briefTipTimer != null)
        {
            TimerUpdate.Instance.RemoveTimer(briefTipTimer);
        }

        briefTipTimer = new Timer(BriefTipTime, hideBriefTip);
        TimerUpdate.Instance.AddTimer(briefTipTimer);
    }

    /// <summary>
    /// The level bar: a lower value than shown is a new level and empties the bar at once; otherwise the bar
    /// grows to the new share of the merges the level needs.
    /// </summary>
    public void OnMergeCountChange(double value)
    {
        if (imgFill == null)
        {
            return;
        }

        fillRoll.Stop();
        var need = GameMgr.Instance.GetLevelUpNeed();
        var target = (float)Math.Clamp(need > 0d ? value / need : 0d, 0d, 1d);
        if (target < imgFill.FillAmount)
        {
            imgFill.FillAmount = target;
            return;
        }

        // Grows on the window's own frames (see Update), easing out as a default tween does.
        fillRoll.Start(imgFill.FillAmount, target, FillTime, Tween.DefaultEase, World.FrameCount);
    }

    /// <summary>The stop button and focus loss: playing pauses and the start window comes up; the field stays.</summary>
    public void OnStop()
    {
        GameMgr.Instance.ChangeLevelState(EnumLevelState.Ready);
        WindowMgr.Instance.OpenWindow<StartWindow>();
    }

    /// <summary>The swap button: the ready and the waiting bubble change places, no video needed.</summary>
    public void OnChangeBubble() => BubbleMgr.Instance.ChangeBubble();

    public void OnRearrange()
    {
        CloseTip();
        BubbleMgr.Instance.Rearrange();
    }

    public void OnBoom()
    {
        CloseTip();
        BubbleMgr.Instance.AddBoom(false);
    }

    public void OnLowestNum()
    {
        CloseTip();
        BubbleMgr.Instance.AddBaseBubbleValue(1);
    }

    public void OnScoreTimesBooster()
    {
        CloseTip();
        GameMgr.Instance.AddScoreTimes(1);
    }

    private static void OpenLevelUp() => WindowMgr.Instance.OpenWindow<LevelUpWindow>();

    private AdBtnItem? InitBooster(string path, EnumBtnType type, Action onClick, int unlockCount)
    {
        var obj = Transform.Find(path)?.SceneObject;
        if (obj == null)
        {
            Log.Error("BattleWindow: no booster at " + path);
            return null;
        }

        var item = Util.AddMissingComponent<AdBtnItem>(obj);
        item.Init(type, onClick, unlockCount);
        item.OnNotReady = showBriefTip;
        return item;
    }

    /// <summary>Bus <c>BtnUnlock</c>: [0] is the booster's tip.</summary>
    private void OnBtnUnlock(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is string tip)
        {
            SetTip(tip);
        }
    }

    /// <summary>Bus <c>MergeCountChange</c>: [0] is the chain's number of steps; two or more is a combo.</summary>
    private void OnComboMsg(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not int count || count < 2)
        {
            return;
        }

        var combo = ComboObject;
        if (combo == null || txtCombo == null)
        {
            return;
        }

        combo.SetActive(true);
        shownCombo = count;
        txtCombo.Content = ComboText(count);
        ani?.Play(UiAnimator.Combo);

        // Each combo gets its full second: an earlier one's timer must not switch the newer one off. One
        // timer serves every combo; adding it again starts its second over.
        comboTimer ??= new Timer(ComboShowTime, hideCombo);
        TimerUpdate.Instance.RemoveTimer(comboTimer);
        TimerUpdate.Instance.AddTimer(comboTimer);
    }

    private void HideBriefTip()
    {
        briefTipTimer = null;
        if (string.Equals(tipKey, briefTip, StringComparison.Ordinal))
        {
            CloseTip();
        }

        briefTip = null;
    }

    private void HideCombo()
    {
        ComboObject?.SetActive(false);
    }

    /// <summary>"3x" for a chain of three, in the player's language.</summary>
    public static string ComboText(int count) => ComboTexts.Get(count);

    /// <summary>The window's words in the player's language: the multiplier, a tip on show and a combo on show.</summary>
    private void RefreshTexts()
    {
        OnScoreTimesChange(GameMgr.Instance.ScoreTimes);
        if (txtTip != null)
        {
            if (tipKey != null)
            {
                txtTip.Content = GameText.Get(tipKey);
            }

            // Tips come up mid-play (an unlock in a merge chain, a press with no video): their glyphs are made
            // while the window opens, not in the frame they first show.
            foreach (var tip in ForecastTips)
            {
                txtTip.Expect(GameText.Get(tip));
            }
        }

        // The first combo of a session pops in mid-chain, through every size up to its own; the counter pops
        // as it rolls and meets its units as the gold grows.
        txtCombo?.Expect(ComboText(2), pops: true);
        txtScore?.Expect(GameCont.AmountCharacters, pops: true);

        if (txtCombo != null && ComboObject?.ActiveSelf == true)
        {
            txtCombo.Content = ComboText(shownCombo);
        }
    }

    /// <summary>Puts the swap button over the waiting bubble, wherever the camera shows it.</summary>
    private void PlaceSwapButton()
    {
        var swap = btnChangeBubble?.SceneObject.GetComponent<RectTransform>();
        var canvas = UIRootTwoD.Instance?.normalCanvas?.SceneObject.GetComponent<RectTransform>();
        var camera = GameMgr.MainCamera;
        if (swap == null || canvas == null || camera == null)
        {
            return;
        }

        swap.AnchoredPosition = ToolMgr.WorldPositionToUiPosition(canvas, camera, GameCont.FirePosNext);
    }

    private void OnSoundButton()
    {
        var sound = SoundMgr.Instance;
        sound.SetMute(!sound.IsMute);
        RefreshSound();
    }

    /// <summary>The sound switch shows a red stroke while the game is muted.</summary>
    public void RefreshSound() => goSoundOff?.SetActive(SoundMgr.Instance.IsMute);
}
