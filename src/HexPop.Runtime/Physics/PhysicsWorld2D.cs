using System.Numerics;

namespace HexPop.Runtime.Physics;

/// <summary>The world's colliders and bodies: ray casts and the per-frame body step (scaled time).</summary>
public sealed class PhysicsWorld2D : IWorldSystem
{
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Rigidbody2D> _bodies = new();

    public WorldPhase Phase => WorldPhase.Physics;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether a ray that starts inside a collider reports it (at distance 0). On, as engines default.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public void Step(World world)
    {
        var dt = world.DeltaTime;
        // With no time elapsed, as when scaled time stands still, bodies keep both position and
        // velocity.
        if (dt <= 0f)
        {
            return;
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Integrate(dt, Gravity);
        }
    }

    /// <summary>Busy while any body moves or falls; bodies at rest need no step.</summary>
    public double NextWorkIn(World world)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (_bodies[i].IsMoving(Gravity))
            {
                return 0;
            }
        }

        return double.PositiveInfinity;
    }

    /// <summary>The nearest hit of a ray against enabled colliders whose layer bit is in <paramref name="layerMask"/>.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0)
    {
        var lengthSq = direction.LengthSquared();
        // A direction this short cannot be normalised reliably, so it counts as no hit, as does a
        // negative distance.
        if (lengthSq < 1e-12f || distance < 0f)
        {
            return default;
        }

        // Intersect expects a unit vector; with one, the distances it returns are world units
        // whatever length the caller passed.
        var dir = direction / MathF.Sqrt(lengthSq);
        Collider2D? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = Vector2.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Layer n is tested as bit n of the mask, so mask 5 admits layers 0 and 2. Triggers
            // never stop a ray.
            if ((layerMask & (1 << c.Layer)) == 0 || c.IsTrigger)
            {
                continue;
            }

            if (!c.Intersect(origin, dir, distance, out var d, out var n))
            {
                continue;
            }

            // Distance 0 marks a ray starting inside; Contains confirms it before the collider is
            // skipped.
            if (d == 0f && !QueriesStartInColliders && c.Contains(origin))
            {
                continue;
            }

            // Strictly less, so among equal distances the collider added earliest wins.
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
                bestNormal = n;
            }
        }

        return best == null ? default : new RaycastHit2D(best, origin + (dir * bestDistance), bestNormal, bestDistance);
    }

    /// <summary>The first enabled collider under the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        // Runs from the newest entry back, so where colliders overlap the one enabled last is
        // returned. Triggers count here, unlike in Raycast.
        for (var i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if ((layerMask & (1 << c.Layer)) != 0 && c.Contains(point))
            {
                return c;
            }
        }

        return null;
    }

    internal void Add(Collider2D c)
    {
        // A second Add is ignored, so one Remove is enough to take the collider out of queries.
        if (!_colliders.Contains(c))
        {
            _colliders.Add(c);
        }
    }

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    internal void Add(Rigidbody2D b)
    {
        if (!_bodies.Contains(b))
        {
            _bodies.Add(b);
        }
    }

    internal void Remove(Rigidbody2D b) => _bodies.Remove(b);
}
