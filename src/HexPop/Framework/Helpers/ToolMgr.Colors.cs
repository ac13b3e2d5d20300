using System.Globalization;
using HexPop.Runtime;

namespace HexPop.Framework.Helpers;

public sealed partial class ToolMgr
{
    /// <summary>Exactly eight hex digits RRGGBBAA without '#'; anything else is logged and gives transparent black.</summary>
    public static Color HexToColor(string? hex)
    {
        if (hex == null || hex.Length != 8 ||
            !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            Log.Error("HexToColor invalid hex: " + hex);
            return Color.Clear;
        }

        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>
    /// The HTML colour "#" + <paramref name="str"/>: 3, 4, 6 or 8 hex digits (RGB, RGBA, RRGGBB, RRGGBBAA).
    /// Anything else gives transparent black.
    /// </summary>
    public static Color HtmlToColor(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            return Color.Clear;
        }

        var span = str.AsSpan();
        if (!uint.TryParse(span, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return Color.Clear;
        }

        switch (span.Length)
        {
            case 3:
                return Color.FromBytes(Nibble(v, 8), Nibble(v, 4), Nibble(v, 0));
            case 4:
                return Color.FromBytes(Nibble(v, 12), Nibble(v, 8), Nibble(v, 4), Nibble(v, 0));
            case 6:
                return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
            case 8:
                return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            default:
                return Color.Clear;
        }
    }

    /// <summary>Eight upper-case hex digits RRGGBBAA; channels are rounded to the nearest step, ties to even.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(
            CultureInfo.InvariantCulture,
            "{0:X2}{1:X2}{2:X2}{3:X2}",
            ToChannel(color.R),
            ToChannel(color.G),
            ToChannel(color.B),
            ToChannel(color.A));

    /// <summary>One hex digit doubled ("F" is FF), as the short HTML forms mean it.</summary>
    private static byte Nibble(uint v, int shift) => (byte)(((v >> shift) & 0xF) * 17);

    // Out-of-range channels are clamped, or the result would no longer be two digits per channel.
    private static int ToChannel(float c) => (int)Math.Clamp(Math.Round(c * 255d, MidpointRounding.ToEven), 0d, 255d);
}
