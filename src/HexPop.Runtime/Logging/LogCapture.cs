/*
 * Registers itself with Log on construction and keeps the lines it is handed in memory until
 * disposal unregisters it. Writing and querying lock the same list, because lines may arrive from
 * several threads. Lines under Log.MinimumLevel are dropped before they get here.
 */
namespace HexPop.Runtime;

/// <summary>Collects log lines while alive; tests use it to assert exact messages.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogLine> _lines = new();

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_lines)
            {
                // Copied under the lock, so a caller can enumerate the result while other threads
                // keep logging.
                return _lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add(new LogLine(level, message));
        }
    }

    public bool Contains(string message, LogLevel? level = null)
    {
        lock (_lines)
        {
            // A null level matches lines of any level.
            return _lines.Exists(l => l.Message == message && (level == null || l.Level == level));
        }
    }

    public bool ContainsPart(string fragment, LogLevel? level = null)
    {
        lock (_lines)
        {
            return _lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal) && (level == null || l.Level == level));
        }
    }

    public int Count(string message)
    {
        lock (_lines)
        {
            return _lines.FindAll(l => l.Message == message).Count;
        }
    }

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }

    /// <summary>
    /// Lines captured so far stay readable afterwards.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}

public readonly record struct LogLine(LogLevel Level, string Message);
