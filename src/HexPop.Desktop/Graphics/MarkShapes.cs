using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// The colour-blind marks: one white shape per bubble colour class, edged in near-black so it reads on the
/// palest and the darkest bubble alike. Drawn at 64 px; shown at about a fifth of a bubble.
/// </summary>
internal static class MarkShapes
{
    private const int Size = 64;
    private const float Edge = 4f;
    private static readonly Vector2 C = new(Size / 2f);
    private static readonly Vector4 EdgeColor = new(0.06f, 0.08f, 0.14f, 0.9f);

    // One outline per colour class 0-9: circle, triangle, square, diamond, star, plus, ring, bars, chevron, hexagon.
    private static readonly Func<Vector2, float>[] Outlines =
    {
        p => Sdf.Circle(p, C, 17f),
        p => Sdf.Polygon(p, new Vector2[] { new(32f, 11f), new(53f, 49f), new(11f, 49f) }) - 2f,
        p => Sdf.RoundBox(p, C, new Vector2(16f), 2f),
        p => Sdf.Polygon(p, new Vector2[] { new(32f, 9f), new(55f, 32f), new(32f, 55f), new(9f, 32f) }) - 1f,
        p => Sdf.Polygon(p, Sdf.Star(C, 23f, 10f)),
        p => MathF.Min(Sdf.Segment(p, new(32f, 12f), new(32f, 52f), 6.5f), Sdf.Segment(p, new(12f, 32f), new(52f, 32f), 6.5f)),
        p => Sdf.Ring(p, C, 15f, 5.5f),
        p => MathF.Min(Sdf.RoundBox(p, new(32f, 22f), new(19f, 5.5f), 2f), Sdf.RoundBox(p, new(32f, 42f), new(19f, 5.5f), 2f)),
        p => MathF.Min(Sdf.Segment(p, new(12f, 42f), new(32f, 20f), 6f), Sdf.Segment(p, new(32f, 20f), new(52f, 42f), 6f)),
        p => Sdf.Polygon(p, Hexagon()) - 1f,
    };

    public static int Count => Outlines.Length;

    public static IEnumerable<ShapeImage> All()
    {
        for (var i = 0; i < Outlines.Length; i++)
        {
            var shape = Outlines[i];
            var c = new ShapeCanvas(Size, Size);
            c.Fill(p => shape(p) - Edge, EdgeColor);
            c.Fill(shape, Palette.White);
            yield return new ShapeImage(SpriteNames.Mark(i), Size, Size, c.ToBytes());
        }
    }

    private static Vector2[] Hexagon()
    {
        var points = new Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var angle = (MathF.PI / 3f * i) - (MathF.PI / 2f);
            points[i] = C + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 20f);
        }

        return points;
    }
}
