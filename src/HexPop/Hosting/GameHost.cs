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

    public static string FontFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    public static int Run(string[] args)
    {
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

        if (options.ScreenshotPath is { } shot && ScreenshotWriter.CheckPath(shot) is { } problem)
        {
            Console.Error.WriteLine("hexpop: cannot write screenshot " + shot + ": " + problem);
            return ExitFailure;
        }

        var interactive = options is { Headless: false, Frames: null, ScreenshotPath: null };
        if (!options.Headless && options.ScreenshotPath == null && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DesktopHost.NoDisplayMessage);
            return ExitFailure;
        }

        // Made while the store opens and the window appears, instead of in the first frame.
        SoundSynth.MakeInBackground();

        if (options.Seed is { } seed)
        {
            GameRandom.SetSeed(seed);
        }

        using var store = OpenStore(options.Scene);

        // Before the first scene: the ads SDK settles its upload address when it starts.
        using var server = EmbeddedServer.Start(!options.NoServer && options.Scene == SceneCatalog.Default);
        var world = new World();
        // The command line and HEXPOP_FPS win over the settings window's choices for this run.
        Player.PlayerServices.UseStoredDisplaySettings(
            frameRate: options.FramesPerSecond == null && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(RenderSettings.FramesPerSecondVariable)),
            fullscreen: !options.Fullscreen);
        SceneCatalog.Build(options.Scene, world);
        var bot = options.Bot is { } shots ? BotSession.Attach(shots) : null;

        try
        {
            if (options is { Headless: true, ScreenshotPath: null })
            {
                return bot != null
                    ? BotSession.RunHeadless(world, bot, options.Frames, options.Realtime)
                    : HeadlessRunner.Run(world, options.Frames, options.Realtime);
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
            };
            host.Observer = new StartupSettle(bot?.StopWhenDone(host));
            return DesktopHost.Run(world, host, FontFolder);
        }
        finally
        {
            store?.Save();
        }
    }

    /// <summary>The game keeps its progress on disk; the gallery has nothing worth keeping.</summary>
    private static SqliteSettingsStore? OpenStore(string scene)
    {
        if (scene != SceneCatalog.Default)
        {
            return null;
        }

        var store = new SqliteSettingsStore(SettingsPaths.SettingsFile);
        Settings.Use(store);
        return store;
    }
}
