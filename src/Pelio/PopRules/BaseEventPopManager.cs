namespace Pelio;

/// <summary>
/// What the event rules share: judge, draw the value, and count the question whatever the answer, so
/// a refused question still moves an interval countdown.
/// </summary>
internal abstract class BaseEventPopManager : EventPopManager
{
    public PopRule popRule;
    public CoinRule coinRule;

    protected BaseEventPopManager(PopRule popRule, CoinRule coinRule)
    {
        this.popRule = popRule;
        this.coinRule = coinRule;
    }

    public virtual string GetEventName() => popRule.eventName;

    public virtual CanShowResult CanShowAndCount(ValueLimit range)
    {
        var reason = Judge();
        CanShowResult result;
        if (reason != null)
        {
            result = CanShowResult.Fail(reason);
        }
        else
        {
            var v = coinRule.GetValue(range);
            result = v > 0
                ? CanShowResult.Success(popRule.pickCondition, popRule.pickCondition == PickCondition.doubleRule ? v >> 1 : v)
                : CanShowResult.Fail("block by value " + PelioBase.Num(v));
        }

        Count(result);
        return result;
    }

    /// <summary>Null to pass, else why not.</summary>
    public abstract string? Judge();

    public abstract void Count(CanShowResult result);
}
