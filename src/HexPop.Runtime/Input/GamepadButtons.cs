namespace HexPop.Runtime.Input;

/// <summary>The gamepad buttons the game reads, as a set (face buttons by their position on an Xbox-style pad).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    DPadLeft = 1 << 6,
    DPadRight = 1 << 7,
    DPadUp = 1 << 8,
    DPadDown = 1 << 9,
}
