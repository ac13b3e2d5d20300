using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Framework.Playtime;

/// <summary>Unix-time helpers, on the injectable wall clock.</summary>
public sealed partial class TimeMgr
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Seconds (or milliseconds) since the Unix epoch, rounded to the nearest whole unit.</summary>
    public static long GetTimeStamp(bool bflag)
    {
        var span = Clock.UtcNow - Epoch;
        return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.AwayFromZero);
    }

    /// <summary>Seconds since the Unix epoch, with fractions.</summary>
    public static double GetTimeStamp() => (Clock.UtcNow - Epoch).TotalSeconds;

    /// <summary>Local time of a Unix time in seconds.</summary>
    public static DateTime GetDateTime(long timeStamp) => LocalTimeOf(timeStamp);

    /// <summary>Local time of a Unix time given as decimal text; text that is no number counts as 0 (logged).</summary>
    public static DateTime GetDateTime(string timeStamp)
    {
        if (!double.TryParse(timeStamp, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || double.IsNaN(seconds) || double.IsInfinity(seconds))
        {
            Log.Warning("TimeMgr.GetDateTime: not a time stamp: " + timeStamp);
            seconds = 0d;
        }

        return LocalTimeOf(seconds);
    }

    /// <summary>Seconds (or milliseconds) from the Unix epoch to the start of today's local date.</summary>
    public static long GetDateTimeStamp(bool bflag)
    {
        var offset = LocalOffset();
        var localMidnight = (Clock.UtcNow + offset).Date;
        var span = localMidnight - offset - Epoch;
        return (long)Math.Round(bflag ? span.TotalSeconds : span.TotalMilliseconds, MidpointRounding.AwayFromZero);
    }

    private static DateTime LocalTimeOf(double seconds)
    {
        var localEpoch = DateTime.SpecifyKind(Epoch + LocalOffset(), DateTimeKind.Local);
        try
        {
            return localEpoch.AddSeconds(seconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Beyond the calendar's range: a corrupt stamp, not a date to compute with.
            Log.Warning("TimeMgr.GetDateTime: time stamp out of range: " + seconds.ToString(CultureInfo.InvariantCulture));
            return localEpoch;
        }
    }

    // The clock's current local offset, to the minute (two reads of a live clock can straddle a tick).
    private static TimeSpan LocalOffset()
    {
        var clock = Clock.Current;
        var offset = DateTime.SpecifyKind(clock.Now, DateTimeKind.Unspecified) - DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Unspecified);
        return TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes));
    }
}
