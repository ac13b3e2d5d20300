namespace Pelio;

/// <summary>One step of the "cost_total" cash rule: from a balance of <see cref="minAmount"/> cents, rewards in [randMin, randMax).</summary>
internal struct CostTotalParam
{
    public int minAmount;
    public int randMin;
    public int randMax;

    public CostTotalParam(int minAmount, int randMin, int randMax)
    {
        this.minAmount = minAmount;
        this.randMin = randMin;
        this.randMax = randMax;
    }
}
