namespace HexPop.Framework.Timers;

/// <summary>
/// Runs an action on a state after a delay on the timer driver, from a pool of timers that are kept and
/// reused: what a merge chain delays (effects back to the pool, merged bubbles cleared) costs no garbage.
/// The action should be a static lambda, so that it is made once.
/// </summary>
public sealed class PooledDelay
{
    // Room for the delays a long chain has running at once, so the pool does not grow mid-chain.
    private static readonly Stack<PooledDelay> Free = new(64);

    private readonly Timer timer;
    private Action<object>? action;
    private object? state;

    private PooledDelay()
    {
        timer = new Timer(0f, Done);
    }

    /// <summary>Calls <paramref name="run"/> with <paramref name="target"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public static void Run(float seconds, Action<object> run, object target)
    {
        var delay = Free.Count > 0 ? Free.Pop() : new PooledDelay();
        delay.action = run;
        delay.state = target;
        delay.timer.Duration = seconds;
        TimerUpdate.Instance.AddTimer(delay.timer);
    }

    private void Done()
    {
        var run = action;
        var target = state;
        action = null;
        state = null;

        // The driver still holds the timer while it ends it: taken out first and back in the pool only after
        // the action, an action that schedules the next delay (a chain's next step) gets a timer that is free.
        TimerUpdate.Detach(timer);
        try
        {
            if (run != null && target != null)
            {
                run(target);
            }
        }
        finally
        {
            Free.Push(this);
        }
    }
}
