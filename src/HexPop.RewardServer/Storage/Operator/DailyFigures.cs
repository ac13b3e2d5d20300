namespace HexPop.RewardServer.Storage.Operator;

/// <summary>
/// One UTC day of the dashboard: the cash-out requests that arrived that day by their status now, the cents
/// they ask for, the reviews marked paid that day, and the analytics counts (items, distinct devices and
/// sessions, the funnel's events).
/// </summary>
public sealed record DailyFigures(
    long Day,
    long RequestsPending,
    long RequestsPaid,
    long RequestsRejected,
    long CentsPending,
    long CentsPaid,
    long CentsRejected,
    long PaidThatDay,
    long Items,
    long Devices,
    long Sessions,
    long Opens,
    long OffersShown,
    long Collected)
{
    public DateOnly Date => DayRange.DateOf(Day);

    public long Requests => RequestsPending + RequestsPaid + RequestsRejected;

    public long CentsAsked => CentsPending + CentsPaid + CentsRejected;
}
