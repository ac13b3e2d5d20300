using System.Numerics;

namespace HexPop.Runtime.Tweening;

/// <summary>
/// A path through points, walked at constant speed: its arc length is sampled <c>resolution</c> times per
/// segment, and a distance along it maps back to the curve parameter through that table.
/// </summary>
internal sealed class TweenPath
{
    private readonly Vector3[] _points;
    private readonly PathType _type;
    private readonly int _samplesPerSegment;
    private readonly float[] _distances;

    public TweenPath(Vector3 start, Vector3[] waypoints, PathType type, int resolution)
    {
        _points = new Vector3[waypoints.Length + 1];
        _points[0] = start;
        waypoints.CopyTo(_points, 1);
        _type = type;

        // Straight segments are measured exactly by their two ends.
        _samplesPerSegment = type == PathType.Linear ? 1 : resolution;
        var segments = _points.Length - 1;
        _distances = new float[(segments * _samplesPerSegment) + 1];
        var previous = _points[0];
        for (var i = 1; i < _distances.Length; i++)
        {
            var p = AtParameter((float)i / _samplesPerSegment);
            _distances[i] = _distances[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }

        Length = _distances[^1];
    }

    public float Length { get; }

    public Vector3 Start => _points[0];

    public Vector3 End => _points[^1];

    /// <summary>The point at <paramref name="fraction"/> of the path's length; exactly the last point at 1.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (!(fraction > 0f))
        {
            return _points[0];
        }

        if (fraction >= 1f || !(Length > 0f))
        {
            return _points[^1];
        }

        var distance = fraction * Length;

        // First sample at or beyond the distance.
        int lo = 1, hi = _distances.Length - 1;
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
        var last = _points.Length - 1;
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
