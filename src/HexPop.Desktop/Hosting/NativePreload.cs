using System.Runtime.InteropServices;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Loads the native libraries the window will need on a worker thread while the game reads its save, so
/// the window's own start finds them in memory. Mesa's driver is the large one: its LLVM alone takes some
/// 15-20 ms to map and relocate, which the OpenGL context would otherwise spend on the main thread; the
/// libraries SDL opens as it starts (D-Bus, udev, the X extensions it uses) come first, being small. Each is
/// opened from where its user opens it and never more eagerly or more visibly than its user does (local
/// throughout but Mesa's driver, which Mesa opens global and bound at once; Mesa's GLX bound lazily, as the
/// GL dispatch opens it), so the later open is only a count and nothing is loaded that would not be; none
/// is ever closed, as none would be. A library that is missing is skipped: its real user reports that.
/// </summary>
public static class NativePreload
{
    private const int RtldLazy = 0x1;
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;
    private const string DriverSuffix = "_dri.so";
    private const string MesaGlx = "libGLX_mesa.so.0";

    // What SDL opens by name while its video and input start on X11.
    private static readonly string[] SdlOpens =
    {
        "libdbus-1.so.3", "libudev.so.1", "libXext.so.6", "libXcursor.so.1", "libXi.so.6", "libXfixes.so.3",
        "libXrandr.so.2", "libXss.so.1",
    };

    private static Task? _loading;

    /// <summary>Starts the loading once; harmless where nothing is found (another OS, no Mesa).</summary>
    public static void StartInBackground()
    {
        if (!OperatingSystem.IsLinux() || _loading != null)
        {
            return;
        }

        _loading = Task.Run(static () =>
        {
            foreach (var library in Libraries(Environment.GetEnvironmentVariable, AppContext.BaseDirectory, Directory.Exists, File.Exists))
            {
                Open(library);
            }

            StartupTimeline.Mark("native libraries loaded");
        });
    }

    /// <summary>
    /// What to load, in order: SDL beside the game and what it opens as it starts, the GL dispatch and Mesa's
    /// GLX, then Mesa's software driver from the first driver folder that has it (LIBGL_DRIVERS_PATH, else the
    /// usual system ones). Nothing of Mesa where another vendor's OpenGL is in use.
    /// </summary>
    internal static List<string> Libraries(Func<string, string?> environment, string gameFolder, Func<string, bool> folderExists, Func<string, bool> fileExists)
    {
        var list = new List<string>(16);
        var sdl = Path.Combine(gameFolder, "libSDL2-2.0.so.0");
        if (fileExists(sdl))
        {
            list.Add(sdl);
            list.AddRange(SdlOpens);
        }

        var vendor = environment("__GLX_VENDOR_LIBRARY_NAME");
        if ((!string.IsNullOrEmpty(vendor) && vendor != "mesa") || folderExists("/proc/driver/nvidia"))
        {
            return list;
        }

        list.Add("libGL.so.1");
        list.Add(MesaGlx);
        foreach (var folder in DriverFolders(environment("LIBGL_DRIVERS_PATH")))
        {
            var driver = Path.Combine(folder, "swrast" + DriverSuffix);
            if (fileExists(driver))
            {
                list.Add(driver);
                break;
            }
        }

        return list;
    }

    private static IEnumerable<string> DriverFolders(string? overridden)
    {
        if (!string.IsNullOrEmpty(overridden))
        {
            foreach (var folder in overridden.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                yield return folder;
            }

            yield break;
        }

        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet != null)
        {
            yield return "/usr/lib/" + triplet + "/dri";
        }

        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }

    private static void Open(string library)
    {
        try
        {
            _ = dlopen(library, ModeFor(library));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc of that name: nothing is gained, and nothing lost.
        }
    }

    /// <summary>How the library's own user opens it: Mesa its driver, the GL dispatch Mesa's GLX, SDL the rest.</summary>
    internal static int ModeFor(string library) =>
        library.EndsWith(DriverSuffix, StringComparison.Ordinal) ? RtldNow | RtldGlobal
        : library == MesaGlx ? RtldLazy
        : RtldNow;

    [DllImport("libc.so.6", CharSet = CharSet.Ansi)]
    private static extern IntPtr dlopen(string file, int mode);
}
