using System.Globalization;
using System.Threading.Channels;

namespace HexPop.Runtime;

/// <summary>
/// Appends timestamped lines to a log file from a writer thread of its own: a line costs its caller (the frame
/// thread, once a shot) a queue entry, never a write, a flush or a string (the stamp and the line are put
/// together by the writer). The writer flushes whenever it has caught up,
/// so a crash loses at most the lines of its last instant; <see cref="Dispose"/> writes out everything queued.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    // Far more than a frame logs; a disk that stalls for longer loses lines rather than the game's memory.
    private const int QueueLimit = 8192;
    private static readonly TimeSpan DrainTimeout = TimeSpan.FromSeconds(5);

    private readonly StreamWriter? _writer;
    private readonly Channel<Line> _lines = Channel.CreateBounded<Line>(
        new BoundedChannelOptions(QueueLimit) { SingleReader = true, FullMode = BoundedChannelFullMode.DropWrite });
    private readonly Thread? _thread;
    private int _dropped;

    public FileLogSink(string path)
        : this(Open(path, out var problem))
    {
        if (_writer == null)
        {
            Console.Error.WriteLine("[error] log file not writable: " + path + " (" + problem + ")");
        }
    }

    private FileLogSink(StreamWriter? writer)
    {
        _writer = writer;
        if (writer != null)
        {
            _thread = new Thread(WriteLines) { IsBackground = true, Name = "log file" };
            _thread.Start();
        }
    }

    /// <summary>
    /// The sink, or null without a word when the file cannot be written: for a caller whose folder problem
    /// is already told by someone else (a read-only data folder is the settings store's to report).
    /// </summary>
    public static FileLogSink? TryOpen(string path) => Open(path, out _) is { } writer ? new FileLogSink(writer) : null;

    public void Write(LogLevel level, string message)
    {
        if (_writer == null)
        {
            return;
        }

        // Stamped here, so a line carries the moment it was logged, not the moment it was written.
        if (!_lines.Writer.TryWrite(new Line(DateTime.UtcNow, level, message)))
        {
            Interlocked.Increment(ref _dropped);
        }
    }

    public void Dispose()
    {
        if (_thread == null || !_lines.Writer.TryComplete())
        {
            return;
        }

        _thread.Join(DrainTimeout);
        _writer!.Dispose();
    }

    private void WriteLines()
    {
        var reader = _lines.Reader;
        var writer = _writer!;
        try
        {
            while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                while (reader.TryRead(out var line))
                {
                    WriteLine(writer, line);
                }

                var dropped = Interlocked.Exchange(ref _dropped, 0);
                if (dropped > 0)
                {
                    WriteLine(writer, new Line(DateTime.UtcNow, LogLevel.Warning, dropped.ToString(CultureInfo.InvariantCulture) + " log lines dropped: the file fell behind"));
                }

                writer.Flush();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A full disk or a file gone: the console still has every line.
        }
    }

    private static void WriteLine(StreamWriter writer, Line line) =>
        writer.WriteLine(line.Stamp.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + line.Level + "] " + line.Message);

    private static StreamWriter? Open(string path, out string problem)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            problem = string.Empty;
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private readonly record struct Line(DateTime Stamp, LogLevel Level, string Message);
}
