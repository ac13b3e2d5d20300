namespace HexPop.Runtime.Input;

/// <summary>What a queued keyboard event carries.</summary>
internal enum KeyEventKind
{
    /// <summary>A key went down, or repeats while held.</summary>
    Key,

    /// <summary>Characters typed.</summary>
    Text,

    /// <summary>Text from the clipboard.</summary>
    Paste,
}
