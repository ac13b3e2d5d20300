using System.Numerics;

namespace HexPop.Runtime.Tweening;

/// <summary>
/// A path through points, walked at constant speed: its arc length is sampled <c>resolution</c> times per
/// segment, and a distance along it maps back to the curve parameter through that table. <see cref="Build"/>
/// reuses the path's storage, so a view that flies a new path every shot keeps one path and allocates nothing.
/// </summary>
public sealed class TweenPath
{
    private Vector3[] _points = [];
    private float[] _distances = [];
    private int _pointCount;
    private int _distanceCount;
    private PathType _type;
    private int _samplesPerSegment = 1;

    public TweenPath()
    {
    }

    /// <summary>An empty path with room for <paramref name="points"/> points at <paramref name="resolution"/>, so building one that size never grows it.</summary>
    public TweenPath(int points, int resolution)
    {
        _points = new Vector3[Math.Max(1, points)];
        _distances = new float[((_points.Length - 1) * Math.Max(1, resolution)) + 1];
    }

    public TweenPath(Vector3 start, ReadOnlySpan<Vector3> waypoints, PathType type, int resolution) =>
        Build(start, waypoints, type, resolution);

    public float Length { get; private set; }

    public Vector3 Start => _pointCount == 0 ? Vector3.Zero : _points[0];

    public Vector3 End => _pointCount == 0 ? Vector3.Zero : _points[_pointCount - 1];

    /// <summary>Makes this the path from <paramref name="start"/> through <paramref name="waypoints"/>.</summary>
    public void Build(Vector3 start, ReadOnlySpan<Vector3> waypoints, PathType type, int resolution)
    {
        _pointCount = waypoints.Length + 1;
        if (_points.Length < _pointCount)
        {
            _points = new Vector3[_pointCount];
        }

        _points[0] = start;
        waypoints.CopyTo(_points.AsSpan(1));
        _type = type;

        // Straight segments are measured exactly by their two ends.
        _samplesPerSegment = type == PathType.Linear ? 1 : Math.Max(1, resolution);
        var segments = _pointCount - 1;
        _distanceCount = (segments * _samplesPerSegment) + 1;
        if (_distances.Length < _distanceCount)
        {
            _distances = new float[_distanceCount];
        }

        _distances[0] = 0f;
        var previous = _points[0];
        for (var i = 1; i < _distanceCount; i++)
        {
            var p = AtParameter((float)i / _samplesPerSegment);
            _distances[i] = _distances[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }

        Length = _distances[_distanceCount - 1];
    }

    /// <summary>The point at <paramref name="fraction"/> of the path's length; exactly the last point at 1.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_pointCount == 0)
        {
            return Vector3.Zero;
        }

        if (!(fraction > 0f))
        {
            return _points[0];
        }

        if (fraction >= 1f || !(Length > 0f))
        {
            return _points[_pointCount - 1];
        }

        var distance = fraction * Length;

        // First sample at or beyond the distance.
        int lo = 1, hi = _distanceCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_distances[mid] < distance)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var before = _distances[lo - 1];
        var span = _distances[lo] - before;
        var within = span > 0f ? (distance - before) / span : 1f;
        return AtParameter((lo - 1 + within) / _samplesPerSegment);
    }

    /// <summary>The curve at parameter <paramref name="u"/>: segment index plus the position within it.</summary>
    private Vector3 AtParameter(float u)
    {
        var last = _pointCount - 1;
        if (u >= last)
        {
            return _points[last];
        }

        var segment = Math.Max((int)u, 0);
        var s = u - segment;
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        if (_type == PathType.Linear)
        {
            return Vector3.Lerp(p1, p2, s);
        }

        // The ends borrow a mirrored neighbour, so the curve leaves the first point heading for the second.
        var p0 = segment > 0 ? _points[segment - 1] : (2f * p1) - p2;
        var p3 = segment + 2 <= last ? _points[segment + 2] : (2f * p2) - p1;
        var s2 = s * s;
        var s3 = s2 * s;
        return 0.5f * ((2f * p1)
                       + ((p2 - p0) * s)
                       + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * s2)
                       + (((3f * p1) - p0 - (3f * p2) + p3) * s3));
    }
}
