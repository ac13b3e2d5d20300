/*
 * Strokes a line in canvas pixels, in two walks over its points. Draw makes the first, projecting
 * each point and adding up the total path length, then hands that total to DrawSolid or DrawDots.
 * The chosen method projects the points again and divides the distance travelled by the total,
 * which gives the 0 to 1 position at which width and colour are sampled. Nothing is kept between
 * calls.
 */
using HexPop.Runtime;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace HexPop.Desktop.Graphics;

/// <summary>
/// Strokes a line renderer on the canvas. Solid lines are cut into short pieces so the width and colour
/// gradients show; dotted lines place round dots at a fixed pixel spacing along the whole path.
/// </summary>
internal static class LinePainter
{
    private const float PieceLength = 12f;

    public static void Draw(CanvasBatch canvas, LineRenderer line, Camera camera)
    {
        var count = line.PositionCount;
        if (count < 2)
        {
            return;
        }

        var ppu = camera.PixelsPerUnit;
        var total = 0f;
        var prev = Canvas(camera, line.GetWorldPosition(0));
        for (var i = 1; i < count; i++)
        {
            var p = Canvas(camera, line.GetWorldPosition(i));
            total += XnaVector2.Distance(prev, p);
            prev = p;
        }

        // The total is the divisor for positions along the path, so a line whose points all but
        // coincide is dropped here.
        if (total <= 0.01f)
        {
            return;
        }

        if (line.Dotted)
        {
            DrawDots(canvas, line, camera, total, ppu);
        }
        else
        {
            DrawSolid(canvas, line, camera, total, ppu);
        }
    }

    private static XnaVector2 Canvas(Camera camera, System.Numerics.Vector3 world)
    {
        var p = camera.WorldToCanvasPixel(world);
        return new XnaVector2(p.X, p.Y);
    }

    private static void DrawSolid(CanvasBatch canvas, LineRenderer line, Camera camera, float total, float ppu)
    {
        var travelled = 0f;
        var a = Canvas(camera, line.GetWorldPosition(0));
        for (var i = 1; i < line.PositionCount; i++)
        {
            var b = Canvas(camera, line.GetWorldPosition(i));
            var length = XnaVector2.Distance(a, b);
            // A 30-pixel segment gives ceil(30 / 12) = 3 pieces of 10 pixels each.
            var pieces = Math.Max(1, (int)MathF.Ceiling(length / PieceLength));
            for (var k = 0; k < pieces; k++)
            {
                var t0 = (float)k / pieces;
                var t1 = (float)(k + 1) / pieces;
                // Each piece is sampled at its middle: the first 10-pixel piece of a 60-pixel path
                // reads the gradients at 5 / 60, about 0.083.
                var along = (travelled + (length * (t0 + t1) * 0.5f)) / total;
                var width = line.WidthAt(along) * ppu;
                var color = XnaColors.Premultiply(line.ColorAt(along));
                canvas.DrawSegment(XnaVector2.Lerp(a, b, t0), XnaVector2.Lerp(a, b, t1), width, color);
            }

            travelled += length;

            // Round joins hide the notch between two segments that meet at an angle.
            if (i < line.PositionCount - 1)
            {
                var at = travelled / total;
                canvas.DrawDisc(b, line.WidthAt(at) * ppu, XnaColors.Premultiply(line.ColorAt(at)));
            }

            a = b;
        }
    }

    private static void DrawDots(CanvasBatch canvas, LineRenderer line, Camera camera, float total, float ppu)
    {
        // The floor keeps the step positive; with zero spacing the loop below would never end.
        var spacing = MathF.Max(2f, line.DotSpacing);
        // Path distance of the next dot, carried across corners: with spacing 10 and a first
        // segment of 25, dots fall at 0, 10 and 20, then 5 pixels into the second segment.
        var next = 0f;
        var travelled = 0f;
        var a = Canvas(camera, line.GetWorldPosition(0));
        for (var i = 1; i < line.PositionCount; i++)
        {
            var b = Canvas(camera, line.GetWorldPosition(i));
            var length = XnaVector2.Distance(a, b);
            // Repeated points give a zero length, which must not reach the division below.
            while (next <= travelled + length && length > 0f)
            {
                var along = next / total;
                var p = XnaVector2.Lerp(a, b, (next - travelled) / length);
                canvas.DrawDisc(p, line.WidthAt(along) * ppu, XnaColors.Premultiply(line.ColorAt(along)));
                next += spacing;
            }

            travelled += length;
            a = b;
        }
    }
}
