namespace HexPop.Runtime.Storage;

/// <summary>Where the settings file lives by default.</summary>
public static class SettingsPaths
{
    /// <summary>Environment variable that replaces the whole data folder (tests, portable installs).</summary>
    public const string DataFolderVariable = "HEXPOP_DATA_DIR";

    public const string FileName = "settings.db";

    private const string AppFolder = "HexPop";

    /// <summary>
    /// The user's data folder for the game: <c>$HEXPOP_DATA_DIR</c> if set; on Linux
    /// <c>$XDG_DATA_HOME/HexPop</c>, else <c>~/.local/share/HexPop</c>; elsewhere the local application
    /// data folder plus HexPop.
    /// </summary>
    public static string DataFolder => ResolveDataFolder(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    public static string SettingsFile => Path.Combine(DataFolder, FileName);

    internal static string ResolveDataFolder(Func<string, string?> environment, bool isLinux, string home, string localAppData)
    {
        string? overridden = environment(DataFolderVariable);
        if (!string.IsNullOrEmpty(overridden))
            return Path.GetFullPath(overridden);

        if (isLinux)
        {
            // The XDG rules say a relative value is invalid and must be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, AppFolder);
            if (!string.IsNullOrEmpty(home))
                return Path.Combine(home, ".local", "share", AppFolder);
        }

        string baseFolder = string.IsNullOrEmpty(localAppData) ? AppContext.BaseDirectory : localAppData;
        return Path.Combine(baseFolder, AppFolder);
    }
}
