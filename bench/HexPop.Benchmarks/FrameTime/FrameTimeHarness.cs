using System.Globalization;
using HexPop.Desktop.Hosting;
using HexPop.Framework;
using HexPop.Gallery;
using HexPop.Hosting;
using HexPop.Platform.Ads;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// Runs the real game, as the program starts it (its own data folder, the embedded server, the first
/// scene), in a real 720 x 1280 window and walks it through the states a player sees; for each prints the
/// median and 99th-percentile frame time and the bytes allocated per frame once warm. With no display it
/// starts its own Xvfb; SDL_VIDEODRIVER=offscreen measures without a window. --gallery measures the gallery.
/// --limited runs the window as a player gets it (the 60 fps frame limiter on, unchanged frames not drawn)
/// and times each frame's own work instead of the interval between frames.
/// </summary>
public static class FrameTimeHarness
{
    public const string Usage = "frametime [--frames N (600 per state)] [--warmup N (300 steps)] [--gallery] [--limited] [--list-allocations]";

    /// <summary>The frame rate a player's window holds by default.</summary>
    private const int PlayerFramesPerSecond = 60;

    /// <summary>World steps a state may wait to become ready (start-up, an ad loading) before it is skipped.</summary>
    private const int WaitLimit = 3000;

    public static int Run(string[] args)
    {
        if (!TryParse(args, out var frames, out var warmup, out var gallery, out var listAllocations, out var limited))
        {
            Console.Error.WriteLine("usage: " + Usage);
            return 2;
        }

        VirtualDisplay? display = null;
        if (VirtualDisplay.Needed())
        {
            display = VirtualDisplay.Start(out var error);
            if (display == null)
            {
                Console.Error.WriteLine("frametime: " + error);
                return 1;
            }
        }

        using (display)
        {
            Log.MinimumLevel = LogLevel.Warning;
            var states = gallery ? [new GalleryState()] : GameStates.All();
            var code = gallery ? RunGallery(states, frames, warmup, limited, out var driver) : RunGame(states, frames, warmup, limited, out driver);
            if (code != 0)
            {
                return code;
            }

            FrameTimeReport.Print(Where(display), states, driver, frames, warmup, listAllocations, limited ? PlayerFramesPerSecond : 0);
            return 0;
        }
    }

    /// <summary>
    /// How the window runs while measured: nothing waits for the display, every frame waits for its own
    /// drawing to finish. Unlimited, the frame limiter is off and every frame is drawn, so the harness times
    /// drawing; <paramref name="limited"/>, the limiter holds a player's 60 fps and unchanged frames are
    /// skipped as in play, and each frame's own work is timed.
    /// </summary>
    private static DesktopHostOptions MeasuringHost(IFrameObserver? observer, string title, bool limited) => new()
    {
        WindowWidth = 720,
        WindowHeight = 1280,
        VSync = false,
        Mute = true,
        FinishEachFrame = true,
        FramesPerSecond = limited ? PlayerFramesPerSecond : 0,
        DrawUnchangedFrames = !limited,
        Observer = observer,
        Title = title,
    };

    private static int RunGame(HarnessState[] states, int frames, int warmup, bool limited, out StateDriver driver)
    {
        var data = Directory.CreateTempSubdirectory("hexpop-frametime-");
        Environment.SetEnvironmentVariable("HEXPOP_DATA_DIR", data.FullName);

        // Videos load at once and play (two minutes, more than the state lasts) until the harness closes them.
        Environment.SetEnvironmentVariable(AdNetworkSettings.LatencyVariable, "0");
        Environment.SetEnvironmentVariable(AdNetworkSettings.FillVariable, "1");
        Environment.SetEnvironmentVariable(AdNetworkSettings.LengthVariable, "120");
        Environment.SetEnvironmentVariable(AdNetworkSettings.AutoCloseVariable, "0");
        AdNetworkSettings.LoadFromEnvironment();
        try
        {
            UserSettingsFile.Apply();
            using var store = new SqliteSettingsStore(SettingsPaths.SettingsFile);
            Settings.Use(store);
            using var server = EmbeddedServer.Start(true);
            var world = new World();
            SceneCatalog.Build(SceneCatalog.Default, world);

            // Cash rewards stay off: their sign-in and offer windows would cover the states measured here at
            // moments of their own choosing (their idle frames have benchmarks of their own).
            TovasiNS.Tovasi.OnStartupFinished = null;
            var host = MeasuringHost(null, "HexPop frame time", limited);
            driver = new StateDriver(world, host, states, warmup, frames, WaitLimit);
            driver.Attach();
            host.Observer = driver;
            var code = DesktopHost.Run(world, host, GameHost.FontFolder);
            store.Save();
            return code;
        }
        finally
        {
            try
            {
                data.Delete(true);
            }
            catch (IOException)
            {
                // A file still held open; the temp folder is the system's to clear.
            }
        }
    }

    private static int RunGallery(HarnessState[] states, int frames, int warmup, bool limited, out StateDriver driver)
    {
        var world = new World();
        GalleryScene.Build(world);
        var host = MeasuringHost(null, "HexPop frame time (gallery)", limited);
        driver = new StateDriver(world, host, states, warmup, frames, WaitLimit);
        driver.Attach();
        host.Observer = driver;
        return DesktopHost.Run(world, host, GameHost.FontFolder);
    }

    private static string Where(VirtualDisplay? display)
    {
        var driver = Environment.GetEnvironmentVariable(DisplayProbe.VideoDriverVariable);
        if (driver == "offscreen")
        {
            return "offscreen (SDL_VIDEODRIVER=offscreen, no window)";
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        return display != null ? "a 720 x 1280 window on Xvfb " + display.Name + " (" + VirtualDisplay.ScreenSize + ", started by the harness)"
            : "a 720 x 1280 window on DISPLAY=" + x;
    }

    private static bool TryParse(string[] args, out int frames, out int warmup, out bool gallery, out bool listAllocations, out bool limited)
    {
        limited = false;
        frames = 600;
        warmup = 300;
        gallery = false;
        listAllocations = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--gallery")
            {
                gallery = true;
            }
            else if (args[i] == "--limited")
            {
                limited = true;
            }
            else if (args[i] == "--list-allocations")
            {
                listAllocations = true;
            }
            else if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 1)
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var w))
            {
                warmup = w;
                i++;
            }
            else
            {
                return false;
            }
        }

        return true;
    }

    private sealed class GalleryState : HarnessState
    {
        public override string Name => "gallery";

        public override string Describe() => "the gallery scene";
    }
}
