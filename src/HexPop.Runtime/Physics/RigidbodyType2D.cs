/*
 * Selects whether Rigidbody2D.Integrate applies gravity and velocity, velocity alone, or nothing.
 */
namespace HexPop.Runtime.Physics;

public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
