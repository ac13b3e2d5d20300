using System.Numerics;

namespace HexPop.Runtime.Tweening;

/// <summary>
/// Kicks a transform's vector (scale) towards a punch and lets it swing back, dying out to exactly its
/// value at the start.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Transform _transform;
    private readonly Func<Transform, Vector3> _get;
    private readonly Action<Transform, Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _swings;
    private readonly float _elasticity;
    private Vector3 _start;

    internal PunchTween(
        Transform transform,
        Func<Transform, Vector3> get,
        Action<Transform, Vector3> set,
        Vector3 punch,
        float duration,
        int vibrato,
        float elasticity)
        : base(duration)
    {
        _transform = transform;
        _get = get;
        _set = set;
        _punch = punch;
        _swings = Math.Max(vibrato, 1);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetTargetCore(transform);
    }

    /// <summary>The punch's share at progress <paramref name="t"/>: half-swings of a sine that fade linearly to 0.</summary>
    internal static float Factor(float t, int swings, float elasticity)
    {
        if (!(t > 0f) || t >= 1f)
        {
            return 0f;
        }

        var wave = MathF.Sin(MathF.PI * swings * t);
        if (wave < 0f)
        {
            wave *= elasticity;
        }

        return wave * (1f - t);
    }

    private protected override void Startup() => _start = _get(_transform);

    private protected override void Apply(double eased, int loop, int increments, bool snap) =>
        _set(_transform, _start + (_punch * Factor((float)eased, _swings, _elasticity)));
}
