using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// Keeps the analytics upload off the frame thread, which a batch body of up to 120 KB would otherwise
/// cost a frame every five seconds. The main thread only asks for a batch and publishes the game clock;
/// taking the batch, writing its body, the attempts and the waits between them run on the thread pool.
/// An upload's end comes back to the main thread as a count that <see cref="TovasiAnalytics.UpdateSend"/>
/// turns into <see cref="TovasiAnalytics.LastRun"/>, so the cool-down is only ever written there, and
/// waits count game time resolved at frame boundaries, as frame tasks would.
/// </summary>
internal sealed class AnalyticsUploader : IRetryScheduler, IThreadPoolWorkItem
{
    private const double TimeEpsilon = 1e-6;

    private readonly TovasiAnalytics _analytics;
    private readonly object _gate = new();
    private readonly List<PendingRun> _delays = new();
    private readonly HttpRetryManager.LastRun _finish;
    private Component? _host;
    private double _now;
    private double _nextDue = double.PositiveInfinity;
    private int _asked;
    private int _dueWake;
    private int _busy;
    private int _finished;
    private int _lastSucceeded;

    public AnalyticsUploader(TovasiAnalytics analytics)
    {
        _analytics = analytics;
        _finish = Finish;
    }

    /// <summary>True while a batch asked for is not yet on its way, or an attempt waits for its answer.</summary>
    public bool IsBusy => Volatile.Read(ref _busy) > 0;

    /// <summary>The last outcome handler expected by the retry manager, safe to call from any thread.</summary>
    public HttpRetryManager.LastRun FinishHandler => _finish;

    /// <summary>Main thread: one batch is to be taken and sent.</summary>
    public void Ask(Component host)
    {
        Volatile.Write(ref _host, host);
        Interlocked.Increment(ref _asked);
        Wake();
    }

    /// <summary>Main thread, every frame: publishes the game clock and wakes the waits it ended.</summary>
    public void Tick(double now)
    {
        Volatile.Write(ref _now, now);
        if (now + TimeEpsilon >= Volatile.Read(ref _nextDue) && Interlocked.Exchange(ref _dueWake, 1) == 0)
        {
            Wake();
        }
    }

    /// <summary>Main thread: game seconds until <see cref="Tick"/> ends a wait, 0 when an ended upload waits to be taken.</summary>
    public double SecondsUntilDue(double now) =>
        Volatile.Read(ref _finished) != 0 ? 0 : Math.Max(0, Volatile.Read(ref _nextDue) - now - TimeEpsilon);

    /// <summary>Main thread: whether an upload ended since the last call, and how.</summary>
    public bool TakeFinished(out bool succeeded)
    {
        succeeded = Volatile.Read(ref _lastSucceeded) != 0;
        return Volatile.Read(ref _finished) != 0 && Interlocked.Exchange(ref _finished, 0) != 0;
    }

    public void Send(HttpBean bean, TovasiBase.SuccessDelegate success, TovasiBase.FailDelegate fail)
    {
        Interlocked.Increment(ref _busy);
        _ = Attempt(bean, success, fail);
    }

    public void DelayRun(int seconds, TovasiBase.DelayRunDelegate run)
    {
        lock (_gate)
        {
            var due = Volatile.Read(ref _now) + seconds;
            _delays.Add(new PendingRun(due, run));
            if (due < _nextDue)
            {
                Volatile.Write(ref _nextDue, due);
            }
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            while (TakeAsked())
            {
                _analytics.SendOneBatch(Volatile.Read(ref _host)!);
            }

            RunDue();
        }
        catch (Exception ex)
        {
            Log.Error("Tovasi upload failed: " + ex);
        }
        finally
        {
            Interlocked.Decrement(ref _busy);
        }
    }

    private void Wake()
    {
        // A cached work item: queueing it costs the frame thread nothing.
        Interlocked.Increment(ref _busy);
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    private bool TakeAsked()
    {
        while (true)
        {
            var asked = Volatile.Read(ref _asked);
            if (asked == 0)
            {
                return false;
            }

            if (Interlocked.CompareExchange(ref _asked, asked - 1, asked) == asked)
            {
                return true;
            }
        }
    }

    private void RunDue()
    {
        Volatile.Write(ref _dueWake, 0);
        List<PendingRun>? due = null;
        lock (_gate)
        {
            var now = Volatile.Read(ref _now);
            var next = double.PositiveInfinity;
            for (var i = _delays.Count - 1; i >= 0; i--)
            {
                var pending = _delays[i];
                if (now + TimeEpsilon >= pending.Due)
                {
                    (due ??= new List<PendingRun>()).Add(pending);
                    _delays.RemoveAt(i);
                }
                else if (pending.Due < next)
                {
                    next = pending.Due;
                }
            }

            Volatile.Write(ref _nextDue, next);
        }

        if (due == null)
        {
            return;
        }

        // Outside the lock, since a run schedules its own next wait; in the order they were asked for.
        for (var i = due.Count - 1; i >= 0; i--)
        {
            due[i].Run();
        }
    }

    private async Task Attempt(HttpBean bean, TovasiBase.SuccessDelegate success, TovasiBase.FailDelegate fail)
    {
        try
        {
            await TovasiBase.SendHttpAsync(bean, success, fail).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            Log.Error("Tovasi upload attempt failed: " + ex);
        }
        finally
        {
            Interlocked.Decrement(ref _busy);
        }
    }

    private void Finish(bool isSuccess)
    {
        Volatile.Write(ref _lastSucceeded, isSuccess ? 1 : 0);
        Interlocked.Increment(ref _finished);

        // Ends on the pool; the frame that takes the outcome may be asleep.
        LoopWake.Request();
    }

    private readonly record struct PendingRun(double Due, TovasiBase.DelayRunDelegate Run);
}
