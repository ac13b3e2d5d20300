namespace HexPop.Desktop.Hosting;

/// <summary>Hears about each finished frame; for measurements, not for game logic.</summary>
public interface IFrameObserver
{
    /// <summary>Called when a frame's own work begins, after the frame limiter's wait.</summary>
    void FrameStarted()
    {
    }

    /// <summary>Called after frame <paramref name="frame"/> (1-based) was stepped and drawn, or found unchanged and not drawn.</summary>
    void FrameEnded(int frame);

    /// <summary>
    /// Called when the frame that ended last has been presented, after <see cref="FrameEnded"/> (and once
    /// drawing has finished when the host waits for it); frames not drawn are never presented.
    /// </summary>
    void FramePresented()
    {
    }
}
