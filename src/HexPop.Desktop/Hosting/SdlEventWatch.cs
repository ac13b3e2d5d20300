using System.Runtime.InteropServices;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Sees every mouse event SDL queues, through an event watch, before MonoGame's own loop reduces them to a
/// once-a-frame state: a click shorter than a frame keeps both its press and its release, and motion while
/// a button is held keeps its positions (polling misses both under Xvfb and remote desktops). SDL calls the
/// watch on the thread that pumps events, which is MonoGame's main loop; decoding reads the event in place
/// and allocates nothing.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint MouseWheel = 0x403;
    private const uint WheelFlipped = 1;

    // Offsets in SDL2's event structures: the motion and button events carry x and y at 20 and 24, the button
    // number at 16; the wheel event carries whole notches at 20 and its direction at 24.
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;
    private const int WheelYOffset = 20;
    private const int WheelDirectionOffset = 24;

    // One watch for the process: SDL holds the function pointer, so the delegate must live as long.
    private static readonly SdlNative.EventFilter Filter = OnEvent;
    private static IMouseEventSink? _sink;

    private SdlEventWatch()
    {
    }

    /// <summary>Starts delivering mouse events to <paramref name="sink"/>; null when SDL cannot be reached (then poll).</summary>
    public static SdlEventWatch? TryInstall(IMouseEventSink sink)
    {
        try
        {
            SdlNative.EnsureLoaded();
            var wasInstalled = _sink != null;
            _sink = sink;
            if (!wasInstalled)
            {
                SdlNative.SDL_AddEventWatch(Filter, IntPtr.Zero);
            }

            return new SdlEventWatch();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("Mouse events unavailable, polling the mouse instead: " + ex.Message);
            _sink = null;
            return null;
        }
    }

    public void Dispose()
    {
        if (_sink == null)
        {
            return;
        }

        _sink = null;
        try
        {
            SdlNative.SDL_DelEventWatch(Filter, IntPtr.Zero);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing was installed through a library that is not there.
        }
    }

    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var sink = _sink;
        if (sink == null || sdlEvent == IntPtr.Zero)
        {
            return 1;
        }

        // An exception must not unwind into SDL's C frames.
        try
        {
            Dispatch(sdlEvent, sink);
        }
        catch (Exception ex)
        {
            Log.Error("Mouse event handling failed: " + ex);
        }

        return 1;
    }

    private static void Dispatch(IntPtr e, IMouseEventSink sink)
    {
        var type = (uint)Marshal.ReadInt32(e);
        switch (type)
        {
            case MouseMotion:
                sink.OnMouseMotion(Marshal.ReadInt32(e, XOffset), Marshal.ReadInt32(e, YOffset));
                break;
            case MouseButtonDown:
            case MouseButtonUp:
                sink.OnMouseButton(Marshal.ReadByte(e, ButtonOffset), type == MouseButtonDown, Marshal.ReadInt32(e, XOffset), Marshal.ReadInt32(e, YOffset));
                break;
            case MouseWheel:
                var notches = Marshal.ReadInt32(e, WheelYOffset);
                sink.OnMouseWheel((uint)Marshal.ReadInt32(e, WheelDirectionOffset) == WheelFlipped ? -notches : notches);
                break;
        }
    }
}
