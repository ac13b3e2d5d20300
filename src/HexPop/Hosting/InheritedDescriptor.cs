using System.ComponentModel;
using System.Runtime.InteropServices;

namespace HexPop.Hosting;

/// <summary>
/// Hands a file descriptor to a child process. .NET opens every descriptor close-on-exec, so a child
/// inherits one only once that flag is cleared; the parent then closes its own copy.
/// </summary>
internal static class InheritedDescriptor
{
    private const int SetDescriptorFlags = 2; // F_SETFD

    public static void Allow(int descriptor)
    {
        if (Fcntl(descriptor, SetDescriptorFlags, 0) == -1)
        {
            throw new Win32Exception(Marshal.GetLastPInvokeError(), "cannot pass the server's socket on");
        }
    }

    public static void Close(int descriptor) => CloseDescriptor(descriptor);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int descriptor, int command, int argument);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int CloseDescriptor(int descriptor);
}
