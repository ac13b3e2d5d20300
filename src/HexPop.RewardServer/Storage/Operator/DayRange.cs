namespace HexPop.RewardServer.Storage.Operator;

/// <summary>UTC days from <see cref="FirstDay"/> to <see cref="LastDay"/>, both included; a day is a count of days since 1970-01-01.</summary>
public readonly record struct DayRange(long FirstDay, long LastDay)
{
    public const long MillisecondsPerDay = 86_400_000;

    public long StartMs => FirstDay * MillisecondsPerDay;

    /// <summary>The first millisecond after the range.</summary>
    public long EndMs => (LastDay + 1) * MillisecondsPerDay;

    public int DayCount => (int)(LastDay - FirstDay + 1);

    public static long DayOf(long unixMs)
    {
        long day = Math.DivRem(unixMs, MillisecondsPerDay, out long rest);
        return rest < 0 ? day - 1 : day;
    }

    public static DateOnly DateOf(long day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + (int)day);

    public static long DayOf(DateOnly date) => date.DayNumber - DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber;
}
