namespace HexPop.Runtime;

/// <summary>Where in a frame a system runs, in this order.</summary>
public enum WorldPhase
{
    /// <summary>Before Start and Update: pointer and keyboard routing.</summary>
    Input = 0,

    /// <summary>Before Update: rigid bodies.</summary>
    Physics = 1,

    /// <summary>After Update and the frame tasks: tweens.</summary>
    AfterUpdate = 2,

    /// <summary>After LateUpdate: layout and anything that reads the final state of the frame.</summary>
    EndOfFrame = 3,
}
