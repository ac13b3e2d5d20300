using System.Globalization;

namespace HexPop.Runtime;

/// <summary>Appends timestamped lines to a log file; the file is flushed per line so a crash keeps its tail.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        _writer = Open(path, out var problem);
        if (_writer == null)
        {
            Console.Error.WriteLine("[error] log file not writable: " + path + " (" + problem + ")");
        }
    }

    private FileLogSink(StreamWriter writer)
    {
        _writer = writer;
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

        var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            _writer.WriteLine(stamp + " [" + level + "] " + message);
        }
    }

    private static StreamWriter? Open(string path, out string problem)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            problem = string.Empty;
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
        }
    }
}
