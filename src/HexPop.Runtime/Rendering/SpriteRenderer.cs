using System.Numerics;

namespace HexPop.Runtime;

/// <summary>A named sprite drawn centred on its transform, tinted, at a size in world units.</summary>
public sealed class SpriteRenderer : Renderer, IHasColor
{
    internal override WorldDrawKind Kind => WorldDrawKind.Sprite;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn size in world units before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}
