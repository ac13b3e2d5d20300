using System.Reflection;
using System.Runtime.InteropServices;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// The system clipboard through the SDL library MonoGame already loaded (MonoGame has no clipboard API).
/// Any failure reads as an empty clipboard.
/// </summary>
internal static class SdlClipboard
{
    private const string Library = "SDL2";
    private static bool _resolverSet;
    private static bool _broken;

    public static string GetText()
    {
        if (_broken || !EnsureResolver())
        {
            return string.Empty;
        }

        try
        {
            var ptr = SDL_GetClipboardText();
            if (ptr == IntPtr.Zero)
            {
                return string.Empty;
            }

            var text = Marshal.PtrToStringUTF8(ptr) ?? string.Empty;
            SDL_free(ptr);
            return text;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            Log.Warning("Clipboard unavailable: " + ex.Message);
            return string.Empty;
        }
    }

    public static void SetText(string text)
    {
        if (_broken || !EnsureResolver())
        {
            return;
        }

        try
        {
            _ = SDL_SetClipboardText(text);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            Log.Warning("Clipboard unavailable: " + ex.Message);
        }
    }

    private static bool EnsureResolver()
    {
        if (_resolverSet)
        {
            return true;
        }

        _resolverSet = true;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(SdlClipboard).Assembly, Resolve);
        }
        catch (InvalidOperationException)
        {
            // A resolver is already installed for this assembly; it will do.
        }

        return true;
    }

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
        foreach (var file in candidates)
        {
            if (NativeLibrary.TryLoad(file, out var handle) || NativeLibrary.TryLoad(Path.Combine(native, file), out handle)
                || NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, file), out handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_free(IntPtr memory);
}
