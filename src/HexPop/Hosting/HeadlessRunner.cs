using System.Diagnostics;
using HexPop.Desktop.Hosting;
using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>Steps a world with no window and no graphics at a fixed 1/60 s per frame.</summary>
public static class HeadlessRunner
{
    public const float TimeStep = 1f / 60f;

    /// <summary>
    /// Runs <paramref name="frames"/> frames as fast as possible; with no limit, runs at real-time pace. Either
    /// way Ctrl+C or a polite kill (SIGINT, SIGTERM, SIGHUP), or <paramref name="stopRequested"/> when the caller
    /// listens for them itself, ends the run, and quit is reported to the world.
    /// </summary>
    public static int Run(World world, int? frames, ManualResetEventSlim? stopRequested = null)
    {
        using var own = stopRequested == null ? new ManualResetEventSlim() : null;
        var stop = stopRequested ?? own!;
        using (stopRequested == null ? QuitSignals.Listen(stop.Set) : null)
        {
            if (frames is { } count)
            {
                // As fast as possible, but a polite kill still ends in a normal quit (and its save).
                for (var i = 0; i < count && !stop.IsSet; i++)
                {
                    world.Step(TimeStep);
                }

                world.SendApplicationQuit();
                return 0;
            }

            var clock = Stopwatch.StartNew();
            long stepped = 0;
            while (!stop.IsSet)
            {
                world.Step(TimeStep);
                stepped++;
                var due = TimeSpan.FromSeconds(stepped * (double)TimeStep) - clock.Elapsed;
                if (due > TimeSpan.Zero)
                {
                    stop.Wait(due);
                }
            }
        }

        world.SendApplicationQuit();
        return 0;
    }
}
