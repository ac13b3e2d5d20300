using System.Globalization;
using HexPop.Runtime;

namespace Pelio;

/// <summary>
/// The "cost_total" cash rule: steps of "dollars,min,max" (5,0.1,0.3 means from a balance of 5 dollars,
/// rewards of 10 to 29 cents), in ascending order of balance.
/// </summary>
internal sealed class CostTotalCashRule : CashRuleManager
{
    public List<CostTotalParam> param = new();

    public CostTotalCashRule(CashRule cashRule)
    {
        foreach (var entry in cashRule.rules)
        {
            try
            {
                var parts = entry.Split(',');
                param.Add(new CostTotalParam(Cents(parts[0]), Cents(parts[1]), Cents(parts[2])));
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException or ArgumentNullException)
            {
                Log.Info("parse the cash rule with exception:" + e.Message);
            }
        }
    }

    /// <summary>The range for the stored balance; with no steps at all, an empty range that offers nothing.</summary>
    public ValueLimit GetNextValueLimit()
    {
        if (param.Count == 0)
        {
            return new ValueLimit(0, 0);
        }

        var picked = PickParam(PelioStore.GetInt(PelioAchievementManager.CASH_AMOUNT, 0));
        PelioBase.Log("pick CostTotalCashRule params amount:" + PelioBase.Num(picked.minAmount) + "[" + PelioBase.Num(picked.randMin) + "," + PelioBase.Num(picked.randMax) + "]");
        return new ValueLimit(picked.randMin, picked.randMax);
    }

    /// <summary>The last step whose successor the balance has not reached; the first step also serves balances below it.</summary>
    public CostTotalParam PickParam(int balance)
    {
        for (var j = 0; j < param.Count - 1; j++)
        {
            if (balance < param[j + 1].minAmount)
            {
                return param[j];
            }
        }

        return param[^1];
    }

    // Dollars to cents in 32-bit floating point, truncated toward zero; NaN and infinities overflow.
    private static int Cents(string dollars)
    {
        var value = float.Parse(dollars, NumberStyles.Float, CultureInfo.InvariantCulture) * 100f;
        return checked((int)value);
    }
}
