namespace HexPop.Desktop.Hosting;

/// <summary>The frame limiter's view of time: a monotonic clock and a way to wait. Tests pass a fake one.</summary>
public interface IFrameClock
{
    /// <summary>Monotonic time since an arbitrary start.</summary>
    TimeSpan Now { get; }

    /// <summary>Blocks the calling thread for about <paramref name="duration"/>, never much less.</summary>
    void Sleep(TimeSpan duration);
}
