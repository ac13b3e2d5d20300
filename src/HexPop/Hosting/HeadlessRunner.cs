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
    /// always at wall-clock pace until Ctrl+C or a polite kill. Quit is reported to the world either way.
    /// </summary>
    public static int Run(World world, int? frames, bool realtime = false)
    {
        Step(world, frames, realtime || frames == null, null);
        world.SendApplicationQuit();
        return 0;
    }

    /// <summary>
    /// Steps until <paramref name="frames"/> have run (null: no limit) or <paramref name="done"/> holds, checked
    /// before each frame. A paced run waits for each frame's slot and also ends on Ctrl+C or a polite kill, so
    /// a long wall-clock run can be stopped like an endless one. Returns the frames stepped.
    /// </summary>
    public static long Step(World world, long? frames, bool paced, Func<bool>? done)
    {
        long stepped = 0;
        if (!paced)
        {
            while ((frames == null || stepped < frames) && (done == null || !done()))
            {
                world.Step(TimeStep);
                stepped++;
            }

            return stepped;
        }

        using var stop = new ManualResetEventSlim();
        using (QuitSignals.Listen(stop.Set))
        {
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
