using System.Runtime.InteropServices;
using HexPop.Runtime;

namespace HexPop.Desktop.Hosting;

/// <summary>
/// Waits for OpenGL to finish the frame. Drivers queue a frame or two; a measurement that should charge each
/// frame with its own drawing (the frame-time harness) finishes every frame instead.
/// </summary>
internal static class GlFinish
{
    private static FinishFn? _finish;
    private static bool _looked;

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate void FinishFn();

    public static void Run()
    {
        if (!_looked)
        {
            _looked = true;
            try
            {
                SdlNative.EnsureLoaded();
                var ptr = SdlNative.SDL_GL_GetProcAddress("glFinish");
                _finish = ptr == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<FinishFn>(ptr);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                Log.Warning("glFinish unavailable: " + ex.Message);
            }
        }

        _finish?.Invoke();
    }
}
