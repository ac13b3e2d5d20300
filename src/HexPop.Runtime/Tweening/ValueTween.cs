namespace HexPop.Runtime.Tweening;

/// <summary>
/// Tweens one value from what it is when the tween starts to a fixed end. The accessors are either plain
/// delegates or static ones taking the animated object, so extension methods create no closures.
/// </summary>
internal sealed class ValueTween<T, TMath> : Tween
    where TMath : ITweenMath<T>
{
    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly object? _owner;
    private readonly Func<object, T>? _ownerGet;
    private readonly Action<object, T>? _ownerSet;
    private readonly T _end;
    private T _start = default!;

    internal ValueTween(Func<T> get, Action<T> set, T end, float duration)
        : base(duration)
    {
        _get = get;
        _set = set;
        _end = end;
    }

    internal ValueTween(object owner, Func<object, T> get, Action<object, T> set, T end, float duration)
        : base(duration)
    {
        _owner = owner;
        _ownerGet = get;
        _ownerSet = set;
        _end = end;
        SetTargetCore(owner);
    }

    private protected override void Startup() => _start = _ownerGet != null ? _ownerGet(_owner!) : _get!();

    private protected override void Apply(double eased, int loop, int increments, bool snap)
    {
        var value = TMath.Lerp(_start, _end, eased);
        if (increments != 0)
        {
            value = TMath.Offset(value, _start, _end, increments);
        }

        if (_ownerSet != null)
        {
            _ownerSet(_owner!, value);
        }
        else
        {
            _set!(value);
        }
    }
}
