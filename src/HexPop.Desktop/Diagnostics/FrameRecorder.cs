using System.Diagnostics;

namespace HexPop.Desktop.Diagnostics;

/// <summary>
/// The stamps of one measured state: for each frame its end time, its own work, the world steps so far and
/// the bytes the frame thread has allocated, with what the harness itself allocated while arranging the
/// state taken out. Everything is preallocated, so recording adds nothing to the figures it records.
/// </summary>
public sealed class FrameRecorder
{
    private readonly long[] _ticks;
    private readonly long[] _bytes;
    private readonly int[] _steps;
    private readonly double[] _worldTime;
    private readonly long[] _work;
    private readonly long[] _harness;
    private long _frameStart;
    private long _harnessBytes;
    private long _harnessStart;
    private long _harnessTicksStart;

    /// <summary>Time the harness spent arranging inside the current frame, taken out of its work and interval.</summary>
    private long _harnessTicks;
    private long _totalAtStart;
    private long _totalAtEnd;
    private long _harnessAtStart;
    private long _harnessAtEnd;
    private bool _closed;

    /// <summary>The last stamp's frame is still to be presented; its end moves to the present when it comes.</summary>
    private bool _presentPending;

    public FrameRecorder(int frames)
    {
        _ticks = new long[frames + 1];
        _bytes = new long[frames + 1];
        _steps = new int[frames + 1];
        _worldTime = new double[frames + 1];
        _work = new long[frames + 1];
        _harness = new long[frames + 1];
    }

    /// <summary>Stamps recorded so far; one more than the frames measured.</summary>
    public int Count { get; private set; }

    public bool IsFull => Count >= _ticks.Length;

    /// <summary>Frames measured: the intervals between consecutive stamps.</summary>
    public int Frames => Math.Max(0, Count - 1);

    /// <summary>Bytes the frame thread allocated over the measured frames.</summary>
    public long FrameThreadBytes => Count < 2 ? 0 : _bytes[Count - 1] - _bytes[0];

    /// <summary>Starts the harness's own arranging; its bytes and time up to <see cref="EndHarnessWork"/> stay out of the game's figures.</summary>
    public void BeginHarnessWork()
    {
        _harnessStart = GC.GetAllocatedBytesForCurrentThread();
        _harnessTicksStart = Stopwatch.GetTimestamp();
    }

    public void EndHarnessWork()
    {
        _harnessTicks += Stopwatch.GetTimestamp() - _harnessTicksStart;
        _harnessBytes += GC.GetAllocatedBytesForCurrentThread() - _harnessStart;
    }

    /// <summary>Notes that a frame's work begins (the host's frame limiter has stopped waiting).</summary>
    public void FrameStarted()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _harnessTicks = 0;
        _presentPending = false;
    }

    /// <summary>Stamps the end of a frame; <paramref name="worldSteps"/> is the world's frame count then.</summary>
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

        StampEnd(Count);
        _steps[Count] = worldSteps;
        _worldTime[Count] = worldTime;
        Count++;
        _presentPending = true;
        if (IsFull)
        {
            _totalAtEnd = GC.GetTotalAllocatedBytes(true);
            _harnessAtEnd = _harnessBytes;
        }
    }

    /// <summary>
    /// The frame last stamped has been presented (and, when the host finishes each frame, drawn to the end):
    /// its end moves here, so its work includes the present and the rasteriser's share.
    /// </summary>
    public void Presented()
    {
        if (_presentPending && Count > 0)
        {
            _presentPending = false;
            StampEnd(Count - 1);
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

    /// <summary>The measured frames with their figures, under the state's <paramref name="name"/>.</summary>
    public StateMeasurement ToMeasurement(string name, string seen, bool timedOut)
    {
        var samples = new FrameSample[Frames];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = new FrameSample(
                Milliseconds(_ticks[i + 1] - _ticks[i] - _harness[i + 1]),
                Milliseconds(_work[i + 1] - _harness[i + 1]),
                _bytes[i + 1] - _bytes[i],
                _worldTime[i + 1]);
        }

        var steps = Count < 2 ? 0 : _steps[Count - 1] - _steps[0];
        var allThreads = Frames == 0 || !(IsFull || _closed) ? 0 : (_totalAtEnd - _totalAtStart - (_harnessAtEnd - _harnessAtStart)) / (double)Frames;
        return new StateMeasurement(name, seen, timedOut, samples, steps, allThreads);
    }

    private void StampEnd(int index)
    {
        _ticks[index] = Stopwatch.GetTimestamp();
        _work[index] = _frameStart == 0 ? 0 : _ticks[index] - _frameStart;
        _harness[index] = _harnessTicks;
        _bytes[index] = GC.GetAllocatedBytesForCurrentThread() - _harnessBytes;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
