using System.Runtime.InteropServices;
using HexPop.Runtime;
using StbImageSharp;

namespace HexPop.Desktop.Hosting;

/// <summary>Gives the window the game's icon (a PNG shipped beside the game) for the task bar and the switcher.</summary>
internal static class WindowIcon
{
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine, as the PNG decodes.
    private const uint Rgba32 = 0x16762004;

    public static void Apply(IntPtr window, string path)
    {
        if (window == IntPtr.Zero || !File.Exists(path))
        {
            return;
        }

        try
        {
            ImageResult image;
            using (var stream = File.OpenRead(path))
            {
                image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            }

            SdlNative.EnsureLoaded();
            var pixels = GCHandle.Alloc(image.Data, GCHandleType.Pinned);
            try
            {
                var surface = SdlNative.SDL_CreateRGBSurfaceWithFormatFrom(pixels.AddrOfPinnedObject(), image.Width, image.Height, 32, image.Width * 4, Rgba32);
                if (surface == IntPtr.Zero)
                {
                    Log.Warning("window icon not set: " + Marshal.PtrToStringUTF8(SdlNative.SDL_GetError()));
                    return;
                }

                // SDL copies the pixels into the window's icon, so the surface can go at once.
                SdlNative.SDL_SetWindowIcon(window, surface);
                SdlNative.SDL_FreeSurface(surface);
            }
            finally
            {
                pixels.Free();
            }
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            Log.Warning("window icon not set: " + ex.Message);
        }
    }
}
