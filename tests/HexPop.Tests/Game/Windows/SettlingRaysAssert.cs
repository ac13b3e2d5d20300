using HexPop.Game.Windows;
using HexPop.Runtime;

namespace HexPop.Tests.Game.Windows;

/// <summary>What every window with settling rays must do as it opens: turn, then rest and stay put.</summary>
internal static class SettlingRaysAssert
{
    /// <summary>Steps through the opening (from the frame it opened on) and returns the angle the rays rest at.</summary>
    public static float TurnsThenRests(Transform rays, Action<int> step)
    {
        var opened = rays.EulerZ;

        step(30);
        var turning = rays.EulerZ;
        step((int)(SettlingRays.Seconds * 60) + 10);
        var rested = rays.EulerZ;
        step(120);

        Assert.NotEqual(opened, turning);
        Assert.Equal(opened - SettlingRays.Turn, rested, 3);
        Assert.Equal(rested, rays.EulerZ);
        return rested;
    }
}
