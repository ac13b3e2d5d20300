using System.Numerics;

namespace HexPop.Runtime.Tweening;

/// <summary>
/// Tweens on transforms and on the tintable, fadable and fillable parts of the UI. Each tween targets the
/// object it animates, starts from its value when the tween starts, and ends itself without touching the
/// object once that object is destroyed.
/// </summary>
public static partial class TweenExtensions
{
    /// <summary>Moves the world position.</summary>
    public static Tween DoMove(this Transform transform, Vector3 end, float duration) =>
        new ValueTween<Vector3, Vector3TweenMath>(
            NotNull(transform), static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration);

    public static Tween DoMoveX(this Transform transform, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(transform),
            static o => ((Transform)o).Position.X,
            static (o, v) =>
            {
                var t = (Transform)o;
                t.Position = t.Position with { X = v };
            },
            end,
            duration);

    public static Tween DoMoveY(this Transform transform, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(transform),
            static o => ((Transform)o).Position.Y,
            static (o, v) =>
            {
                var t = (Transform)o;
                t.Position = t.Position with { Y = v };
            },
            end,
            duration);

    public static Tween DoLocalMove(this Transform transform, Vector3 end, float duration) =>
        new ValueTween<Vector3, Vector3TweenMath>(
            NotNull(transform), static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration);

    public static Tween DoLocalMoveX(this Transform transform, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(transform),
            static o => ((Transform)o).LocalPosition.X,
            static (o, v) =>
            {
                var t = (Transform)o;
                t.LocalPosition = t.LocalPosition with { X = v };
            },
            end,
            duration);

    public static Tween DoLocalMoveY(this Transform transform, float end, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(transform),
            static o => ((Transform)o).LocalPosition.Y,
            static (o, v) =>
            {
                var t = (Transform)o;
                t.LocalPosition = t.LocalPosition with { Y = v };
            },
            end,
            duration);

    /// <summary>Tweens the local scale.</summary>
    public static Tween DoScale(this Transform transform, Vector3 end, float duration) =>
        new ValueTween<Vector3, Vector3TweenMath>(
            NotNull(transform), static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration);

    /// <summary>Tweens the local scale to <paramref name="end"/> on every axis.</summary>
    public static Tween DoScale(this Transform transform, float end, float duration) =>
        transform.DoScale(new Vector3(end), duration);

    /// <summary>
    /// Turns the world z rotation to <paramref name="endDegrees"/>, counting degrees as numbers: 0 to 360 is a full turn,
    /// not no turn at all.
    /// </summary>
    public static Tween DoRotateZ(this Transform transform, float endDegrees, float duration) =>
        new ValueTween<float, FloatTweenMath>(
            NotNull(transform), static o => ((Transform)o).EulerZ, static (o, v) => ((Transform)o).EulerZ = v, endDegrees, duration);

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and swings it back <paramref name="vibrato"/> half-swings,
    /// fading out to the scale it had. <paramref name="elasticity"/> (0..1) is how far it swings past that scale.
    /// </summary>
    public static Tween DoPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTween(
            NotNull(transform),
            static t => t.LocalScale,
            static (t, v) => t.LocalScale = v,
            punch,
            duration,
            vibrato,
            elasticity);

    /// <summary>
    /// Moves the world position through <paramref name="waypoints"/>, starting from where the transform is when the
    /// tween starts, at constant speed along the path; <paramref name="resolution"/> samples per segment measure a
    /// Catmull-Rom curve. The tween ends exactly on the last waypoint.
    /// </summary>
    public static Tween DoPath(
        this Transform transform,
        Vector3[] waypoints,
        float duration,
        PathType pathType = PathType.Linear,
        int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0)
        {
            throw new ArgumentException("A path needs at least one waypoint.", nameof(waypoints));
        }

        if (resolution < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path needs at least one sample per segment.");
        }

        return new PathTween(NotNull(transform), waypoints, duration, pathType, resolution);
    }

    /// <summary>Kills the tweens that target <paramref name="transform"/>; returns how many.</summary>
    public static int DoKill(this Transform transform, bool complete = false) =>
        World.Current.GetSystem<TweenManager>().Kill(NotNull(transform), complete);

    private static T NotNull<T>(T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }
}
