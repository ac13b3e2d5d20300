namespace HexPop.Runtime;

/// <summary>A subsystem stepped by the world once per frame in its phase (input, physics, tweens, ...).</summary>
public interface IWorldSystem
{
    WorldPhase Phase { get; }

    void Step(World world);
}
