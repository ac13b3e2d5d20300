using HexPop.Runtime;

namespace HexPop.Framework.Timers;

/// <summary>
/// Steps every registered timer once per frame, in registration order. Timers may add, remove, pause or
/// cancel timers (their own included) from their callbacks while the pass runs.
/// </summary>
public sealed class TimerUpdate : SingletonComponent<TimerUpdate>
{
    private static List<Timer>? timers;

    // Index of the timer being stepped while a pass runs; removals at or before it shift it back.
    private static int passIndex;
    private static bool inPass;
    private static int passNumber;

    private static List<Timer> Timers
    {
        get
        {
            if (timers == null)
            {
                timers = new List<Timer>();
                SingletonRegistry.Register(static () =>
                {
                    timers = null;
                    inPass = false;
                });
            }

            return timers;
        }
    }

    /// <summary>Registered timers, in stepping order.</summary>
    internal static IReadOnlyList<Timer> Registered => Timers;

    public void AddTimer(Timer timer)
    {
        var list = Timers;
        if (list.Contains(timer))
        {
            Log.Warning("已经添加此计时器，请勿重复添加");
            return;
        }

        list.Add(timer);
        timer.Start();
    }

    public void RemoveTimer(Timer timer) => Detach(timer);

    public void RemoveAll()
    {
        Timers.Clear();
        if (inPass)
        {
            passIndex = -1;
        }
    }

    /// <summary>Takes a timer out of the list without needing a driver in the scene.</summary>
    internal static void Detach(Timer timer)
    {
        var list = timers;
        if (list == null)
        {
            return;
        }

        var index = list.IndexOf(timer);
        if (index < 0)
        {
            return;
        }

        list.RemoveAt(index);
        if (inPass && index <= passIndex)
        {
            passIndex--;
        }
    }

    /// <summary>Due when the soonest timer is.</summary>
    protected override double NextWorkIn
    {
        get
        {
            var list = timers;
            var next = double.PositiveInfinity;
            for (var i = 0; list != null && i < list.Count; i++)
            {
                next = Math.Min(next, World.RealSecondsFor(list[i].SecondsUntilDue()));
            }

            return next;
        }
    }

    protected override void Update()
    {
        var list = timers;
        if (list == null || list.Count == 0)
        {
            return;
        }

        var pass = ++passNumber;
        inPass = true;
        try
        {
            // Count is read every round: timers added during the pass are stepped in it too.
            for (passIndex = 0; passIndex < list.Count; passIndex++)
            {
                var timer = list[passIndex];

                // One that left and came back during this pass has had its step already.
                if (timer.SteppedInPass == pass)
                {
                    continue;
                }

                timer.SteppedInPass = pass;
                timer.Update();
            }
        }
        finally
        {
            inPass = false;
        }
    }
}
