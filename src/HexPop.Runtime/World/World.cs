namespace HexPop.Runtime;

/// <summary>
/// Owns the scenes, frame time and the frame loop. The host calls <see cref="Step"/> with the frame's
/// real duration; nothing in the world reads a clock of its own.
/// </summary>
public sealed partial class World
{
    /// <summary>
    /// Set by the constructor, so the newest world replaces an earlier one as Current.
    /// </summary>
    private static World? _current;

    private readonly List<Scene> _scenes = new();
    private readonly List<Component> _updatables = new();
    private readonly List<Component> _lateUpdatables = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _deferred = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly Dictionary<string, Action<World>> _sceneBuilders = new();
    /// <summary>
    /// Replaced as a whole by AddSystem and not changed in place, so a running loop keeps a stable
    /// array.
    /// </summary>
    private IWorldSystem[] _systems = Array.Empty<IWorldSystem>();
    /// <summary>
    /// Number of open deferral scopes; only closing the outermost one runs the queue.
    /// </summary>
    private int _deferDepth;
    private bool _needsCompaction;

    public World(string firstSceneName = "Main")
    {
        Tasks = new FrameTaskRunner(this);
        PersistentScene = new Scene("DontDestroyOnLoad", this);
        ActiveScene = new Scene(firstSceneName, this);
        _scenes.Add(ActiveScene);
        _current = this;
    }

    /// <summary>The world the engine-style statics (Time, Find, Instance lookups) refer to.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No World has been created");

    public static bool HasCurrent => _current != null;

    public FrameTaskRunner Tasks { get; }

    /// <summary>Words texts will show later, for the drawing backend to make their glyphs ahead.</summary>
    public UI.TextForecast TextForecast { get; } = new();

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> Scenes => _scenes;

    public int FrameCount { get; private set; }

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>A long frame (a stall, a debugger) advances scaled time by at most this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Advances one frame: time, input, starts, physics, updates, frame tasks, tweens, late updates.</summary>
    public void Step(float dt) => Advance(dt, MaximumDeltaTime);

    /// <summary>
    /// Steps the frame that ends a sleep the host took because <see cref="NextWorkIn"/> allowed it: the whole
    /// time slept counts as game time, so a timer that the sleep waited for is due now, not a third of a second
    /// later (a long frame otherwise counts as at most <see cref="MaximumDeltaTime"/>).
    /// </summary>
    public void StepAfterRest(float dt)
    {
        StepEndsRest = true;
        try
        {
            Advance(dt, float.MaxValue);
        }
        finally
        {
            StepEndsRest = false;
        }
    }

    /// <summary>True during a step that ends a rest: its long frame time was slept on purpose, not lost to a stall.</summary>
    public bool StepEndsRest { get; private set; }

    private void Advance(float dt, float maximumDelta)
    {
        if (dt < 0f || float.IsNaN(dt))
        {
            dt = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = Math.Min(dt, maximumDelta) * TimeScale;
        Time += DeltaTime;
        UnscaledTime += dt;

        RunSystems(WorldPhase.Input);
        RunPendingStarts();
        RunSystems(WorldPhase.Physics);

        var count = _updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, LifecycleCall.Update);
            }
        }

        Tasks.Tick();
        RunSystems(WorldPhase.AfterUpdate);

        count = _lateUpdatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _lateUpdatables[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                Invoke(c, LifecycleCall.LateUpdate);
            }
        }

        AdvanceSceneLoads();
        RunSystems(WorldPhase.EndOfFrame);
        if (_needsCompaction)
        {
            Compact();
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>
    /// Returns the first system that is a T, or creates and registers one, so callers share a
    /// single instance.
    /// </summary>
    public T GetSystem<T>()
        where T : class, IWorldSystem, new()
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public void AddSystem(IWorldSystem system)
    {
        var list = new List<IWorldSystem>(_systems) { system };

        // Stable by phase so systems of one phase keep their registration order.
        var ordered = new List<IWorldSystem>(list.Count);
        // Relies on consecutive enum values. A new phase must lie between Input and EndOfFrame, or
        // its systems are left out of the result.
        for (var phase = WorldPhase.Input; phase <= WorldPhase.EndOfFrame; phase++)
        {
            foreach (var s in list)
            {
                if (s.Phase == phase)
                {
                    ordered.Add(s);
                }
            }
        }

        _systems = ordered.ToArray();
    }

    /// <summary>Defers Awake/OnEnable of components added until the returned scope ends (template building).</summary>
    public LifecycleDeferral DeferLifecycle()
    {
        _deferDepth++;
        return new LifecycleDeferral(this);
    }

    internal void EndDeferral()
    {
        if (--_deferDepth > 0)
        {
            return;
        }

        // Resets a count that went below zero after a surplus call, which would otherwise make the
        // next scope end without deferring.
        _deferDepth = 0;
        // Copied and cleared first, because Awake or OnEnable may open a deferral of their own and
        // queue more components.
        var queued = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in queued)
        {
            if (!c.IsDestroyed)
            {
                Activate(c);
            }
        }
    }

    private void RunSystems(WorldPhase phase)
    {
        // A system added by a running one goes into a new array and is first stepped the next time
        // its phase runs.
        var systems = _systems;
        for (var i = 0; i < systems.Length; i++)
        {
            if (systems[i].Phase != phase)
            {
                continue;
            }

            try
            {
                systems[i].Step(this);
            }
            catch (Exception ex)
            {
                Log.Error("System " + systems[i].GetType().Name + " failed: " + ex);
            }
        }
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }

        // Start handlers may queue more components, which wait for the next frame. With three
        // queued and one added meanwhile, three are handled and removed and one remains.
        var count = _pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started)
            {
                continue;
            }

            // Clearing PendingStart is what allows Activate to queue the component again.
            if (!c.IsActiveAndEnabled)
            {
                // Started later, when it becomes active and enabled again.
                c.PendingStart = false;
                continue;
            }

            // Set before the call, so being disabled and enabled inside Start doesn't queue a
            // second one.
            c.Started = true;
            c.PendingStart = false;
            Invoke(c, LifecycleCall.Start);
        }

        _pendingStart.RemoveRange(0, count);
    }

    /// <summary>
    /// Keeps the order of the remaining components. The start and deferral queues are left out
    /// because they skip destroyed entries themselves.
    /// </summary>
    private void Compact()
    {
        _updatables.RemoveAll(static c => c.IsDestroyed);
        _lateUpdatables.RemoveAll(static c => c.IsDestroyed);
        _all.RemoveAll(static c => c.IsDestroyed);
        _needsCompaction = false;
    }
}
