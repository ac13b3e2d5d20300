using System.Runtime.InteropServices;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// The two things about an X server that SDL does not tell us well: whether DISPLAY answers at all (SDL
/// reports an unreachable one as a missing OpenGL driver), and that the connection was lost (Xlib ends the
/// process on its own then, before anything could be saved, unless a handler runs first).
/// </summary>
public static class X11Display
{
    private const string Library = "libX11.so.6";

    private static IoErrorHandler? handler;
    private static Action? onLost;
    private static int lost;
    private static readonly object ProbeGate = new();
    private static IntPtr probe;
    private static string? probeDisplay;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    /// <summary>
    /// False only when libX11 is there and cannot connect to <paramref name="display"/>; true when it can or
    /// when there is no libX11 to ask (SDL will say what it finds then). The connection that answered is kept
    /// until <see cref="ReleaseProbe"/>: an X server whose last client leaves resets itself, and the next
    /// client (the window) then waits some 30 ms for it, so the probe stays until the window has connected.
    /// </summary>
    public static bool Answers(string display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        lock (ProbeGate)
        {
            if (probe != IntPtr.Zero && string.Equals(probeDisplay, display, StringComparison.Ordinal))
            {
                return true;
            }

            try
            {
                var connection = XOpenDisplay(display);
                if (connection == IntPtr.Zero)
                {
                    return false;
                }

                CloseProbe();
                probe = connection;
                probeDisplay = display;
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return true;
            }
        }
    }

    /// <summary>Closes the connection <see cref="Answers"/> kept, once the window holds one of its own.</summary>
    public static void ReleaseProbe()
    {
        lock (ProbeGate)
        {
            CloseProbe();
        }
    }

    /// <summary>True while <see cref="Answers"/> keeps a connection open (for tests).</summary>
    public static bool HoldsProbe => probe != IntPtr.Zero;

    private static void CloseProbe()
    {
        if (probe != IntPtr.Zero)
        {
            _ = XCloseDisplay(probe);
            probe = IntPtr.Zero;
            probeDisplay = null;
        }
    }

    /// <summary>
    /// Runs <paramref name="whenLost"/> once, on the thread that noticed, when the X connection breaks. Xlib
    /// ends the process right after it returns, so it must do its saving there and then.
    /// </summary>
    public static void WhenConnectionLost(Action whenLost)
    {
        ArgumentNullException.ThrowIfNull(whenLost);
        onLost = whenLost;
        if (handler != null)
        {
            return;
        }

        try
        {
            handler = OnIoError;
            _ = XSetIOErrorHandler(handler);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            handler = null;
        }
    }

    private static int OnIoError(IntPtr display)
    {
        if (Interlocked.Exchange(ref lost, 1) == 0)
        {
            try
            {
                onLost?.Invoke();
            }
            catch (Exception ex)
            {
                // Nothing may escape into Xlib; the line below still tells what happened.
                Console.Error.WriteLine("hexpop: saving after the display was lost failed: " + ex.Message);
            }
        }

        return 0;
    }

    [DllImport(Library)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport(Library)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(Library)]
    private static extern IntPtr XSetIOErrorHandler(IoErrorHandler? handler);
}
