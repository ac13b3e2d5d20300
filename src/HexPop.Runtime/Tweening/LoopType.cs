namespace HexPop.Runtime.Tweening;

/// <summary>What a tween does when one loop ends and another begins.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forward again.</summary>
    Restart,

    /// <summary>Plays backward on every second loop (the time-mirror of the forward pass, easing included).</summary>
    Yoyo,

    /// <summary>Each loop starts where the last ended and moves by the same amount again. Not for sequences.</summary>
    Incremental,
}
