namespace HexPop.Desktop.Hosting;

/// <summary>Hears about each finished frame; for measurements, not for game logic.</summary>
public interface IFrameObserver
{
    /// <summary>Called when a frame's own work begins, after the frame limiter's wait.</summary>
    void FrameStarted()
    {
    }

    /// <summary>Called after frame <paramref name="frame"/> (1-based) was stepped, drawn and presented.</summary>
    void FrameEnded(int frame);
}
