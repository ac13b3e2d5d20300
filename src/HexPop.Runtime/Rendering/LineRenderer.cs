using System.Numerics;

namespace HexPop.Runtime;

/// <summary>
/// A polyline in world space with a width and a colour that run from start to end. Dotted lines (the aim
/// line) draw round dots at a fixed pixel spacing instead of segments, the gradient applying along the path.
/// </summary>
public sealed class LineRenderer : Renderer, IHasColor
{
    private readonly List<Vector3> _positions = new();

    internal override WorldDrawKind Kind => WorldDrawKind.Line;

    /// <summary>Points in world space, or in the transform's local space when <see cref="UseWorldSpace"/> is false.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Max(0, value);
            while (_positions.Count > value)
            {
                _positions.RemoveAt(_positions.Count - 1);
            }

            while (_positions.Count < value)
            {
                _positions.Add(_positions.Count > 0 ? _positions[^1] : Vector3.Zero);
            }
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width in world units at the first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width in world units at the last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Setting it paints the whole line one colour; reading gives the start colour.</summary>
    public Color Color
    {
        get => StartColor;
        set
        {
            StartColor = value;
            EndColor = value;
        }
    }

    /// <summary>Draw dots rather than a solid stroke.</summary>
    public bool Dotted { get; set; }

    /// <summary>Distance between dot centres in canvas pixels.</summary>
    public float DotSpacing { get; set; } = 10f;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    /// <summary>Replaces the points with a copy of <paramref name="positions"/> (no allocation once the list has grown).</summary>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        _positions.Clear();
        for (var i = 0; i < positions.Count; i++)
        {
            _positions.Add(positions[i]);
        }
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        for (var i = 0; i < positions.Length; i++)
        {
            _positions.Add(positions[i]);
        }
    }

    /// <summary>The i-th point in world space.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>Colour at a fraction of the path (0 at the start, 1 at the end).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public float WidthAt(float t) => StartWidth + ((EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f));
}
