using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace HexPop.Runtime;

/// <summary>
/// A behaviour attached to a scene object. Lifecycle: Awake when first active, OnEnable, Start before the
/// first Update, Update and LateUpdate every frame while active and enabled, OnDisable, OnDestroy.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>
    /// What the loop reads of every component type by reflection (which callbacks it overrides); the
    /// annotation keeps it readable in an ahead-of-time compiled, trimmed build.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public World World => SceneObject.World;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledCalled { get; set; }

    internal bool PendingStart { get; set; }

    /// <summary>True when the component exists and has not been destroyed (the engine's liveness test).</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            World.OnEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a frame task owned by this component; it runs its first segment at once.</summary>
    public FrameTask StartTask(IEnumerator routine) => World.Tasks.Start(routine, this);

    public void StopTask(FrameTask? task) => World.Tasks.Stop(task);

    public void StopTask(IEnumerator routine) => World.Tasks.Stop(routine);

    public void StopTask(string name) => World.Tasks.Stop(name, this);

    public void StopAllTasks() => World.Tasks.StopOwnedBy(this);

    /// <summary>
    /// Real seconds until this component's Update or LateUpdate next has something to do, for a host that
    /// sleeps while the world rests: 0 (the default) keeps the loop stepping every frame while the component
    /// is active; <see cref="double.PositiveInfinity"/> means at rest until something else changes it. Only
    /// read for components that override Update or LateUpdate. An answer too late freezes the component.
    /// </summary>
    protected internal virtual double NextWorkIn => 0;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    internal void Attach(SceneObject obj) => _sceneObject = obj;

    internal void MarkDestroyed() => IsDestroyed = true;
}
