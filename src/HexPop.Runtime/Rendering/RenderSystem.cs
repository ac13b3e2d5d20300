namespace HexPop.Runtime;

/// <summary>
/// The world's registry of cameras and enabled renderers, and the stepper of particle bursts. Particles move
/// here rather than in the backend so that effects behave the same headless and in a window.
/// </summary>
public sealed class RenderSystem : IWorldSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<ParticleBurst> _bursts = new();
    private long _sequence;

    public WorldPhase Phase => WorldPhase.EndOfFrame;

    /// <summary>Enabled renderers in the order they were enabled.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera on an active object, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].IsActiveAndEnabled)
                {
                    return _cameras[i];
                }
            }

            return null;
        }
    }

    public void Step(World world)
    {
        var dt = world.DeltaTime;
        for (var i = 0; i < _bursts.Count; i++)
        {
            _bursts[i].Simulate(dt);
        }
    }

    /// <summary>Busy while a particle burst has particles in flight.</summary>
    public double NextWorkIn(World world)
    {
        for (var i = 0; i < _bursts.Count; i++)
        {
            if (_bursts[i].IsPlaying)
            {
                return 0;
            }
        }

        return double.PositiveInfinity;
    }

    internal void Add(Renderer renderer)
    {
        if (_renderers.Contains(renderer))
        {
            return;
        }

        renderer.Sequence = ++_sequence;
        _renderers.Add(renderer);
        if (renderer is ParticleBurst burst)
        {
            _bursts.Add(burst);
        }
    }

    internal void Remove(Renderer renderer)
    {
        _renderers.Remove(renderer);
        if (renderer is ParticleBurst burst)
        {
            _bursts.Remove(burst);
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);
}
