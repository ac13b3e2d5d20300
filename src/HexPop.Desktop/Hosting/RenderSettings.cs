using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// The frame rate limit and the software rasteriser's thread count: read from the command line and the
/// environment, refused values replaced by the defaults with a warning.
/// </summary>
public static class RenderSettings
{
    public const string FramesPerSecondVariable = "HEXPOP_FPS";
    public const string GlThreadsVariable = "HEXPOP_GL_THREADS";
    public const string PresentVariable = "HEXPOP_PRESENT";

    /// <summary>Mesa's llvmpipe reads this when the GL context is made; it defaults to one thread per core.</summary>
    public const string LlvmpipeThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// Measured on a 15-core machine in a 720 x 1280 window. Playing (a shot every 1.3 s, most frames redrawing
    /// only what changed) with every frame copied from the canvas target: one thread 43 % of a core, two and
    /// three 57 %, four 66 %; with whole frames drawn straight into the window again, three cost 43 %. In the
    /// frame-time harness (every frame drawn) two threads miss 16.7 ms at the 99th percentile on whole frames
    /// (20 ms); three keep every state under it (p99 at most 15 ms); four did no better.
    /// </summary>
    public const int DefaultGlThreads = 3;

    public const int MaxFramesPerSecond = 1000;

    public const int MaxGlThreads = 256;

    /// <summary>
    /// Frames per second to hold, 0 for no limit: the command line (which checked its own range), then the
    /// environment, then 60. An environment value outside 0 to 1000 is warned about and 60 is used.
    /// </summary>
    public static int FramesPerSecond(int? commandLine, string? environment)
    {
        if (commandLine is >= 0 and <= MaxFramesPerSecond)
        {
            return commandLine.Value;
        }

        return SettingRange.Whole(FramesPerSecondVariable, environment, FrameLimiter.DefaultFramesPerSecond, 0, MaxFramesPerSecond);
    }

    /// <summary>
    /// The rasteriser thread count to set before the GL context exists, or null to leave the environment as
    /// it is: our own setting wins, then a thread count the user gave Mesa directly, then our default.
    /// </summary>
    public static string? SoftwareGlThreads(Func<string, string?> environment)
    {
        var ours = environment(GlThreadsVariable);
        if (!string.IsNullOrWhiteSpace(ours))
        {
            return SettingRange.Whole(GlThreadsVariable, ours, DefaultGlThreads, 0, MaxGlThreads).ToString(CultureInfo.InvariantCulture);
        }

        return string.IsNullOrWhiteSpace(environment(LlvmpipeThreadsVariable)) ? DefaultGlThreads.ToString(CultureInfo.InvariantCulture) : null;
    }

    /// <summary>How frames reach the window: <c>auto</c> (the default), <c>swap</c> or <c>copy</c>, case aside.</summary>
    public static PresentMode Present(string? environment)
    {
        if (string.IsNullOrWhiteSpace(environment))
        {
            return PresentMode.Auto;
        }

        switch (environment.Trim().ToLowerInvariant())
        {
            case "auto":
                return PresentMode.Auto;
            case "swap":
                return PresentMode.Swap;
            case "copy":
                return PresentMode.Copy;
            default:
                Log.Warning(PresentVariable + "=\"" + environment + "\" is not auto, swap or copy; using auto");
                return PresentMode.Auto;
        }
    }

    /// <summary>Sets the rasteriser thread count where Mesa will read it; call before any window exists.</summary>
    public static void ApplySoftwareGlThreads()
    {
        if (SoftwareGlThreads(Environment.GetEnvironmentVariable) is { } threads)
        {
            DisplayProbe.SetNativeVariable(LlvmpipeThreadsVariable, threads);
        }
    }
}
