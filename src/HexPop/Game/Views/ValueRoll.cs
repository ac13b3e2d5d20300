using HexPop.Runtime.Tweening;

namespace HexPop.Game.Views;

/// <summary>
/// A number easing to a target over a time, stepped by its owner every frame: for values that change with
/// every shot (the gold counter, the level bar), where a tween would be a new object each time. Like a
/// tween it moves first in the frame after it is started.
/// </summary>
internal struct ValueRoll
{
    private double from;
    private double to;
    private float elapsed;
    private float duration;
    private Ease ease;
    private int startedFrame;

    public bool IsActive { get; private set; }

    public void Start(double start, double target, float seconds, Ease easing, int frame)
    {
        from = start;
        to = target;
        elapsed = 0f;
        duration = seconds;
        ease = easing;
        startedFrame = frame;
        IsActive = true;
    }

    public void Stop() => IsActive = false;

    /// <summary>Advances by <paramref name="dt"/> seconds; false (and no value) in the frame it was started or once it has ended.</summary>
    public bool Step(int frame, float dt, out double value)
    {
        value = to;
        if (!IsActive || frame == startedFrame)
        {
            return false;
        }

        elapsed += dt;
        var t = duration <= 0f ? 1f : Math.Min(1f, elapsed / duration);
        value = t >= 1f ? to : from + ((to - from) * Easing.Evaluate(ease, t));
        if (t >= 1f)
        {
            IsActive = false;
        }

        return true;
    }
}
