using System.Collections.Concurrent;

namespace HexPop.Runtime;

/// <summary>
/// A scene component that accepts actions from any thread and runs each on the main thread in its next update;
/// posting wakes a sleeping loop (<see cref="LoopWake"/>).
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private static MainThreadDispatcher? _instance;

    static MainThreadDispatcher()
    {
        SingletonRegistry.Register(() => _instance = null);
    }

    /// <summary>The dispatcher in the scene; asking when none exists is a setup error and throws.</summary>
    public static MainThreadDispatcher Instance
    {
        get
        {
            var cached = Volatile.Read(ref _instance);
            if (IsAlive(cached))
            {
                return cached!;
            }

            throw new InvalidOperationException(
                "No MainThreadDispatcher in the scene. Add the MainThreadDispatcher component to a scene object first.");
        }
    }

    public static bool Exists() => IsAlive(Volatile.Read(ref _instance));

    public int Pending => _queue.Count;

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);

        // A loop asleep because nothing was pending runs the action now, not at its next deadline.
        LoopWake.Request();
    }

    /// <summary>Busy only while actions wait to run.</summary>
    protected internal override double NextWorkIn => _queue.IsEmpty ? double.PositiveInfinity : 0;

    protected internal override void Awake()
    {
        if (IsAlive(_instance) && _instance != this)
        {
            Log.Warning("A second MainThreadDispatcher was destroyed");
            SceneObject.Destroy(this);
            return;
        }

        Volatile.Write(ref _instance, this);
    }

    protected internal override void Update()
    {
        // Only what was queued before this frame's drain began runs now; the rest waits a frame.
        var n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error("Main-thread action failed: " + ex);
            }
        }
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this)
        {
            Volatile.Write(ref _instance, null);
        }
    }
}
