namespace HexPop.Desktop.Hosting;

/// <summary>
/// Holds the frame loop to a fixed rate by sleeping once per frame to the next deadline. The deadline moves
/// on by exactly one interval each frame, so a sleep that wakes late or a slow frame is made up by the next
/// one and the average rate stays exact; after a stall longer than a frame (a dragged window, a debugger) it
/// starts counting afresh instead of racing through the missed frames.
/// </summary>
public sealed class FrameLimiter
{
    /// <summary>The rate when nothing else is set: the common display refresh.</summary>
    public const int DefaultFramesPerSecond = 60;

    private readonly IFrameClock _clock;
    private TimeSpan _deadline;
    private bool _started;

    public FrameLimiter(int framesPerSecond, IFrameClock clock)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        _clock = clock;
        Interval = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / framesPerSecond);
    }

    public TimeSpan Interval { get; }

    /// <summary>When the next frame is due, on the clock's time line.</summary>
    public TimeSpan NextDeadline => _deadline;

    /// <summary>Called at the start of every frame: returns at once for the first, else when the frame is due.</summary>
    public void WaitForNextFrame()
    {
        var now = _clock.Now;
        if (!_started)
        {
            _started = true;
            _deadline = now + Interval;
            return;
        }

        if (now < _deadline)
        {
            _clock.Sleep(_deadline - now);
            _deadline += Interval;
            return;
        }

        // Late: a frame less than one interval late is made up; one later than that resynchronises.
        _deadline = now - _deadline < Interval ? _deadline + Interval : now + Interval;
    }
}
