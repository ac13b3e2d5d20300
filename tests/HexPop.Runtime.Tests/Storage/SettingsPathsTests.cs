/*
 * Checks the choice of data folder and the place of the settings file in it. An override is used
 * as it stands, with no HexPop added. Without one, Linux uses XDG_DATA_HOME if it is an absolute
 * path and otherwise .local/share under the home folder, while other platforms ignore that
 * variable and use the application data folder.
 */
using HexPop.Runtime.Storage;

namespace HexPop.Runtime.Tests.Storage;

public sealed class SettingsPathsTests
{
    [Theory]
    [InlineData(true, null, "/xdg", "/xdg/HexPop")]
    [InlineData(true, null, null, "/home/p/.local/share/HexPop")]
    [InlineData(true, null, "", "/home/p/.local/share/HexPop")]
    [InlineData(true, null, "relative/xdg", "/home/p/.local/share/HexPop")]
    [InlineData(true, "/data/hp", "/xdg", "/data/hp")]
    [InlineData(false, null, "/xdg", "/appdata/HexPop")]
    [InlineData(false, "/data/hp", null, "/data/hp")]
    public void The_data_folder_follows_override_then_platform_rules(bool linux, string? overridden, string? xdg, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [SettingsPaths.DataFolderVariable] = overridden,
            ["XDG_DATA_HOME"] = xdg,
        };

        // The lookup is passed in as a function, so the cases do not touch the real environment.
        string folder = SettingsPaths.ResolveDataFolder(name => environment.GetValueOrDefault(name), linux, "/home/p", "/appdata");

        // Normalising both sides keeps separators and drive prefixes from mattering.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(folder));
    }

    [Fact]
    public void The_settings_file_sits_in_the_data_folder()
    {
        Assert.Equal(Path.Combine(SettingsPaths.DataFolder, "settings.db"), SettingsPaths.SettingsFile);
        Assert.EndsWith("HexPop", SettingsPaths.DataFolder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
    }
}
