namespace HexPop.Desktop.Hosting;

/// <summary>
/// Slows the loop down while nothing happens. Once a run of frames has changed nothing on screen and seen no
/// input, a frame waits for the next input event, at most <see cref="IdleInterval"/>, instead of the next
/// frame deadline; the world is then stepped with the real time that passed, so timers, uploads and saves
/// still run, only less often. The first changed frame or input goes back to full rate at once, and an event
/// arriving during the wait ends it, so input is handled in the very next frame.
/// </summary>
public sealed class IdlePacer
{
    /// <summary>Quiet frames before the loop slows down: half a second at 60 fps, past any settling fade.</summary>
    public const int QuietFramesBeforeIdle = 30;

    /// <summary>The longest wait for an event while idle: ten world steps a second.</summary>
    public static readonly TimeSpan IdleInterval = TimeSpan.FromMilliseconds(100);

    private readonly Func<TimeSpan, bool> _waitForEvent;
    private int _quietFrames;
    private int _inputSeen;

    /// <param name="waitForEvent">Blocks until an input event is queued or the time is up; true when an event came.</param>
    public IdlePacer(Func<TimeSpan, bool> waitForEvent)
    {
        _waitForEvent = waitForEvent;
    }

    /// <summary>True while the loop waits for events instead of frame deadlines.</summary>
    public bool IsIdle => _quietFrames >= QuietFramesBeforeIdle;

    /// <summary>Idle waits that an event ended early.</summary>
    public int WokenByEvent { get; private set; }

    /// <summary>
    /// Called at the end of every frame: <paramref name="changed"/> when it drew anything, <paramref name="inputEvents"/>
    /// the count of input events seen so far and <paramref name="holding"/> while a button is held.
    /// </summary>
    public void FrameEnded(bool changed, int inputEvents, bool holding)
    {
        var input = inputEvents != _inputSeen || holding;
        _inputSeen = inputEvents;
        _quietFrames = changed || input ? 0 : Math.Min(_quietFrames + 1, QuietFramesBeforeIdle);
    }

    /// <summary>While idle, waits for an event or the idle interval; returns false (at once) when not idle.</summary>
    public bool WaitWhileIdle()
    {
        if (!IsIdle)
        {
            return false;
        }

        if (_waitForEvent(IdleInterval))
        {
            WokenByEvent++;

            // The event is handled in the frame that follows; keep full rate until things are quiet again.
            _quietFrames = 0;
        }

        return true;
    }
}
