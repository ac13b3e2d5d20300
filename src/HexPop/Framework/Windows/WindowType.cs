namespace HexPop.Framework.Windows;

/// <summary>Which layer canvas of the UI root a window lives on.</summary>
public enum WindowType
{
    Normal = 0,
    Modal = 1,

    /// <summary>Stays visible when another window opens over it.</summary>
    Tips = 2,
    System = 3,
}
