namespace HexPop.Desktop.Hosting;

/// <summary>
/// Stops the loop while nothing happens. Once a run of frames has changed nothing on screen and seen no input,
/// and the world says its next work is not due at once, a frame sleeps until that work is due or an input
/// event comes, whichever is first, instead of waiting for the next frame deadline: with nothing pending it
/// does no world step, no interface walk and no hash until then. An event arriving during the sleep ends it
/// at once, so input is handled in the very next frame, and the loop goes back to full rate.
/// </summary>
public sealed class IdlePacer
{
    /// <summary>Quiet frames before the loop sleeps: half a second at 60 fps, past any settling fade.</summary>
    public const int QuietFramesBeforeIdle = 30;

    /// <summary>
    /// Quiet frames a change drawn by the frame after a sleep leaves to go: the change was the work the sleep
    /// waited for (a countdown's next second, a network answer, an exposed window), so a couple of frames show
    /// whether it set anything moving before the loop sleeps again, rather than half a second at full rate.
    /// Input after a sleep still goes back to full rate.
    /// </summary>
    public const int SettleFramesAfterSleep = 2;

    /// <summary>
    /// The longest single sleep. Deadlines on the wall clock (the ad adapter's next load) are turned into a
    /// wait on the loop's own monotonic clock; when the wall clock jumps (a suspended machine, a clock set by
    /// hand) such a wait would be wrong by the jump, so a sleep ends now and then to ask the world again.
    /// </summary>
    public static readonly TimeSpan SleepCeiling = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Added to every sleep: timers mostly fire once their time is past ("more than 30 s"), so a sleep that
    /// ends exactly at the deadline would leave them one frame short.
    /// </summary>
    public static readonly TimeSpan DeadlineMargin = TimeSpan.FromMilliseconds(1);

    private readonly Func<TimeSpan, bool> _waitForEvent;
    private int _quietFrames;
    private int _inputSeen;
    private bool _afterSleep;

    /// <param name="waitForEvent">Blocks until an event is queued or the time is up; true when an event came.</param>
    public IdlePacer(Func<TimeSpan, bool> waitForEvent)
    {
        _waitForEvent = waitForEvent;
    }

    /// <summary>True while the loop may sleep instead of waiting for frame deadlines.</summary>
    public bool IsIdle => _quietFrames >= QuietFramesBeforeIdle;

    /// <summary>Sleeps that an event ended early.</summary>
    public int WokenByEvent { get; private set; }

    /// <summary>Sleeps so far.</summary>
    public int Sleeps { get; private set; }

    /// <summary>The longest sleep so far: the longest stretch without a world step.</summary>
    public TimeSpan LongestSlept { get; private set; }

    /// <summary>
    /// The last sleep: how long it asked for, how long it lasted, whether an event ended it, and when the
    /// world's next work was due as it began (seconds from the last step; infinite when nothing was).
    /// </summary>
    public (TimeSpan Asked, TimeSpan Slept, bool ByEvent, double DueIn) LastSleep { get; private set; }

    /// <summary>
    /// Called at the end of every frame: <paramref name="changed"/> when it drew anything, <paramref name="inputEvents"/>
    /// the count of input events seen so far and <paramref name="holding"/> while a button is held.
    /// </summary>
    public void FrameEnded(bool changed, int inputEvents, bool holding)
    {
        var input = inputEvents != _inputSeen || holding;
        _inputSeen = inputEvents;
        if (input)
        {
            _quietFrames = 0;
        }
        else if (changed)
        {
            _quietFrames = _afterSleep ? QuietFramesBeforeIdle - SettleFramesAfterSleep : 0;
        }
        else
        {
            _quietFrames = Math.Min(_quietFrames + 1, QuietFramesBeforeIdle);
        }

        _afterSleep = false;
    }

    /// <summary>
    /// While idle, sleeps until <paramref name="nextWorkIn"/> (the world's next work, in seconds; asked only
    /// when idle) is due or an event comes, and returns true: the frame that follows counts the sleep as game
    /// time. Returns false at once when not idle or when work is due now; the frame limiter paces that frame.
    /// </summary>
    public bool WaitWhileIdle(Func<double> nextWorkIn)
    {
        if (!IsIdle)
        {
            return false;
        }

        var seconds = nextWorkIn();
        if (!(seconds > 0))
        {
            return false;
        }

        var asked = seconds >= SleepCeiling.TotalSeconds ? SleepCeiling : TimeSpan.FromSeconds(seconds) + DeadlineMargin;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var byEvent = _waitForEvent(asked);
        var slept = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        Sleeps++;
        LastSleep = (asked, slept, byEvent, seconds);
        if (slept > LongestSlept)
        {
            LongestSlept = slept;
        }

        // An event is input (the frame that follows latches it and goes back to full rate), a window event, or
        // work posted from another thread; only input needs more than the settling frames.
        WokenByEvent += byEvent ? 1 : 0;
        _afterSleep = true;
        return true;
    }
}
