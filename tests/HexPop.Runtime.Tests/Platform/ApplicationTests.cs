/*
 * Checks the values Application reports about the install, the user's locale and the network. Many
 * come from process-wide state: an environment variable names the data folder, and the current
 * cultures give language and region. The constructor therefore points the variable at a folder of
 * the test's own, and Dispose puts everything back. SingletonRegistry.ResetAll drops remembered
 * values and overrides, so tests call it to act out a restart. The pure parts, such as folder
 * choice, version text and interface classification, are tested directly with made-up input.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using HexPop.TestSupport;

namespace HexPop.Runtime.Tests.Platform;

public sealed class ApplicationTests : WorldTest
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets a fresh name and starts
    /// with no folder on disk.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "hexpop-app-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the constructor body changes the variable. Null means it was not set, and
    /// writing null back removes it again.
    /// </summary>
    private readonly string? _previousDataFolder = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public ApplicationTests()
    {
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _dataFolder);
    }

    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(Application.DataFolderVariable, _previousDataFolder);
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        // Forgets the id and the overrides this test left in memory, which would otherwise reach
        // the next test.
        SingletonRegistry.ResetAll();
        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }

        base.Dispose();
    }

    [Fact]
    public void Device_id_is_made_once_and_read_back_after_a_restart()
    {
        // Setting the variable must not create the folder; the first read of the id does that.
        Assert.False(Directory.Exists(_dataFolder));

        var first = Application.DeviceId;
        Assert.Equal(first, Application.DeviceId);
        // Stands for a restart: the id in memory is gone, so an equal value afterwards must come
        // from the file.
        SingletonRegistry.ResetAll();
        var afterRestart = Application.DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, afterRestart);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_dataFolder, "device_id")).Trim());
        // No temporary file may be left beside the id once it is written.
        Assert.Empty(Directory.GetFiles(_dataFolder, "*.tmp"));
    }

    [Fact]
    public void Device_id_differs_per_install_and_a_damaged_file_is_replaced()
    {
        var first = Application.DeviceId;
        var other = _dataFolder + "-other";
        try
        {
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, other);
            // No reset comes before this read: changing the folder alone must give another id, so
            // a remembered id holds only for the folder it came from.
            Assert.NotEqual(first, Application.DeviceId);

            Environment.SetEnvironmentVariable(Application.DataFolderVariable, _dataFolder);
            // The folder exists already, because the first read created it. The reset that follows
            // is needed, or the remembered id would hide the damaged file.
            File.WriteAllText(Path.Combine(_dataFolder, "device_id"), "not a guid");
            SingletonRegistry.ResetAll();
            var replaced = Application.DeviceId;
            // The second reset makes the last read go to disk, which shows that the new id was
            // saved and not just returned.
            SingletonRegistry.ResetAll();

            Assert.Matches("^[0-9a-f]{32}$", replaced);
            Assert.Equal(replaced, Application.DeviceId);
        }
        finally
        {
            // Dispose removes only _dataFolder, so this second folder has to be deleted here, even
            // when a check fails.
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void Persistent_data_path_follows_the_override_and_is_created_on_use()
    {
        Assert.Equal(Path.GetFullPath(_dataFolder), Application.PersistentDataPath);
        Assert.True(Directory.Exists(_dataFolder));
    }

    /// <summary>
    /// An override is used as it stands, without the HexPop subfolder that the other bases get. A
    /// relative XDG path is passed over in favour of .local/share under the home folder, and off
    /// Linux the XDG variable is not used at all.
    /// </summary>
    [Theory]
    [InlineData(true, null, "/xdg", "/xdg/HexPop")]
    [InlineData(true, null, "relative/xdg", "/home/p/.local/share/HexPop")]
    [InlineData(true, "/data/hp", "/xdg", "/data/hp")]
    [InlineData(false, null, "/xdg", "/appdata/HexPop")]
    public void Data_folder_is_the_override_then_xdg_then_home(bool linux, string? overridden, string? xdg, string expected)
    {
        // The lookup is passed in as a function, so the rows can vary the variables without
        // touching the real environment.
        var env = new Dictionary<string, string?> { [Application.DataFolderVariable] = overridden, ["XDG_DATA_HOME"] = xdg };

        var folder = Application.ResolveDataFolder(name => env.GetValueOrDefault(name), linux, "/home/p", "/appdata");

        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// Chinese is split by script, whether named (zh-Hant-HK) or implied by the region (zh-TW). A
    /// language without an entry gives Unknown, but the invariant culture, whose name is empty,
    /// counts as English.
    /// </summary>
    [Theory]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.English)]
    public void System_language_comes_from_the_ui_culture(string culture, SystemLanguage expected)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(expected, Application.SystemLanguage);
        Assert.Equal(expected.ToString(), Application.SystemLanguage.ToString());
    }

    /// <summary>
    /// Region reads CurrentCulture, whereas the language reads CurrentUICulture. "de" names no
    /// country and "es-419" names a wider area by number, so both fall back to US, as does the
    /// invariant culture.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "GB")]
    [InlineData("zh-CN", "CN")]
    [InlineData("de", "US")]
    [InlineData("es-419", "US")]
    [InlineData("", "US")]
    public void Region_is_the_culture_country_or_us(string culture, string expected)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

        Assert.Equal(expected, Application.Region);
    }

    /// <summary>
    /// Only the part from the plus sign on is dropped: "2.4.1-beta+5f2c9e1" keeps its "-beta".
    /// Blank text counts as missing and gives 1.0.0.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0.0")]
    [InlineData("  ", "1.0.0")]
    [InlineData("2.4.1", "2.4.1")]
    [InlineData("2.4.1-beta+5f2c9e1", "2.4.1-beta")]
    public void Version_drops_the_source_revision_and_falls_back(string? informational, string expected) =>
        Assert.Equal(expected, Application.VersionOf(informational));

    [Fact]
    public void Overrides_hold_until_the_registry_resets()
    {
        // Both cultures are fixed first, because after the reset language and region are derived
        // from them again and must come out as English and US on any machine.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Application.Identifier = "com.example.other";
        Application.Version = "9.9.9";
        Application.SystemLanguage = SystemLanguage.ChineseSimplified;
        Application.Region = "CN";
        Application.DeviceId = "fixed-id";
        Application.DeviceModel = "iPad13,1";
        Application.InternetReachability = InternetReachability.NotReachable;
        Application.TargetFrameRate = 30;
        // Only records the wish to quit; the process goes on, and the flag is read back below.
        Application.Quit();

        Assert.Equal(
            ("com.example.other", "9.9.9", SystemLanguage.ChineseSimplified, "CN", "fixed-id", "iPad13,1", InternetReachability.NotReachable, 30, true),
            (Application.Identifier, Application.Version, Application.SystemLanguage, Application.Region, Application.DeviceId,
                Application.DeviceModel, Application.InternetReachability, Application.TargetFrameRate, Application.QuitRequested));

        SingletonRegistry.ResetAll();

        Assert.Equal("com.hexpop.game", Application.Identifier);
        Assert.Equal(SystemLanguage.English, Application.SystemLanguage);
        Assert.Equal("US", Application.Region);
        // The override "fixed-id" would not match this pattern, so the id must come from the data
        // folder again.
        Assert.Matches("^[0-9a-f]{32}$", Application.DeviceId);
        Assert.StartsWith("Desktop ", Application.DeviceModel);
        Assert.DoesNotContain(Environment.MachineName, Application.DeviceModel + Application.DeviceName);
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.False(Application.QuitRequested);
        Assert.False(Application.IsEditor);
    }

    /// <summary>Each interface is "type status address?", e.g. "Ethernet Up 1"; interfaces separated by commas.</summary>
    [Theory]
    [InlineData("", InternetReachability.NotReachable)]
    [InlineData("Loopback Up 1", InternetReachability.NotReachable)]
    [InlineData("Tunnel Up 1", InternetReachability.NotReachable)]
    [InlineData("Ethernet Down 1", InternetReachability.NotReachable)]
    [InlineData("Ethernet Up 0", InternetReachability.NotReachable)]
    [InlineData("Wireless80211 Up 1", InternetReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Unknown Unknown 1", InternetReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("Wwanpp Up 1", InternetReachability.ReachableViaCarrierDataNetwork)]
    [InlineData("Wwanpp Up 1,Ethernet Up 1", InternetReachability.ReachableViaLocalAreaNetwork)]
    public void Reachability_is_read_from_interfaces_that_are_up_with_an_address(string interfaces, InternetReachability expected)
    {
        // Dropping empty entries matters for the first row: an empty string must give no
        // interfaces, not one blank entry that has no second part to parse.
        var states = interfaces.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(nic =>
        {
            var parts = nic.Split(' ');
            return new InterfaceState(Enum.Parse<NetworkInterfaceType>(parts[0]), Enum.Parse<OperationalStatus>(parts[1]), parts[2] == "1");
        });

        // An unknown status counts as up, since some systems report nothing better, but an
        // interface without an address never counts. When carrier and local links are both up, the
        // local one wins whatever the order.
        Assert.Equal(expected, NetworkProbe.Classify(states));
    }

    [Fact]
    public void Live_reachability_agrees_with_the_interfaces_and_reading_it_again_walks_none_on_the_callers_thread()
    {
        // This first read also comes before the measurement, so whatever it has to set up is not
        // counted in the loop.
        Assert.Equal(NetworkProbe.Detect(), Application.InternetReachability);

        // One walk of the interfaces makes tens of kilobytes; a hundred reads must make next to nothing here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _ = Application.InternetReachability;
        }

        // The counter covers this thread only, so work done on another one does not show. The
        // bound leaves about 10 bytes per read, less than the smallest object, so even one
        // allocation per read would fail.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
    }
}
