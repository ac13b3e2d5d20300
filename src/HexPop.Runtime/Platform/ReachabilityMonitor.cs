namespace HexPop.Runtime;

/// <summary>
/// The live reachability without walking the network interfaces on the caller's thread: that walk costs
/// some 70 KB of garbage, and the analytics check asks from the frame thread every five seconds. The first
/// reading is taken at once; later reads answer the last reading and, when it is older than
/// <see cref="MaxAgeMilliseconds"/>, start a fresh one on the thread pool, so a dropped link shows by the
/// next read or the one after.
/// </summary>
internal sealed class ReachabilityMonitor : IThreadPoolWorkItem
{
    public const long MaxAgeMilliseconds = 1000;

    private static readonly ReachabilityMonitor Shared = new();

    private int _state = -1;
    private long _readAt;
    private int _refreshing;

    public static InternetReachability Current => Shared.Read();

    private InternetReachability Read()
    {
        var state = Volatile.Read(ref _state);
        if (state < 0)
        {
            Store(NetworkProbe.Detect());
            return (InternetReachability)Volatile.Read(ref _state);
        }

        if (Environment.TickCount64 - Volatile.Read(ref _readAt) > MaxAgeMilliseconds
            && Interlocked.Exchange(ref _refreshing, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        return (InternetReachability)state;
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            Store(NetworkProbe.Detect());
        }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
        }
    }

    private void Store(InternetReachability reachability)
    {
        Volatile.Write(ref _readAt, Environment.TickCount64);
        Volatile.Write(ref _state, (int)reachability);
    }
}
