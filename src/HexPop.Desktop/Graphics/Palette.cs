/*
 * Holds the art's fixed colours as RGBA vectors with channels from 0 to 1, and derives darker,
 * fainter and blended variants from them. Colour is not multiplied by alpha here; ShapeCanvas does
 * that when it fills.
 */
using System.Globalization;
using System.Numerics;

namespace HexPop.Desktop.Graphics;

/// <summary>Colours of the generated art, taken from the game's look.</summary>
internal static class Palette
{
    public static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Gold = Hex("FFD34D");
    public static readonly Vector4 GoldDark = Hex("E39A1E");
    public static readonly Vector4 GoldDeep = Hex("B8730E");
    public static readonly Vector4 Cash = Hex("37E08A");
    public static readonly Vector4 CashDark = Hex("1F9E5E");
    public static readonly Vector4 BombBody = Hex("262A36");
    public static readonly Vector4 BombRim = Hex("12141B");
    public static readonly Vector4 Spark = Hex("FFB020");
    public static readonly Vector4 Multiplier = Hex("8F6BFF");
    public static readonly Vector4 MultiplierDark = Hex("5F3FD6");
    public static readonly Vector4 Steel = Hex("C9D3F0");
    public static readonly Vector4 SteelDark = Hex("8792B5");

    public static Vector4 Hex(string rgb)
    {
        // Takes bare hex digits only: a leading # or 0x makes the parse throw.
        var v = uint.Parse(rgb, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        // FFD34D splits into 255, 211 and 77, giving about (1, 0.827, 0.302) with full alpha.
        return new Vector4(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f);
    }

    public static Vector4 Shade(Vector4 c, float factor) => new(c.X * factor, c.Y * factor, c.Z * factor, c.W);

    /// <summary>
    /// Scales the alpha already there, so 0.5 applied to 0.9 gives 0.45.
    /// </summary>
    public static Vector4 Alpha(Vector4 c, float a) => c with { W = c.W * a };

    /// <summary>
    /// Lerp alone would extrapolate beyond the two colours, hence the clamp.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
