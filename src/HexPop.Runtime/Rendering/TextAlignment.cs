namespace HexPop.Runtime;

/// <summary>Where a text mesh's lines sit relative to its transform horizontally; vertically it is centred.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
