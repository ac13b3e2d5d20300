using System.Diagnostics;
using HexPop.Runtime;

namespace HexPop.Platform.Ads;

/// <summary>
/// The one worker thread on which the house network delivers its callbacks, each at its due time, in due
/// order (ties in posting order). A real mediation network calls back on its own threads; delivering
/// from here keeps the game honest about hopping back to the main thread. While <see cref="Held"/>,
/// nothing is delivered except during a <see cref="WaitForIdle"/>.
/// </summary>
internal sealed class AdCallbackThread
{
    private readonly object _gate = new();
    private readonly PriorityQueue<Action, (long Due, long Seq)> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _seq;
    private bool _busy;
    private bool _held;
    private int _waiters;
    private Thread? _thread;

    public static AdCallbackThread Shared { get; } = new();

    public bool IsCurrentThread => ReferenceEquals(Thread.CurrentThread, Volatile.Read(ref _thread));

    /// <summary>Callbacks wait in the queue, even once due, until someone waits for them.</summary>
    public bool Held
    {
        get
        {
            lock (_gate)
            {
                return _held;
            }
        }

        set
        {
            lock (_gate)
            {
                _held = value;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Longest delay a callback can be given; anything longer would never be seen anyway.</summary>
    private const double MaxDelaySeconds = 24 * 3600;

    /// <summary>Longest single wait of the thread: a timed wait refuses spans past about 24 days.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromHours(1);

    public void Post(Action action, double delaySeconds)
    {
        var delay = double.IsFinite(delaySeconds) ? Math.Clamp(delaySeconds, 0.0, MaxDelaySeconds) : 0.0;
        var due = _clock.ElapsedTicks + (long)(delay * Stopwatch.Frequency);
        lock (_gate)
        {
            EnsureThread();
            _queue.Enqueue(action, (due, _seq++));
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Blocks until nothing is queued or running, or the timeout passes; true when idle. Held callbacks
    /// are delivered meanwhile, each at its due time.
    /// </summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var deadline = _clock.Elapsed + timeout;
        lock (_gate)
        {
            _waiters++;
            Monitor.PulseAll(_gate);
            try
            {
                while (_queue.Count > 0 || _busy)
                {
                    var left = deadline - _clock.Elapsed;
                    if (left <= TimeSpan.Zero)
                    {
                        return false;
                    }

                    Monitor.Wait(_gate, left);
                }

                return true;
            }
            finally
            {
                _waiters--;
            }
        }
    }

    /// <summary>
    /// Blocks until the callback running now, if any, has returned, or the timeout passes; what is still
    /// queued is not waited for. Returns at once on the callback thread itself.
    /// </summary>
    public bool WaitForRunning(TimeSpan timeout)
    {
        if (IsCurrentThread)
        {
            return true;
        }

        var deadline = _clock.Elapsed + timeout;
        lock (_gate)
        {
            while (_busy)
            {
                var left = deadline - _clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    private void EnsureThread()
    {
        if (_thread != null)
        {
            return;
        }

        _thread = new Thread(Run) { IsBackground = true, Name = "House ad callbacks" };
        _thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            Action action;
            lock (_gate)
            {
                while (true)
                {
                    if (_queue.Count == 0 || (_held && _waiters == 0))
                    {
                        Monitor.Wait(_gate);
                        continue;
                    }

                    _queue.TryPeek(out _, out var key);
                    var wait = key.Due - _clock.ElapsedTicks;
                    if (wait > 0)
                    {
                        var span = TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency);
                        Monitor.Wait(_gate, span < LongestWait ? span : LongestWait);
                        continue;
                    }

                    action = _queue.Dequeue();
                    _busy = true;
                    break;
                }
            }

            try
            {
                action();
            }
            catch (Exception ex)
            {
                // A failing listener must not stop the delivery of everything after it.
                Log.Error("Ad callback failed: " + ex);
            }

            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }
}
