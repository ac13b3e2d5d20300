using System.Runtime.InteropServices;

namespace HexPop.Desktop.Hosting;

/// <summary>SDL's user event, laid out as SDL_UserEvent and padded to the size of SDL_Event, which SDL copies whole.</summary>
[StructLayout(LayoutKind.Sequential, Size = 56)]
internal struct SdlUserEvent
{
    public uint Type;
    public uint Timestamp;
    public uint WindowId;
    public int Code;
    public IntPtr Data1;
    public IntPtr Data2;
}
