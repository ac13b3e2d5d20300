using System.Numerics;

namespace HexPop.Runtime;

/// <summary>A user-interface rectangle's position relative to its anchors. Anchored-position tweens target it.</summary>
public interface IHasAnchoredPosition
{
    Vector2 AnchoredPosition { get; set; }
}
