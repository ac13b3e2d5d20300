namespace HexPop.Runtime;

/// <summary>Waits until the condition is true; the condition is checked once per frame.</summary>
public sealed class WaitUntil : IFrameWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition)
    {
        _condition = condition;
    }

    public bool KeepWaiting => !_condition();
}
