/*
 * Routes each time read through Current, so replacing that one property moves all values together.
 */
namespace HexPop.Runtime;

/// <summary>The process-wide wall clock (replaced by tests).</summary>
public static class Clock
{
    public static IClock Current { get; set; } = SystemClock.Instance;

    public static DateTime UtcNow => Current.UtcNow;

    public static DateTime Now => Current.Now;

    /// <summary>
    /// UtcNow needs Kind Utc, because DateTimeOffset treats Unspecified as local time.
    /// </summary>
    public static long UnixTimeSeconds => new DateTimeOffset(Current.UtcNow).ToUnixTimeSeconds();

    public static long UnixTimeMilliseconds => new DateTimeOffset(Current.UtcNow).ToUnixTimeMilliseconds();
}
