namespace HexPop.Runtime.Input;

/// <summary>One keyboard event in the order it arrived, with the modifiers held at that moment.</summary>
internal readonly record struct KeyEvent(KeyEventKind Kind, KeyCode Key, string? Text, bool Shift, bool Control);
