using HexPop.Shared;

namespace HexPop.RewardServer;

/// <summary>Default file locations; the same data folder rules as the game's own settings.</summary>
internal static class ServerPaths
{
    public const string DataFolderVariable = UserDataFolder.Variable;
    public const string DatabaseFileName = "server.db";

    public static string DefaultDatabasePath => Path.Combine(UserDataFolder.Current, DatabaseFileName);

    /// <inheritdoc cref="UserDataFolder.Resolve"/>
    public static string ResolveDataFolder(Func<string, string?> environment, bool isLinux, string home, string localAppData) =>
        UserDataFolder.Resolve(environment, isLinux, home, localAppData);
}
