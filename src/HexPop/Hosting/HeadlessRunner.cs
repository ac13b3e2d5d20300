using System.Diagnostics;
using HexPop.Desktop.Hosting;
using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>
/// Steps a world with no window and no graphics at a fixed 1/60 s per frame: as fast as the machine goes, or
/// paced to the wall clock, one frame per 1/60 s, so that what the game times against the network (uploads,
/// retries, heartbeats, ad latency, the reward rules' tries) meets server answers as it does in play.
/// </summary>
public static class HeadlessRunner
{
    public const int FramesPerSecond = FrameLimiter.DefaultFramesPerSecond;
    public const float TimeStep = 1f / FramesPerSecond;

    /// <summary>
    /// Runs <paramref name="frames"/> frames, at wall-clock pace when <paramref name="realtime"/>; with no limit,
    /// always at wall-clock pace. Either way Ctrl+C or a polite kill ends the run, and quit is reported to the world.
    /// </summary>
    public static int Run(World world, int? frames, bool realtime = false, ManualResetEventSlim? stopRequested = null)
    {
        Step(world, frames, realtime || frames == null, null, stopRequested);
        world.SendApplicationQuit();
        return 0;
    }

    /// <summary>
    /// Steps until <paramref name="frames"/> have run (null: no limit) or <paramref name="done"/> holds, checked
    /// before each frame. A paced run waits for each frame's slot. Paced or not, the run also ends on Ctrl+C or a
    /// polite kill (SIGINT, SIGTERM, SIGHUP), so the quit and its save still happen: through
    /// <paramref name="stopRequested"/> when the caller listens for them itself. Returns the frames stepped.
    /// </summary>
    public static long Step(World world, long? frames, bool paced, Func<bool>? done, ManualResetEventSlim? stopRequested = null)
    {
        using var own = stopRequested == null ? new ManualResetEventSlim() : null;
        var stop = stopRequested ?? own!;
        using var signals = stopRequested == null ? QuitSignals.Listen(stop.Set) : null;
        long stepped = 0;
        if (!paced)
        {
            while ((frames == null || stepped < frames) && (done == null || !done()) && !stop.IsSet)
            {
                world.Step(TimeStep);
                stepped++;
            }

            return stepped;
        }

        var limiter = new FrameLimiter(FramesPerSecond, new StoppableClock(stop));
        while ((frames == null || stepped < frames) && (done == null || !done()))
        {
            limiter.WaitForNextFrame();
            if (stop.IsSet)
            {
                break;
            }

            world.Step(TimeStep);
            stepped++;
        }

        return stepped;
    }

    /// <summary>The limiter's clock, whose sleep a quit signal cuts short.</summary>
    private sealed class StoppableClock : IFrameClock
    {
        private readonly ManualResetEventSlim _stop;
        private readonly long _start = Stopwatch.GetTimestamp();

        public StoppableClock(ManualResetEventSlim stop)
        {
            _stop = stop;
        }

        public TimeSpan Now => Stopwatch.GetElapsedTime(_start);

        public void Sleep(TimeSpan duration) => _stop.Wait(duration);
    }
}
