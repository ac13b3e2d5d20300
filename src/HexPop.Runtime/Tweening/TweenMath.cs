/*
 * Supplies interpolation and loop offsets for each value type a tween can animate. Lerp takes
 * progress that an overshooting ease may push outside 0 to 1: the floating-point, vector and
 * colour versions extrapolate, while the integer versions hold at the end values. Offset shifts a
 * value by whole from-to distances, so each incremental loop can carry on where the last one
 * stopped.
 */
using System.Numerics;

namespace HexPop.Runtime.Tweening;

/// <summary>The arithmetic a value tween needs, resolved at compile time so the frame path never boxes.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Exact at both ends: 0 gives <paramref name="from"/>, 1 gives <paramref name="to"/>.</summary>
    static abstract T Lerp(T from, T to, double t);

    /// <summary><paramref name="value"/> moved by <paramref name="times"/> × (to − from), for incremental loops.</summary>
    static abstract T Offset(T value, T from, T to, int times);
}

internal readonly struct FloatTweenMath : ITweenMath<float>
{
    /// <summary>
    /// Weighting both ends lands on them exactly; from + (to - from) * t could miss the end through
    /// rounding.
    /// </summary>
    public static float Lerp(float from, float to, double t) => (float)((from * (1 - t)) + (to * t));

    public static float Offset(float value, float from, float to, int times) => value + ((to - from) * times);
}

internal readonly struct DoubleTweenMath : ITweenMath<double>
{
    public static double Lerp(double from, double to, double t) => (from * (1 - t)) + (to * t);

    public static double Offset(double value, double from, double to, int times) => value + ((to - from) * times);
}

internal readonly struct IntTweenMath : ITweenMath<int>
{
    public static int Lerp(int from, int to, double t)
    {
        // Returning the ends directly also flattens overshoot, so an integer does not leave the
        // range between from and to.
        if (t <= 0)
        {
            return from;
        }

        if (t >= 1)
        {
            return to;
        }

        // Widening to double before subtracting keeps distant ends from overflowing int. Halves
        // round away from zero: 0 to 5 at t = 0.5 gives 2.5, hence 3.
        var v = Math.Round(from + (((double)to - from) * t), MidpointRounding.AwayFromZero);
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Computes in long and saturates at the int limits instead of wrapping; value 3 with 0 to 10
    /// and times 2 gives 23.
    /// </summary>
    public static int Offset(int value, int from, int to, int times) =>
        (int)Math.Clamp(value + (((long)to - from) * times), int.MinValue, int.MaxValue);
}

internal readonly struct LongTweenMath : ITweenMath<long>
{
    /// <summary>
    /// This is 2^63, one above long.MaxValue, which double cannot represent exactly.
    /// </summary>
    private const double LongRange = 9.2233720368547758E18;

    public static long Lerp(long from, long to, double t)
    {
        if (t <= 0)
        {
            return from;
        }

        if (t >= 1)
        {
            return to;
        }

        var v = Math.Round(from + (((double)to - from) * t), MidpointRounding.AwayFromZero);
        // The range is tested before the cast because a double of 2^63 does not fit in a long.
        return v >= LongRange ? long.MaxValue : v <= -LongRange ? long.MinValue : (long)v;
    }

    public static long Offset(long value, long from, long to, int times) => value + ((to - from) * times);
}

internal readonly struct Vector2TweenMath : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 from, Vector2 to, double t)
    {
        var f = (float)t;
        return (from * (1f - f)) + (to * f);
    }

    public static Vector2 Offset(Vector2 value, Vector2 from, Vector2 to, int times) => value + ((to - from) * times);
}

internal readonly struct Vector3TweenMath : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 from, Vector3 to, double t)
    {
        var f = (float)t;
        return (from * (1f - f)) + (to * f);
    }

    public static Vector3 Offset(Vector3 value, Vector3 from, Vector3 to, int times) => value + ((to - from) * times);
}

internal readonly struct ColorTweenMath : ITweenMath<Color>
{
    // Unclamped, unlike Color.Lerp, so overshooting eases stay continuous.
    public static Color Lerp(Color from, Color to, double t)
    {
        var f = (float)t;
        var g = 1f - f;
        return new Color(
            (from.R * g) + (to.R * f),
            (from.G * g) + (to.G * f),
            (from.B * g) + (to.B * f),
            (from.A * g) + (to.A * f));
    }

    /// <summary>
    /// Alpha accumulates like the other channels: from 0.2 to 0.5 with times 2 adds 0.6.
    /// </summary>
    public static Color Offset(Color value, Color from, Color to, int times) => new(
        value.R + ((to.R - from.R) * times),
        value.G + ((to.G - from.G) * times),
        value.B + ((to.B - from.B) * times),
        value.A + ((to.A - from.A) * times));
}
