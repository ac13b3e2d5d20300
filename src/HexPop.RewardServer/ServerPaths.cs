namespace HexPop.RewardServer;

/// <summary>Default file locations; the same data folder rules as the game's own settings.</summary>
internal static class ServerPaths
{
    public const string DataFolderVariable = "HEXPOP_DATA_DIR";
    public const string DatabaseFileName = "server.db";
    private const string AppFolder = "HexPop";

    public static string DefaultDatabasePath => Path.Combine(
        ResolveDataFolder(
            Environment.GetEnvironmentVariable,
            OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)),
        DatabaseFileName);

    /// <summary>
    /// <c>$HEXPOP_DATA_DIR</c> if set; on Linux <c>$XDG_DATA_HOME/HexPop</c>, else
    /// <c>~/.local/share/HexPop</c>; elsewhere the local application data folder plus HexPop.
    /// </summary>
    public static string ResolveDataFolder(Func<string, string?> environment, bool isLinux, string home, string localAppData)
    {
        string? overridden = environment(DataFolderVariable);
        if (!string.IsNullOrEmpty(overridden))
            return Path.GetFullPath(overridden);

        if (isLinux)
        {
            // XDG says a relative value is invalid and must be ignored.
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
