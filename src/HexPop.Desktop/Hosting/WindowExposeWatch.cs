using System.Runtime.InteropServices;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Hears from SDL when the window's contents may have been lost (uncovered, shown again, restored, resized)
/// so a frame that would otherwise be skipped as unchanged is drawn anyway. MonoGame does not pass these on.
/// </summary>
internal sealed class WindowExposeWatch : IDisposable
{
    private const uint WindowEventType = 0x200;
    private const int WindowEventIdOffset = 12;

    // Callbacks come from SDL_PumpEvents on the game's own thread; the flag is read there too.
    private static int _exposed;

    private static readonly EventFilter Filter = OnEvent;
    private readonly bool _installed;

    private WindowExposeWatch(bool installed)
    {
        _installed = installed;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    private enum WindowEventId : byte
    {
        Shown = 1,
        Exposed = 3,
        Resized = 5,
        SizeChanged = 6,
        Maximized = 8,
        Restored = 9,
    }

    /// <summary>Starts listening; without SDL (or without the call) the game simply never hears of exposes.</summary>
    public static WindowExposeWatch Start()
    {
        try
        {
            SdlNative.EnsureLoaded();
            SDL_AddEventWatch(Filter, IntPtr.Zero);
            return new WindowExposeWatch(true);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("window expose events unavailable: " + ex.Message);
            return new WindowExposeWatch(false);
        }
    }

    /// <summary>True once after any event that may have spoilt the window's contents.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    public void Dispose()
    {
        if (_installed)
        {
            SDL_DelEventWatch(Filter, IntPtr.Zero);
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == WindowEventType)
        {
            switch ((WindowEventId)Marshal.ReadByte(sdlEvent, WindowEventIdOffset))
            {
                case WindowEventId.Shown or WindowEventId.Exposed or WindowEventId.Resized or WindowEventId.SizeChanged
                    or WindowEventId.Maximized or WindowEventId.Restored:
                    Volatile.Write(ref _exposed, 1);
                    break;
            }
        }

        return 1;
    }

    [DllImport(SdlNative.Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(SdlNative.Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);
}
