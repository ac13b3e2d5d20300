using FontStashSharp;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>Text on the canvas batch: whole strings, the glyph warmer's sets and rich-text runs.</summary>
internal sealed partial class CanvasBatch
{
    /// <summary>
    /// Draws text whose unscaled layout point <paramref name="origin"/> lands on <paramref name="position"/>,
    /// scaled and rotated about it. A positive outline draws the face stroked in dark.
    /// </summary>
    public void DrawText(SpriteFontBase font, string text, XnaVector2 position, XnaColor color, float scale, XnaVector2 origin, float rotation = 0f, int outline = 0)
    {
        var effect = outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
        font.DrawText(_batch, text, position, color, rotation, origin, new XnaVector2(scale), 0f, 0f, 0f, TextStyle.None, effect, outline);
    }

    /// <summary>Draws a builder's characters as they are (the glyph warmer's sets), like the string overload.</summary>
    public void DrawText(SpriteFontBase font, System.Text.StringBuilder text, XnaVector2 position, XnaColor color, int outline)
    {
        var effect = outline > 0 ? FontSystemEffect.Stroked : FontSystemEffect.None;
        font.DrawText(_batch, text, position, color, 0f, XnaVector2.Zero, XnaVector2.One, 0f, 0f, 0f, TextStyle.None, effect, outline);
    }

    /// <summary>
    /// Draws a text's character buffer as it is, top-left at the position, like the segment overload; returns
    /// the x where the next run continues.
    /// </summary>
    public float DrawText(SpriteFontBase font, System.Text.StringBuilder text, XnaVector2 position, XnaColor color, float scale)
    {
        return font.DrawText(_batch, text, position, color, 0f, XnaVector2.Zero, new XnaVector2(scale), 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
    }

    /// <summary>
    /// Draws part of a string (a rich-text run) without cutting a new string, top-left at the position.
    /// Returns the x where the next run continues.
    /// </summary>
    public float DrawText(SpriteFontBase font, StringSegment text, XnaVector2 position, XnaColor color, float scale = 1f)
    {
        return font.DrawText(_batch, text, position, color, 0f, XnaVector2.Zero, new XnaVector2(scale), 0f, 0f, 0f, TextStyle.None, FontSystemEffect.None, 0);
    }
}
