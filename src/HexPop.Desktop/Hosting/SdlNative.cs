using System.Reflection;
using System.Runtime.InteropServices;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// The few SDL calls MonoGame does not wrap (clipboard, GL function lookup, the event watch that sees every
/// mouse event, the window icon), bound to the SDL library MonoGame ships and has already loaded.
/// </summary>
internal static class SdlNative
{
    public const string Library = "SDL2";

    static SdlNative()
    {
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SdlNative).Assembly, Resolve);
        }
        catch (InvalidOperationException)
        {
            // A resolver is already installed for this assembly; it will do.
        }
    }

    /// <summary>Touching this runs the static constructor, which installs the resolver before any call.</summary>
    public static void EnsureLoaded()
    {
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr SDL_GetClipboardText();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_free(IntPtr memory);

    /// <summary>The video driver SDL runs on ("x11", "wayland", "offscreen"), or null before it has one.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr SDL_GetCurrentVideoDriver();

    /// <summary>A modal message box; works before SDL_Init and without a window of ours.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_ShowSimpleMessageBox(uint flags, [MarshalAs(UnmanagedType.LPUTF8Str)] string title, [MarshalAs(UnmanagedType.LPUTF8Str)] string message, IntPtr window);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr SDL_CreateRGBSurfaceWithFormatFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_SetWindowIcon(IntPtr window, IntPtr icon);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_FreeSurface(IntPtr surface);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr SDL_GetError();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_SetWindowTitle(IntPtr window, [MarshalAs(UnmanagedType.LPUTF8Str)] string title);

    public const uint WindowShown = 0x4;

    /// <summary>With a null event: waits until one is queued, leaving it there, or the timeout; 1 when one is.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_WaitEventTimeout(IntPtr sdlEvent, int timeoutMs);

    public const uint InitEvents = 0x4000;

    /// <summary>Starts SDL subsystems (MonoGame starts them for the game; tests of the event queue start their own).</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_InitSubSystem(uint flags);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_QuitSubSystem(uint flags);

    /// <summary>Takes the next queued event into <paramref name="sdlEvent"/>; 1 when there was one.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_PollEvent(out SdlUserEvent sdlEvent);

    /// <summary>Reserves event types for the program; the first of them, or uint.MaxValue when none are left.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern uint SDL_RegisterEvents(int count);

    /// <summary>Queues an event (thread-safe); 1 when queued, 0 when filtered out, negative on error.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern int SDL_PushEvent(ref SdlUserEvent sdlEvent);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_GL_SwapWindow(IntPtr window);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern uint SDL_GetWindowFlags(IntPtr window);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern IntPtr SDL_GL_GetProcAddress([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>An event watch: SDL calls it for every event as it is queued; the return value is ignored.</summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        string[] candidates = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var native = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        // The bundled copy first: it is the one MonoGame loaded, and an event watch on a system copy would never fire.
        foreach (var file in candidates)
        {
            if (NativeLibrary.TryLoad(Path.Combine(native, file), out var handle)
                || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, file), out handle) || NativeLibrary.TryLoad(file, out handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}
