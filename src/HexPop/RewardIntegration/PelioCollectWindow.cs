using System.Collections;
using System.Numerics;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Framework.Windows;
using HexPop.Game.Views;
using HexPop.Game.Windows;
using HexPop.GameAds;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// The game's offer: "Congratulations" and an amount such as $0.12, collected at once or after a
/// rewarded video when the pop rule asks for one. "No, thanks" appears after 3 seconds and gives the
/// reward up. A collect credits once, flies coins to the balance button and closes the window.
/// </summary>
public sealed class PelioCollectWindow : BaseWindowWrapper<PelioCollectWindow>
{
    public const string AdButtonPath = "Panel/adButton";
    public const string CloseButtonPath = "Panel/noThanks";
    public const string AmountPath = "Panel/AmountText";
    public const string RaysPath = "Panel/Rays";
    public const string AdImagePath = "Panel/adButton/adImage";
    public const float NoThanksDelay = 3f;
    public const string ClosePPEntry = "ClosePP";
    public const string FlyIcon = "pp-icon";
    public const int FlyCount = 10;

    public Button? btnAD;
    public Button? btnClose;
    public Text? txtAmount;
    public SceneObject? imgAD;
    public Transform? rays;
    public PelioCallbackManager? pelioCallbackManager;
    public string currentEvent = string.Empty;
    public CanShowResult? canShowResult;
    public FrameTask? coDelay;

    /// <summary>This opening's offer was credited: no second credit whatever is pressed or reported.</summary>
    public bool hasCollect;

    private readonly WindowButtons _buttons = new();

    public static void OpenWindow(string eventName, CanShowResult result)
    {
        var window = Instance;
        if (window == null || result == null)
        {
            return;
        }

        window.currentEvent = eventName;
        window.canShowResult = result;
        window.hasCollect = false;
        Util.SetText(window.txtAmount, "$" + PelioBase.CentToString(result.value));
        window.imgAD?.SetActive(result.pickCondition == PickCondition.ad);
        window.pelioCallbackManager = PelioSdk.instance?.pelioCallbackManager;
        var wasOpen = window.hasOpen;
        WindowMgr.Instance.OpenWindow<PelioCollectWindow>();

        // Counted only when this call put the offer on screen, not when it refreshed one already there.
        if (!wasOpen && window.hasOpen)
        {
            RewardFunnel.LogOfferShown(eventName, result.value);
        }
    }

    public override void InitCtrl()
    {
        btnAD = Util.GetChildControl<Button>(SceneObject, AdButtonPath);
        btnClose = Util.GetChildControl<Button>(SceneObject, CloseButtonPath);
        txtAmount = Util.GetChildControl<Text>(SceneObject, AmountPath);
        imgAD = Transform.Find(AdImagePath)?.SceneObject;
        rays = Transform.Find(RaysPath);
        _buttons.On(btnAD, OnBtnCollect).On(btnClose, OnBtnNoThanks);
    }

    public override void OnPreOpen()
    {
        btnClose?.SceneObject.SetActive(false);
        SettlingRays.Start(rays);
    }

    public override void OnOpen()
    {
        StopDelay();
        coDelay = StartTask(ShowNoThanksLater());
    }

    /// <summary>Covered by another window: hiding it ends the pending delay with it.</summary>
    public override void OnCover()
    {
        StopDelay();
        base.OnCover();
    }

    /// <summary>Shown again: a "No, thanks" still hidden gets its full delay afresh, so the offer can always be declined.</summary>
    public override void OnRecover()
    {
        base.OnRecover();
        if (hasOpen && btnClose != null && !btnClose.SceneObject.ActiveSelf)
        {
            StopDelay();
            coDelay = StartTask(ShowNoThanksLater());
        }
    }

    /// <summary>Escape declines, but only once "No, thanks" is there to press: it is no way round the delay.</summary>
    public override void OnEscape()
    {
        if (btnClose != null && btnClose.SceneObject.ActiveSelf)
        {
            OnBtnNoThanks();
        }
    }

    public override void InitMsg() => _buttons.Bind();

    public override void ClearMsg() => _buttons.Unbind();

    public void OnBtnCollect()
    {
        var offer = canShowResult;
        if (offer == null || hasCollect || !hasOpen)
        {
            return;
        }

        if (offer.pickCondition != PickCondition.ad)
        {
            Collect();
            return;
        }

        // A second press while the first video is on its way asks for nothing more.
        var ads = AdManager.Instance;
        if (ads.IsRewardPending)
        {
            return;
        }

        ads.ShowReward(ADType.CollectPayPal, () => OnAdWatched(offer), null);
    }

    public void OnBtnNoThanks()
    {
        if (!hasOpen)
        {
            return;
        }

        StopDelay();
        CloseWindow();
        AdManager.Instance.ShowInterAD(ClosePPEntry);
    }

    /// <summary>The video earned its reward: credited only if this very offer is still on screen and uncollected.</summary>
    private void OnAdWatched(CanShowResult offer)
    {
        if (!ReferenceEquals(offer, canShowResult) || hasCollect || !hasOpen)
        {
            return;
        }

        PelioSdk.GetAchievementManager()?
            .AddAchievement(PelioAchievementManager.SHOW_AD_NUMBER, 1)
            .AddAchievement(PelioAchievementManager.TODAY_SHOW_AD_NUMBER, 1)
            .Save();
        Collect();
    }

    private void Collect()
    {
        var offer = canShowResult;
        if (offer == null || hasCollect)
        {
            return;
        }

        hasCollect = true;
        StopDelay();
        CloseWindow();
        var callbacks = pelioCallbackManager ?? PelioSdk.instance?.pelioCallbackManager;
        if (callbacks != null)
        {
            callbacks.CollectCash(offer.value);
            RewardFunnel.LogCollected(currentEvent, offer.value);
        }

        FlyCoins();
        Send.SendMsg(SendType.PayPalChange, Array.Empty<object>());
    }

    private static void FlyCoins()
    {
        var battle = BattleWindow.Instance;
        if (battle == null || !battle.hasOpen || !battle.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var from = battle.GetComponent<RectTransform>()?.CanvasCenter ?? new Vector2(Canvas.TargetWidth * 0.5f, Canvas.TargetHeight * 0.5f);
        var enter = World.Current.FindObjectOfType<PelioEnterProxy>()?.button?.GetComponent<RectTransform>();
        if (enter == null)
        {
            return;
        }

        var to = enter.CanvasCenter;
        FlyItemCtrl.Instance.ShowFlyEffect(FlyIcon, new Vector3(from, 0f), new Vector3(to, 0f), FlyCount);
    }

    private IEnumerator ShowNoThanksLater()
    {
        yield return new WaitForSeconds(NoThanksDelay);
        coDelay = null;
        btnClose?.SceneObject.SetActive(true);
    }

    private void StopDelay()
    {
        if (coDelay != null)
        {
            StopTask(coDelay);
            coDelay = null;
        }
    }
}
