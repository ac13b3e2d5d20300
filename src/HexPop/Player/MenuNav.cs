using HexPop.Runtime;
using HexPop.Runtime.Input;

namespace HexPop.Player;

/// <summary>What a key or pad press asks of a menu this frame.</summary>
public enum MenuIntent
{
    None = 0,
    Up,
    Down,
    Left,
    Right,
    Confirm,
    Back,
}

/// <summary>
/// Reads the keyboard and the gamepad as menu moves: arrows, Tab and the d-pad step, a push of the left stick
/// steps once (it must come back to the middle before it steps again), Enter, Space or A confirm, Escape or B
/// go back. One intent per frame; nothing is allocated.
/// </summary>
public struct MenuNav
{
    private const float StickOn = 0.6f;
    private const float StickOff = 0.3f;

    private bool stickHeld;

    static MenuNav() => RegisterReset();

    /// <summary>The frame in which a menu last closed: the key that closed it is still down then for whatever is under it.</summary>
    public static int LastClosedFrame { get; private set; } = -1;

    public static void MarkClosed() => LastClosedFrame = Time.FrameCount;

    /// <summary>True in the frame a menu closed, when the window under it must ignore the keys.</summary>
    public static bool JustClosed => LastClosedFrame == Time.FrameCount;

    private static void RegisterReset() => SingletonRegistry.Register(() =>
    {
        LastClosedFrame = -1;
        RegisterReset();
    });

    public MenuIntent Read()
    {
        var pad = Input.Gamepad;
        if (Input.GetKeyDown(KeyCode.Up) || pad.GetButtonDown(GamepadButtons.DPadUp))
        {
            return MenuIntent.Up;
        }

        if (Input.GetKeyDown(KeyCode.Down) || Input.GetKeyDown(KeyCode.Tab) || pad.GetButtonDown(GamepadButtons.DPadDown))
        {
            return MenuIntent.Down;
        }

        if (Input.GetKeyDown(KeyCode.Left) || pad.GetButtonDown(GamepadButtons.DPadLeft))
        {
            return MenuIntent.Left;
        }

        if (Input.GetKeyDown(KeyCode.Right) || pad.GetButtonDown(GamepadButtons.DPadRight))
        {
            return MenuIntent.Right;
        }

        if (Input.GetKeyDown(KeyCode.Enter) || Input.GetKeyDown(KeyCode.Space) || pad.GetButtonDown(GamepadButtons.A))
        {
            return MenuIntent.Confirm;
        }

        if (Input.GetKeyDown(KeyCode.Escape) || pad.GetButtonDown(GamepadButtons.B))
        {
            return MenuIntent.Back;
        }

        return ReadStick(pad.IsConnected ? pad.LeftStick : default);
    }

    private MenuIntent ReadStick(System.Numerics.Vector2 stick)
    {
        var x = stick.X;
        var y = stick.Y;
        var size = MathF.Max(MathF.Abs(x), MathF.Abs(y));
        if (stickHeld)
        {
            if (size < StickOff)
            {
                stickHeld = false;
            }

            return MenuIntent.None;
        }

        if (size < StickOn)
        {
            return MenuIntent.None;
        }

        stickHeld = true;
        if (MathF.Abs(x) > MathF.Abs(y))
        {
            return x > 0f ? MenuIntent.Right : MenuIntent.Left;
        }

        // The pad reports a push away from the player as positive y.
        return y > 0f ? MenuIntent.Up : MenuIntent.Down;
    }
}
