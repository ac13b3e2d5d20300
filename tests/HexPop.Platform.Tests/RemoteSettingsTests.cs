/*
 * Checks that one Apply call stores its values by key and raises Updated once for the whole batch.
 */
using HexPop.Platform.Remote;
using HexPop.TestSupport;

namespace HexPop.Platform.Tests;

public sealed class RemoteSettingsTests : WorldTest
{
    [Fact]
    public void Applied_values_are_read_by_key_and_announced()
    {
        var updates = 0;
        RemoteSettings.Updated += () => updates++;
        Assert.Equal(7, RemoteSettings.GetInt("FsCountToShow", 7));

        RemoteSettings.Apply(new Dictionary<string, object> { ["FsCountToShow"] = 3L, ["Name"] = "x", ["Big"] = long.MaxValue });

        Assert.Equal(1, updates);
        // Big does not fit an int, so the fallback -1 comes back; 3L fits and reads as 3.
        Assert.Equal((3, "x", -1, true, false), (RemoteSettings.GetInt("FsCountToShow"), RemoteSettings.GetString("Name"), RemoteSettings.GetInt("Big", -1), RemoteSettings.HasKey("Name"), RemoteSettings.HasKey("Other")));
    }
}
