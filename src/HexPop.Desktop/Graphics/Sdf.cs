using System.Numerics;

namespace HexPop.Desktop.Graphics;

/// <summary>Signed distance functions in pixels (negative inside) for the generated shapes.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfThickness) =>
        MathF.Abs(Vector2.Distance(p, centre) - radius) - halfThickness;

    /// <summary>Rounded box given by its centre, half size and corner radius.</summary>
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A capsule: the segment from a to b thickened by <paramref name="radius"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    }

    /// <summary>
    /// A stroke along a circular arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/>
    /// (degrees, counter-clockwise on screen, 0 to the right), with round caps.
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float fromDeg, float toDeg, float halfThickness)
    {
        var d = p - centre;
        var angle = MathF.Atan2(-d.Y, d.X) * (180f / MathF.PI);
        if (InSweep(angle, fromDeg, toDeg))
        {
            return MathF.Abs(d.Length() - radius) - halfThickness;
        }

        var a = centre + (Dir(fromDeg) * radius);
        var b = centre + (Dir(toDeg) * radius);
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - halfThickness;
    }

    /// <summary>A filled triangle (any winding).</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(EdgeDistance(p, a, b), MathF.Min(EdgeDistance(p, b, c), EdgeDistance(p, c, a)));
        return Inside(p, a, b, c) ? -d : d;
    }

    /// <summary>A simple polygon (even-odd fill), for stars and arrows.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> points)
    {
        var inside = false;
        var best = float.MaxValue;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            best = MathF.Min(best, EdgeDistance(p, a, b));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    /// <summary>Points of a five-pointed star, point up.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + (Dir(90f + (i * 36f)) * r);
        }

        return pts;
    }

    /// <summary>Rotates a point about a pivot (degrees, counter-clockwise on screen).</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 pivot, float degrees)
    {
        var r = -degrees * (MathF.PI / 180f);
        var d = p - pivot;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
    }

    /// <summary>Unit vector for an angle in degrees, y pointing down the image.</summary>
    public static Vector2 Dir(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), -MathF.Sin(r));
    }

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    private static bool InSweep(float angle, float from, float to)
    {
        var sweep = Normalize(to - from);
        var rel = Normalize(angle - from);
        return rel <= sweep;
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    private static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length();
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => ((p.X - b.X) * (a.Y - b.Y)) - ((a.X - b.X) * (p.Y - b.Y));
}
