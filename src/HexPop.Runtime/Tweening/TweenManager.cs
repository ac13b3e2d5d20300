namespace HexPop.Runtime.Tweening;

/// <summary>
/// Advances the world's tweens once per frame, after the updates and frame tasks, each on scaled or
/// unscaled frame time. Reached with <c>world.GetSystem&lt;TweenManager&gt;()</c>.
/// </summary>
/// <remarks>
/// The tweens sit in one list walked by index; ended ones are squeezed out in place after the pass, so a
/// frame of steady animation allocates nothing. Tweens created during a frame wait for the next one.
/// </remarks>
public sealed class TweenManager : IWorldSystem
{
    private readonly List<Tween> _tweens = new(64);
    private bool _dirty;

    public WorldPhase Phase => WorldPhase.AfterUpdate;

    /// <summary>Running tweens (not counting those nested in sequences).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].Manager == this)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Step(World world)
    {
        var frame = world.FrameCount;
        var scaled = world.DeltaTime;
        var unscaled = world.UnscaledDeltaTime;

        // Tweens added during this pass (by callbacks) lie beyond count and wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Manager != this || tween.CreatedFrame == frame)
            {
                continue;
            }

            tween.StepRoot(tween.IsUnscaled ? unscaled : scaled);
        }

        if (_dirty)
        {
            Compact();
        }
    }

    /// <summary>Real seconds until a tween has something to do: 0 while any animates, its delay's end while waiting.</summary>
    public double NextWorkIn(World world)
    {
        var next = double.PositiveInfinity;
        for (var i = 0; i < _tweens.Count && next > 0; i++)
        {
            var tween = _tweens[i];
            // A tween on game time stands still at time scale 0.
            if (tween.Manager != this || (!tween.IsUnscaled && world.TimeScale <= 0f))
            {
                continue;
            }

            var own = tween.SecondsUntilWork();
            next = Math.Min(next, tween.IsUnscaled ? own : world.RealSecondsFor(own));
        }

        return next;
    }

    /// <summary>
    /// Kills every running tween whose target is <paramref name="target"/> (tweens nested in a sequence go with
    /// their sequence). With <paramref name="complete"/> each is snapped to its end first. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);

        // Tweens a completion callback starts on the same target survive: they are past count.
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Manager == this && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.Manager == this)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Manager == this && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    internal void MarkDirty() => _dirty = true;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.Manager == this)
            {
                _tweens[write++] = tween;
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
        _dirty = false;
    }
}
