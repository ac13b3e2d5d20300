namespace HexPop.Runtime;

/// <summary>A subsystem stepped by the world once per frame in its phase (input, physics, tweens, ...).</summary>
public interface IWorldSystem
{
    WorldPhase Phase { get; }

    void Step(World world);

    /// <summary>Real seconds until <see cref="Step"/> next has work; 0 (busy every frame) unless the system knows better.</summary>
    double NextWorkIn(World world) => 0;
}
