using HexPop.Runtime;

namespace HexPop.Framework.Components;

/// <summary>Keeps a child upright whatever its parent's rotation (labels on spinning objects).</summary>
public sealed class PositionProxy : Component
{
    public void Adjust() => Transform.EulerZ = 0f;

    protected override void Awake() => Adjust();
}
