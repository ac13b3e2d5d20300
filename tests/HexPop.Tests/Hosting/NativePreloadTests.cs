using HexPop.Desktop.Hosting;

namespace HexPop.Tests.Hosting;

/// <summary>
/// What the start loads ahead for the window: the same files the window's libraries will open, or nothing
/// of Mesa where another OpenGL is used (its driver would then sit in memory unused).
/// </summary>
public sealed class NativePreloadTests
{
    private const string Game = "/opt/hexpop";
    private const string Sdl = "/opt/hexpop/libSDL2-2.0.so.0";
    private const string SystemDrivers = "/usr/lib/x86_64-linux-gnu/dri";

    [Theory]
    // A Mesa system: SDL, the GL dispatch, Mesa's GLX and its driver from the system folder.
    [InlineData(null, null, false, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "sdl,libGL.so.1,libGLX_mesa.so.0,/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so")]
    // The driver folders a user set are the only ones looked in, in their order.
    [InlineData(null, "/a:/b", false, "/b/swrast_dri.so,/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "sdl,libGL.so.1,libGLX_mesa.so.0,/b/swrast_dri.so")]
    [InlineData(null, "/a:/b", false, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "sdl,libGL.so.1,libGLX_mesa.so.0")]
    // Another vendor's OpenGL: SDL only.
    [InlineData("nvidia", null, false, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "sdl")]
    [InlineData(null, null, true, "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", "sdl")]
    [InlineData("mesa", null, false, "/usr/lib64/dri/swrast_dri.so", "sdl,libGL.so.1,libGLX_mesa.so.0,/usr/lib64/dri/swrast_dri.so")]
    public void Loads_what_the_window_will_open_and_nothing_of_another_vendors(string? vendor, string? driversPath, bool nvidiaKernelDriver, string files, string expected)
    {
        var present = new HashSet<string>(files.Split(','), StringComparer.Ordinal) { Sdl };
        var environment = new Dictionary<string, string?>
        {
            ["__GLX_VENDOR_LIBRARY_NAME"] = vendor,
            ["LIBGL_DRIVERS_PATH"] = driversPath,
        };

        var libraries = NativePreload.Libraries(
            name => environment.GetValueOrDefault(name),
            Game,
            folder => nvidiaKernelDriver && folder == "/proc/driver/nvidia",
            present.Contains);

        var sdl = Sdl + ",libdbus-1.so.3,libudev.so.1,libXext.so.6,libXcursor.so.1,libXi.so.6,libXfixes.so.3,libXrandr.so.2,libXss.so.1";
        Assert.Equal(expected.Replace("sdl", sdl, StringComparison.Ordinal), string.Join(",", libraries));
    }

    [Fact]
    public void A_game_folder_without_SDL_loads_nothing_for_SDL()
    {
        var libraries = NativePreload.Libraries(_ => null, Game, _ => false, path => path == SystemDrivers + "/swrast_dri.so");

        Assert.Equal(new[] { "libGL.so.1", "libGLX_mesa.so.0", SystemDrivers + "/swrast_dri.so" }, libraries);
    }

    [Theory]
    [InlineData("/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 0x102)]
    [InlineData("libGLX_mesa.so.0", 0x1)]
    [InlineData("libXi.so.6", 0x2)]
    public void Each_library_is_opened_no_more_eagerly_or_visibly_than_its_user_opens_it(string library, int mode)
    {
        Assert.Equal(mode, NativePreload.ModeFor(library));
    }
}
