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
    public EnumBtnType btnType;
    public int unlockMergeCount;

    /// <summary>The booster's action, run only after a video has earned its reward.</summary>
    public Action? OnBtnClick;

    public bool isUnlock;
    public Button? btnAd;
    public SceneObject? goLock;
    public Image? imgFill;
    public SceneObject? goContent;

    private readonly BroadcastCallBack onMergeCountChange;
    private readonly Action onBtnAd;
    private readonly Action onRewardDone;
    private bool registered;

    public AdBtnItem()
    {
        onMergeCountChange = OnMergeCountChange;
        onBtnAd = OnBtnAd;
        onRewardDone = OnRewardDone;
    }

    public void Init(EnumBtnType btnType, Action? onClick, int unlockCount)
    {
        this.btnType = btnType;
        OnBtnClick = onClick;
        unlockMergeCount = unlockCount;
        btnAd = GetComponent<Button>();
        var mask = Transform.Find("imgMask")?.SceneObject;
        goLock = mask;
        imgFill = mask?.GetComponent<Image>();
        goContent = Transform.Find("Content")?.SceneObject;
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

            Send.SendMsg(SendType.BtnUnlock, new object[] { tip });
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

    /// <summary>A press: an unlocked booster asks for a rewarded video; a locked one does nothing.</summary>
    public void OnBtnAd()
    {
        if (!isUnlock)
        {
            return;
        }

        AdManager.Instance.ShowReward(ADType.Item, onRewardDone, null);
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
}
