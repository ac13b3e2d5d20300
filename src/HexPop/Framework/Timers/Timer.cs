using HexPop.Runtime;

namespace HexPop.Framework.Timers;

/// <summary>
/// A delayed, optionally repeating action on scaled game time. Add it to <see cref="TimerUpdate"/> to start it;
/// a one-shot timer leaves the driver by itself when its run ends.
/// </summary>
public class Timer
{
    private readonly float originalDelayTime;
    private readonly float originalDurationTime;

    public Timer(float duration, bool isRepeat, float delaytime, Action? onComplete)
    {
        Duration = duration;
        originalDurationTime = duration;
        DelayTime = delaytime;
        originalDelayTime = delaytime;
        IsRepeat = isRepeat;
        if (onComplete != null)
        {
            OnEnd += onComplete;
        }
    }

    public Timer(float duration, Action? onComplete)
        : this(duration, false, 0f, onComplete)
    {
    }

    public event Action? OnStart;

    public event Action? OnEnd;

    public event Action? OnUpdate;

    public event Action? OnCancel;

    public event Action? OnPause;

    public event Action? OnContinue;

    /// <summary>Game time at the last start or repeat.</summary>
    public float StartTime { get; set; }

    /// <summary>Start delay still to run; spent in whole frames before the duration starts.</summary>
    public float DelayTime { get; set; }

    public float Duration { get; set; }

    /// <summary>Game time at which the run ends; moved later by the delay and by pauses.</summary>
    public float EndTime { get; set; }

    /// <summary>The timer's own clock: <see cref="StartTime"/> plus every frame delta since.</summary>
    public float CurTime { get; set; }

    public bool IsPause { get; set; }

    public bool IsRepeat { get; }

    /// <summary>Part of the run still to go: 1 at the start, 0 at the end.</summary>
    public float Ratio => (EndTime - CurTime) / Duration;

    /// <summary>Pass in which the driver last stepped this timer, so no timer is stepped twice in one pass.</summary>
    internal int SteppedInPass { get; set; } = -1;

    public void Start()
    {
        IsPause = false;
        var now = Time.TimeSinceStart;
        StartTime = now;
        CurTime = now;
        EndTime = now + Duration;
        OnStart?.Invoke();
    }

    /// <summary>
    /// Game seconds until a step has something to do: never while paused, 0 while a per-frame callback listens,
    /// else the end of the delay (which a step spends whole, so the run's end is asked for after it) or of the run.
    /// </summary>
    internal double SecondsUntilDue()
    {
        if (IsPause)
        {
            return double.PositiveInfinity;
        }

        if (OnUpdate != null)
        {
            return 0;
        }

        return Math.Max(0f, DelayTime > 0f ? DelayTime : EndTime - CurTime);
    }

    /// <summary>One frame step, called by the driver.</summary>
    public void Update()
    {
        var dt = Time.DeltaTime;
        CurTime += dt;
        if (IsPause)
        {
            EndTime += dt;
        }

        if (DelayTime > 0f && !IsPause)
        {
            DelayTime -= dt;
            EndTime += dt;
            return;
        }

        if (CurTime > EndTime)
        {
            End();
        }
        else if (!IsPause)
        {
            OnUpdate?.Invoke();
        }
    }

    public void End()
    {
        OnEnd?.Invoke();
        if (IsRepeat)
        {
            // The next run starts at once: no second delay and no OnStart.
            var now = Time.TimeSinceStart;
            StartTime = now;
            CurTime = now;
            EndTime = now + Duration;
        }
        else
        {
            TimerUpdate.Detach(this);
        }
    }

    public void Cancel()
    {
        OnCancel?.Invoke();
        TimerUpdate.Detach(this);
        DelayTime = originalDelayTime;
        Duration = originalDurationTime;
    }

    public void Pause()
    {
        IsPause = true;
        OnPause?.Invoke();
    }

    public void Continue()
    {
        IsPause = false;
        OnContinue?.Invoke();
    }

    /// <summary>Leaves the driver quietly, keeping the spent delay and duration as they are.</summary>
    public void Reset()
    {
        IsPause = false;
        TimerUpdate.Detach(this);
    }

    /// <summary>Starts over with the construction values; registering with the driver is the caller's part.</summary>
    public void Restart()
    {
        DelayTime = originalDelayTime;
        Duration = originalDurationTime;
        Start();
    }
}
