using System.Numerics;

namespace HexPop.Runtime.Physics;

/// <summary>
/// A body moved by the physics step: dynamic bodies fall under gravity, kinematic ones move only by their
/// velocity. There is no collision response; the game needs falling and flying bubbles, not stacking.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;

    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second about z.</summary>
    public float AngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public bool Simulated { get; set; } = true;

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld2D>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<PhysicsWorld2D>().Remove(this);

    internal bool IsMoving(Vector2 gravity) =>
        Simulated && BodyType != RigidbodyType2D.Static
        && (Velocity != Vector2.Zero || AngularVelocity != 0f
            || (BodyType == RigidbodyType2D.Dynamic && GravityScale != 0f && gravity != Vector2.Zero));

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!Simulated || BodyType == RigidbodyType2D.Static)
        {
            return;
        }

        if (BodyType == RigidbodyType2D.Dynamic)
        {
            Velocity += gravity * (GravityScale * dt);
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + (Velocity.X * dt), p.Y + (Velocity.Y * dt), p.Z);
        if (AngularVelocity != 0f)
        {
            Transform.LocalEulerZ += AngularVelocity * dt;
        }
    }
}
