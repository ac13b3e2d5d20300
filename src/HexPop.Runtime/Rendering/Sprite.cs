namespace HexPop.Runtime;

/// <summary>
/// An image by name. No bitmap art ships with the game: the backend draws each sprite name as a generated
/// shape (disc, rounded rectangle, icon), so a sprite here is the name plus its natural size in pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, float width = 100f, float height = 100f, float border = 0f)
    {
        Name = name;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Nine-slice border in pixels (rounded panels keep their corners when stretched).</summary>
    public float Border { get; }

    public override string ToString() => Name;
}
