using HexPop.Framework.Bus;
using HexPop.GameAds;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Game.Windows;

/// <summary>Which booster a booster button is.</summary>
public enum EnumBtnType
{
    Rearrange = 0,
    Boom = 1,
    LowestNum = 2,
    ScoreTimes = 3,
}

/// <summary>
/// A booster button. Locked until the player's total merges reach its count, showing the unlock progress;
/// once unlocked it shows its face, tells the game its tip once, and each press costs a rewarded video whose
/// completion runs the booster.
/// </summary>
public sealed class AdBtnItem : Component
{
    /// <summary>What a press with no video loaded says.</summary>
    public const string VideoNotReadyTip = "Video not ready yet";

    /// <summary>Said when a booster's video was skipped or failed: the booster is not granted.</summary>
    public const string VideoNotFinishedTip = "No reward: the video was not finished";

    /// <summary>Seconds between load requests while the button waits, so a failed load is tried again soon.</summary>
    public const float LoadRetryInterval = 2f;

    /// <summary>Seconds per step of the waiting dots.</summary>
    public const float DotStepTime = 0.3f;

    private static readonly string[] Dots = { "\u2022", "\u2022\u2022", "\u2022\u2022\u2022" };

    public EnumBtnType btnType;
    public int unlockMergeCount;

    /// <summary>The booster's action, run only after a video has earned its reward.</summary>
    public Action? OnBtnClick;

    public bool isUnlock;
    public Button? btnAd;
    public SceneObject? goLock;
    public Image? imgFill;
    public SceneObject? goContent;

    /// <summary>The loading state over the face (child "Loading"), shown while the button waits for a video.</summary>
    public SceneObject? goLoading;

    /// <summary>Where a press with no video says so; the in-game window puts it in its tip strip.</summary>
    public Action<string>? OnNotReady;

    private readonly BroadcastCallBack onMergeCountChange;
    private readonly Action onBtnAd;
    private readonly Action onRewardDone;
    private bool registered;
    private Text? txtLoading;
    private bool isWaiting;
    private float waitTime;
    private float retryTime;
    private int shownDots;

    // The unlock message's payload, made with the booster: unlocks come in the middle of merge chains.
    private object[]? unlockArgs;

    public AdBtnItem()
    {
        onMergeCountChange = OnMergeCountChange;
        onBtnAd = OnBtnAd;
        onRewardDone = OnRewardDone;
    }

    public void Init(EnumBtnType btnType, Action? onClick, int unlockCount)
    {
        this.btnType = btnType;
        unlockArgs = TipOf(btnType) is { } tip ? [tip] : null;
        OnBtnClick = onClick;
        unlockMergeCount = unlockCount;
        btnAd = GetComponent<Button>();
        var mask = Transform.Find("imgMask")?.SceneObject;
        goLock = mask;
        imgFill = mask?.GetComponent<Image>();
        goContent = Transform.Find("Content")?.SceneObject;
        goLoading = Transform.Find("Loading")?.SceneObject;
        txtLoading = Transform.Find("Loading/Dots")?.SceneObject.GetComponent<Text>();
        SetWaiting(false);
        btnAd?.OnClick.RemoveListener(onBtnAd);
        btnAd?.OnClick.AddListener(onBtnAd);
        if (!registered)
        {
            registered = true;
            Send.RegisterMsg(SendType.MergeCountChange, onMergeCountChange);
        }

        RefreshLock();
    }

    /// <summary>Locked or unlocked by the total merges; announces the booster's tip at the moment it unlocks.</summary>
    public void RefreshLock()
    {
        var all = GameMgr.Instance.AllMergeCount;
        isUnlock = all >= unlockMergeCount;
        goLock?.SetActive(!isUnlock);
        goContent?.SetActive(isUnlock);
        if (isUnlock)
        {
            var tip = TipOf(btnType);
            if (tip == null)
            {
                Log.Error("not add : " + btnType);
                return;
            }

            if (unlockArgs == null || !ReferenceEquals(unlockArgs[0], tip))
            {
                unlockArgs = [tip];
            }

            Send.SendMsg(SendType.BtnUnlock, unlockArgs);
            return;
        }

        if (imgFill != null)
        {
            imgFill.FillAmount = unlockMergeCount > 0 ? (float)Math.Clamp(all / unlockMergeCount, 0d, 1d) : 1f;
        }
    }

    /// <summary>The tip text of a booster, or null for a type the game does not know.</summary>
    public static string? TipOf(EnumBtnType type) => type switch
    {
        EnumBtnType.Rearrange => GameCont.RearrangedTip,
        EnumBtnType.Boom => GameCont.BoomTip,
        EnumBtnType.LowestNum => GameCont.LowestNumTip,
        EnumBtnType.ScoreTimes => GameCont.ScoreTimesTip,
        _ => null,
    };

    /// <summary>Waiting for a video to load after a press found none.</summary>
    public bool IsWaiting => isWaiting;

    /// <summary>
    /// A press: an unlocked booster asks for a rewarded video; a locked one does nothing. With no video loaded it
    /// says so, starts a load at once and waits; while a video is on its way or playing, presses are ignored,
    /// so one press is one video however fast the clicks come.
    /// </summary>
    public void OnBtnAd()
    {
        if (!isUnlock)
        {
            return;
        }

        var ads = AdManager.Instance;
        if (ads.IsRewardPending)
        {
            return;
        }

        if (!ads.RefreshRewardReady())
        {
            OnNotReady?.Invoke(VideoNotReadyTip);
            ads.LoadReward();
            SetWaiting(true);
            return;
        }

        SetWaiting(false);
        ads.ShowReward(ADType.Item, onRewardDone, null);
    }

    /// <summary>Busy while it waits for a video (its dots move and it retries); at rest otherwise.</summary>
    protected override double NextWorkIn => isWaiting ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        if (!isWaiting)
        {
            return;
        }

        var ads = AdManager.Instance;
        if (ads.IsRewardADReady(false))
        {
            SetWaiting(false);
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        waitTime += dt;
        retryTime += dt;
        if (retryTime >= LoadRetryInterval)
        {
            retryTime = 0f;
            ads.LoadReward();
        }

        var dots = (int)(waitTime / DotStepTime) % Dots.Length;
        if (dots != shownDots && txtLoading != null)
        {
            shownDots = dots;
            txtLoading.Content = Dots[dots];
        }
    }

    protected override void OnDestroy()
    {
        if (registered)
        {
            Send.UnregisterMsg(SendType.MergeCountChange, onMergeCountChange);
        }

        btnAd?.OnClick.RemoveListener(onBtnAd);
    }

    private void OnMergeCountChange(object[] objs)
    {
        if (!isUnlock)
        {
            RefreshLock();
        }
    }

    private void OnRewardDone() => OnBtnClick?.Invoke();

    private void SetWaiting(bool on)
    {
        isWaiting = on;
        waitTime = 0f;
        retryTime = 0f;
        shownDots = 0;
        if (txtLoading != null)
        {
            txtLoading.Content = Dots[0];
        }

        goLoading?.SetActive(on);
    }
}
