namespace HexPop.Runtime;

/// <summary>Waits while the condition is true; the condition is checked once per frame.</summary>
public sealed class WaitWhile : IFrameWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition)
    {
        _condition = condition;
    }

    public bool KeepWaiting => _condition();
}
