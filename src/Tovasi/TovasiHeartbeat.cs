using System.Globalization;
using HexPop.Runtime;

namespace TovasiNS;

/// <summary>
/// Logs "heartbeat" at start-up and then after 10, 20, 40, 80, 160 and 320 seconds, then every
/// <see cref="maxInterval"/> seconds for the rest of the run.
/// </summary>
public sealed class TovasiHeartbeat
{
    private static TovasiHeartbeat _instance = Create();

    public int nextInterval = 10;
    public int interval = 10;
    public int maxInterval = 300;

    /// <summary>The host whose frame tasks run the delays.</summary>
    public Component? mono;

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

    public void SendHeartbeat()
    {
        var host = mono;
        if (!Component.IsAlive(host))
        {
            return;
        }

        var passTime = (long)host!.World.Time;
        TovasiAnalytics.instance.AddLog(new TovasiLogItem(TovasiEvent.HEARTBEAT, new Dictionary<string, string?>(1)
        {
            ["passTime"] = passTime.ToString(CultureInfo.InvariantCulture),
        }));

        nextInterval = nextInterval < maxInterval ? nextInterval * 2 : maxInterval;
        TovasiBase.DelayRun(host, nextInterval, SendHeartbeat);
    }

    private static TovasiHeartbeat Create()
    {
        SingletonRegistry.Register(() => _instance = Create());
        return new TovasiHeartbeat();
    }
}
