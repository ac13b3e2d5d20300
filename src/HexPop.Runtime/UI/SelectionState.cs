namespace HexPop.Runtime.UI;

/// <summary>How a control looks right now; the backend and the transitions read it.</summary>
public enum SelectionState
{
    Normal,

    /// <summary>The pointer is over the control.</summary>
    Highlighted,

    /// <summary>The press started on the control and the pointer is still over it.</summary>
    Pressed,

    Disabled,
}
