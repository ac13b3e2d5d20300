using System.Numerics;

namespace HexPop.Runtime.Input;

/// <summary>
/// The first gamepad, as the backend (or a test) last reported it. Gamepads are polled, so the backend reports
/// the whole pad once before each step; the input phase latches the report so that a button's press and
/// release each read for exactly one frame, and an unplugged pad reads as released with nothing held.
/// </summary>
public sealed class GamepadState : IWorldSystem
{
    private bool _reportedConnected;
    private Vector2 _reportedStick;
    private GamepadButtons _reportedButtons;
    private GamepadButtons _held;
    private GamepadButtons _down;
    private GamepadButtons _up;
    private int _latchedFrame = -1;

    public WorldPhase Phase => WorldPhase.Input;

    /// <summary>A pad is plugged in this frame.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>The pad that was plugged in last frame is gone this frame.</summary>
    public bool WasDisconnected { get; private set; }

    /// <summary>Left stick deflection this frame, each axis -1 to 1 (x right, y up), dead zone already applied.</summary>
    public Vector2 LeftStick { get; private set; }

    public void Step(World world)
    {
        if (_latchedFrame == world.FrameCount)
        {
            return;
        }

        _latchedFrame = world.FrameCount;
        WasDisconnected = IsConnected && !_reportedConnected;
        IsConnected = _reportedConnected;
        LeftStick = _reportedStick;
        _down = _reportedButtons & ~_held;
        _up = _held & ~_reportedButtons;
        _held = _reportedButtons;
    }

    /// <summary>
    /// A plugged pad is polled every frame, so it keeps the loop stepping; without one only a report not yet
    /// latched (an unplugging, a press that still has to read as released) needs a step.
    /// </summary>
    public double NextWorkIn(World world) =>
        IsConnected || _reportedConnected || WasDisconnected || _down != GamepadButtons.None || _up != GamepadButtons.None || _held != _reportedButtons
            ? 0
            : double.PositiveInfinity;

    /// <summary>The pad as it is now; an unplugged pad holds nothing.</summary>
    public void Report(bool connected, Vector2 leftStick, GamepadButtons buttons)
    {
        _reportedConnected = connected;
        _reportedStick = connected ? Vector2.Clamp(leftStick, -Vector2.One, Vector2.One) : Vector2.Zero;
        _reportedButtons = connected ? buttons : GamepadButtons.None;
    }

    /// <summary>True in the frame any of <paramref name="button"/> went down.</summary>
    public bool GetButtonDown(GamepadButtons button) => (_down & button) != 0;

    public bool GetButton(GamepadButtons button) => (_held & button) != 0;

    public bool GetButtonUp(GamepadButtons button) => (_up & button) != 0;
}
