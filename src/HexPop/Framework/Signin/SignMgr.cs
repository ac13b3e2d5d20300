using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Framework.Playtime;
using HexPop.Framework.Tables;
using HexPop.RewardIntegration;
using HexPop.Runtime;

namespace HexPop.Framework.Signin;

/// <summary>
/// The daily sign-in: one day per calendar day along the sign-in table, kept in the stored settings at once.
/// Signing a day hands over to the reward manager's collect flow; the table's own reward is only shown.
/// </summary>
public sealed class SignMgr : Singleton<SignMgr>
{
    public const string LAST_SIGNED_TIME = "LastSignedTime";

    /// <summary>The reward manager's event for a day just signed.</summary>
    public const string LoginEvent = "Login";

    public readonly List<SignInfo> signInfoList = new();

    /// <summary>Whole calendar days from the last sign-in to today (0 on the day of a sign-in).</summary>
    public int dayInterval;

    public int SignDay
    {
        get => LocalSave.GetInt(TaskType.SignInDay, 0);
        set
        {
            LocalSave.SetInt(TaskType.SignInDay, value);
            Send.SendMsg(SendType.TaskValueChange, new object[] { TaskType.SignInDay });
            Send.SendMsg(SendType.SignDayChange, new object[] { value });
        }
    }

    /// <summary>Midnight of the last sign-in's date as text; absent, yesterday, so the first day can be signed.</summary>
    public string LastSignedTime
    {
        get => LocalSave.GetString(LAST_SIGNED_TIME, TimeMgr.FormatDate(Clock.Now.Date.AddDays(-1)));
        set => LocalSave.SetString(LAST_SIGNED_TIME, value);
    }

    public void Init()
    {
        dayInterval = ComputeDayInterval();
        InitList();
    }

    public void InitList()
    {
        signInfoList.Clear();
        foreach (var row in RefSign.cacheMap.Values)
        {
            signInfoList.Add(new SignInfo(row));
        }
    }

    public void RefreshList()
    {
        dayInterval = ComputeDayInterval();
        for (var i = 0; i < signInfoList.Count; i++)
        {
            signInfoList[i].Refresh();
        }
    }

    public bool HasCanSign()
    {
        RefreshList();
        for (var i = 0; i < signInfoList.Count; i++)
        {
            if (signInfoList[i].signState == SignState.CanSign)
            {
                return true;
            }
        }

        return false;
    }

    public SignInfo? GetSignInfo(int day)
    {
        for (var i = 0; i < signInfoList.Count; i++)
        {
            if (signInfoList[i].refSign.Day == day)
            {
                return signInfoList[i];
            }
        }

        return null;
    }

    public void TrySign(int day)
    {
        var info = GetSignInfo(day);
        if (info == null)
        {
            Log.Error("signInfo is null:" + day);
            return;
        }

        if (info.signState != SignState.CanSign)
        {
            return;
        }

        SignDay += 1;
        LastSignedTime = TimeMgr.FormatDate(Clock.Now.Date);
        dayInterval = ComputeDayInterval();
        info.Refresh();
        PELIOManager.Instance.ShowCollect(LoginEvent, null);
    }

    private int ComputeDayInterval()
    {
        var text = LastSignedTime;
        if (!TimeMgr.TryParseDate(text, out var last))
        {
            // Unreadable text is no sign-in record: treat it as the absent key rather than fail start-up.
            Log.Warning("SignMgr: unreadable " + LAST_SIGNED_TIME + " \"" + text + "\", counted as yesterday");
            return 1;
        }

        return (Clock.Now.Date - last.Date).Days;
    }
}
