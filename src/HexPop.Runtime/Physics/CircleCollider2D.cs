/*
 * Answers point and ray queries for a circle. PhysicsWorld2D calls Contains and Intersect, which
 * both derive centre and radius from the transform on each call, so no world-space state is cached
 * here.
 */
using System.Numerics;

namespace HexPop.Runtime.Physics;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Radius in world units: scaled by the larger of the object's x and y scale, as engines do.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public Vector2 Center => WorldCenter();

    internal override bool Contains(Vector2 point)
    {
        var r = WorldRadius;
        return Vector2.DistanceSquared(point, WorldCenter()) <= r * r;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0 for the nearer crossing, which needs dir to be of unit length. From
    /// (-5,0) along (1,0) to a unit circle at the origin: c = 24, b = -5, disc = 1, distance 4,
    /// normal (-1,0).
    /// </summary>
    internal override bool Intersect(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal)
    {
        var center = WorldCenter();
        var r = WorldRadius;
        var m = origin - center;
        var c = Vector2.Dot(m, m) - (r * r);
        // c is squared distance to the centre minus r², so zero or less means the origin is on or
        // inside the circle.
        if (c <= 0f)
        {
            distance = 0f;
            normal = -dir;
            return true;
        }

        var b = Vector2.Dot(m, dir);
        if (b > 0f)
        {
            // Outside and pointing away.
            distance = 0f;
            normal = default;
            return false;
        }

        var disc = (b * b) - c;
        if (disc < 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance)
        {
            normal = default;
            return false;
        }

        var point = origin + (dir * distance);
        normal = Vector2.Normalize(point - center);
        return true;
    }
}
