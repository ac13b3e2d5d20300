namespace HexPop.Runtime.Tweening;

/// <summary>
/// A handle on one running animation: a value tween, a path, a delayed call or a <see cref="Sequence"/>.
/// Tweens start on their own: the world's <see cref="TweenManager"/> first advances a tween in the frame after
/// the one that created it, so its duration counts from its creation. Settings are chained through
/// <see cref="TweenSettingsExtensions"/> (<c>SetEase</c>, <c>SetLoops</c>, <c>OnComplete</c>, ...).
/// </summary>
/// <remarks>
/// Handles are never recycled: a handle kept after its tween ended stays a dead handle and can never start
/// controlling somebody else's animation. Callbacks: <c>OnKill</c> runs once when the
/// tween is done for good, whether it was killed or completed; <c>OnComplete</c> only when it reached (or was
/// snapped to) its end.
/// </remarks>
public abstract partial class Tween
{
    /// <summary>The easing of a tween that sets none. Sequences move their time linearly unless told otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private const string NestedControlMessage =
        "A tween inside a sequence follows its sequence; control the sequence instead.";

    private double _duration;
    private double _delay;
    private int _loops = 1;
    private bool _paused;
    private TweenCompletionWait? _wait;

    private protected Tween(double duration)
    {
        if (!(duration >= 0) || double.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is a finite number of seconds, zero or more.");
        }

        _duration = duration;
        var world = World.Current;
        CreatedFrame = world.FrameCount;
        Manager = world.GetSystem<TweenManager>();
        Manager.Add(this);
    }

    /// <summary>Seconds of one loop, delay excluded.</summary>
    public float Duration => (float)_duration;

    /// <summary>Seconds before the first loop begins (once, not per loop).</summary>
    public float StartDelay => (float)_delay;

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on unscaled time and so keeps playing at time scale 0.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>What the tween animates; <see cref="TweenManager.Kill"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>False once the tween was killed or has completed.</summary>
    public bool IsActive => !IsKilled;

    public bool IsPlaying => !IsKilled && !IsComplete && (Parent?.IsPlaying ?? !_paused);

    /// <summary>True once the tween reached its end (or was completed). In a sequence it resets when the sequence loops.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (IsComplete && _loops > 0)
            {
                return _loops;
            }

            var active = _time - _delay;
            return _duration <= 0 || active <= 0 ? 0 : (int)Math.Min(Math.Floor(active / _duration), int.MaxValue);
        }
    }

    internal Sequence? Parent { get; set; }

    /// <summary>The manager that drives this tween; null once it is nested in a sequence or has ended.</summary>
    internal TweenManager? Manager { get; set; }

    internal int CreatedFrame { get; }

    internal bool IsKilled { get; private set; }

    /// <summary>Seconds from the start to the end of the last loop, delay included; infinite for endless loops.</summary>
    internal double Span => _duration <= 0 ? _delay : _loops < 0 ? double.PositiveInfinity : _delay + (_duration * _loops);

    internal bool HasAdvanced => _time > 0 || _startupDone;

    /// <summary>
    /// Ends the tween where it stands. With <paramref name="complete"/> it is first snapped to its end and
    /// its completion runs, as <see cref="Complete"/> does. Killing an ended tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Parent != null)
        {
            Log.Warning(NestedControlMessage);
            return;
        }

        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            CompleteCore();
        }

        KillCore();
    }

    /// <summary>
    /// Snaps to the end value (the state after the last loop; for endless loops the end of the current loop),
    /// runs <c>OnUpdate</c> and <c>OnComplete</c> once, then ends. Does nothing on an ended tween.
    /// A tween still in its delay is started without <c>OnStart</c>.
    /// </summary>
    public void Complete()
    {
        if (Parent != null)
        {
            Log.Warning(NestedControlMessage);
            return;
        }

        CompleteCore();
    }

    public void Pause()
    {
        if (Parent != null)
        {
            Log.Warning(NestedControlMessage);
            return;
        }

        _paused = true;
    }

    public void Play()
    {
        if (Parent != null)
        {
            Log.Warning(NestedControlMessage);
            return;
        }

        _paused = false;
    }

    /// <summary>Progress from 0 to 1 after the delay: of all loops, or (for endless loops or when asked) of the current one.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (IsComplete)
        {
            return 1f;
        }

        var active = _time - _delay;
        if (_duration <= 0 || active <= 0)
        {
            return 0f;
        }

        if (includeLoops && _loops > 0)
        {
            return (float)Math.Clamp(active / (_duration * _loops), 0, 1);
        }

        var inLoop = active - (Math.Floor(active / _duration) * _duration);
        return (float)Math.Clamp(inLoop / _duration, 0, 1);
    }

    /// <summary>A wait for frame tasks that ends once the tween has completed or was killed.</summary>
    public IFrameWait WaitForCompletion() => _wait ??= new TweenCompletionWait(this);

    internal void SetDelayCore(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, zero or more.");
        }

        ThrowIfNested();
        _delay = seconds;
    }

    internal virtual void SetLoopsCore(int loops, LoopType loopType)
    {
        if (loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (for ever) or a count.");
        }

        ThrowIfNested();
        _loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
    }

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetUpdateCore(bool unscaled) => IsUnscaled = unscaled;

    internal void SetTargetCore(object? target) => Target = target;

    internal void SetOnStart(Action? action) => _onStart = action;

    internal void SetOnUpdate(Action? action) => _onUpdate = action;

    internal void SetOnComplete(Action? action) => _onComplete = action;

    internal void SetOnKill(Action? action) => _onKill = action;

    private protected void SetDuration(double duration) => _duration = duration;

    private void ThrowIfNested()
    {
        // The sequence placed its children by their length when they were added.
        if (Parent != null)
        {
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
        }
    }
}
