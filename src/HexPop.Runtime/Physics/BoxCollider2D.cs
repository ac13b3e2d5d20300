/*
 * Answers point and ray queries against a rotated, scaled rectangle. Both start from Frame, which
 * derives centre, half size and axes from the transform on each call, and project onto those axes
 * so the box can be treated as axis-aligned. Intersect then narrows one distance interval through
 * Slab, X before Y.
 */
using System.Numerics;

namespace HexPop.Runtime.Physics;

/// <summary>An oriented box: its size is scaled by the object's scale and turned by its z rotation.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool Contains(Vector2 point)
    {
        var (center, half, axisX, axisY) = Frame();
        var d = point - center;
        return MathF.Abs(Vector2.Dot(d, axisX)) <= half.X && MathF.Abs(Vector2.Dot(d, axisY)) <= half.Y;
    }

    internal override bool Intersect(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        var (center, half, axisX, axisY) = Frame();

        // Slab test in the box's own frame.
        var d = origin - center;
        var o = new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, axisY));
        var v = new Vector2(Vector2.Dot(dir, axisX), Vector2.Dot(dir, axisY));
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y)
        {
            // An origin inside or on the edge hits at once, with the normal facing back along the
            // ray.
            distance = 0f;
            normal = -dir;
            return true;
        }

        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var entryAxis = 0;
        if (!Slab(o.X, v.X, half.X, ref tMin, ref tMax, 0, ref entryAxis) || !Slab(o.Y, v.Y, half.Y, ref tMin, ref tMax, 1, ref entryAxis))
        {
            distance = 0f;
            normal = default;
            return false;
        }

        if (tMin < 0f || tMin > maxDistance)
        {
            distance = 0f;
            normal = default;
            return false;
        }

        // Measured in multiples of dir, so it is a world distance only when dir has unit length.
        distance = tMin;
        normal = entryAxis == 0 ? axisX * -MathF.Sign(v.X) : axisY * -MathF.Sign(v.Y);
        return true;
    }

    private static bool Slab(float o, float v, float half, ref float tMin, ref float tMax, int axis, ref int entryAxis)
    {
        // Parallel to these two sides: dividing by v is unusable, so the origin alone decides and
        // the interval stays as it was.
        if (MathF.Abs(v) < 1e-9f)
        {
            return MathF.Abs(o) <= half;
        }

        var t1 = (-half - o) / v;
        var t2 = (half - o) / v;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        // With o = -3, v = 1, half = 1 the ray enters at 2 and leaves at 4. The latest entry wins;
        // a tie keeps the earlier axis.
        if (t1 > tMin)
        {
            tMin = t1;
            entryAxis = axis;
        }

        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private (Vector2 Center, Vector2 Half, Vector2 AxisX, Vector2 AxisY) Frame()
    {
        var s = Transform.LossyScale;
        var angle = Transform.EulerZ * (MathF.PI / 180f);
        var axisX = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var axisY = new Vector2(-axisX.Y, axisX.X);
        // Abs keeps the half size non-negative under a mirrored scale, which the comparisons
        // against it rely on.
        var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
        return (WorldCenter(), half, axisX, axisY);
    }
}
