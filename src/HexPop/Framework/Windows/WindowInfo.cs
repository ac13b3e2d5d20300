using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Framework.Windows;

/// <summary>A window's settings, set per template by the designers.</summary>
public sealed class WindowInfo : Component
{
    public WindowType windowType = WindowType.Normal;
    public OpenAnimType animType = OpenAnimType.None;
    public OpenAnimType closeAnimType = OpenAnimType.None;

    /// <summary>Seconds of the opening and of the closing animation.</summary>
    public float animTime = 0.3f;

    /// <summary>A tap outside the window's content closes it.</summary>
    public bool closeOnEmpty;

    /// <summary>A dimming mask lies behind the window while it is open.</summary>
    public bool mask;

    /// <summary>Local position off-screen: where a sliding window comes from and goes back to.</summary>
    public Vector3 defaultPos;

    public Vector3 openPos;

    public int group;

    /// <summary>Never hidden or re-shown by the stacking of other windows.</summary>
    public bool IsMainWindow;
}
