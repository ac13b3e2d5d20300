namespace HexPop.Framework.Windows;

/// <summary>How a window animates when it opens or closes.</summary>
public enum OpenAnimType
{
    None = 0,
    Position = 1,
    Scale = 2,
    Alpha = 3,
    ScaleAndAlpha = 4,

    /// <summary>Reserved; behaves like <see cref="None"/> and says so in the log.</summary>
    Custom = 5,
}
