using HexPop.Runtime;

namespace HexPop.Platform.Attribution;

/// <summary>
/// Adjust's component on the callback object. With <see cref="startManually"/> set, the app starts Adjust
/// itself with a configuration; the stand-in only records the flag, since it is always started by code.
/// </summary>
public sealed class AdjustComponent : Component
{
    public bool startManually = true;
}
