/*
 * Turns finished state measurements into a fixed-width console table, both for runs in this
 * process and for reports read back from the published game. Print writes how the times were taken
 * and the column names, passes each state to PrintState in list order, then closes with a legend.
 * PrintState writes either one line saying why a state has no figures, or a row with notes under
 * it. Nothing is kept between calls.
 */
using System.Globalization;
using HexPop.Desktop.Diagnostics;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>The harness's table: one line per state.</summary>
internal static class FrameTimeReport
{
    /// <summary>
    /// Prints the table; with a <paramref name="limitedTo"/> frame rate, of each frame's own work rather than
    /// of the intervals between frames.
    /// </summary>
    public static void Print(string where, IReadOnlyList<StateMeasurement> states, int frames, int warmup, bool listAllocations, int limitedTo)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame time in {0}; {1} frames per state after {2} warm-up steps and {3:F1} s; LP_NUM_THREADS={4}", where, frames, warmup, StateDriver.WarmupSeconds, Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"));
        Console.WriteLine(limitedTo > 0
            ? string.Format(inv, "as a player runs it: the frame limiter at {0} fps, unchanged frames not drawn; times are each frame's own work, from the end of the limiter's wait to the frame presented and its drawing finished", limitedTo)
            : "unlimited: no frame limiter, every frame drawn; times are the intervals between presented frames");
        // These widths repeat those of the row format in PrintState; change both together or the
        // columns drift apart.
        Console.WriteLine(string.Format(inv, "{0,-30} {1,7} {2,9} {3,8} {4,8} {5,12} {6,12} {7,11} {8,9}", "state", "frames", "median ms", "p99 ms", "max ms", "B/frame main", "B/frame all", "allocating", "largest"));
        foreach (var state in states)
        {
            // The same limitedTo test picks the heading above, so the heading and the times in the
            // rows always agree.
            PrintState(state, listAllocations, limitedTo > 0);
        }

        Console.WriteLine("B/frame main: the frame thread (GC.GetAllocatedBytesForCurrentThread); all: every thread (GC.GetTotalAllocatedBytes), the harness's own arranging excluded; allocating: frames of the frame thread that allocated at all; largest: the most one of them allocated, in bytes");
    }

    private static void PrintState(StateMeasurement state, bool listAllocations, bool work)
    {
        var inv = CultureInfo.InvariantCulture;
        if (state.TimedOut)
        {
            Console.WriteLine(string.Format(inv, "{0,-30} not measured: the state never became ready", state.Name));
            return;
        }

        // Leaves before the row is built, because times[^1] below throws on an empty array.
        if (state.Frames.Length == 0)
        {
            Console.WriteLine(string.Format(inv, "{0,-30} no two frames drawn (the host drew nothing new); on screen: {1}", state.Name, state.Seen));
            return;
        }

        var largest = state.LargestAllocation;
        // The order matters: the last element is printed as the maximum, so the times must be
        // ascending.
        var times = work ? state.SortedWork() : state.SortedIntervals();
        Console.WriteLine(string.Format(
            inv,
            "{0,-30} {1,7} {2,9:F2} {3,8:F2} {4,8:F2} {5,12:F1} {6,12:F1} {7,11} {8,9}",
            state.Name,
            times.Length,
            StateMeasurement.Percentile(times, 0.5),
            StateMeasurement.Percentile(times, 0.99),
            times[^1],
            state.FrameThreadBytesPerFrame,
            state.AllThreadsBytesPerFrame,
            state.AllocatingFrames,
            largest.Bytes));
        Console.WriteLine(string.Format(inv, "{0,-30} on screen at the end: {1}", string.Empty, state.Seen));
        if (largest.Bytes > 0)
        {
            Console.WriteLine(string.Format(inv, "{0,-30} largest allocation in the frame at game time {1:F1} s", string.Empty, largest.GameTime));
            if (listAllocations)
            {
                // Walks the frames as measured, not sorted, so the lines follow game time.
                foreach (var f in state.Frames)
                {
                    if (f.Bytes != 0)
                    {
                        // A row's first column and its space take 31 characters; 33 spaces set
                        // this list two further in than the notes.
                        Console.WriteLine(string.Format(inv, "{0}{1,9:F3} s {2,9} B", new string(' ', 33), f.GameTime, f.Bytes));
                    }
                }
            }
        }

        // Skipped draws make the two differ: 600 frames over 900 steps adds "(900 world steps for
        // these 600 frames)".
        if (state.WorldSteps != state.Frames.Length)
        {
            Console.WriteLine(string.Format(inv, "{0,-30} ({1} world steps for these {2} frames)", string.Empty, state.WorldSteps, state.Frames.Length));
        }
    }
}
