using HexPop.Shared;

namespace HexPop.Runtime.Storage;

/// <summary>Where the settings file lives by default.</summary>
public static class SettingsPaths
{
    /// <summary>Environment variable that replaces the whole data folder (tests, portable installs).</summary>
    public const string DataFolderVariable = UserDataFolder.Variable;

    public const string FileName = "settings.db";

    /// <summary>
    /// The user's data folder for the game: <c>$HEXPOP_DATA_DIR</c> if set; on Linux
    /// <c>$XDG_DATA_HOME/HexPop</c>, else <c>~/.local/share/HexPop</c>; elsewhere the local application
    /// data folder plus HexPop.
    /// </summary>
    public static string DataFolder => UserDataFolder.Current;

    public static string SettingsFile => Path.Combine(DataFolder, FileName);

    /// <summary>
    /// The one line that refuses a relative <c>$HEXPOP_DATA_DIR</c>, or null when it is unset or a full path.
    /// A relative one would put the progress under whatever folder the game happened to start in.
    /// </summary>
    public static string? RelativeDataFolderProblem()
    {
        var value = Environment.GetEnvironmentVariable(DataFolderVariable);
        return string.IsNullOrEmpty(value) || Path.IsPathRooted(value)
            ? null
            : DataFolderVariable + "=\"" + value + "\" is a relative path; set it to a full path (such as $HOME/hexpop-data)";
    }

    internal static string ResolveDataFolder(Func<string, string?> environment, bool isLinux, string home, string localAppData) =>
        UserDataFolder.Resolve(environment, isLinux, home, localAppData);
}
