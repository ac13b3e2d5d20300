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

    /// <summary>
    /// Keeps SDL on the display the environment names. Left to itself, SDL falls back to its offscreen
    /// driver when the X server named by DISPLAY is unreachable, and the game would run with no window.
    /// An explicit SDL_VIDEODRIVER is left alone.
    /// </summary>
    public static void PinDriverToDisplay(Func<string, string?>? environment = null, bool? isLinux = null)
    {
        var driver = ChooseDriver(environment ?? Environment.GetEnvironmentVariable, isLinux ?? OperatingSystem.IsLinux());
        if (driver != null)
        {
            SetNativeVariable(VideoDriverVariable, driver);
        }
    }

    /// <summary>The driver list to pin, or null to leave SDL's choice alone.</summary>
    public static string? ChooseDriver(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux || !string.IsNullOrEmpty(environment(VideoDriverVariable)))
        {
            return null;
        }

        var x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        var wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return (x11, wayland) switch
        {
            (true, true) => "x11,wayland",
            (true, false) => "x11",
            (false, true) => "wayland",
            _ => null,
        };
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
