using System.Runtime;
using HexPop.Desktop.Hosting;

namespace HexPop.Hosting;

/// <summary>
/// Compacts the heap once, when the first frames are up. Start-up leaves large buffers behind (the painted
/// shape atlas alone is 4 MB, then the font files and tables), and the large-object heap keeps their space
/// resident for the whole run unless one collection compacts it. Every frame goes on to the observer it wraps.
/// </summary>
internal sealed class StartupSettle(IFrameObserver? next) : IFrameObserver
{
    /// <summary>The frame after the first: start-up is over and a one-off pause of a few milliseconds goes unseen.</summary>
    public const int Frame = 2;

    public void FrameStarted() => next?.FrameStarted();

    public void FramePresented() => next?.FramePresented();

    public void FrameEnded(int frame)
    {
        if (frame == Frame)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        next?.FrameEnded(frame);
    }
}
