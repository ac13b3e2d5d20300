using System.Runtime.InteropServices;

namespace HexPop.EndToEnd.Support;

/// <summary>
/// What an X window shows right now, read back from the server with XGetImage: the pixels a player sees,
/// not the game's own idea of its canvas. 24- and 32-bit visuals (Xvfb's default) only.
/// </summary>
public static class WindowCapture
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    // XImage on 64-bit: width, height, xoffset, format (ints), data (pointer), then byte_order, bitmap_unit,
    // bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel (ints).
    private const int DataOffset = 16;
    private const int BytesPerLineOffset = 44;
    private const int BitsPerPixelOffset = 48;

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);

    /// <summary>Red, green, blue of every pixel of the window's top-left <paramref name="width"/> x <paramref name="height"/>, row by row.</summary>
    public static byte[] Rgb(string display, string window, int width, int height)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open display " + display);
        }

        try
        {
            var image = XGetImage(connection, checked((IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture)), 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == IntPtr.Zero)
            {
                throw new InvalidOperationException("XGetImage failed for window " + window);
            }

            try
            {
                var data = Marshal.ReadIntPtr(image, DataOffset);
                var stride = Marshal.ReadInt32(image, BytesPerLineOffset);
                var bits = Marshal.ReadInt32(image, BitsPerPixelOffset);
                if (bits != 32)
                {
                    throw new NotSupportedException(bits + " bits per pixel");
                }

                var row = new byte[stride];
                var rgb = new byte[width * height * 3];
                for (var y = 0; y < height; y++)
                {
                    Marshal.Copy(data + (y * stride), row, 0, stride);
                    for (var x = 0; x < width; x++)
                    {
                        // Little-endian 32-bit pixels: blue, green, red, unused.
                        var o = ((y * width) + x) * 3;
                        rgb[o] = row[(x * 4) + 2];
                        rgb[o + 1] = row[(x * 4) + 1];
                        rgb[o + 2] = row[x * 4];
                    }
                }

                return rgb;
            }
            finally
            {
                XFree(Marshal.ReadIntPtr(image, DataOffset));
                XFree(image);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }
}
