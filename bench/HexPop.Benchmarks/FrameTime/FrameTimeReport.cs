using System.Globalization;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>The harness's table: one line per state.</summary>
internal static class FrameTimeReport
{
    /// <summary>Prints the table; with a <paramref name="limitedTo"/> frame rate, of each frame's own work rather than of the intervals.</summary>
    public static void Print(string where, HarnessState[] states, StateDriver driver, int frames, int warmup, bool listAllocations, int limitedTo)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame time in {0}; {1} frames per state after {2} warm-up steps and {3:F1} s; LP_NUM_THREADS={4}", where, frames, warmup, StateDriver.WarmupSeconds, Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"));
        Console.WriteLine(limitedTo > 0
            ? string.Format(inv, "as a player runs it: the frame limiter at {0} fps, unchanged frames not drawn; times are each frame's own work, from the end of the limiter's wait to the end of the frame (drawing finished)", limitedTo)
            : "unlimited: no frame limiter, every frame drawn; times are the intervals between drawn frames");
        Console.WriteLine(string.Format(inv, "{0,-30} {1,7} {2,9} {3,8} {4,8} {5,12} {6,12} {7,11} {8,9}", "state", "frames", "median ms", "p99 ms", "max ms", "B/frame main", "B/frame all", "allocating", "largest"));
        for (var i = 0; i < states.Length; i++)
        {
            var recorder = driver.Recorders[i];
            if (driver.TimedOut[i])
            {
                Console.WriteLine(string.Format(inv, "{0,-30} not measured: the state never became ready", states[i].Name));
                continue;
            }

            if (recorder.Frames == 0)
            {
                Console.WriteLine(string.Format(inv, "{0,-30} no two frames drawn (the host drew nothing new); on screen: {1}", states[i].Name, driver.Seen[i]));
                continue;
            }

            var largest = recorder.LargestFrameBytes(out var largestAt);
            var times = limitedTo > 0 ? recorder.WorkTimes() : recorder.FrameTimes();
            Array.Sort(times);
            Console.WriteLine(string.Format(
                inv,
                "{0,-30} {1,7} {2,9:F2} {3,8:F2} {4,8:F2} {5,12:F1} {6,12:F1} {7,11} {8,9}",
                states[i].Name,
                times.Length,
                Percentile(times, 0.5),
                Percentile(times, 0.99),
                times[^1],
                recorder.FrameThreadBytesPerFrame,
                recorder.AllThreadsBytesPerFrame,
                recorder.AllocatingFrames(),
                largest));
            Console.WriteLine(string.Format(inv, "{0,-30} on screen at the end: {1}", string.Empty, driver.Seen[i]));
            if (largest > 0)
            {
                Console.WriteLine(string.Format(inv, "{0,-30} largest allocation in the frame at game time {1:F1} s", string.Empty, largestAt));
                if (listAllocations)
                {
                    recorder.ListAllocatingFrames(Console.Out, new string(' ', 33));
                }
            }

            if (recorder.WorldSteps != recorder.Frames)
            {
                Console.WriteLine(string.Format(inv, "{0,-30} ({1} world steps for these {2} drawn frames: the host skipped drawing some)", string.Empty, recorder.WorldSteps, recorder.Frames));
            }
        }

        Console.WriteLine("B/frame main: the frame thread (GC.GetAllocatedBytesForCurrentThread); all: every thread (GC.GetTotalAllocatedBytes), the harness's own arranging excluded; allocating: frames of the frame thread that allocated at all; largest: the most one of them allocated, in bytes");
    }

    private static double Percentile(double[] sorted, double p)
    {
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (rank - lo));
    }
}
