using System.Runtime.InteropServices;

namespace HexPop.Desktop.Hosting;

/// <summary>Tells, before SDL is touched, whether there is anything to open a window on.</summary>
public static class DisplayProbe
{
    public const string VideoDriverVariable = "SDL_VIDEODRIVER";

    /// <summary>
    /// True when a window can plausibly open: an explicit SDL video driver (offscreen included), an X display
    /// or a Wayland display on Linux, or any other operating system (which always has a desktop).
    /// </summary>
    public static bool HasDisplay(Func<string, string?>? environment = null, bool? isLinux = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!(isLinux ?? OperatingSystem.IsLinux()))
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment(VideoDriverVariable))
               || !string.IsNullOrEmpty(environment("DISPLAY"))
               || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Renders without any display server; must be set before the window is created.</summary>
    public static void UseOffscreenDriver() => SetNativeVariable(VideoDriverVariable, "offscreen");

    /// <summary>
    /// Sets a variable where native libraries see it. On Unix .NET keeps its own copy of the environment,
    /// so SDL and Mesa (which call getenv) would not notice a managed change alone.
    /// </summary>
    public static void SetNativeVariable(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            _ = setenv(name, value, 1);
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
