/*
 * Decodes a screenshot into RGBA bytes and answers colour questions about it, so a test can check
 * a region instead of comparing whole images. Load is the way in, as the constructor is private.
 * Mean and Count read their pixels through At, which drops the alpha byte, and Near and Hex help
 * compare the resulting tuples with an expected colour.
 */
using StbImageSharp;

namespace HexPop.EndToEnd.Support;

/// <summary>A decoded PNG with region checks that tolerate small rendering differences.</summary>
public sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Png Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Png(image.Width, image.Height, image.Data);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // Four bytes a pixel, row after row: in an image 10 wide, (3, 2) starts at (2 * 10 + 3) *
        // 4 = 92. Keep x below Width, since a larger one lands in the next row.
        var i = ((y * Width) + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Average colour of a rectangle.</summary>
    public (int R, int G, int B) Mean(int x, int y, int w, int h)
    {
        long r = 0, g = 0, b = 0;
        for (var yy = y; yy < y + h; yy++)
        {
            for (var xx = x; xx < x + w; xx++)
            {
                var p = At(xx, yy);
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        // The division drops fractions, and a rectangle with no pixels throws.
        var n = w * h;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    /// <summary>How many pixels of a rectangle are within <paramref name="tolerance"/> of a colour on every channel.</summary>
    public int Count(int x, int y, int w, int h, (int R, int G, int B) colour, int tolerance)
    {
        var count = 0;
        for (var yy = y; yy < y + h; yy++)
        {
            for (var xx = x; xx < x + w; xx++)
            {
                var p = At(xx, yy);
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Takes six digits with no leading #: "FF8000" gives (255, 128, 0).
    /// </summary>
    public static (int R, int G, int B) Hex(string rgb) =>
        (Convert.ToInt32(rgb[..2], 16), Convert.ToInt32(rgb[2..4], 16), Convert.ToInt32(rgb[4..6], 16));
}
