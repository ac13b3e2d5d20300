/*
 * Forwards queries to the PhysicsWorld2D of World.Current, looked up afresh on every call, so a
 * change of current world takes effect at the next query.
 */
using System.Numerics;

namespace HexPop.Runtime.Physics;

/// <summary>Engine-style static entry to the current world's 2D physics.</summary>
public static class Physics2D
{
    public static PhysicsWorld2D Current => World.Current.GetSystem<PhysicsWorld2D>();

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = ~0) =>
        Current.Raycast(origin, direction, distance, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0) => Current.OverlapPoint(point, layerMask);
}
