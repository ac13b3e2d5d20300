namespace HexPop.Runtime;

/// <summary>
/// A wait the loop need not poll while it sleeps: what ends it either wakes the loop itself (another thread
/// calling <see cref="LoopWake.Request"/>) or is already counted by the world (a tween, a scene load).
/// </summary>
public interface ISignalledFrameWait : IFrameWait
{
}
