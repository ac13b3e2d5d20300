namespace HexPop.Runtime;

/// <summary>One world-space renderer in draw order, with the key it was sorted by.</summary>
public readonly struct WorldDrawItem
{
    public WorldDrawItem(Renderer renderer, float z)
    {
        Renderer = renderer;
        Z = z;
    }

    public Renderer Renderer { get; }

    public WorldDrawKind Kind => Renderer.Kind;

    public int SortingOrder => Renderer.SortingOrder;

    /// <summary>World z when collected; larger z is farther from the camera and drawn first.</summary>
    public float Z { get; }

    internal long Sequence => Renderer.Sequence;
}
