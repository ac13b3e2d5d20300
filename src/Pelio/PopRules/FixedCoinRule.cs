namespace Pelio;

/// <summary>Always the same value, as long as it stays under the range's maximum (the minimum is not compared).</summary>
internal sealed class FixedCoinRule : CoinRule
{
    public int fixedValue;

    public FixedCoinRule(int fixedValue)
    {
        this.fixedValue = fixedValue;
    }

    public int GetValue(ValueLimit range) => fixedValue < range.maxLimit ? fixedValue : -1;
}
