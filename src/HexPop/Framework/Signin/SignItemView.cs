using System.Globalization;
using HexPop.Framework.Helpers;
using HexPop.Framework.Tables;
using HexPop.Framework.Windows;
using HexPop.Runtime;
using HexPop.Runtime.UI;

namespace HexPop.Framework.Signin;

/// <summary>One day's row of the sign-in window: its day, its reward and the one control its state allows.</summary>
public sealed class SignItemView
{
    public const string CanGetPath = "btnCanGet";
    public const string LockPath = "btnLock";
    public const string GetMarkPath = "imgGet";
    public const string DayPath = "txtDay";
    public const string RewardPath = "txtReward";
    public const string RewardKindPath = "txtRewardType";
    public const string SignLabel = "SIGN";
    public const string SignedLabel = "SIGNED";

    public readonly SceneObject signGo;
    public SignInfo? signInfo;
    public readonly SceneObject? imgGet;
    public readonly Button? btnCanGet;
    public readonly Button? btnLock;
    public readonly Text? txtDay;
    public readonly Text? txtReward;

    /// <summary>The reward's kind in words, under its amount (optional in a row template).</summary>
    public readonly Text? txtRewardType;

    private readonly Text? txtSign;
    private readonly Text? txtSigned;

    public SignItemView(SceneObject _signGo)
    {
        signGo = _signGo;
        btnCanGet = Util.GetChildControl<Button>(_signGo, CanGetPath);
        btnLock = Util.GetChildControl<Button>(_signGo, LockPath);
        imgGet = _signGo.Transform.Find(GetMarkPath)?.SceneObject;
        txtDay = Util.GetChildControl<Text>(_signGo, DayPath);
        txtReward = Util.GetChildControl<Text>(_signGo, RewardPath);
        txtRewardType = Util.GetChildControl<Text>(_signGo, RewardKindPath);
        txtSign = Util.GetChildControl<Text>(_signGo, CanGetPath + "/Text");
        txtSigned = Util.GetChildControl<Text>(_signGo, GetMarkPath + "/Text");
        btnCanGet?.OnClick.AddListener(OnGetClick);
        btnLock?.OnClick.AddListener(OnLockClick);
    }

    public void SetData(SignInfo info)
    {
        signGo.SetActive(true);
        signInfo = info;
        Refresh();
    }

    public void Refresh()
    {
        if (signInfo == null)
        {
            return;
        }

        var state = signInfo.signState;
        btnCanGet?.SceneObject.SetActive(state == SignState.CanSign);
        btnLock?.SceneObject.SetActive(state == SignState.SignLock);
        imgGet?.SetActive(state == SignState.Signed);
        var row = signInfo.refSign;
        if (txtReward != null)
        {
            txtReward.Content = RewardText(row.RewardType, row.RewardNum);
        }

        if (txtRewardType != null)
        {
            txtRewardType.Content = Player.GameText.Get(RewardName(row.RewardType));
        }

        // In the player's language; "Day 3" in English.
        if (txtDay != null)
        {
            txtDay.Content = Player.GameText.Format("Day {0}", row.Day);
        }

        Util.SetText(txtSign, Player.GameText.Get(SignLabel));
        Util.SetText(txtSigned, Player.GameText.Get(SignedLabel));
    }

    public void OnGetClick()
    {
        if (signInfo == null)
        {
            return;
        }

        // Passes the day, not the info: TrySign looks it up in the manager's current list and does
        // nothing unless its state is CanSign.
        SignMgr.Instance.TrySign(signInfo.refSign.Day);
        // TrySign recomputes this day's state only after SignDay has announced the change, so a
        // repaint made during that message still sees CanSign; this one shows the day as signed.
        Refresh();
        WindowMgr.Instance.CloseWindow<SignWindow>();
    }

    /// <summary>How a player reads a reward kind of the sign-in table.</summary>
    public static string RewardName(RewardType type) => type switch
    {
        RewardType.AddEnergy => "Energy",
        RewardType.Spin => "Spin",
        RewardType.AutoClick => "Auto click",
        RewardType.DoubleEnergy => "Double energy",
        RewardType.Diamond => "Diamonds",
        RewardType.RemoveAds => "No ads",
        RewardType.DiscountPack => "Discount pack",
        RewardType.EnergyX50 => "Energy x50",
        RewardType.Coin => "Coins",
        RewardType.Cash => "Cash offer",
        _ => string.Empty,
    };

    /// <summary>The amount as the player reads it: cash in dollars and cents ($0.08), anything else as a count.</summary>
    public static string RewardText(RewardType type, int amount) =>
        type == RewardType.Cash ? "$" + Pelio.PelioBase.CentToString(amount) : amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>A locked day answers nothing; the button only keeps the tap from falling through.</summary>
    public void OnLockClick()
    {
    }
}
