namespace HexPop.Shared;

/// <summary>
/// The user's data folder rules, compiled into the runtime and the reward server so the game and the
/// server agree on one folder without the server referencing the runtime.
/// </summary>
internal static class UserDataFolder
{
    /// <summary>Replaces the whole data folder (tests, portable installs).</summary>
    public const string Variable = "HEXPOP_DATA_DIR";

    private const string AppFolder = "HexPop";

    /// <summary>The folder for this process's environment and system.</summary>
    public static string Current => Resolve(
        Environment.GetEnvironmentVariable,
        OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>
    /// <c>$HEXPOP_DATA_DIR</c> if set; on Linux <c>$XDG_DATA_HOME/HexPop</c>, else
    /// <c>~/.local/share/HexPop</c>; elsewhere the local application data folder plus HexPop.
    /// </summary>
    public static string Resolve(Func<string, string?> environment, bool isLinux, string home, string localAppData)
    {
        string? overridden = environment(Variable);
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
