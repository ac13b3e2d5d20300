namespace HexPop.Runtime.Tweening;

public abstract partial class Tween
{
    /// <summary>False for tweens that change nothing between their ends (a delayed call): only those ends are work.</summary>
    private protected virtual bool AnimatesBetweenEnds => true;

    /// <summary>
    /// Seconds of the tween's own time (scaled or not, as it runs) until a step changes anything: the rest of
    /// its delay, for a delayed call the end of the current loop, 0 while it animates, never while paused.
    /// </summary>
    internal double SecondsUntilWork()
    {
        if (IsKilled || _paused || IsComplete)
        {
            return double.PositiveInfinity;
        }

        if (_onUpdate != null)
        {
            // Its update callback runs every frame, whatever the tween animates.
            return 0;
        }

        if (_time < _delay)
        {
            return Math.Max(0, _delay - _time - TimeEpsilon);
        }

        if (AnimatesBetweenEnds || _duration <= 0)
        {
            return 0;
        }

        var loopEnd = _delay + (_duration * (Math.Floor((_time - _delay) / _duration) + 1));
        return Math.Max(0, Math.Min(loopEnd, Span) - _time - TimeEpsilon);
    }
}
