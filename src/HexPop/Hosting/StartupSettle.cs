using System.Runtime;
using HexPop.Desktop.Hosting;

namespace HexPop.Hosting;

/// <summary>
/// Compacts the heap once, when the first frames are up. Start-up leaves large buffers behind (the painted
/// shape atlas alone is 4 MB, then the font files and tables), and the large-object heap keeps their space
/// resident for the whole run unless one collection compacts it. Marks the first frames on the start-up timeline;
/// every frame goes on to the observer it wraps.
/// </summary>
internal sealed class StartupSettle(IFrameObserver? next) : IFrameObserver
{
    /// <summary>The frame after the first: start-up is over and a one-off pause of a few milliseconds goes unseen.</summary>
    public const int Frame = 2;

    private int _started;

    public void FrameStarted()
    {
        // The host steps the world once before the window is shown, then starts the first frame on screen.
        if (_started < 2)
        {
            StartupTimeline.Mark(_started == 0 ? "update before the window is shown" : "first frame started");
            _started++;
        }

        next?.FrameStarted();
    }

    public void FramePresented() => next?.FramePresented();

    public void FrameEnded(int frame)
    {
        if (frame == 1)
        {
            StartupTimeline.Mark("first frame drawn");
        }

        if (frame == Frame)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        next?.FrameEnded(frame);
    }
}
