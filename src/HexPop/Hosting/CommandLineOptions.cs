using HexPop.Runtime;

namespace HexPop.Hosting;

/// <summary>
/// The game's command line. Parsing never throws: an unknown option, a missing value or a value that is no
/// number gives an error text instead; a number outside its option's range is warned about and the
/// option's default is used.
/// </summary>
public sealed class CommandLineOptions
{
    /// <summary>Shots a bot plays when <c>--bot</c> asks for a number outside 1 to <see cref="MaxBotShots"/>.</summary>
    public const int DefaultBotShots = 100;

    public const int MaxBotShots = 1_000_000;

    public const int MinWindowSide = 120;

    public const int MaxWindowSide = 16384;

    public const int MaxFramesPerSecond = 1000;

    /// <summary>Most frames a frame report measures per state.</summary>
    public const int MaxReportFrames = 100_000;

    /// <summary>Furthest the game's local date may be shifted, in days either way.</summary>
    public const int MaxDateOffset = 3650;

    public const string Usage = """
        Usage: HexPop [options]

          --headless           run without a window or graphics, stepping 1/60 s per frame
          --frames N           stop after N frames (1 or more)
          --screenshot FILE    write the last frame as a PNG (renders offscreen when there is no display)
          --seed N             seed the game's random numbers so a run replays exactly
          --bot N              let a bot press start and play N shots (1 to 1000000), print a summary and exit
          --realtime           step headless runs (--bot, --frames) at wall-clock pace, one 1/60 s frame per
                               1/60 s, so network answers arrive as in play; a window always runs at that pace
          --scene NAME         scene to start: "default" (the game), "gallery" (every visual primitive),
                               "gallery-ad" (the gallery under a rewarded video ad), "gallery-marks"
                               (the gallery with the colour-blind marks), "sign-in" (the
                               game with the daily sign-in window open), or "reward-collect",
                               "reward-balance", "reward-items", "reward-cashout" (a reward window open)
          --width N            window width in pixels (120 to 16384)
          --height N           window height in pixels (120 to 16384)
          --fullscreen         fill the screen
          --mute               no sound
          --no-server          do not start the embedded reference server (analytics then wait for HEXPOP_LOGSTORE_URL)
          --no-vsync           do not wait for the display's refresh (run unthrottled)
          --fps N              frames per second to hold, 0 to 1000 (default 60, or HEXPOP_FPS); 0 turns the limit off
          --date-offset DAYS   shift the game's local date by DAYS (-3650 to 3650), e.g. 1 to see tomorrow's sign-in
          --frame-report FILE  diagnostics: walk the game through measured states and write each frame's work
                               time and frame-thread bytes to FILE, then exit (HEXPOP_DATA_DIR must be set)
          --state NAME         with --frame-report: measure only NAME, one of start, dealt, full-field,
                               merge-chains, ad, level-up
          --report-frames N    with --frame-report: frames measured per state (2 to 100000, default 600)
          --help               show this text
        """;

    public bool Headless { get; private set; }

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int? Seed { get; private set; }

    /// <summary>Shots for the bot to play before the program ends; null plays no bot.</summary>
    public int? Bot { get; private set; }

    /// <summary>Headless frames keep to the wall clock instead of running as fast as they can.</summary>
    public bool Realtime { get; private set; }

    public string Scene { get; private set; } = SceneCatalog.Default;

    public int? Width { get; private set; }

    public int? Height { get; private set; }

    public bool Fullscreen { get; private set; }

    public bool Mute { get; private set; }

    public bool NoServer { get; private set; }

    public bool VSync { get; private set; } = true;

    /// <summary>Frame rate limit from the command line (0 for none); null leaves it to the environment.</summary>
    public int? FramesPerSecond { get; private set; }

    /// <summary>Days added to the game's local date (the sign-in's and the play time's days); null for none.</summary>
    public int? DateOffset { get; private set; }

    /// <summary>Where a diagnostics run writes its frame report; null for a normal run.</summary>
    public string? FrameReportPath { get; private set; }

    /// <summary>The one state a frame report measures; null measures them all.</summary>
    public string? FrameReportState { get; private set; }

