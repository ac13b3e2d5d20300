using System.Numerics;
using HexPop.Runtime;
using HexPop.Runtime.Tweening;

namespace HexPop.Game.Views;

/// <summary>
/// Moves and scales one view on fields of its own rather than with tweens: every shot flies, slides, reloads
/// and pops bubbles, and a tween handle is a new object each time. It behaves as the tweens it replaces: a
/// move or scale starts in the frame after it is asked for, from wherever the view is then, and eases the
/// same way. A new move replaces the running move, a new scale the running scale.
/// </summary>
internal sealed class ViewMotion
{
    private const int PathResolution = 10;

    // A shot's path: the shooter, a bounce and the target, with room to spare.
    private const int PathPoints = 6;

    private readonly TweenPath path = new(PathPoints, PathResolution);
    private readonly List<Vector3> waypoints = new(PathPoints);

    private MoveKind move;
    private bool moveStarted;
    private int moveAskedFrame;
    private float moveElapsed;
    private float moveDuration;
    private Ease moveEase;
    private Vector3 moveFrom;
    private Vector3 moveTo;

    private bool scaling;
    private bool scaleStarted;
    private int scaleAskedFrame;
    private float scaleElapsed;
    private float scaleDelay;
    private float scaleDuration;
    private Ease scaleEase;
    private Vector3 scaleFrom;
    private Vector3 scaleTo;

    private enum MoveKind
    {
        None,
        Line,
        Path,
    }

    public bool IsMoving => move != MoveKind.None;

    public bool IsScaling => scaling;

    public bool IsActive => move != MoveKind.None || scaling;

    /// <summary>A straight move to <paramref name="target"/> in world space.</summary>
    public void MoveTo(Vector3 target, float seconds, Ease ease, int frame)
    {
        BeginMove(MoveKind.Line, seconds, ease, frame);
        moveTo = target;
    }

    /// <summary>
    /// A Catmull-Rom flight from where the view is through <paramref name="points"/> from index
    /// <paramref name="first"/> on (the caller's buffer is copied, so it may be reused at once).
    /// </summary>
    public void FlyAlong(List<Vector3> points, int first, float seconds, Ease ease, int frame)
    {
        BeginMove(MoveKind.Path, seconds, ease, frame);
        waypoints.Clear();
        for (var i = first; i < points.Count; i++)
        {
            waypoints.Add(points[i]);
        }

        moveTo = waypoints.Count > 0 ? waypoints[^1] : Vector3.Zero;
    }

    /// <summary>Scales to <paramref name="target"/> (local scale) after <paramref name="delay"/> seconds.</summary>
    public void ScaleTo(Vector3 target, float seconds, float delay, Ease ease, int frame)
    {
        scaling = true;
        scaleStarted = false;
        scaleAskedFrame = frame;
        scaleElapsed = 0f;
        scaleDelay = delay;
        scaleDuration = seconds;
        scaleEase = ease;
        scaleTo = target;
    }

    public void StopMove() => move = MoveKind.None;

    /// <summary>Leaves the view where the motion has brought it so far.</summary>
    public void Stop()
    {
        move = MoveKind.None;
        scaling = false;
    }

    /// <summary>One frame of <paramref name="dt"/> game seconds.</summary>
    public void Step(Transform transform, int frame, float dt)
    {
        if (move != MoveKind.None && frame != moveAskedFrame)
        {
            StepMove(transform, dt);
        }

        if (scaling && frame != scaleAskedFrame)
        {
            StepScale(transform, dt);
        }
    }

    private void BeginMove(MoveKind kind, float seconds, Ease ease, int frame)
    {
        move = kind;
        moveStarted = false;
        moveAskedFrame = frame;
        moveElapsed = 0f;
        moveDuration = seconds;
        moveEase = ease;
    }

    private void StepMove(Transform transform, float dt)
    {
        if (!moveStarted)
        {
            moveStarted = true;
            moveFrom = transform.Position;
            if (move == MoveKind.Path)
            {
                path.Build(moveFrom, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(waypoints), PathType.CatmullRom, PathResolution);
            }
        }

        moveElapsed += dt;
        var t = Progress(moveElapsed, moveDuration);
        var eased = Easing.Evaluate(moveEase, t);
        transform.Position = move == MoveKind.Path ? path.Evaluate(eased) : Vector3.Lerp(moveFrom, moveTo, eased);
        if (t >= 1f)
        {
            move = MoveKind.None;
        }
    }

    private void StepScale(Transform transform, float dt)
    {
        scaleElapsed += dt;
        var active = scaleElapsed - scaleDelay;
        if (active <= 0f)
        {
            return;
        }

        if (!scaleStarted)
        {
            scaleStarted = true;
            scaleFrom = transform.LocalScale;
        }

        var t = Progress(active, scaleDuration);
        transform.LocalScale = Vector3.Lerp(scaleFrom, scaleTo, Easing.Evaluate(scaleEase, t));
        if (t >= 1f)
        {
            scaling = false;
        }
    }

    private static float Progress(float elapsed, float duration) => duration <= 0f ? 1f : Math.Min(1f, elapsed / duration);
}
