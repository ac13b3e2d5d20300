using HexPop.Desktop.Hosting;
using HexPop.Framework.Sound;
using HexPop.Game.Windows;
using HexPop.Runtime;
using HexPop.Runtime.Storage;

namespace HexPop.Hosting;

/// <summary>
/// The composition root's run: reads the command line, builds the first scene and runs it in the window,
/// offscreen or headless. Every failure a user can cause ends in one line and a non-zero exit code.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    private static readonly TimeSpan ServerLaunchDeadline = TimeSpan.FromSeconds(2);

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    public static int Run(string[] args)
    {
        // Before the log, which is the first thing written to the data folder.
        if (SettingsPaths.RelativeDataFolderProblem() is { } relative)
        {
            Console.Error.WriteLine("hexpop: " + relative);
            return ExitFailure;
        }

        StartupTimeline.Mark("runtime");
        using var logFile = GameLog.Start();
        UserSettingsFile.Apply();
        var options = CommandLineOptions.Parse(args);
        if (options.Error != null)
        {
            Console.Error.WriteLine("hexpop: " + options.Error + " (see --help)");
            return ExitUsage;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(CommandLineOptions.Usage);
            return ExitOk;
        }

        if (options.FrameReportPath != null && Diagnostics.FrameReportRun.Problem() is { } reportProblem)
        {
            Console.Error.WriteLine("hexpop: " + reportProblem);
            return ExitUsage;
        }

        if (options.ScreenshotPath is { } shot && ScreenshotWriter.CheckPath(shot) is { } problem)
        {
            Console.Error.WriteLine("hexpop: cannot write screenshot " + shot + ": " + problem);
            return ExitFailure;
        }

        var interactive = options is { Headless: false, Frames: null, ScreenshotPath: null, FrameReportPath: null };
        if (!options.Headless && options.ScreenshotPath == null && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return ExitFailure;
        }

        // Before anything starts: the window is the first thing this run needs.
        if (!options.Headless && DesktopHost.UnreachableDisplay() is { } unreachable)
        {
            Console.Error.WriteLine(unreachable);
            return ExitFailure;
        }

        StartupTimeline.Mark("command line");

        // Made while the store opens and the window appears, instead of in the first frame.
        SoundSynth.MakeInBackground();
        var windowed = !options.Headless || options.ScreenshotPath != null;
        if (windowed)
        {
            DesktopHost.PrepareInBackground(FontFolder);
        }

        if (options.DateOffset is { } days)
        {
            Clock.Current = new ShiftedLocalClock(SystemClock.Instance, days);
            Log.Info("local date shifted by " + days.ToString(System.Globalization.CultureInfo.InvariantCulture) + " days: " + Clock.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        }

        if (options.Seed is { } seed)
        {
            GameRandom.SetSeed(seed);
        }

        // Before the signals are caught: a second copy waiting in its message box still ends on a plain kill.
        int? refusal = null;
        using var folderLock = options.Scene == SceneCatalog.Default ? ClaimDataFolder(interactive && options.Bot == null, out refusal) : null;
        if (refusal != null)
        {
            return refusal.Value;
        }

        // From here to the last save a polite kill only asks to stop, in every mode, so it never cuts a save short.
        using var stop = new ManualResetEventSlim();
        using var signals = QuitSignals.Listen(stop.Set);

        StartupTimeline.Mark("data folder claimed");
        using var store = OpenStore(options.Scene);
        StartupTimeline.Mark("store opened");

        // Before the first scene: the ads SDK settles its upload address when it starts. A window's run starts
        // the server's process once its first frame is up (what the SDKs send before waits in the socket).
        using var server = EmbeddedServer.Start(!options.NoServer && options.Scene == SceneCatalog.Default, later: windowed);
        RewardIntegration.RewardScene.CashOff = options.NoServer && options.Scene == SceneCatalog.Default && Pelio.PelioSettings.ServerUrl == null;
        StartupTimeline.Mark("server address reserved");
        var world = new World();
        // The command line and HEXPOP_FPS win over the settings window's choices for this run.
        Player.PlayerServices.UseStoredDisplaySettings(
            frameRate: options.FramesPerSecond == null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(RenderSettings.FramesPerSecondVariable)),
            fullscreen: !options.Fullscreen);
        if (options.FrameReportPath != null)
        {
            Diagnostics.FrameReportRun.UseMeasuringAds();
        }

        SceneCatalog.Build(options.Scene, world);
        var bot = options.Bot is { } shots ? BotSession.Attach(shots) : null;
        StartupTimeline.Mark("first scene built");

        try
        {
            if (options is { Headless: true, ScreenshotPath: null })
            {
                return bot != null
                    ? BotSession.RunHeadless(world, bot, options.Frames, options.Realtime, stop)
                    : HeadlessRunner.Run(world, options.Frames, options.Realtime, stop);
            }

            // A screenshot needs a GL context; with no display (or when asked for headless) SDL renders offscreen.
            if (options.Headless || !DisplayProbe.HasDisplay())
            {
                DisplayProbe.UseOffscreenDriver();
            }

            var host = new DesktopHostOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                WindowWidth = options.Width,
                WindowHeight = options.Height,
                Fullscreen = options.Fullscreen,
                Mute = options.Mute,
                VSync = options.VSync && !options.Headless,
                FramesPerSecond = options.Headless ? (options.Realtime ? HeadlessRunner.FramesPerSecond : 0) : RenderSettings.FramesPerSecond(options.FramesPerSecond, Environment.GetEnvironmentVariable(RenderSettings.FramesPerSecondVariable)),
                FixedTimeStep = options.Headless ? HeadlessRunner.TimeStep : null,
                WindowStatePath = interactive ? Path.Combine(SettingsPaths.DataFolder, "window.txt") : null,
                IconPath = Path.Combine(AppContext.BaseDirectory, "Content", "Icons", "hexpop.png"),
                QuitRequested = () => stop.IsSet,
                DisplayLost = () =>
                {
                    store?.SaveBeforeExit();
                    if (bot != null)
                    {
                        Console.Out.WriteLine("display lost; " + bot.Describe());
                    }
                },
            };
            var report = options.FrameReportPath is { } reportPath
                ? Diagnostics.FrameReportRun.Attach(world, host, reportPath, options.FrameReportState, options.FrameReportFrames ?? Diagnostics.FrameReportRun.DefaultFrames)
                : null;
            host.Observer = new StartupSettle(report?.Driver ?? bot?.StopWhenDone(host));
            host.FirstFrameShown = () => Task.Run(server.Launch);

            // Started all the same should the first frame at the window's size be slow to come (a window
            // minimised from the start).
            _ = Task.Delay(ServerLaunchDeadline).ContinueWith(_ => server.Launch(), TaskScheduler.Default);
            var code = DesktopHost.Run(world, host, FontFolder);
            return report == null || report.Write() ? code : ExitFailure;
        }
        finally
        {
            store?.SaveBeforeExit();
        }
    }

    /// <summary>
    /// One game per data folder: the lock dies with the process, so a crash never leaves the folder claimed.
    /// A second copy says so and ends (in a message box too when a player started it from a desktop)
    /// instead of playing on and writing over the first one's progress. A data folder that cannot be a
    /// folder at all ends the run the same way, with one line.
    /// </summary>
    private static DataFolderLock? ClaimDataFolder(bool interactive, out int? refusal)
    {
        refusal = null;
        var folder = SettingsPaths.DataFolder;
        string? problem = null;
        if (File.Exists(folder))
        {
            problem = "it is a file, not a folder";
        }
        else
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                problem = ex.Message;
            }
        }

        if (problem != null)
        {
            Console.Error.WriteLine("hexpop: cannot use the data folder " + folder + " (" + problem + "); set " + SettingsPaths.DataFolderVariable + " to a folder the game may write");
            refusal = ExitFailure;
            return null;
        }

        var held = DataFolderLock.TryAcquire(folder, out var lockProblem);
        if (held != null)
        {
            return held;
        }

        if (lockProblem != null)
        {
            // Most likely a read-only folder: the store loads the save and refuses to write, so no copy can
            // overwrite another's progress here; playing on is safe.
            Log.Warning("Data folder " + folder + " cannot hold the game's lock file (" + lockProblem + ")");
            return null;
        }

        var message = "another HexPop is already running on the data folder " + folder + "; switch to it, or close it first";
        Console.Error.WriteLine("hexpop: " + message);
        if (interactive)
        {
            DesktopHost.ShowMessage("HexPop", "Another HexPop is already running with this save.\nSwitch to it, or close it first.");
        }

        refusal = ExitFailure;
        return null;
    }

    /// <summary>The game keeps its progress on disk; the gallery has nothing worth keeping.</summary>
    private static SqliteSettingsStore? OpenStore(string scene)
    {
        if (scene != SceneCatalog.Default)
        {
            return null;
        }

        // The store logs what it found itself, one line; the start window shows its notice.
        var store = new SqliteSettingsStore(SettingsPaths.SettingsFile);
        Settings.Use(store);
        return store;
    }
}
