namespace HexPop.Runtime.Tweening;

/// <summary>
/// Tweens, pauses and callbacks laid out on one timeline and played as a single tween: it loops, pauses,
/// is killed and completes as a whole. Build it before it starts; it cannot change once it plays.
/// </summary>
/// <remarks>
/// Callbacks run when the play head crosses their time, in time order with the tweens around them, also on
/// the backward pass of a yoyo loop. <see cref="Tween.Complete"/> snaps every child to its state at the end of
/// the last loop (children carried forward to their end get their own OnComplete; after an even number of yoyo
/// loops they are back at their start), skips the timed callbacks that were not reached (they mark moments, not
/// state), then runs the sequence's OnComplete once. Killing a sequence kills its children without completing them.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private double _length;
    private double _lastInsert;
    private double _pos;
    private int _pass = -1;
    private bool _fresh = true;
    private bool _locked;

    private Sequence()
        : base(0)
    {
        SetEaseCore(Ease.Linear);
    }

    private protected override bool NeedsPassEnds => true;

    public static Sequence Create() => new();

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(_length, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the tween added last.</summary>
    public Sequence Join(Tween tween) => Add(_lastInsert, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds, overlapping what is there.</summary>
    public Sequence Insert(float time, Tween tween) => Add(CheckTime(time, nameof(time)), tween);

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfLocked();
        _length += CheckTime(seconds, nameof(seconds));
        SetDuration(_length);
        return this;
    }

    /// <summary>Shifts everything already added later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfLocked();
        var shift = CheckTime(seconds, nameof(seconds));
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            _items[i] = item with { Start = item.Start + shift };
        }

        _length += shift;
        _lastInsert += shift;
        SetDuration(_length);
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(_length, callback);

    public Sequence InsertCallback(float time, Action callback) => AddCallback(CheckTime(time, nameof(time)), callback);

    internal override void SetLoopsCore(int loops, LoopType loopType)
    {
        if (loopType == LoopType.Incremental)
        {
            throw new NotSupportedException("A sequence loops with Restart or Yoyo.");
        }

        base.SetLoopsCore(loops, loopType);
    }

    internal override void Rewind()
    {
        ResetTimeline();
        RewindChildren();
        _pass = -1;
        _pos = 0;
        _fresh = true;
    }

    private protected override void Startup() => Lock();

    private protected override void Apply(double eased, int loop, int increments, bool snap)
    {
        var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (loop != _pass)
        {
            EnterPass(loop, backward);
        }

        MoveTo(Math.Clamp(eased, 0, 1) * _length, snap);
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].Tween?.KillCore();
        }
    }

    private static double CheckTime(float seconds, string name)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "A time in a sequence is a finite number of seconds, zero or more.");
        }

        return seconds;
    }

    private Sequence Add(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfLocked();
        if (!tween.IsActive || tween.Parent != null || tween.HasAdvanced)
        {
            throw new InvalidOperationException("Only a fresh tween, not yet started, ended or in another sequence, can join a sequence.");
        }

        for (Tween? t = this; t != null; t = t.Parent)
        {
            if (t == tween)
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween with endless loops would never let its sequence go on.");
        }

        tween.Manager?.MarkDirty();
        tween.Manager = null;
        tween.Parent = this;
        if (tween is Sequence nested)
        {
            nested.Lock();
        }

        var span = tween.Span;
        _items.Add(new SequenceItem(start, span, tween, null));
        _lastInsert = start;
        _length = Math.Max(_length, start + span);
        SetDuration(_length);
        return this;
    }

    private Sequence AddCallback(double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfLocked();
        _items.Add(new SequenceItem(time, 0, null, callback));
        _length = Math.Max(_length, time);
        SetDuration(_length);
        return this;
    }

    private void ThrowIfLocked()
    {
        if (_locked || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started, joined another sequence or ended.");
        }
    }

    private void Lock()
    {
        if (_locked)
        {
            return;
        }

        _locked = true;

        // Stable insertion sort by start time: items at the same time keep the order they were added in.
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Start > item.Start)
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }
    }

    private void EnterPass(int loop, bool backward)
    {
        var first = _pass < 0;
        if (!first && LoopType != LoopType.Yoyo)
        {
            RewindChildren();
        }

        _pass = loop;
        _pos = backward ? _length : 0;

        // A yoyo turn starts where the last pass ended, so a callback at the turning point runs only once.
        _fresh = first || LoopType != LoopType.Yoyo;
    }

    private void RewindChildren()
    {
        // Latest first, so where two children animate the same value the earliest one's start wins.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Tween;
            if (child != null && child.IsActive && !IsGone(child.Target))
            {
                child.Rewind();
            }
        }
    }

    private void MoveTo(double target, bool snap)
    {
        const double eps = TimeEpsilon;
        var from = _pos;
        var fresh = _fresh;
        _fresh = false;
        _pos = target;
        if (target > from + eps || (fresh && target >= from - eps))
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Start > target + eps)
                {
                    break;
                }

                var end = item.Start + item.Span;
                var ahead = fresh ? end >= from - eps : end > from + eps;
                if (item.Callback != null)
                {
                    var crossed = fresh ? item.Start >= from - eps : item.Start > from + eps;
                    if (crossed && !snap)
                    {
                        SafeInvoke(item.Callback, "sequence");
                    }
                }
                else if (ahead && IsLive(item.Tween!))
                {
                    item.Tween!.Goto(Math.Clamp(target - item.Start, 0, item.Span));
                }

                if (IsKilled)
                {
                    return;
                }
            }
        }
        else if (target < from - eps)
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Start >= from - eps)
                {
                    continue;
                }

                var end = item.Start + item.Span;
                if (end < target - eps)
                {
                    continue;
                }

                if (item.Callback != null)
                {
                    if (!snap)
                    {
                        SafeInvoke(item.Callback, "sequence");
                    }
                }
                else if (IsLive(item.Tween!))
                {
                    var local = target - item.Start;
                    if (local <= eps)
                    {
                        item.Tween!.Rewind();
                    }
                    else
                    {
                        item.Tween!.Goto(Math.Min(local, item.Span));
                    }
                }

                if (IsKilled)
                {
                    return;
                }
            }
        }
    }

    private static bool IsLive(Tween child) => child.IsActive && !IsGone(child.Target);

    private readonly record struct SequenceItem(double Start, double Span, Tween? Tween, Action? Callback);
}
