using System.Numerics;

namespace HexPop.Runtime.Tweening;

/// <summary>Moves a transform's world position along a path that begins where the transform is when the tween starts.</summary>
internal sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private TweenPath? _path;

    internal PathTween(Transform transform, Vector3[] waypoints, float duration, PathType type, int resolution)
        : base(duration)
    {
        _transform = transform;

        // Callers often reuse their point buffer for the next shot.
        _waypoints = (Vector3[])waypoints.Clone();
        _type = type;
        _resolution = resolution;
        SetTargetCore(transform);
    }

    private protected override void Startup() => _path = new TweenPath(_transform.Position, _waypoints, _type, _resolution);

    private protected override void Apply(double eased, int loop, int increments, bool snap)
    {
        var path = _path!;
        var p = path.Evaluate((float)eased);
        if (increments != 0)
        {
            p += (path.End - path.Start) * increments;
        }

        _transform.Position = p;
    }
}
