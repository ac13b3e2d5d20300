using System.Numerics;

namespace HexPop.Runtime.Physics;

/// <summary>A 2D collider on the scene object's layer; only enabled colliders on active objects take part in queries.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    public bool IsTrigger { get; set; }

    public int Layer => SceneObject.Layer;

    /// <summary>
    /// Ray test in world space. <paramref name="dir"/> is normalised. Returns false on a miss; a ray that starts
    /// inside reports distance 0 at its origin, with the normal facing back along the ray.
    /// </summary>
    internal abstract bool Intersect(Vector2 origin, Vector2 dir, float maxDistance, out float distance, out Vector2 normal);

    internal abstract bool Contains(Vector2 point);

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld2D>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<PhysicsWorld2D>().Remove(this);

    protected Vector2 WorldCenter()
    {
        var p = Transform.TransformPoint(new Vector3(Offset, 0f));
        return new Vector2(p.X, p.Y);
    }
}
