namespace HexPop.Runtime.Tweening;

/// <summary>
/// Lets a frame task yield a tween: it resumes once the tween completed or was killed. Signalled: the tween
/// itself keeps the loop awake (or gives its deadline) until then.
/// </summary>
internal sealed class TweenCompletionWait : ISignalledFrameWait
{
    private readonly Tween _tween;

    internal TweenCompletionWait(Tween tween)
    {
        _tween = tween;
    }

    public bool KeepWaiting => _tween.IsActive && !_tween.IsComplete;
}
