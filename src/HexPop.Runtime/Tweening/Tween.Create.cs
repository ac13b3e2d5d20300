using System.Numerics;

namespace HexPop.Runtime.Tweening;

public abstract partial class Tween
{
    /// <summary>Tweens whatever <paramref name="get"/> reads, from its value when the tween starts to <paramref name="end"/>.</summary>
    public static Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(Checked(get), Checked(set), end, duration);

    public static Tween To(Func<double> get, Action<double> set, double end, float duration) =>
        new ValueTween<double, DoubleTweenMath>(Checked(get), Checked(set), end, duration);

    /// <summary>Whole-number tween (counters rolling up); values in between are rounded.</summary>
    public static Tween To(Func<int> get, Action<int> set, int end, float duration) =>
        new ValueTween<int, IntTweenMath>(Checked(get), Checked(set), end, duration);

    /// <summary>Whole-number tween for large counts such as gold; values in between are rounded.</summary>
    public static Tween To(Func<long> get, Action<long> set, long end, float duration) =>
        new ValueTween<long, LongTweenMath>(Checked(get), Checked(set), end, duration);

    public static Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        new ValueTween<Vector2, Vector2TweenMath>(Checked(get), Checked(set), end, duration);

    public static Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new ValueTween<Vector3, Vector3TweenMath>(Checked(get), Checked(set), end, duration);

    public static Tween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        new ValueTween<Color, ColorTweenMath>(Checked(get), Checked(set), end, duration);

    /// <summary>Runs <paramref name="callback"/> once, <paramref name="seconds"/> from now. Killing it first cancels the call.</summary>
    public static Tween Delay(float seconds, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new DelayedCall(seconds, callback);
        call.SetUpdateCore(unscaled);
        return call;
    }

    private static T Checked<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }
}
