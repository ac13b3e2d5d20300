using HexPop.Desktop.Hosting;
using HexPop.Runtime;

namespace HexPop.Tests.Hosting;

/// <summary>The host's wake-up: work posted from another thread ends the loop's wait for SDL events.</summary>
public sealed class SdlLoopWakerTests : IDisposable
{
    public SdlLoopWakerTests()
    {
        SdlNative.EnsureLoaded();
        Assert.Equal(0, SdlNative.SDL_InitSubSystem(SdlNative.InitEvents));
        while (SdlNative.SDL_PollEvent(out _) == 1)
        {
        }
    }

    public void Dispose()
    {
        LoopWake.Install(null);
        SdlNative.SDL_QuitSubSystem(SdlNative.InitEvents);
    }

    private static int Queued(uint type)
    {
        var n = 0;
        while (SdlNative.SDL_PollEvent(out var e) == 1)
        {
            n += e.Type == type ? 1 : 0;
        }

        return n;
    }

    [Fact]
    public void A_request_from_another_thread_ends_the_wait_and_requests_until_the_next_frame_queue_one_event()
    {
        using var waker = SdlLoopWaker.Start();
        Assert.NotNull(waker);
        var worker = new Thread(() =>
        {
            Thread.Sleep(50);
            LoopWake.Request();
            LoopWake.Request();
        });
        worker.Start();

        // Without the wake this wait would last its whole minute and report that no event came.
        Assert.Equal(1, SdlNative.SDL_WaitEventTimeout(IntPtr.Zero, 60_000));
        worker.Join();
        Assert.Equal(1, Queued(waker!.EventType));

        waker.FrameStarted();
        LoopWake.Request();
        Assert.Equal(1, Queued(waker.EventType));

        // Gone with the window: requests then reach nobody.
        waker.Dispose();
        LoopWake.Request();
        Assert.Equal(0, Queued(waker.EventType));
    }
}
