using XnaColor = Microsoft.Xna.Framework.Color;

namespace HexPop.Desktop.Graphics;

/// <summary>Runtime colours (straight alpha) to the premultiplied colours SpriteBatch blends with.</summary>
internal static class XnaColors
{
    public static XnaColor Premultiply(HexPop.Runtime.Color c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XnaColor Opaque(HexPop.Runtime.Color c) => new(c.R, c.G, c.B, 1f);

    /// <summary>A premultiplied white at the given opacity.</summary>
    public static XnaColor White(float alpha)
    {
        var a = Math.Clamp(alpha, 0f, 1f);
        return new XnaColor(a, a, a, a);
    }
}
