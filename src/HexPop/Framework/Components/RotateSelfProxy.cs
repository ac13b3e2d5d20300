using System.Numerics;
using HexPop.Runtime;

namespace HexPop.Framework.Components;

/// <summary>A decoration that keeps turning about its own axis (spinners, glow rays).</summary>
public sealed class RotateSelfProxy : Component
{
    public int Speed = 80;

    /// <summary>The turning axis; the field is flat, so only its z part turns the object (negative is clockwise).</summary>
    public Vector3 Direct = new(0f, 0f, -1f);

    /// <summary>Busy while it turns.</summary>
    protected override double NextWorkIn => Direct.Z == 0f ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (Direct.Z == 0f)
        {
            return;
        }

        Transform.LocalEulerZ += Direct.Z * Speed * World.DeltaTime;
    }
}
