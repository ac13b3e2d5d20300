namespace HexPop.Runtime;

/// <summary>Text placed in the world (bubble numbers, floating labels), vertically centred on its transform.</summary>
public sealed class TextMesh : Renderer, IHasColor
{
    internal override WorldDrawKind Kind => WorldDrawKind.Text;

    public string Text { get; set; } = string.Empty;

    /// <summary>Em height in world units before the transform's scale (0.4 is a bubble number).</summary>
    public float FontSize { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.White;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Outline thickness in canvas pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <summary>Widest the text may be in world units before it is shrunk to fit; 0 means no limit.</summary>
    public float MaxWidth { get; set; }

    /// <summary>
    /// Every character the text can come to show (a number's digits and unit letters), or null: the drawing
    /// backend makes their glyphs with the first ones, so a value with a new letter, popping in mid-play,
    /// finds them made.
    /// </summary>
    public string? Alphabet { get; set; }
}
