namespace HexPop.Runtime;

/// <summary>
/// Wakes a host loop that sleeps while the world has nothing to do. Work that reaches the main thread from
/// elsewhere (an action posted from a network or storage thread, an HTTP exchange that finished) calls
/// <see cref="Request"/>, so it is picked up at once rather than at the next deadline. Safe from any thread.
/// </summary>
public static class LoopWake
{
    private static Action? _handler;
    private static int _requests;

    static LoopWake()
    {
        SingletonRegistry.Register(() =>
        {
            Volatile.Write(ref _handler, null);
            Interlocked.Exchange(ref _requests, 0);
        });
    }

    /// <summary>Wake requests made since the start (or the last reset), for diagnostics and tests.</summary>
    public static int Requests => Volatile.Read(ref _requests);

    /// <summary>Installs what wakes the host (null: nobody sleeps, requests do nothing). The handler must be thread-safe.</summary>
    public static void Install(Action? handler) => Volatile.Write(ref _handler, handler);

    public static void Request()
    {
        Interlocked.Increment(ref _requests);
        Volatile.Read(ref _handler)?.Invoke();
    }
}
