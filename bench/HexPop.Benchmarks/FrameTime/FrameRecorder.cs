using System.Diagnostics;
using HexPop.Desktop.Hosting;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>Stamps the end of every frame with the time and the bytes the main thread has allocated so far.</summary>
internal sealed class FrameRecorder : IFrameObserver
{
    private readonly long[] _ticks;
    private readonly long[] _bytes;

    public FrameRecorder(int frames)
    {
        _ticks = new long[frames + 1];
        _bytes = new long[frames + 1];
    }

    public int Count { get; private set; }

    public void FrameEnded(int frame)
    {
        if (Count >= _ticks.Length)
        {
            return;
        }

        _ticks[Count] = Stopwatch.GetTimestamp();
        _bytes[Count] = GC.GetAllocatedBytesForCurrentThread();
        Count++;
    }

    /// <summary>Milliseconds between consecutive frame ends from <paramref name="first"/> on.</summary>
    public double[] FrameTimes(int first)
    {
        var n = Math.Max(0, Count - 1 - first);
        var times = new double[n];
        for (var i = 0; i < n; i++)
        {
            times[i] = (_ticks[first + i + 1] - _ticks[first + i]) * 1000.0 / Stopwatch.Frequency;
        }

        return times;
    }

    /// <summary>Bytes allocated on the frame thread per frame, averaged from <paramref name="first"/> on.</summary>
    public double BytesPerFrame(int first)
    {
        var last = Count - 1;
        return last <= first ? 0 : (_bytes[last] - _bytes[first]) / (double)(last - first);
    }

    /// <summary>Frames after <paramref name="first"/> that allocated anything at all.</summary>
    public int AllocatingFrames(int first)
    {
        var count = 0;
        for (var i = first + 1; i < Count; i++)
        {
            if (_bytes[i] != _bytes[i - 1])
            {
                count++;
            }
        }

        return count;
    }
}
