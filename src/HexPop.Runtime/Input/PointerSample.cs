using System.Numerics;

namespace HexPop.Runtime.Input;

/// <summary>One pointer report in the order it arrived: where the pointer was and whether the button was down after it.</summary>
internal readonly record struct PointerSample(Vector2 Position, int Button, bool Down);
