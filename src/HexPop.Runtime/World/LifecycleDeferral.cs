namespace HexPop.Runtime;

/// <summary>Returned by <see cref="World.DeferLifecycle"/>; disposing it runs the queued creation calls.</summary>
public readonly struct LifecycleDeferral : IDisposable
{
    private readonly World _world;

    internal LifecycleDeferral(World world)
    {
        _world = world;
    }

    public void Dispose() => _world.EndDeferral();
}
