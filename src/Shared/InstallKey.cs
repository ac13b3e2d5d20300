using System.Security.Cryptography;

namespace HexPop.Shared;

/// <summary>
/// The signing key that the game's reward SDK and its embedded server share: 18 lower-case letters drawn
/// once per install from the system's cryptographic generator, kept in a file of the data folder that only
/// the player may read. Compiled into the game and the server, so both read the same file; whichever
/// starts first creates it. The key is never logged and never passed on a command line.
/// </summary>
internal static class InstallKey
{
    public const string FileName = "reward.key";
    public const int Length = 18;

    // How long a reader waits for a file that another process has just created but not yet written.
    private static readonly TimeSpan FreshFile = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(10);

    /// <summary>The key in <paramref name="folder"/>, created there first when there is none.</summary>
    /// <exception cref="IOException">The file cannot be read or written, or holds no valid key.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be accessed.</exception>
    public static string LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        Directory.CreateDirectory(folder);
        DateTime giveUp = DateTime.UtcNow + FreshFile;
        while (true)
        {
            if (TryCreate(path, out string? made))
                return made;

            string text = Read(path);
            if (IsValid(text))
                return text;
            // Created exclusively, the file exists before its key is written: a short text of a fresh file
            // is the other process's write in flight, not damage.
            bool inFlight = text.Length < Length && text.All(char.IsAsciiLetterLower)
                && DateTime.UtcNow - File.GetLastWriteTimeUtc(path) < FreshFile && DateTime.UtcNow < giveUp;
            if (!inFlight)
                throw new IOException($"{path} does not hold a valid key; delete it to make a new one.");
            Thread.Sleep(RetryPause);
        }
    }

    /// <summary>True for what <see cref="Generate"/> makes: exactly 18 ASCII letters a to z.</summary>
    public static bool IsValid(string? key) => key is { Length: Length } && key.All(char.IsAsciiLetterLower);

    public static string Generate() => RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz", Length);

    /// <summary>Creates the file with a new key unless it exists; the exclusive create is what makes one process win.</summary>
    private static bool TryCreate(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
    {
        key = null;
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        FileStream stream;
        try
        {
            stream = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }

        string candidate = Generate();
        using (stream)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(candidate));
            stream.Flush(flushToDisk: true);
        }
        key = candidate;
        return true;
    }

    private static string Read(string path)
    {
        // A copy restored from a backup may have lost its mode: the key is the player's alone.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return File.ReadAllText(path).Trim();
    }
}
