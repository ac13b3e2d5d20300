using Microsoft.Xna.Framework;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Splits a shape's atlas region into a grid and keeps the cells that hold ink, runs of them in a row joined
/// into one rectangle. A cell counts as inked when any texel within one texel of it is not fully transparent,
/// so linear filtering at a kept cell's edge reads exactly what the whole quad would have read there.
/// </summary>
internal static class ShapePieces
{
    /// <summary>Grid cell side in texels: small enough to follow a ring's curve, large enough for few quads.</summary>
    public const int Cell = 8;

    public static Rectangle[] Find(byte[] pixels, int stride, Rectangle source)
    {
        var pieces = new List<Rectangle>();
        for (var y = source.Top; y < source.Bottom; y += Cell)
        {
            var h = Math.Min(Cell, source.Bottom - y);
            var runStart = -1;
            for (var x = source.Left; x <= source.Right; x += Cell)
            {
                var inked = x < source.Right && HasInk(pixels, stride, source, new Rectangle(x, y, Math.Min(Cell, source.Right - x), h));
                if (inked && runStart < 0)
                {
                    runStart = x;
                }
                else if (!inked && runStart >= 0)
                {
                    pieces.Add(new Rectangle(runStart, y, Math.Min(x, source.Right) - runStart, h));
                    runStart = -1;
                }
            }
        }

        return pieces.ToArray();
    }

    private static bool HasInk(byte[] pixels, int stride, Rectangle source, Rectangle cell)
    {
        var x0 = Math.Max(source.Left, cell.Left - 1);
        var x1 = Math.Min(source.Right, cell.Right + 1);
        var y0 = Math.Max(source.Top, cell.Top - 1);
        var y1 = Math.Min(source.Bottom, cell.Bottom + 1);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (pixels[(((y * stride) + x) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
