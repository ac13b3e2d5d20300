/*
 * Compares the limit with the stored count that CollectCash raises, so offers left uncollected do
 * not use it up.
 */
namespace Pelio;

/// <summary>Refuses every event once the player collected <see cref="limit"/> rewards today.</summary>
internal sealed class GlobalDateLimit : LimitPopManager
{
    public PopRule popRule;
    public int limit;

    public GlobalDateLimit(PopRule popRule, int limit)
    {
        this.popRule = popRule;
        this.limit = limit;
    }

    public string? CanShow()
    {
        var t = PelioStore.GetInt(PelioAchievementManager.TODAY_GET_CASH_NUMBER, 0);
        // With limit 3, a count of 2 passes and 3 refuses.
        return t < limit ? null : "block by GlobalDateLimit todayget:" + PelioBase.Num(t) + " limit:" + PelioBase.Num(limit);
    }
}
