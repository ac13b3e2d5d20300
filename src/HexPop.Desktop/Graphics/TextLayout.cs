using FontStashSharp;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Picks a rasterised size for text drawn at any pixel height. Sizes are quantised so a text that is scaling
/// (a pop-in) reuses a few cached glyph sizes instead of rasterising a new set every frame.
/// </summary>
internal static class TextLayout
{
    /// <summary>The font to rasterise at and the scale to draw it with for a wanted em height in pixels.</summary>
    public static SpriteFontBase? Resolve(FontLibrary fonts, bool bold, float pixels, out float scale)
    {
        scale = 1f;
        if (pixels < 1f || float.IsNaN(pixels))
        {
            return null;
        }

        var size = Quantise(pixels);
        var font = fonts.Get(bold, size);
        scale = pixels / size;
        return font;
    }

    /// <summary>
    /// A world text's outline in raster pixels for <paramref name="width"/> canvas pixels, drawn at
    /// <paramref name="scale"/>: thicker in the raster as the scale falls, so it keeps its width on screen.
    /// </summary>
    public static int OutlinePixels(float width, float scale) => width > 0f ? Math.Max(1, (int)MathF.Round(width / scale)) : 0;

    /// <summary>Whole pixels up to 48, then steps of 4, then of 16: invisible differences, few atlases.</summary>
    public static int Quantise(float pixels)
    {
        if (pixels <= 48f)
        {
            return Math.Max(4, (int)MathF.Round(pixels));
        }

        if (pixels <= 128f)
        {
            return (int)(MathF.Round(pixels / 4f) * 4f);
        }

        return Math.Min(256, (int)(MathF.Round(pixels / 16f) * 16f));
    }
}
