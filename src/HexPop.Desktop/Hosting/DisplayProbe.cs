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
    public static void UseOffscreenDriver() => Environment.SetEnvironmentVariable(VideoDriverVariable, "offscreen");
}
