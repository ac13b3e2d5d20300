using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Framework.Windows;

/// <summary>Escape goes to the top open window that is not a main one, so every window can be left from the keyboard.</summary>
public sealed class WindowEscapeKey : Component
{
    /// <summary>The frame whose Escape went to a window: the field does not also read it as a stop.</summary>
    public static int HandledFrame { get; private set; } = -1;

    static WindowEscapeKey()
    {
        SingletonRegistry.Register(static () => HandledFrame = -1);
    }

    /// <summary>Acts only on input, and input keeps the loop awake by itself.</summary>
    protected override double NextWorkIn => double.PositiveInfinity;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
        {
            return;
        }

        var top = WindowMgr.Instance.TopWindow();
        if (top != null)
        {
            HandledFrame = World.FrameCount;
            top.OnEscape();
        }
    }
}
