namespace Pelio;

/// <summary>The range a reward is drawn from, in cents: <see cref="minLimit"/> inclusive, <see cref="maxLimit"/> exclusive.</summary>
public struct ValueLimit
{
    public int minLimit;
    public int maxLimit;

    public ValueLimit(int minLimit, int maxLimit)
    {
        this.minLimit = minLimit;
        this.maxLimit = maxLimit;
    }
}
