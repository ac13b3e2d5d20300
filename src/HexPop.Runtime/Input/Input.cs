using System.Numerics;

namespace HexPop.Runtime.Input;

/// <summary>
/// Mouse (finger) and keyboard state of the current world for game code, engine style. Values are latched
/// once per frame by <see cref="InputState"/> (and the gamepad by <see cref="GamepadState"/>): a press reported
/// between two steps reads as down during exactly the next <see cref="World.Step"/>.
/// </summary>
public static class Input
{
    /// <summary>The current world's input state, created on first use.</summary>
    public static InputState State => World.Current.GetSystem<InputState>();

    /// <summary>Pointer position in canvas pixels (origin bottom left, y up).</summary>
    public static Vector2 MousePosition => State.PointerPosition;

    /// <summary>Mouse wheel notches of this frame, positive up.</summary>
    public static float MouseScrollDelta => State.ScrollDelta;

    /// <summary>The current world's gamepad state, created on first use.</summary>
    public static GamepadState Gamepad => World.Current.GetSystem<GamepadState>();

    /// <summary>Characters typed during this frame.</summary>
    public static string InputString => State.InputString;

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
}
