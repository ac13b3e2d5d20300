using System.Collections.Concurrent;
using System.Globalization;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// Logs "heartbeat" at start-up and then after 10, 20, 40, 80, 160 and 320 seconds, then every
/// <see cref="maxInterval"/> seconds for the rest of the run. The delays are counted by the host's
/// per-frame step, and the event is built on the thread pool, so a beat costs the frame thread nothing.
/// </summary>
internal sealed class TovasiHeartbeat : IThreadPoolWorkItem
{
    private const double TimeEpsilon = 1e-6;

    private static TovasiHeartbeat _instance = Create();

    public int nextInterval = 10;
    public int interval = 10;
    public int maxInterval = 300;

    /// <summary>The host whose frame tasks run the delays.</summary>
    public Component? mono;

    private readonly ConcurrentQueue<long> _beats = new();
    private double _dueAt = double.PositiveInfinity;

    private TovasiHeartbeat()
    {
    }

    public static TovasiHeartbeat instance => _instance;

    public void StartToSend(Component host)
    {
        mono = host;
        nextInterval = interval / 2;
        SendHeartbeat();
    }

    /// <summary>Logs a beat at once (the first one is in the queue before start-up finishes) and sets the next.</summary>
    public void SendHeartbeat() => Beat(false);

    /// <summary>
    /// Called each frame by the host: the next beat once its delay has passed in game time, its event
    /// built on the thread pool. A host that went away stops calling, and so takes the beats with it.
    /// </summary>
    public void Update(Component host)
    {
        if (ReferenceEquals(host, mono) && host.World.Time + TimeEpsilon >= _dueAt)
        {
            _dueAt = double.PositiveInfinity;
            Beat(true);
        }
    }

    /// <summary>Real seconds until the next beat is due from <paramref name="host"/>'s frame.</summary>
    public double SecondsUntilDue(Component host) =>
        ReferenceEquals(host, mono) ? host.World.RealSecondsFor(_dueAt - host.World.Time - TimeEpsilon) : double.PositiveInfinity;

    void IThreadPoolWorkItem.Execute()
    {
        // Two beats queued close together may meet two pool threads: one drains, so they queue in order.
        lock (_beats)
        {
            while (_beats.TryDequeue(out var passTime))
            {
                Log(passTime);
            }
        }
    }

    private static void Log(long passTime)
    {
        TovasiAnalytics.instance.AddLog(new TovasiLogItem(TovasiEvent.HEARTBEAT, new Dictionary<string, string?>(1)
        {
            ["passTime"] = passTime.ToString(CultureInfo.InvariantCulture),
        }));
    }

    private void Beat(bool offThread)
    {
        var host = mono;
        if (!Component.IsAlive(host))
        {
            return;
        }

        var world = host!.World;
        if (offThread)
        {
            _beats.Enqueue((long)world.Time);
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
        else
        {
            Log((long)world.Time);
        }

        nextInterval = nextInterval < maxInterval ? nextInterval * 2 : maxInterval;
        _dueAt = world.Time + nextInterval;
    }

    private static TovasiHeartbeat Create()
    {
        SingletonRegistry.Register(() => _instance = Create());
        return new TovasiHeartbeat();
    }
}
