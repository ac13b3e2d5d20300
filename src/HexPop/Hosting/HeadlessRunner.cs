using System.Diagnostics;
using HexPop.Desktop.Hosting;
using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>Steps a world with no window and no graphics at a fixed 1/60 s per frame.</summary>
public static class HeadlessRunner
{
    public const float TimeStep = 1f / 60f;

    /// <summary>
    /// Runs <paramref name="frames"/> frames as fast as possible; with no limit, runs at real-time pace until
    /// Ctrl+C or a polite kill. Quit is reported to the world either way.
    /// </summary>
    public static int Run(World world, int? frames)
    {
        if (frames is { } count)
        {
            world.Run(count, TimeStep);
            world.SendApplicationQuit();
            return 0;
        }

        using var stop = new ManualResetEventSlim();
        using (QuitSignals.Listen(stop.Set))
        {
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
