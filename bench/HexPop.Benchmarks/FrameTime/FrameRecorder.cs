using System.Diagnostics;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// The stamps of one measured state: for each drawn frame its end time, the world steps so far and the bytes
/// the frame thread has allocated, with what the harness itself allocated while arranging the state taken
/// out. Everything is preallocated, so recording adds nothing to the figures it records.
/// </summary>
internal sealed class FrameRecorder
{
    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private readonly int[] _steps;
    private readonly double[] _worldTime;
    private readonly long[] _work;
    private long _frameStart;
    private long _harnessBytes;
    private long _harnessStart;
    private long _totalAtStart;
    private long _totalAtEnd;
    private long _harnessAtStart;
    private long _harnessAtEnd;
    private bool _closed;

    public FrameRecorder(int frames)
    {
        _ticks = new long[frames + 1];
        _bytes = new long[frames + 1];
        _steps = new int[frames + 1];
        _worldTime = new double[frames + 1];
        _work = new long[frames + 1];
    }

    /// <summary>Stamps recorded so far; one more than the frames measured.</summary>
    public int Count { get; private set; }

    public bool IsFull => Count >= _ticks.Length;

    /// <summary>Frames measured: the intervals between consecutive stamps.</summary>
    public int Frames => Math.Max(0, Count - 1);

    /// <summary>Starts the harness's own arranging; its bytes up to <see cref="EndHarnessWork"/> stay out of the game's figures.</summary>
    public void BeginHarnessWork() => _harnessStart = GC.GetAllocatedBytesForCurrentThread();

    public void EndHarnessWork() => _harnessBytes += GC.GetAllocatedBytesForCurrentThread() - _harnessStart;

    /// <summary>Notes that a frame's work begins (the host's frame limiter has stopped waiting).</summary>
    public void FrameStarted() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Stamps the end of a drawn frame; <paramref name="worldSteps"/> is the world's frame count then.</summary>
    public void Stamp(int worldSteps, double worldTime)
    {
        if (IsFull)
        {
            return;
        }

        if (Count == 0)
        {
            _totalAtStart = GC.GetTotalAllocatedBytes(true);
            _harnessAtStart = _harnessBytes;
        }

        _ticks[Count] = Stopwatch.GetTimestamp();
        _work[Count] = _frameStart == 0 ? 0 : _ticks[Count] - _frameStart;
        _bytes[Count] = GC.GetAllocatedBytesForCurrentThread() - _harnessBytes;
        _steps[Count] = worldSteps;
        _worldTime[Count] = worldTime;
        Count++;
        if (IsFull)
        {
            _totalAtEnd = GC.GetTotalAllocatedBytes(true);
            _harnessAtEnd = _harnessBytes;
        }
    }

    /// <summary>Ends a measurement that stopped before it was full (a host that drew too few frames).</summary>
    public void Close()
    {
        if (!IsFull && Count > 0)
        {
            _totalAtEnd = GC.GetTotalAllocatedBytes(true);
            _harnessAtEnd = _harnessBytes;
            _closed = true;
        }
    }

    /// <summary>Milliseconds between consecutive drawn frames.</summary>
    public double[] FrameTimes()
    {
        var times = new double[Frames];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = (_ticks[i + 1] - _ticks[i]) * 1000.0 / Stopwatch.Frequency;
        }

        return times;
    }

    /// <summary>
    /// Milliseconds of each measured frame's own work, from the end of the frame limiter's wait to the end
    /// of the frame: what a frame costs when the limiter, not the work, sets the interval.
    /// </summary>
    public double[] WorkTimes()
    {
        var times = new double[Frames];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = _work[i + 1] * 1000.0 / Stopwatch.Frequency;
        }

        return times;
    }

    /// <summary>World steps between the first and last stamp; more than <see cref="Frames"/> when the host skipped drawing some.</summary>
    public int WorldSteps => Count < 2 ? 0 : _steps[Count - 1] - _steps[0];

    /// <summary>Bytes the frame thread allocated over the measured frames.</summary>
    public long FrameThreadBytes => Count < 2 ? 0 : _bytes[Count - 1] - _bytes[0];

    /// <summary>Bytes the frame thread allocated per measured frame.</summary>
    public double FrameThreadBytesPerFrame => Frames == 0 ? 0 : (_bytes[Count - 1] - _bytes[0]) / (double)Frames;

    /// <summary>Bytes every thread of the process allocated per measured frame (the server and ad threads included).</summary>
    public double AllThreadsBytesPerFrame =>
        Frames == 0 || !(IsFull || _closed) ? 0 : (_totalAtEnd - _totalAtStart - (_harnessAtEnd - _harnessAtStart)) / (double)Frames;

    /// <summary>The most one measured frame allocated on the frame thread (a burst, against a steady trickle).</summary>
    public long LargestFrameBytes(out double worldTime)
    {
        long largest = 0;
        worldTime = 0;
        for (var i = 1; i < Count; i++)
        {
            var bytes = _bytes[i] - _bytes[i - 1];
            if (bytes > largest)
            {
                largest = bytes;
                worldTime = _worldTime[i];
            }
        }

        return largest;
    }

    /// <summary>Game time and bytes of every measured frame that allocated, in order, one per line.</summary>
    public void ListAllocatingFrames(TextWriter output, string indent)
    {
        for (var i = 1; i < Count; i++)
        {
            var bytes = _bytes[i] - _bytes[i - 1];
            if (bytes != 0)
            {
                output.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1,9:F3} s {2,9} B", indent, _worldTime[i], bytes));
            }
        }
    }

    /// <summary>Measured frames whose frame thread allocated anything at all.</summary>
    public int AllocatingFrames()
    {
        var count = 0;
        for (var i = 1; i < Count; i++)
        {
            if (_bytes[i] != _bytes[i - 1])
            {
                count++;
            }
        }

        return count;
    }
}
