using System.Diagnostics;
using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Where the time to the first frame goes: with HEXPOP_TRACE_STARTUP=1 each phase of the start is marked as it
/// ends and, once the first frame is on screen, logged one line per phase ("startup: fonts 81 ms (+12)").
/// The marks are kept in memory until then, so writing the log lines adds nothing to the phases they time.
/// Times count from the process's start as the kernel saw it, so the runtime's own start is the first phase.
/// </summary>
public static class StartupTimeline
{
    public const string Variable = "HEXPOP_TRACE_STARTUP";

    private static readonly object Gate = new();
    private static readonly List<(string Phase, long Timestamp, int Thread)> Marks = new(32);
    private static readonly bool Enabled = Environment.GetEnvironmentVariable(Variable) == "1";
    private static bool _written;

    /// <summary>Ends the phase <paramref name="phase"/> now (any thread); nothing when the trace is off.</summary>
    public static void Mark(string phase)
    {
        if (!Enabled)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            Marks.Add((phase, now, Environment.CurrentManagedThreadId));
        }
    }

    /// <summary>Logs the marks so far, once, as milliseconds after the process started.</summary>
    public static void Write()
    {
        if (!Enabled)
        {
            return;
        }

        (string Phase, long Timestamp, int Thread)[] marks;
        lock (Gate)
        {
            if (_written)
            {
                return;
            }

            _written = true;
            marks = Marks.ToArray();
        }

        // The process start is known to the kernel's tick (10 ms); the phases after it to the microsecond.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var origin = Stopwatch.GetTimestamp() - (long)(sinceStart.TotalSeconds * Stopwatch.Frequency);
        var mainThread = marks.Length > 0 ? marks[0].Thread : 0;
        var previous = origin;
        foreach (var (phase, timestamp, thread) in marks)
        {
            var at = Stopwatch.GetElapsedTime(origin, timestamp).TotalMilliseconds;
            var line = "startup: " + phase + " " + at.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
            if (thread == mainThread)
            {
                line += " (+" + Stopwatch.GetElapsedTime(previous, timestamp).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + ")";
                previous = timestamp;
            }
            else
            {
                line += " (worker thread)";
            }

            Log.Info(line);
        }
    }
}
