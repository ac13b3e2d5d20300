namespace HexPop.Runtime;

/// <summary>A custom wait that a frame task can yield; checked once per frame.</summary>
public interface IFrameWait
{
    bool KeepWaiting { get; }
}
