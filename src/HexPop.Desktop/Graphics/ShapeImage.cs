namespace HexPop.Desktop.Graphics;

/// <summary>
/// One generated shape before packing: premultiplied pixels, the nine-slice border, and the margin around
/// the nominal shape (a bubble's drop shadow lies outside the disc the game sizes).
/// </summary>
internal sealed record ShapeImage(string Name, int Width, int Height, byte[] Pixels, int Border = 0, int Margin = 0);
