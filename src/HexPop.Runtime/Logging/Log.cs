namespace HexPop.Runtime;

/// <summary>
/// The engine's three-level log. Lines go to every installed sink; the console sink is on by default.
/// Thread-safe, because ad callbacks log from worker threads.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>Lowest level that reaches the sinks; tests and quiet runs raise it.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when lines of <paramref name="level"/> reach the sinks: a line worth formatting.</summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context == null ? ex.ToString() : context + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var sinks = Volatile.Read(ref _sinks);
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(level, message);
            }
            catch (Exception)
            {
                // A full disk, a closed console or a sink torn down at exit must never take the caller
                // (a frame task halfway to its callbacks, an ad callback thread) down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            var next = new ILogSink[_sinks.Length + 1];
            _sinks.CopyTo(next, 0);
            next[^1] = sink;
            _sinks = next;
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Removes or restores the console sink (tests keep their output clean).</summary>
    public static void SetConsole(bool enabled)
    {
        lock (Gate)
        {
            var without = Array.FindAll(_sinks, s => s is not ConsoleLogSink);
            _sinks = enabled ? [.. without, new ConsoleLogSink()] : without;
        }
    }
}
