using System.Globalization;
using HexPop.Desktop.Diagnostics;
using HexPop.Desktop.Hosting;
using HexPop.Diagnostics;
using HexPop.Framework;
using HexPop.Gallery;
using HexPop.Hosting;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// Runs the real game, as the program starts it (its own data folder, the embedded server, the first
/// scene), in a real 720 x 1280 window and walks it through the states a player sees; for each prints the
/// median and 99th-percentile frame time and the bytes allocated per frame once warm. With no display it
/// starts its own Xvfb; SDL_VIDEODRIVER=offscreen measures without a window. --gallery measures the gallery.
/// --limited runs the window as a player gets it (the 60 fps frame limiter on, unchanged frames not drawn)
/// and times each frame's own work instead of the interval between frames. --published PATH does the same
/// in the published game itself, one process per state, through its --frame-report option.
/// </summary>
public static class FrameTimeHarness
{
    public const string Usage = "frametime [--frames N (600 per state)] [--warmup N (300 steps)] [--gallery] [--limited] [--published PATH [--state NAME]] [--list-allocations]";

    /// <summary>The frame rate a player's window holds by default.</summary>
    public const int PlayerFramesPerSecond = 60;

    public static int Run(string[] args)
    {
        if (!HarnessOptions.TryParse(args, out var options))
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
            if (options.Published != null)
            {
                return PublishedFrameTime.Run(options, Where(display, options.Published));
            }

            Log.MinimumLevel = LogLevel.Warning;
            var code = options.Gallery ? RunGallery(options, out var driver) : RunGame(options, out driver);
            if (code != 0)
            {
                return code;
            }

            FrameTimeReport.Print(Where(display, null), driver.Measurements(), options.Frames, options.Warmup, options.ListAllocations, options.Limited ? PlayerFramesPerSecond : 0);
            return 0;
        }
    }

    /// <summary>
    /// How the window runs while measured: nothing waits for the display. Unlimited, the frame limiter is off
    /// and every frame is drawn, so the harness times drawing; <paramref name="limited"/>, the limiter holds a
    /// player's 60 fps and unchanged frames are skipped as in play, and each frame's own work is timed.
    /// </summary>
    private static DesktopHostOptions MeasuringHost(string title, bool limited) => new()
    {
        WindowWidth = 720,
        WindowHeight = 1280,
        VSync = false,
        Mute = true,
        FramesPerSecond = limited ? PlayerFramesPerSecond : 0,
        DrawUnchangedFrames = !limited,
        Title = title,
    };

    private static int RunGame(HarnessOptions options, out StateDriver driver)
    {
        var data = Directory.CreateTempSubdirectory("hexpop-frametime-");
        Environment.SetEnvironmentVariable(SettingsPaths.DataFolderVariable, data.FullName);
        FrameReportRun.UseMeasuringAds();
        try
        {
            UserSettingsFile.Apply();
            using var store = new SqliteSettingsStore(SettingsPaths.SettingsFile);
            Settings.Use(store);
            using var server = EmbeddedServer.Start(true);
            var world = new World();
            SceneCatalog.Build(SceneCatalog.Default, world);
            var host = MeasuringHost("HexPop frame time", options.Limited);
            driver = FrameReportRun.Drive(world, host, GameStates.All(), 0, options.Warmup, options.Frames);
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

    private static int RunGallery(HarnessOptions options, out StateDriver driver)
    {
        var world = new World();
        GalleryScene.Build(world);
        var host = MeasuringHost("HexPop frame time (gallery)", options.Limited);
        driver = FrameReportRun.Drive(world, host, [new GalleryState()], 0, options.Warmup, options.Frames);
        return DesktopHost.Run(world, host, GameHost.FontFolder);
    }

    private static string Where(VirtualDisplay? display, string? published)
    {
        var driver = Environment.GetEnvironmentVariable(DisplayProbe.VideoDriverVariable);
        var what = published == null ? "this process (JIT-compiled)" : "the published game " + published;
        if (driver == "offscreen")
        {
            return what + ", offscreen (SDL_VIDEODRIVER=offscreen, no window)";
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        return what + ", " + (display != null ? "a 720 x 1280 window on Xvfb " + display.Name + " (" + VirtualDisplay.ScreenSize + ", started by the harness)"
            : "a 720 x 1280 window on DISPLAY=" + x);
    }

    private sealed class GalleryState : HarnessState
    {
        public override string Name => "gallery";

        public override string Key => "gallery";

        public override string Describe() => "the gallery scene";
    }
}