    public int? FrameReportFrames { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Why the command line was refused, or null.</summary>
    public string? Error { get; private set; }

    private bool sizeRefused;

    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        for (var i = 0; i < args.Count && o.Error == null; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--mute": o.Mute = true; break;
                case "--no-server": o.NoServer = true; break;
                case "--no-vsync": o.VSync = false; break;
                case "--realtime": o.Realtime = true; break;
                case "--help" or "-h" or "-?": o.ShowHelp = true; break;
                case "--frames": o.Frames = o.Ranged(args, ref i, arg, 1, int.MaxValue, null, "no frame limit"); break;
                case "--width": o.Width = o.Ranged(args, ref i, arg, MinWindowSide, MaxWindowSide, null, "the remembered size"); break;
                case "--height": o.Height = o.Ranged(args, ref i, arg, MinWindowSide, MaxWindowSide, null, "the remembered size"); break;
                case "--date-offset": o.DateOffset = o.Ranged(args, ref i, arg, -MaxDateOffset, MaxDateOffset, null, "today's date"); break;
                case "--seed": o.Seed = o.Ranged(args, ref i, arg, int.MinValue, int.MaxValue, null, "a random seed"); break;
                case "--bot": o.Bot = o.Ranged(args, ref i, arg, 1, MaxBotShots, DefaultBotShots, null); break;
                case "--fps": o.FramesPerSecond = o.Ranged(args, ref i, arg, 0, MaxFramesPerSecond, null, "HEXPOP_FPS or 60"); break;
                case "--screenshot": o.ScreenshotPath = o.Value(args, ref i, arg); break;
                case "--frame-report": o.FrameReportPath = o.Value(args, ref i, arg); break;
                case "--report-frames": o.FrameReportFrames = o.Ranged(args, ref i, arg, 2, MaxReportFrames, null, "600"); break;
                case "--state":
                    var state = o.Value(args, ref i, arg);
                    if (state != null && Array.IndexOf(Diagnostics.GameStates.Keys, state) < 0)
                    {
                        o.Error = "unknown state \"" + state + "\" (known: " + string.Join(", ", Diagnostics.GameStates.Keys) + ")";
                    }

                    o.FrameReportState = state;
                    break;
                case "--scene":
                    var scene = o.Value(args, ref i, arg);
                    if (scene != null && !SceneCatalog.IsKnown(scene))
                    {
                        o.Error = "unknown scene \"" + scene + "\" (known: " + string.Join(", ", SceneCatalog.Names) + ")";
                    }
                    else if (scene != null)
                    {
                        o.Scene = scene;
                    }

                    break;
                default:
                    o.Error = "unknown option " + arg;
                    break;
            }
        }

        if (o.Error == null && o.Bot.HasValue && o.Scene != SceneCatalog.Default)
        {
            o.Error = "--bot plays the game, not the " + o.Scene + " scene";
        }

        o.Error ??= o.FrameReportConflict();
        if (o.Error == null && (o.Width.HasValue ^ o.Height.HasValue))
        {
            if (o.sizeRefused)
            {
                // One side was out of range: half a size is no size, so the remembered one stands.
                o.Width = null;
                o.Height = null;
            }
            else
            {
                o.Error = "--width and --height go together";
            }
        }

        return o;
    }

    /// <summary>A frame report runs the game in its window to the end of its states; what would stop or replace that is refused.</summary>
    private string? FrameReportConflict()
    {
        if (FrameReportPath == null)
        {
            return FrameReportState != null || FrameReportFrames != null ? "--state and --report-frames go with --frame-report" : null;
        }

        return Headless || Bot.HasValue || Frames.HasValue || ScreenshotPath != null || Scene != SceneCatalog.Default
            ? "--frame-report measures the game in its window to the end of its states; it does not go with --headless, --bot, --frames, --screenshot or --scene"
            : null;
    }

    private string? Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Error = name + " needs a value";
            return null;
        }

        return args[++i];
    }

    /// <summary>
    /// A whole number for <paramref name="name"/>: outside <paramref name="min"/> to <paramref name="max"/> it
    /// is warned about and <paramref name="fallback"/> is used; a value that is no number is an error.
    /// </summary>
    private int? Ranged(IReadOnlyList<string> args, ref int i, string name, int min, int max, int? fallback, string? fallbackText)
    {
        var text = Value(args, ref i, name);
        if (text == null)
        {
            return null;
        }

        // Digits however many: a number too long for any range is out of range, not a typo.
        var digits = text.AsSpan(text.StartsWith('-') || text.StartsWith('+') ? 1 : 0);
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
        {
            Error = name + " must be a whole number, not \"" + text + "\"";
            return null;
        }

        var value = SettingRange.Whole(name, text, fallback, min, max, fallbackText);
        if (value == null && name is "--width" or "--height")
        {
            sizeRefused = true;
        }

        return value;
    }
}
