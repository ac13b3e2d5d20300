using System.Globalization;

namespace HexPop.Hosting;

/// <summary>The game's command line. Parsing never throws: a bad argument gives an error text instead.</summary>
public sealed class CommandLineOptions
{
    public const string Usage = """
        Usage: HexPop [options]

          --headless           run without a window or graphics, stepping 1/60 s per frame
          --frames N           stop after N frames
          --screenshot FILE    write the last frame as a PNG (renders offscreen when there is no display)
          --seed N             seed the game's random numbers so a run replays exactly
          --bot N              let a bot press start and play N shots, print a summary and exit
          --realtime           step headless runs (--bot, --frames) at wall-clock pace, one 1/60 s frame per
                               1/60 s, so network answers arrive as in play; a window always runs at that pace
          --scene NAME         scene to start: "default" (the game), "gallery" (every visual primitive),
                               "gallery-ad" (the gallery under a rewarded video ad) or "sign-in" (the
                               game with the daily sign-in window open)
          --width N            window width in pixels
          --height N           window height in pixels
          --fullscreen         fill the screen
          --mute               no sound
          --no-server          do not start the embedded reference server (analytics then wait for HEXPOP_LOGSTORE_URL)
          --no-vsync           do not wait for the display's refresh (run unthrottled)
          --fps N              frames per second to hold (default 60, or HEXPOP_FPS); 0 turns the limit off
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

    public bool ShowHelp { get; private set; }

    /// <summary>Why the command line was refused, or null.</summary>
    public string? Error { get; private set; }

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
                case "--frames": o.Frames = o.PositiveInt(args, ref i, arg); break;
                case "--width": o.Width = o.PositiveInt(args, ref i, arg); break;
                case "--height": o.Height = o.PositiveInt(args, ref i, arg); break;
                case "--seed": o.Seed = o.AnyInt(args, ref i, arg); break;
                case "--bot": o.Bot = o.PositiveInt(args, ref i, arg); break;
                case "--fps":
                    o.FramesPerSecond = o.AnyInt(args, ref i, arg);
                    if (o.FramesPerSecond is < 0)
                    {
                        o.Error = arg + " must be 0 (no limit) or a positive whole number";
                    }

                    break;
                case "--screenshot": o.ScreenshotPath = o.Value(args, ref i, arg); break;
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

        if (o.Error == null && (o.Width.HasValue ^ o.Height.HasValue))
        {
            o.Error = "--width and --height go together";
        }

        return o;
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

    private int? PositiveInt(IReadOnlyList<string> args, ref int i, string name)
    {
        var v = AnyInt(args, ref i, name);
        if (v is <= 0)
        {
            Error = name + " must be a positive whole number";
            return null;
        }

        return v;
    }

    private int? AnyInt(IReadOnlyList<string> args, ref int i, string name)
    {
        var text = Value(args, ref i, name);
        if (text == null)
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
        {
            Error = name + " must be a whole number, not \"" + text + "\"";
            return null;
        }

        return v;
    }
}
