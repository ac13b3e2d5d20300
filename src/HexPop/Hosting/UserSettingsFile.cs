using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Hosting;

/// <summary>
/// The player's own settings file, "hexpop.conf" in the data folder: HEXPOP_* lines of KEY=VALUE that fill
/// in what the environment leaves unset (the environment wins, and the command line wins over both).
/// Blank lines and lines starting with '#' are skipped.
/// </summary>
public static class UserSettingsFile
{
    public const string FileName = "hexpop.conf";
    private const string Prefix = "HEXPOP_";

    public static string DefaultPath => Path.Combine(SettingsPaths.DataFolder, FileName);

    /// <summary>Applies the file's settings to the process environment; returns how many it set.</summary>
    public static int Apply(string? path = null)
    {
        path ??= DefaultPath;
        string[] lines;
        try
        {
            if (!File.Exists(path))
            {
                return 0;
            }

            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("settings file " + path + " unreadable: " + ex.Message);
            return 0;
        }

        var applied = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var eq = line.IndexOf('=');
            var key = eq > 0 ? line[..eq].Trim() : string.Empty;

            // The data folder decides where this file is, so it cannot come from it.
            if (!key.StartsWith(Prefix, StringComparison.Ordinal) || key == SettingsPaths.DataFolderVariable)
            {
                Log.Warning("settings file " + path + " line " + (i + 1) + " ignored: expected HEXPOP_NAME=value");
                continue;
            }

            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(key)))
            {
                continue;
            }

            Environment.SetEnvironmentVariable(key, line[(eq + 1)..].Trim());
            applied++;
        }

        return applied;
    }
}
