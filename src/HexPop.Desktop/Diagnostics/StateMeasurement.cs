namespace HexPop.Desktop.Diagnostics;

/// <summary>
/// What one measured state came to, frame by frame: the interval since the frame before, the frame's own work
/// (from the end of the frame limiter's wait to the frame presented and finished), the bytes the frame
/// thread allocated in it and the game time it ended at. The same figures whether the state was measured in
/// the harness's process or read back from a published game's frame report.
/// </summary>
public sealed class StateMeasurement
{
    public StateMeasurement(string name, string seen, bool timedOut, FrameSample[] frames, int worldSteps, double allThreadsBytesPerFrame)
    {
        Name = name;
        Seen = seen;
        TimedOut = timedOut;
        Frames = frames;
        WorldSteps = worldSteps;
        AllThreadsBytesPerFrame = allThreadsBytesPerFrame;
    }

    public string Name { get; }

    /// <summary>The state's own account of the screen at the end of its measurement.</summary>
    public string Seen { get; }

    /// <summary>The state never became ready within the driver's wait limit, so nothing was measured.</summary>
    public bool TimedOut { get; }

    public FrameSample[] Frames { get; }

    /// <summary>World steps over the measured frames; more than the frames when the loop waited idle between some.</summary>
    public int WorldSteps { get; }

    /// <summary>Bytes every thread of the process allocated per measured frame (the server and ad threads included).</summary>
    public double AllThreadsBytesPerFrame { get; }

    public double FrameThreadBytesPerFrame => Frames.Length == 0 ? 0 : FrameThreadBytes / (double)Frames.Length;

    public long FrameThreadBytes
    {
        get
        {
            long sum = 0;
            foreach (var f in Frames)
            {
                sum += f.Bytes;
            }

            return sum;
        }
    }

    /// <summary>Measured frames whose frame thread allocated anything at all.</summary>
    public int AllocatingFrames
    {
        get
        {
            var count = 0;
            foreach (var f in Frames)
            {
                if (f.Bytes != 0)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The frame that allocated most on the frame thread (a burst, against a steady trickle); default when none did.</summary>
    public FrameSample LargestAllocation
    {
        get
        {
            var largest = default(FrameSample);
            foreach (var f in Frames)
            {
                if (f.Bytes > largest.Bytes)
                {
                    largest = f;
                }
            }

            return largest;
        }
    }

    public double[] SortedWork() => Sorted(static f => f.WorkMs);

    public double[] SortedIntervals() => Sorted(static f => f.IntervalMs);

    /// <summary>The value at <paramref name="p"/> (0 to 1) of sorted values, interpolated between ranks.</summary>
    public static double Percentile(double[] sorted, double p)
    {
        ArgumentOutOfRangeException.ThrowIfZero(sorted.Length);
        var rank = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(rank);
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + ((sorted[hi] - sorted[lo]) * (rank - lo));
    }

    private double[] Sorted(Func<FrameSample, double> pick)
    {
        var values = new double[Frames.Length];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = pick(Frames[i]);
        }

        Array.Sort(values);
        return values;
    }
}
