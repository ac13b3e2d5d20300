using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using HexPop.Runtime.Storage;

namespace HexPop.Runtime;

/// <summary>
/// What the program knows about itself and the machine it runs on. Values read from the system can be
/// overridden by assigning them (tests, a configured build); for the text values assigning null goes back
/// to the system's value, and <see cref="SingletonRegistry.ResetAll"/> drops every override.
/// </summary>
public static class Application
{
    public const string DefaultIdentifier = "com.hexpop.game";

    public const string FallbackVersion = "1.0.0";

    /// <summary>Replaces the whole data folder (tests, portable installs).</summary>
    public const string DataFolderVariable = SettingsPaths.DataFolderVariable;

    private static readonly object Gate = new();

    private static string? _createdFolder;
    private static string? _identifier;
    private static string? _version;
    private static SystemLanguage? _language;
    private static string? _region;
    private static string? _deviceId;
    private static string? _deviceIdFolder;
    private static string? _deviceModel;
    private static string? _deviceName;
    private static string? _operatingSystem;
    private static InternetReachability? _reachability;
    private static int _targetFrameRate = -1;
    private static volatile bool _quitRequested;

    static Application()
    {
        RegisterReset();
    }

    /// <summary>
    /// The user's data folder: <c>$HEXPOP_DATA_DIR</c> if set; on Linux <c>$XDG_DATA_HOME/HexPop</c>, else
    /// <c>~/.local/share/HexPop</c>; elsewhere the local application data folder plus HexPop. Created on
    /// first use.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var folder = SettingsPaths.DataFolder;
            if (Volatile.Read(ref _createdFolder) != folder)
            {
                try
                {
                    Directory.CreateDirectory(folder);
                    Volatile.Write(ref _createdFolder, folder);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The path is still the right answer; whoever writes there reports its own failure.
                    Log.Warning("Data folder " + folder + " could not be created: " + ex.Message);
                }
            }

            return folder;
        }
    }

    /// <summary>Read-only data shipped beside the executable.</summary>
    public static string StreamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "Content", "StreamingAssets");

    /// <summary>The package identifier reported to services.</summary>
    [AllowNull]
    public static string Identifier
    {
        get => _identifier ?? DefaultIdentifier;
        set => _identifier = value;
    }

    /// <summary>The entry assembly's informational version without the source-revision suffix.</summary>
    [AllowNull]
    public static string Version
    {
        get => _version ??= VersionOf(Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
        set => _version = value;
    }

    /// <summary>From the user-interface culture; a bare C locale counts as English.</summary>
    public static SystemLanguage SystemLanguage
    {
        get => _language ?? CultureProbe.LanguageOf(CultureInfo.CurrentUICulture);
        set => _language = value;
    }

    /// <summary>
    /// Two-letter country code of the current culture's region (what <see cref="RegionInfo.CurrentRegion"/>
    /// names, but read afresh: that property keeps its first answer for the life of the process).
    /// "US" when the culture names no country.
    /// </summary>
    [AllowNull]
    public static string Region
    {
        get => _region ?? CultureProbe.RegionOf(CultureInfo.CurrentCulture);
        set => _region = value;
    }

    /// <summary>A random id made on first use and kept in the data folder, so it stays the same across runs.</summary>
    [AllowNull]
    public static string DeviceId
    {
        get
        {
            lock (Gate)
            {
                var folder = PersistentDataPath;
                if (_deviceId == null || (_deviceIdFolder != null && _deviceIdFolder != folder))
                {
                    _deviceId = DeviceIdStore.LoadOrCreate(folder);
                    _deviceIdFolder = folder;
                }

                return _deviceId;
            }
        }

        set
        {
            lock (Gate)
            {
                _deviceId = value;
                _deviceIdFolder = null;
            }
        }
    }

    /// <summary>"Desktop" and the processor architecture; never the machine's name, which identifies a person.</summary>
    [AllowNull]
    public static string DeviceModel
    {
        get => _deviceModel ?? "Desktop " + RuntimeInformation.OSArchitecture;
        set => _deviceModel = value;
    }

    /// <summary>A generic name for the same reason as <see cref="DeviceModel"/>.</summary>
    [AllowNull]
    public static string DeviceName
    {
        get => _deviceName ?? "Desktop";
        set => _deviceName = value;
    }

    [AllowNull]
    public static string OperatingSystem
    {
        get => _operatingSystem ?? RuntimeInformation.OSDescription;
        set => _operatingSystem = value;
    }

    /// <summary>
    /// Read from the network interfaces, off the calling thread once the first reading is in (see
    /// <see cref="ReachabilityMonitor"/>): a dropped link shows within a read or two. Set, it stays as set.
    /// </summary>
    public static InternetReachability InternetReachability
    {
        get => _reachability ?? ReachabilityMonitor.Current;
        set => _reachability = value;
    }

    /// <summary>The desktop system the program runs on: "Linux", "Windows", "macOS" or "Unknown".</summary>
    public static string Platform =>
        System.OperatingSystem.IsLinux() ? "Linux"
        : System.OperatingSystem.IsWindows() ? "Windows"
        : System.OperatingSystem.IsMacOS() ? "macOS"
        : "Unknown";

    /// <summary>There is no editor: the program always runs as the player.</summary>
    public static bool IsEditor => false;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host (vsync).</summary>
    public static int TargetFrameRate
    {
        get => Volatile.Read(ref _targetFrameRate);
        set => Volatile.Write(ref _targetFrameRate, value);
    }

    /// <summary>Set by <see cref="Quit"/>; the host ends its frame loop when it sees it.</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit() => _quitRequested = true;

    internal static string VersionOf(string? informationalVersion)
    {
        if (string.IsNullOrWhiteSpace(informationalVersion))
        {
            return FallbackVersion;
        }

        // The SDK appends "+<commit>" to the informational version; players see the version alone.
        var plus = informationalVersion.IndexOf('+');
        var version = (plus >= 0 ? informationalVersion[..plus] : informationalVersion).Trim();
        return version.Length == 0 ? FallbackVersion : version;
    }

    internal static string ResolveDataFolder(Func<string, string?> environment, bool isLinux, string home, string localAppData) =>
        SettingsPaths.ResolveDataFolder(environment, isLinux, home, localAppData);

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        lock (Gate)
        {
            _createdFolder = null;
            _identifier = null;
            _version = null;
            _language = null;
            _region = null;
            _deviceId = null;
            _deviceIdFolder = null;
            _deviceModel = null;
            _deviceName = null;
            _operatingSystem = null;
            _reachability = null;
            _targetFrameRate = -1;
            _quitRequested = false;
        }

        // The registry forgets its entries once run, so stay registered for the next reset.
        RegisterReset();
    });
}
