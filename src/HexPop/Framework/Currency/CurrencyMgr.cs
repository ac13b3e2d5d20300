using HexPop.Framework.Bus;
using HexPop.Framework.Persistence;
using HexPop.Runtime;

namespace HexPop.Framework.Currency;

/// <summary>The player's gold (the score) and diamonds, kept in the buffered store and announced on the bus.</summary>
public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    public const string GOLD = "Gold";
    public const string DiamondKey = "DiamondKey";

    private readonly ReusedPayload goldChange = new();
    private double gold;
    private int diamond;

    public double Gold
    {
        get => gold;
        set
        {
            var old = gold;
            gold = value;
            LocalDataBuffer.SetDouble(GOLD, value);

            // Sent at every payout: [change, total] in a payload that is overwritten by the next send.
            goldChange.Send(SendType.GoldChange, value - old, value);
        }
    }

    public int Diamond
    {
        get => diamond;
        set
        {
            var old = diamond;
            diamond = value;
            LocalDataBuffer.SetInt(DiamondKey, value);
            Send.SendMsg(SendType.DiamondChange, new object[] { (double)value - old, value });
        }
    }

    public void Init()
    {
        gold = StoredValues.NonNegative(GOLD);
        diamond = StoredValues.AtLeast(DiamondKey, 0, 0);

        // The loaded balance is announced as both change and total, so views start from it.
        goldChange.Send(SendType.GoldChange, gold, gold);
    }

    public void AddGold(double addGold)
    {
        Gold = gold + addGold;
    }

    public bool MinusGold(double minusGold)
    {
        if (gold >= minusGold)
        {
            Gold = gold - minusGold;
            return true;
        }

        Send.SendMsg(SendType.ShowTip, new object[] { "Not Enough Gold" });
        Log.Error("Not Enough Gold");
        return false;
    }

    public bool IsCanMinusGold(double minusGold) => gold >= minusGold;

    public void AddDiamond(int addDiamond)
    {
        Diamond = diamond + addDiamond;
    }

    public bool MinusDiamond(int minusDiamond)
    {
        var rest = diamond - minusDiamond;
        if (rest >= 0)
        {
            Diamond = rest;
            return true;
        }

        Log.Error("Not Enough Diamond");
        return false;
    }

    public bool IsCanMinusDiamond(int minusDiamond) => diamond >= minusDiamond;
}
