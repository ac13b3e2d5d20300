using HexPop.Runtime;

namespace Pelio;

/// <summary>Turns its object clockwise, as the player sees it: the waiting panel's spinner.</summary>
public sealed class PelioUISpin : Component
{
    public float rotateSpeed = 300f;

    protected override void Update()
    {
        Transform.LocalEulerZ -= rotateSpeed * Time.DeltaTime;
    }
}
