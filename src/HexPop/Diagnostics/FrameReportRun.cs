using HexPop.Desktop.Diagnostics;
using HexPop.Desktop.Hosting;
using HexPop.Platform.Ads;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Diagnostics;

/// <summary>
/// The game measuring its own frames (<c>--frame-report</c>): the state driver walks it to the states asked
/// for, and the frames of each are written to the report when the run ends. The frame-time harness runs it
/// in the published game, and in its own process for the unlimited mode.
/// </summary>
public sealed class FrameReportRun
{
    /// <summary>Frames measured per state unless asked otherwise.</summary>
    public const int DefaultFrames = 600;

    /// <summary>World steps a state runs before it is measured.</summary>
    public const int DefaultWarmup = 300;

    /// <summary>World steps a state may wait to become ready (start-up, an ad loading) before it is skipped.</summary>
    public const int WaitLimit = 3000;

    private readonly string _path;

    private FrameReportRun(string path, StateDriver driver)
    {
        _path = path;
        Driver = driver;
    }

    public StateDriver Driver { get; }

    /// <summary>
    /// Null when a report run may start here; else why not. The states level up, fill the field and spend
    /// merges, so they never play on a player's own save: the data folder must be named for the run.
    /// </summary>
    public static string? Problem() =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(SettingsPaths.DataFolderVariable))
            ? "--frame-report plays on the save it finds (it levels up and fills the field); set " + SettingsPaths.DataFolderVariable + " to a scratch folder for it"
            : null;

    /// <summary>
    /// Videos load at once, always fill and play (two minutes, longer than a state lasts) until the driver
    /// closes them. Set before the first scene, which reads them when its ads start.
    /// </summary>
    public static void UseMeasuringAds()
    {
        Environment.SetEnvironmentVariable(AdNetworkSettings.LatencyVariable, "0");
        Environment.SetEnvironmentVariable(AdNetworkSettings.FillVariable, "1");
        Environment.SetEnvironmentVariable(AdNetworkSettings.LengthVariable, "120");
        Environment.SetEnvironmentVariable(AdNetworkSettings.AutoCloseVariable, "0");
        AdNetworkSettings.LoadFromEnvironment();
    }

    /// <summary>
    /// Puts the driver of <paramref name="states"/> into the built scene and makes it the host's observer (wrap
    /// <see cref="DesktopHostOptions.Observer"/> afterwards to add others). Each frame waits for its drawing to
    /// finish, so it is charged its own.
    /// </summary>
    public static StateDriver Drive(World world, DesktopHostOptions host, HarnessState[] states, int leading, int warmup, int frames)
    {
        ArgumentNullException.ThrowIfNull(host);

        // Cash rewards stay off: their sign-in and offer windows would cover the states measured here at
        // moments of their own choosing (their idle frames have benchmarks of their own).
        TovasiNS.Tovasi.OnStartupFinished = null;
        var driver = new StateDriver(world, host, states, warmup, frames, WaitLimit, leading);
        driver.Attach();
        host.FinishEachFrame = true;
        host.Observer = driver;
        return driver;
    }

    /// <summary>The run for the state named <paramref name="key"/> (every state when null) that writes to <paramref name="path"/>.</summary>
    public static FrameReportRun Attach(World world, DesktopHostOptions host, string path, string? key, int frames)
    {
        var leading = 0;
        var states = key == null ? GameStates.All() : GameStates.UpTo(key, out leading)
            ?? throw new ArgumentException("unknown state " + key, nameof(key));
        return new FrameReportRun(path, Drive(world, host, states, leading, DefaultWarmup, frames));
    }

    /// <summary>Writes what was measured (a run ended early writes the states it reached); false with one line on stderr when it cannot.</summary>
    public bool Write()
    {
        try
        {
            FrameReportFile.Write(_path, Driver.Measurements());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("hexpop: cannot write the frame report " + _path + ": " + ex.Message);
            return false;
        }
    }
}
