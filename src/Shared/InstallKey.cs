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

    /// <summary>The key in <paramref name="folder"/>, created there first when there is none.</summary>
    /// <exception cref="IOException">The file cannot be read or written, or holds no valid key.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be accessed.</exception>
    public static string LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (TryRead(path, out string? key))
            return key;

        Directory.CreateDirectory(folder);
        string candidate = Generate();
        string temporary = Path.Combine(folder, FileName + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.WriteThrough };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(candidate);

            // Never replaces a key that another process wrote meanwhile: theirs wins and is read below.
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
        }
        finally
        {
            File.Delete(temporary);
        }

        return TryRead(path, out key) ? key : throw new IOException($"{path} does not hold a valid key.");
    }

    /// <summary>True for what <see cref="Generate"/> makes: exactly 18 ASCII letters a to z.</summary>
    public static bool IsValid(string? key) => key is { Length: Length } && key.All(char.IsAsciiLetterLower);

    public static string Generate() => RandomNumberGenerator.GetString("abcdefghijklmnopqrstuvwxyz", Length);

    private static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? key)
    {
        key = null;
        if (!File.Exists(path))
            return false;
        // A copy restored from a backup may have lost its mode: the key is the player's alone.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        string text = File.ReadAllText(path).Trim();
        if (!IsValid(text))
            throw new IOException($"{path} does not hold a valid key; delete it to make a new one.");
        key = text;
        return true;
    }
}
