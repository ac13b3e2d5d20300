using System.Runtime.InteropServices;
using HexPop.Runtime;
using Microsoft.Xna.Framework;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Shows parts of the window's back buffer without swapping it (GLX_MESA_copy_sub_buffer). A back buffer
/// that is never swapped keeps the frame last drawn, so a frame that changed in a few places is drawn
/// only there, straight into it, and only those rectangles are copied to the window: no canvas target, no
/// full-canvas copy and no full-window upload per frame. Mesa's software GLX offers it; a swap leaves the
/// back buffer undefined (its buffer age is 0 there), so the caller redraws whole after one.
/// </summary>
internal sealed class SubBufferPresent
{
    private const int GlRenderer = 0x1F01;
    private const int GlxScreen = 0x800C;

    // Xlib's XErrorEvent on 64-bit: int type, Display*, XID resource, unsigned long serial, then the codes.
    private const int RequestCodeOffset = 33;
    private const int MinorCodeOffset = 34;
    private const byte XPutImage = 72;
    private const byte ShmPutImage = 3;

    // Xlib's default handler ends the process; the handler must outlive every connection that may call it.
    private static readonly ErrorHandlerFn Handler = OnXError;
    private static IntPtr _previousHandler;
    private static int _shmOpcode = -1;
    private static volatile bool _uploadFailed;

    private readonly IntPtr _display;
    private readonly IntPtr _drawable;
    private readonly CopySubBufferFn _copy;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CopySubBufferFn(IntPtr display, IntPtr drawable, int x, int y, int width, int height);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr NoArgumentFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int QueryContextFn(IntPtr display, IntPtr context, int attribute, out int value);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr QueryExtensionsFn(IntPtr display, int screen);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetStringFn(int name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandlerFn(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int majorOpcode, out int firstEvent, out int firstError);

    private SubBufferPresent(IntPtr display, IntPtr drawable, CopySubBufferFn copy, string renderer)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
        Renderer = renderer;
    }

    /// <summary>The GL renderer's name, as it reported it.</summary>
    public string Renderer { get; }

    /// <summary>
    /// Binds to the current GLX context of this thread (call on the thread that draws, after the window
    /// exists); null when the present mode says swap, there is no GLX context (Wayland, EGL, Windows, macOS),
    /// the extension is missing, or in <see cref="PresentMode.Auto"/> the renderer is not software.
    /// </summary>
    public static SubBufferPresent? TryCreate(PresentMode mode)
    {
        if (mode == PresentMode.Swap || !OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            {
                return null;
            }

            var getDisplay = Export<NoArgumentFn>(gl, "glXGetCurrentDisplay");
            var getDrawable = Export<NoArgumentFn>(gl, "glXGetCurrentDrawable");
            var getContext = Export<NoArgumentFn>(gl, "glXGetCurrentContext");
            var queryContext = Export<QueryContextFn>(gl, "glXQueryContext");
            var queryExtensions = Export<QueryExtensionsFn>(gl, "glXQueryExtensionsString");
            var getString = Export<GetStringFn>(gl, "glGetString");
            if (getDisplay == null || getDrawable == null || getContext == null || queryContext == null || queryExtensions == null || getString == null)
            {
                return null;
            }

            var display = getDisplay();
            var drawable = getDrawable();
            var context = getContext();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero || context == IntPtr.Zero)
            {
                return null;
            }

            var screen = queryContext(display, context, GlxScreen, out var s) == 0 ? s : 0;
            var extensions = Marshal.PtrToStringAnsi(queryExtensions(display, screen)) ?? "";
            var renderer = Marshal.PtrToStringAnsi(getString(GlRenderer)) ?? "";
            if (!HasExtension(extensions, "GLX_MESA_copy_sub_buffer") || (mode == PresentMode.Auto && !IsSoftware(renderer)))
            {
                return null;
            }

            var copy = Export<CopySubBufferFn>(gl, "glXCopySubBufferMESA");
            if (copy == null)
            {
                var address = SdlNative.SDL_GL_GetProcAddress("glXCopySubBufferMESA");
                copy = address == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<CopySubBufferFn>(address);
            }

            if (copy == null)
            {
                return null;
            }

            GuardUploads(display);
            return new SubBufferPresent(display, drawable, copy, renderer);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Log.Warning("partial present unavailable: " + ex.Message);
            return null;
        }
    }

    /// <summary>Copies a rectangle of the back buffer (window pixels, top-left origin) to the window.</summary>
    public void Copy(Rectangle area, int backBufferHeight)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        // GLX counts rows from the bottom.
        _copy(_display, _drawable, area.X, backBufferHeight - area.Bottom, area.Width, area.Height);
    }

    /// <summary>
    /// True once since the last call when the X server refused an image upload of a copy or a swap (the
    /// window changed size between the rasteriser reading it and the copy): the window then needs a whole
    /// frame, and a swap to learn its new size.
    /// </summary>
    public static bool TakeUploadFailed()
    {
        if (!_uploadFailed)
        {
            return false;
        }

        _uploadFailed = false;
        return true;
    }

    /// <summary>
    /// A copy sized for the window a moment ago can reach past the rasteriser's picture of it once the
    /// window shrinks, and the server refuses the upload; Xlib's default answer to that is to end the
    /// process. Those refusals are noted and ignored instead; every other error goes to the handler that
    /// was installed before (SDL's).
    /// </summary>
    private static void GuardUploads(IntPtr display)
    {
        if (_previousHandler != IntPtr.Zero)
        {
            return;
        }

        _shmOpcode = XQueryExtension(display, "MIT-SHM", out var major, out _, out _) != 0 ? major : -1;
        _previousHandler = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Handler));
    }

    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        var request = Marshal.ReadByte(errorEvent, RequestCodeOffset);
        var minor = Marshal.ReadByte(errorEvent, MinorCodeOffset);
        if (IsImageUpload(request, minor, _shmOpcode))
        {
            _uploadFailed = true;
            return 0;
        }

        var previous = _previousHandler;
        return previous == IntPtr.Zero ? 0 : Marshal.GetDelegateForFunctionPointer<ErrorHandlerFn>(previous)(display, errorEvent);
    }

    /// <summary>The requests a copy or a swap sends: a core image upload, or MIT-SHM's.</summary>
    internal static bool IsImageUpload(byte request, byte minor, int shmOpcode) =>
        request == XPutImage || (shmOpcode >= 0 && request == shmOpcode && minor == ShmPutImage);

    /// <summary>True when <paramref name="name"/> is one of the space-separated names in <paramref name="list"/>.</summary>
    internal static bool HasExtension(string list, string name)
    {
        foreach (var range in list.AsSpan().Split(' '))
        {
            if (list.AsSpan(range).SequenceEqual(name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Mesa's software rasterisers, where every pixel drawn or copied is the CPU's work.</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    private static T? Export<T>(IntPtr library, string name)
        where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var address) ? Marshal.GetDelegateForFunctionPointer<T>(address) : null;
}

/// <summary>How finished frames reach the window.</summary>
public enum PresentMode
{
    /// <summary>Copy only the changed parts where the renderer is software and can, swap elsewhere.</summary>
    Auto,

    /// <summary>Always swap the whole back buffer.</summary>
    Swap,

    /// <summary>Copy only the changed parts wherever the GL offers it.</summary>
    Copy,
}
