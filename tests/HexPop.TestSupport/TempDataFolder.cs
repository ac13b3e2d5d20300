using HexPop.Runtime;

namespace HexPop.TestSupport;

/// <summary>The player's data folder pointed at a fresh temporary directory for one test; put back and removed on dispose.</summary>
public sealed class TempDataFolder : IDisposable
{
    private readonly string? _previous = Environment.GetEnvironmentVariable(Application.DataFolderVariable);

    public TempDataFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _previous);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
