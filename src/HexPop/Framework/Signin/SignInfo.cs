using HexPop.Framework.Tables;

namespace HexPop.Framework.Signin;

/// <summary>One sign-in day: its table row and its state against the manager's count and day interval.</summary>
public sealed class SignInfo
{
    public readonly RefSign refSign;
    public SignState signState;

    public SignInfo(RefSign _refSign)
    {
        refSign = _refSign;
        Refresh();
    }

    /// <summary>Days are signed strictly in order, and the next one only once the calendar day has changed.</summary>
    public void Refresh()
    {
        var mgr = SignMgr.Instance;
        var day = refSign.Day;
        var signed = mgr.SignDay;
        if (day <= signed)
        {
            signState = SignState.Signed;
        }
        else if (day == signed + 1 && mgr.dayInterval > 0)
        {
            signState = SignState.CanSign;
        }
        else
        {
            signState = SignState.SignLock;
        }
    }
}
