using System.Numerics;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// A small CPU raster for drawing the generated shapes at start-up. Shapes are given as signed distance
/// functions (negative inside), which gives clean anti-aliased edges at any size; colours are composited
/// premultiplied, the format SpriteBatch blends with.
/// </summary>
internal sealed class ShapeCanvas
{
    private readonly Vector4[] _pixels;

    public ShapeCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y] => _pixels[(y * Width) + x];

    /// <summary>Paints one colour where <paramref name="sdf"/> is negative, softened over <paramref name="feather"/> pixels.</summary>
    public void Fill(Func<Vector2, float> sdf, Vector4 color, float feather = 1f) =>
        Fill(sdf, _ => color, feather);

    /// <summary>Paints a colour that varies with position (gradients, shading).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> color, float feather = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - (sdf(p) / feather), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = color(p);
                var a = c.W * coverage;
                var src = new Vector4(c.X * a, c.Y * a, c.Z * a, a);
                ref var dst = ref _pixels[(y * Width) + x];
                dst = src + (dst * (1f - a));
            }
        }
    }

    /// <summary>Clears alpha where <paramref name="sdf"/> is negative (cut-outs such as a keyhole).</summary>
    public void Erase(Func<Vector2, float> sdf, float feather = 1f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var coverage = Math.Clamp(0.5f - (sdf(new Vector2(x + 0.5f, y + 0.5f)) / feather), 0f, 1f);
                _pixels[(y * Width) + x] *= 1f - coverage;
            }
        }
    }

    /// <summary>Premultiplied RGBA bytes, row by row.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One);
            bytes[(i * 4) + 0] = (byte)MathF.Round(p.X * 255f);
            bytes[(i * 4) + 1] = (byte)MathF.Round(p.Y * 255f);
            bytes[(i * 4) + 2] = (byte)MathF.Round(p.Z * 255f);
            bytes[(i * 4) + 3] = (byte)MathF.Round(p.W * 255f);
        }

        return bytes;
    }
}
