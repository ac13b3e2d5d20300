using HexPop.Framework;
using HexPop.Framework.Bus;
using HexPop.Framework.Helpers;
using HexPop.Runtime;
using HexPop.Runtime.UI;
using Pelio;

namespace HexPop.RewardIntegration;

/// <summary>
/// The balance button on the game screen: "$" and the balance on a green pill that opens the balance
/// window. It is hidden while rewards are off and looks again every 3 seconds.
/// </summary>
public sealed class PelioEnterProxy : SingletonComponent<PelioEnterProxy>
{
    public const string BgPath = "BG";
    public const string ButtonPath = "BG/PelioCenterIcon";
    public const string AmountPath = "BG/PelioCenterIcon/Amount";

    public SceneObject? bg;
    public Button? button;
    public Text? txtAmount;
    public float curTime;
    public float refreshTime = 3f;

    private int _shownCash = int.MinValue;

    /// <summary>The balance text as it is now, "$" and dollars.</summary>
    public static string BalanceText() => "$" + PelioBase.CentToString(PelioSdk.GetAchievementManager()?.GetCash() ?? 0);

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        bg = Transform.Find(BgPath)?.SceneObject;
        button = Util.GetChildControl<Button>(SceneObject, ButtonPath);
        txtAmount = Util.GetChildControl<Text>(SceneObject, AmountPath);
        bg?.SetActive(false);
        RefreshAmount();
        button?.OnClick.AddListener(OnClick);
        Send.RegisterMsg(SendType.ShowPayPalBtn, OnShowButton);
        Send.RegisterMsg(SendType.PayPalChange, OnPayPalChange);
    }

    protected override void OnEnable() => ShowByRewards();

    protected override void OnDestroy()
    {
        button?.OnClick.RemoveListener(OnClick);
        Send.UnregisterMsg(SendType.ShowPayPalBtn, OnShowButton);
        Send.UnregisterMsg(SendType.PayPalChange, OnPayPalChange);
    }

    /// <summary>Due at the next look at the rewards while the entry is hidden.</summary>
    protected override double NextWorkIn => bg == null || bg.ActiveSelf ? double.PositiveInfinity : World.RealSecondsFor(refreshTime - curTime);

    protected override void Update()
    {
        if (bg == null || bg.ActiveSelf)
        {
            return;
        }

        curTime += Time.DeltaTime;
        if (curTime >= refreshTime)
        {
            curTime = 0f;
            ShowByRewards();
        }
    }

    /// <summary>Writes the balance, only when it changed, so an idle HUD reports nothing to redraw.</summary>
    public void RefreshAmount()
    {
        var cash = PelioSdk.GetAchievementManager()?.GetCash() ?? 0;
        if (txtAmount == null || cash == _shownCash)
        {
            return;
        }

        _shownCash = cash;
        txtAmount.Content = "$" + PelioBase.CentToString(cash);
    }

    private static void OnClick() => PELIOManager.Instance.ShowCenter();

    private void OnShowButton(object[] _) => ShowByRewards();

    private void OnPayPalChange(object[] _) => RefreshAmount();

    private void ShowByRewards()
    {
        if (bg == null)
        {
            return;
        }

        var on = PELIOManager.Instance.CanShowPPEnter;
        if (on)
        {
            RefreshAmount();
        }

        bg.SetActive(on);
    }
}
