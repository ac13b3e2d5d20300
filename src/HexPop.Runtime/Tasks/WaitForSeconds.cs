namespace HexPop.Runtime;

/// <summary>Waits the given seconds of scaled game time. Immutable, so one instance may be yielded repeatedly.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
