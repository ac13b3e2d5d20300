using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>
/// The game's log in the data folder ("hexpop.log"), beside the console. The previous run's lines stay
/// until the file passes 1 MB; then it becomes "hexpop.log.1" (replacing an older one) and starts afresh.
/// </summary>
public sealed class GameLogFile : IDisposable
{
    public const string FileName = "hexpop.log";
    private const long RotateAt = 1024 * 1024;

    private readonly FileLogSink sink;

    private GameLogFile(FileLogSink sink)
    {
        this.sink = sink;
        Log.AddSink(sink);
    }

    public static GameLogFile Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateAt)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Appending to an overlong log is better than no log.
        }

        return new GameLogFile(new FileLogSink(path));
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        sink.Dispose();
    }
}
