namespace HexPop.Runtime;

/// <summary>Waits the given seconds of unscaled time (runs while the game is paused by time scale 0).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
