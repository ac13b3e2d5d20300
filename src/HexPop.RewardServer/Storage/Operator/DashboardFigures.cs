namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// Everything the dashboard shows for a range of days: one row per day (days without anything included),
/// the money of the range's reviews by status, the money waiting now whatever its day, and the most
/// frequent events of the range.
/// </summary>
public sealed record DashboardFigures(
    DayRange Range,
    IReadOnlyList<DailyFigures> Days,
    MoneyByStatus Pending,
    MoneyByStatus Paid,
    MoneyByStatus Rejected,
    MoneyByStatus PendingNow,
    IReadOnlyList<EventCount> TopEvents);
