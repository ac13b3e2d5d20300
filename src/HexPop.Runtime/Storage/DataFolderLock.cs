namespace HexPop.Runtime.Storage;

/// <summary>
/// One running game per data folder: an exclusive lock on a file in the folder, held for the life of the
/// process. The operating system drops it when the process ends, however it ends, so a kill leaves no
/// stale lock behind. The file's content means nothing; it is never deleted, so no other copy can be
/// fooled by a file that vanished and came back.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hexpop.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock. Null when another process holds it (<paramref name="problem"/> is null) or the
    /// lock file cannot be made (<paramref name="problem"/> says why).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows: both die with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot hold the lock cannot hold a save either; another copy cannot write to it.
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
