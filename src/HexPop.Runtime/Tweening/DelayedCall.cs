namespace HexPop.Runtime.Tweening;

/// <summary>A tween that animates nothing and runs its call when it completes.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action _callback;

    internal DelayedCall(float seconds, Action callback)
        : base(seconds)
    {
        _callback = callback;
        SetEaseCore(Ease.Linear);
    }

    private protected override bool AnimatesBetweenEnds => false;

    private protected override void Apply(double eased, int loop, int increments, bool snap)
    {
    }

    private protected override void OnReachedEnd() => SafeInvoke(_callback, "delayed call");
}
