using System.Runtime.InteropServices;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Gives the C library a UTF-8 character locale. .NET never sets one, and in the plain "C" locale Xlib
/// refuses to convert a window title with any character beyond ASCII (an em dash, Chinese), so SDL leaves
/// the name the desktop shows unchanged. Only the character type is touched: numbers and dates stay .NET's.
/// Asked for only by such a title: an ASCII title keeps the plain text type that every X tool reads.
/// </summary>
internal static class TextLocale
{
    private const int LcCtype = 0;

    public static void UseUtf8()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var chosen = SetLocale(LcCtype, string.Empty);
            if (chosen == IntPtr.Zero || !IsUtf8(Marshal.PtrToStringUTF8(chosen)))
            {
                SetLocale(LcCtype, "C.UTF-8");
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: titles stay as SDL manages them.
        }
    }

    private static bool IsUtf8(string? locale) =>
        locale != null && (locale.Contains("UTF-8", StringComparison.OrdinalIgnoreCase) || locale.Contains("utf8", StringComparison.OrdinalIgnoreCase));

    [DllImport("libc", EntryPoint = "setlocale", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SetLocale(int category, [MarshalAs(UnmanagedType.LPUTF8Str)] string locale);
}
