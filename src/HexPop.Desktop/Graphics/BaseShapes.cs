using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The plain shapes: discs, rings, rounded rectangles, pills, shadows and the shaded bubble. All are white
/// (or grey shading) so a tint gives them their colour.
/// </summary>
internal static class BaseShapes
{
    /// <summary>The untinted highlight drawn over every bubble; a tint cannot make white, so it is separate.</summary>
    public const string BubbleGloss = "bubble/gloss";

    public const int BubbleSize = 144;
    public const int BubbleMargin = 8;

    /// <summary>How far a panel's shadow reaches beyond the panel, in pixels.</summary>
    public const int ShadowSpread = 36;

    public static IEnumerable<ShapeImage> All()
    {
        yield return Bubble();
        yield return BubbleGlossImage();
        yield return Circle();
        yield return Ring();
        yield return RoundRect();
        yield return Pill();
        yield return Shadow();
        yield return White();
        yield return Gradient();
    }

    private static ShapeImage Bubble()
    {
        var canvas = new ShapeCanvas(BubbleSize, BubbleSize);
        var c = new Vector2(BubbleSize / 2f, BubbleSize / 2f);
        var r = (BubbleSize / 2f) - BubbleMargin;

        // Drop shadow: black survives any tint, so it can live in the tinted texture.
        canvas.Fill(p => Sdf.Circle(p, c + new Vector2(0f, 4.5f), r - 1f), new Vector4(0f, 0f, 0f, 0.32f), 7f);

        // Body: lighter at the top, the rim about a quarter darker, shaded smoothly between.
        canvas.Fill(
            p => Sdf.Circle(p, c, r),
            p =>
            {
                var d = Vector2.Distance(p, c) / r;
                var vertical = (p.Y - (c.Y - r)) / (2f * r);
                var body = 1f - (0.12f * vertical);
                var rim = Smooth(0.78f, 0.97f, d);
                var shade = body * (1f - (0.25f * rim));
                return new Vector4(shade, shade, shade, 1f);
            });

        return new ShapeImage(SpriteNames.Bubble, BubbleSize, BubbleSize, canvas.ToBytes(), 0, BubbleMargin);
    }

    private static ShapeImage BubbleGlossImage()
    {
        var canvas = new ShapeCanvas(BubbleSize, BubbleSize);
        var c = new Vector2(BubbleSize / 2f, BubbleSize / 2f);
        var r = (BubbleSize / 2f) - BubbleMargin;

        // A soft crescent of light in the upper left, and a small sharp glint inside it.
        var spot = c + new Vector2(-r * 0.34f, -r * 0.4f);
        canvas.Fill(
            p => MathF.Max(Sdf.Circle(p, spot, r * 0.5f), Sdf.Circle(p, c, r - 3f)),
            p =>
            {
                var t = Vector2.Distance(p, spot) / (r * 0.5f);
                return new Vector4(1f, 1f, 1f, 0.42f * (1f - Smooth(0.1f, 1f, t)));
            },
            2f);
        canvas.Fill(p => Sdf.Circle(p, spot + new Vector2(-r * 0.06f, -r * 0.05f), r * 0.11f), new Vector4(1f, 1f, 1f, 0.7f), 2f);

        // A faint rim light on the lower right makes the disc read as round.
        canvas.Fill(
            p => Sdf.Arc(p, c, r - 6f, 285f, 345f, 2f),
            new Vector4(1f, 1f, 1f, 0.22f),
            2f);

        return new ShapeImage(BubbleGloss, BubbleSize, BubbleSize, canvas.ToBytes(), 0, BubbleMargin);
    }

    private static ShapeImage Circle()
    {
        const int size = 128;
        var canvas = new ShapeCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Fill(p => Sdf.Circle(p, c, (size / 2f) - 1f), Palette.White);
        return new ShapeImage(SpriteNames.Circle, size, size, canvas.ToBytes());
    }

    private static ShapeImage Ring()
    {
        const int size = 128;
        var canvas = new ShapeCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Fill(p => Sdf.Ring(p, c, (size / 2f) - 7f, 5.5f), Palette.White);
        return new ShapeImage(SpriteNames.Ring, size, size, canvas.ToBytes());
    }

    private static ShapeImage RoundRect()
    {
        const int size = 96;
        const float radius = 28f;
        var canvas = new ShapeCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Fill(p => Sdf.RoundBox(p, c, new Vector2(size / 2f), radius), Palette.White);
        return new ShapeImage(SpriteNames.RoundRect, size, size, canvas.ToBytes(), 30);
    }

    private static ShapeImage Pill()
    {
        const int size = 88;
        var canvas = new ShapeCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Fill(p => Sdf.Circle(p, c, size / 2f), Palette.White);
        return new ShapeImage(SpriteNames.Pill, size, size, canvas.ToBytes(), 43);
    }

    private static ShapeImage Shadow()
    {
        // A rounded rectangle blurred over the margin; drawn that much larger than the panel on every side.
        const int size = 160;
        const float blur = ShadowSpread;
        var canvas = new ShapeCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Fill(
            p => Sdf.RoundBox(p, c, new Vector2((size / 2f) - blur), 28f) - blur,
            p =>
            {
                var d = Sdf.RoundBox(p, c, new Vector2((size / 2f) - blur), 28f);
                var t = 1f - Math.Clamp(d / blur, 0f, 1f);
                return new Vector4(0f, 0f, 0f, t * t * (3f - (2f * t)));
            });
        return new ShapeImage(SpriteNames.Shadow, size, size, canvas.ToBytes(), 66);
    }

    private static ShapeImage White()
    {
        // Several pixels so linear filtering at the edges never samples a neighbour in the atlas.
        const int size = 4;
        var canvas = new ShapeCanvas(size, size);
        canvas.Fill(_ => -10f, Palette.White);
        return new ShapeImage(SpriteNames.White, size, size, canvas.ToBytes());
    }

    private static ShapeImage Gradient()
    {
        const int w = 4;
        const int h = 64;
        var canvas = new ShapeCanvas(w, h);
        canvas.Fill(_ => -10f, p => new Vector4(1f, 1f, 1f, 1f - (p.Y / h)));
        return new ShapeImage(SpriteNames.Gradient, w, h, canvas.ToBytes());
    }

    internal static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
