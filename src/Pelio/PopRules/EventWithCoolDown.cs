/*
 * Spaces out offers by the time of the last successful one, which the base class passes to Count
 * after Judge.
 */
using HexPop.Runtime;

namespace Pelio;

/// <summary>After a reward is offered, refuses until more than <see cref="interval"/> whole seconds have passed.</summary>
internal sealed class EventWithCoolDown : BaseEventPopManager
{
    public int interval;
    public int lastTs;

    public EventWithCoolDown(PopRule popRule, CoinRule coinRule, int interval)
        : base(popRule, coinRule)
    {
        this.interval = interval;
    }

    public override string? Judge()
    {
        var now = PelioBase.ToTimestamp(Clock.UtcNow);
        // Summed as long so a large interval cannot overflow; interval 30 and lastTs 1000 still
        // refuse at 1030 and pass at 1031.
        return (long)interval + lastTs < now ? null : "block by time " + PelioBase.Num(lastTs) + " " + PelioBase.Num(interval) + " " + PelioBase.Num(now);
    }

    public override void Count(CanShowResult result)
    {
        if (result.canShow)
        {
            lastTs = PelioBase.ToTimestamp(Clock.UtcNow);
        }
    }
}
