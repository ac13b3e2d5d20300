using System.Numerics;

namespace HexPop.Runtime.UI;

/// <summary>An outline the backend draws around the text or image on the same object.</summary>
public sealed class Outline : Component, IHasColor
{
    /// <summary>Colour of the outline; the fade groups of the graphic apply to it too.</summary>
    public Color Color { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Thickness in canvas reference pixels, per axis.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
}
