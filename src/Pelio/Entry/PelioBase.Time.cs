using System.Globalization;
using HexPop.Runtime;

namespace Pelio;

public static partial class PelioBase
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>
    /// Whole seconds from 1970-01-01 00:00 UTC, read as device local time, to <paramref name="t"/>. A local
    /// time gives the Unix time; a UTC reading gives the Unix time minus the local offset, which the
    /// server's rule time stamps and the cool-down rule both expect.
    /// </summary>
    public static int ToTimestamp(DateTime t)
    {
        var localEpoch = Epoch + LocalOffset();
        var seconds = (t.Ticks - localEpoch.Ticks) / TimeSpan.TicksPerSecond;
        return unchecked((int)seconds);
    }

    /// <summary>1970-01-01 00:00 plus the seconds, unzoned; callers convert it themselves.</summary>
    public static DateTime FromTimestamp(int seconds) => Epoch.AddSeconds(seconds);

    /// <summary>The local UTC offset in whole hours with its sign ("+8", "-5", "+0"), as "%z" writes it.</summary>
    public static string GetTimeZone()
    {
        var offset = LocalOffset();
        var hours = offset.Ticks / TimeSpan.TicksPerHour;
        var sign = offset.Ticks >= 0 ? "+" : "-";
        return sign + Math.Abs(hours).ToString(CultureInfo.InvariantCulture);
    }

    // The injectable clock's local offset, to the minute (two reads of a live clock can straddle a tick).
    internal static TimeSpan LocalOffset()
    {
        var clock = Clock.Current;
        var offset = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified) - DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified);
        return TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes));
    }
}
