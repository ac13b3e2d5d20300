namespace HexPop.Runtime;

/// <summary>Which kind of world-space renderer a draw item refers to.</summary>
public enum WorldDrawKind
{
    Sprite,
    Text,
    Line,
    Particles,
}
