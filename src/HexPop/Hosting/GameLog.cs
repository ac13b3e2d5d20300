using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Hosting;

/// <summary>
/// The game's log file, "hexpop.log" in the data folder, beside the console: what went wrong at a player's
/// machine (a damaged save set aside, a refused setting, a bad table cell) is still there after the window
/// is gone. The file starts over once it passes a megabyte, keeping the previous one as "hexpop.log.1".
/// </summary>
public static class GameLog
{
    public const string FileName = "hexpop.log";

    private const long RollOverBytes = 1024 * 1024;

    public static string DefaultPath => Path.Combine(SettingsPaths.DataFolder, FileName);

    /// <summary>Adds the file to the engine log until disposed; null, silently, when the data folder cannot hold it.</summary>
    public static IDisposable? Start(string? path = null)
    {
        path ??= DefaultPath;

        try
        {
            var file = new FileInfo(path);
            if (file.Exists && file.Length > RollOverBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Appending to the old file is no worse than losing it.
        }

        // A data folder that is a file, read-only or full is told once, by the settings store; the log
        // then stays on the console without a second line for the same cause.
        var sink = FileLogSink.TryOpen(path);
        if (sink == null)
        {
            return null;
        }

        Log.AddSink(sink);
        return new Attached(sink);
    }

    private sealed class Attached : IDisposable
    {
        private readonly FileLogSink sink;

        public Attached(FileLogSink sink)
        {
            this.sink = sink;
        }

        public void Dispose()
        {
            Log.RemoveSink(sink);
            sink.Dispose();
        }
    }
}
