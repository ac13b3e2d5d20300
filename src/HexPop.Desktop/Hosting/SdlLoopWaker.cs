using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Ends the loop's sleep from any thread by queueing an SDL event of our own type, which the wait for events
/// sees at once and MonoGame's event pump then drops. Requests until the next frame are folded into one event.
/// </summary>
internal sealed class SdlLoopWaker : IDisposable
{
    private readonly uint _eventType;
    private int _queued;

    private SdlLoopWaker(uint eventType)
    {
        _eventType = eventType;
        LoopWake.Install(Wake);
    }

    /// <summary>The SDL event type this waker queues.</summary>
    public uint EventType => _eventType;

    /// <summary>Null when SDL has no event type left for us; the loop then wakes only at its deadlines and input.</summary>
    public static SdlLoopWaker? Start()
    {
        SdlNative.EnsureLoaded();
        var type = SdlNative.SDL_RegisterEvents(1);
        if (type == uint.MaxValue)
        {
            Log.Warning("idle: no SDL event type for waking the loop: " + System.Runtime.InteropServices.Marshal.PtrToStringUTF8(SdlNative.SDL_GetError()));
            return null;
        }

        return new SdlLoopWaker(type);
    }

    /// <summary>Called as a frame begins: a request after this queues a new event.</summary>
    public void FrameStarted() => Volatile.Write(ref _queued, 0);

    public void Wake()
    {
        if (Interlocked.Exchange(ref _queued, 1) == 1)
        {
            return;
        }

        var e = new SdlUserEvent { Type = _eventType };
        if (SdlNative.SDL_PushEvent(ref e) < 0)
        {
            // Not queued (a full queue wakes the loop anyway); let the next request try again.
            Volatile.Write(ref _queued, 0);
        }
    }

    public void Dispose() => LoopWake.Install(null);
}
