using System.Diagnostics;

namespace HexPop.Desktop.Hosting;

/// <summary>The stopwatch and one sleep to the deadline; no polling.</summary>
internal sealed class SystemFrameClock : IFrameClock
{
    public TimeSpan Now => Stopwatch.GetElapsedTime(0);

    public void Sleep(TimeSpan duration)
    {
        // Thread.Sleep counts whole milliseconds; rounding up wakes a little late rather than early, and the
        // limiter's carried deadline takes the lateness back from the next frame.
        var ms = (int)Math.Ceiling(duration.TotalMilliseconds);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }
}
