namespace HexPop.Runtime.Tweening;

public abstract partial class Tween
{
    /// <summary>Frame times arrive as floats; sums of them land a hair before an exact end or callback time.</summary>
    internal const double TimeEpsilon = 1e-6;

    private double _time;
    private int _loop = -1;
    private bool _startupDone;
    private bool _started;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private Action? _onKill;

    /// <summary>Sequences must see the end of every loop they skip, so their callbacks run once per pass.</summary>
    private protected virtual bool NeedsPassEnds => false;

    /// <summary>True when the tween animates a scene object, or a component, that no longer exists.</summary>
    internal static bool IsGone(object? target) => target switch
    {
        null => false,
        Transform t => t.SceneObject.IsDestroyed,
        Component c => !Component.IsAlive(c),
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>One frame of a tween the manager drives.</summary>
    internal void StepRoot(float dt)
    {
        if (IsKilled)
        {
            return;
        }

        if (IsGone(Target))
        {
            // Never touch a destroyed object; the tween simply ends without completing.
            KillCore();
            return;
        }

        if (_paused || IsComplete || !(dt > 0f))
        {
            return;
        }

        Goto(_time + dt);
    }

    /// <summary>Moves the tween to <paramref name="time"/> seconds from its start (delay included) and renders it there.</summary>
    internal void Goto(double time)
    {
        if (IsKilled)
        {
            return;
        }

        var span = Span;
        var reachedEnd = time >= span - TimeEpsilon;
        time = reachedEnd ? span : Math.Max(time, 0);
        var previous = _time;
        _time = time;
        if (!reachedEnd && time <= _delay)
        {
            // Before the start; a sequence playing backward can bring a started tween back here.
            IsComplete = false;
            if (_startupDone && previous > _delay)
            {
                ApplySafe(0, 0, 0, false);
                _loop = -1;
            }

            return;
        }

        if (!EnsureStartup())
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            SafeInvoke(_onStart, "OnStart");
            if (IsKilled)
            {
                return;
            }
        }

        int loop;
        double pos;
        if (reachedEnd)
        {
            loop = _duration <= 0 ? 0 : _loops - 1;
            pos = _duration;
        }
        else
        {
            var active = time - _delay;
            var whole = Math.Floor(active / _duration);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            pos = Math.Clamp(active - (whole * _duration), 0, _duration);
        }

        if (NeedsPassEnds)
        {
            for (var k = Math.Max(_loop, 0); k < loop; k++)
            {
                if (!RenderSafe(k, _duration, false))
                {
                    return;
                }
            }
        }

        if (!RenderSafe(loop, pos, false))
        {
            return;
        }

        SafeInvoke(_onUpdate, "OnUpdate");
        if (IsKilled)
        {
            return;
        }

        if (!reachedEnd)
        {
            IsComplete = false;
            return;
        }

        if (IsComplete)
        {
            return;
        }

        IsComplete = true;
        OnReachedEnd();
        SafeInvoke(_onComplete, "OnComplete");
        if (Parent == null)
        {
            KillCore();
        }
    }

    /// <summary>Back to the start value without callbacks (a sequence restarting its next loop).</summary>
    internal virtual void Rewind()
    {
        ResetTimeline();
        if (_startupDone && !IsKilled && !IsGone(Target))
        {
            ApplySafe(0, 0, 0, false);
        }
    }

    internal void KillCore()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        if (Manager != null)
        {
            Manager.MarkDirty();
            Manager = null;
        }

        OnKilled();
        SafeInvoke(_onKill, "OnKill");
    }

    private protected static void SafeInvoke(Action? action, string name)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            // One failing callback must not stall every other animation of the frame.
            Log.Error("Tween " + name + " callback failed: " + ex);
        }
    }

    /// <summary>Reads start values; runs once, when the tween first leaves its delay.</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Sets the animated value for eased progress <paramref name="eased"/> of loop <paramref name="loop"/>.</summary>
    /// <param name="increments">Loops to add on top (incremental loops), otherwise 0.</param>
    /// <param name="snap">True when <see cref="Complete"/> jumps to the end (sequences skip their timed callbacks).</param>
    private protected abstract void Apply(double eased, int loop, int increments, bool snap);

    private protected virtual void OnReachedEnd()
    {
    }

    private protected virtual void OnKilled()
    {
    }

    private protected void ResetTimeline()
    {
        _time = 0;
        _loop = -1;
        IsComplete = false;
    }

    private void CompleteCore()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }

        if (IsGone(Target))
        {
            KillCore();
            return;
        }

        if (!EnsureStartup())
        {
            return;
        }

        var loop = _duration <= 0 ? 0 : _loops > 0 ? _loops - 1 : Math.Max(_loop, 0);
        _time = _loops > 0 || _duration <= 0 ? Span : _delay + (_duration * (loop + 1.0));
        if (!RenderSafe(loop, _duration, true))
        {
            return;
        }

        SafeInvoke(_onUpdate, "OnUpdate");
        if (IsKilled)
        {
            return;
        }

        IsComplete = true;
        OnReachedEnd();
        SafeInvoke(_onComplete, "OnComplete");
        KillCore();
    }

    private bool EnsureStartup()
    {
        if (_startupDone)
        {
            return true;
        }

        _startupDone = true;
        try
        {
            Startup();
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("Tween " + GetType().Name + " could not start and was killed: " + ex);
            KillCore();
            return false;
        }
    }

    private bool RenderSafe(int loop, double pos, bool snap)
    {
        var t = _duration > 0 ? Math.Clamp(pos / _duration, 0, 1) : 1.0;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1 - t;
        }

        var eased = Ease == Ease.Linear ? t : Easing.Evaluate(Ease, (float)t);
        _loop = loop;
        return ApplySafe(eased, loop, LoopType == LoopType.Incremental ? loop : 0, snap);
    }

    private bool ApplySafe(double eased, int loop, int increments, bool snap)
    {
        try
        {
            Apply(eased, loop, increments, snap);
        }
        catch (Exception ex)
        {
            // A setter that throws leaves the value in an unknown state; stop animating it.
            Log.Error("Tween " + GetType().Name + " failed and was killed: " + ex);
            KillCore();
        }

        return !IsKilled;
    }
}
