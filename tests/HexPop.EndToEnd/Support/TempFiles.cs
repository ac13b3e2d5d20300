/*
 * Gives each call its own new directory, so files with the same name get separate paths.
 */
namespace HexPop.EndToEnd.Support;

/// <summary>Temporary paths under one folder per test run.</summary>
public static class TempFiles
{
    private static readonly string Root = Path.Combine(Path.GetTempPath(), "hexpop-e2e-" + Environment.ProcessId);

    public static string NewDirectory(string prefix)
    {
        var dir = Path.Combine(Root, prefix + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Creates only the folder; the file is left for the caller to write.
    /// </summary>
    public static string NewFile(string name) => Path.Combine(NewDirectory("f"), name);
}
