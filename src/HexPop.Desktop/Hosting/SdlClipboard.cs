/*
 * Moves clipboard text through SdlNative's imports; reading and writing share one flag that turns
 * later calls into no-ops once the library or an entry point proves missing.
 */
using System.Runtime.InteropServices;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>The system clipboard through SDL (MonoGame has no clipboard API). Any failure reads as empty.</summary>
internal static class SdlClipboard
{
    /// <summary>
    /// Set in either method's catch and never cleared, so a failed lookup is not retried on later
    /// calls.
    /// </summary>
    private static bool _broken;

    public static string GetText()
    {
        if (_broken)
        {
            return string.Empty;
        }

        try
        {
            SdlNative.EnsureLoaded();
            var ptr = SdlNative.SDL_GetClipboardText();
            if (ptr == IntPtr.Zero)
            {
                return string.Empty;
            }

            // Copies into a managed string first, because SDL hands over a buffer that the next
            // line must free.
            var text = Marshal.PtrToStringUTF8(ptr) ?? string.Empty;
            SdlNative.SDL_free(ptr);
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
        if (_broken)
        {
            return;
        }

        try
        {
            SdlNative.EnsureLoaded();
            // The status is discarded, so a write SDL refuses is not logged and leaves _broken
            // unset.
            _ = SdlNative.SDL_SetClipboardText(text);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _broken = true;
            Log.Warning("Clipboard unavailable: " + ex.Message);
        }
    }
}
