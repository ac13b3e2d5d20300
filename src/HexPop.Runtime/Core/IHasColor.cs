namespace HexPop.Runtime;

/// <summary>Something drawn with a tint: UI graphics, sprites, text meshes. Colour and fade tweens target it.</summary>
public interface IHasColor
{
    Color Color { get; set; }
}
