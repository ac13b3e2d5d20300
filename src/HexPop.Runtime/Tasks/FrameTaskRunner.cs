/*
 * Steps cooperative routines held in one list, in the order they were started. Start runs a
 * routine's first segment at once, and Tick later resumes those whose wait is over. Both go
 * through Advance, which moves the routine on and records the yielded value as a wait on its task;
 * IsReady and DueIn read that wait back, the latter to tell how long the loop may sleep. Stopping
 * a task marks it done, and the next Tick drops it from the list.
 */
using System.Collections;

namespace HexPop.Runtime;

/// <summary>Runs the world's frame tasks once per frame, after the component updates.</summary>
public sealed class FrameTaskRunner
{
    /// <summary>
    /// Slack for rounding in summed frame times: with a deadline of 1.0, a time of 0.9999995
    /// already counts as reached. IsReady and DueIn both apply it, so a sleep does not outlast
    /// readiness.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly World _world;
    private readonly List<FrameTask> _tasks = new();
    /// <summary>
    /// Set when a listed task ends, so Tick sweeps the list only on frames that need it.
    /// </summary>
    private bool _hasFinished;

    internal FrameTaskRunner(World world)
    {
        _world = world;
    }

    public int Count
    {
        get
        {
            // Finished tasks stay listed until the sweep, so the list's own size could be too
            // high.
            var n = 0;
            for (var i = 0; i < _tasks.Count; i++)
            {
                if (!_tasks[i].IsDone)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Snapshot of the running tasks, for diagnostics and soak checks.</summary>
    public IReadOnlyList<FrameTask> Running => _tasks.FindAll(t => !t.IsDone);

    /// <summary>
    /// The returned task may already be done: its first segment has run, or its owner was inactive
    /// and the body never starts.
    /// </summary>
    public FrameTask Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(routine, owner, _world.FrameCount);
        if (owner != null && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error("Frame task " + task.Name + " could not be started: object " + owner.Name + " is inactive");
            task.Finish(new InvalidOperationException("owner inactive"), true);
            return task;
        }

        // Listed before its first segment runs, so a stop by routine, name or owner made inside
        // that segment finds it.
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    /// <summary>
    /// Leaves the list untouched, so a task body may call it while Tick is walking the list. Null
    /// or finished tasks are ignored.
    /// </summary>
    public void Stop(FrameTask? task)
    {
        if (task != null && !task.IsDone)
        {
            task.Finish(null, true);
            _hasFinished = true;
        }
    }

    public void Stop(IEnumerator routine)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            if (ReferenceEquals(_tasks[i].Routine, routine))
            {
                Stop(_tasks[i]);
            }
        }
    }

    /// <summary>
    /// A null owner matches tasks of any owner.
    /// </summary>
    public void Stop(string name, Component? owner)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            if (_tasks[i].Name == name && (owner == null || _tasks[i].Owner == owner))
            {
                Stop(_tasks[i]);
            }
        }
    }

    public void StopOwnedBy(Component owner)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            if (_tasks[i].Owner == owner)
            {
                Stop(_tasks[i]);
            }
        }
    }

    internal void StopOwnedBy(SceneObject obj)
    {
        for (var i = 0; i < _tasks.Count; i++)
        {
            var owner = _tasks[i].Owner;
            if (owner != null && owner.SceneObject == obj)
            {
                Stop(_tasks[i]);
            }
        }
    }

    internal void Tick()
    {
        // Tasks started during this pass ran their first segment already and are not resumed until next frame.
        var count = _tasks.Count;
        // List order matters: a task waiting on an earlier one can resume in the same pass that
        // finishes it, but one waiting on a later one resumes next frame.
        for (var i = 0; i < count; i++)
        {
            var task = _tasks[i];
            if (!task.IsDone && IsReady(task))
            {
                Advance(task);
            }
        }

        // Removing during the loop would shift the indexes and skip tasks.
        if (_hasFinished)
        {
            _tasks.RemoveAll(t => t.IsDone);
            _hasFinished = false;
        }
    }

    /// <summary>
    /// Real seconds until a task is due: 0 for one that resumes next frame or polls a wait, the time left for
    /// one waiting out seconds, never for one parked on a signalled wait or on another task.
    /// </summary>
    internal double NextWorkIn(out FrameTask? soonest)
    {
        soonest = null;
        var next = double.PositiveInfinity;
        for (var i = 0; i < _tasks.Count && next > 0; i++)
        {
            var task = _tasks[i];
            if (task.IsDone)
            {
                continue;
            }

            var due = DueIn(task);
            // Strictly less, so soonest stays null when every remaining task is parked at
            // infinity.
            if (due < next)
            {
                next = due;
                soonest = task;
            }
        }

        return next;
    }

    /// <summary>
    /// Tests the waits in the same order as IsReady; keep the two in step.
    /// </summary>
    private double DueIn(FrameTask task)
    {
        if (!double.IsNaN(task.ScaledDeadline))
        {
            return _world.RealSecondsFor(task.ScaledDeadline - _world.Time - TimeEpsilon);
        }

        if (!double.IsNaN(task.UnscaledDeadline))
        {
            return Math.Max(0, task.UnscaledDeadline - _world.UnscaledTime - TimeEpsilon);
        }

        if (task.WaitingFor != null)
        {
            return task.WaitingFor.IsDone ? 0 : double.PositiveInfinity;
        }

        if (task.CustomWait is ISignalledFrameWait signalled)
        {
            return signalled.KeepWaiting ? double.PositiveInfinity : 0;
        }

        // Yielded null (next frame) or a wait that can only be polled.
        return 0;
    }

    internal void Clear()
    {
        foreach (var t in _tasks)
        {
            t.Finish(null, true);
        }

        _tasks.Clear();
    }

    private bool IsReady(FrameTask task)
    {
        // Even a wait of zero seconds lasts until the next frame: a yield in frame 10 sets
        // ResumeFrame to 11.
        if (task.ResumeFrame > _world.FrameCount)
        {
            return false;
        }

        if (!double.IsNaN(task.ScaledDeadline))
        {
            return _world.Time + TimeEpsilon >= task.ScaledDeadline;
        }

        if (!double.IsNaN(task.UnscaledDeadline))
        {
            return _world.UnscaledTime + TimeEpsilon >= task.UnscaledDeadline;
        }

        if (task.WaitingFor != null)
        {
            return task.WaitingFor.IsDone;
        }

        if (task.CustomWait != null)
        {
            return !task.CustomWait.KeepWaiting;
        }

        return true;
    }

    private void Advance(FrameTask task)
    {
        // The old wait must go first: a leftover deadline would be tested before, and so hide, the
        // new wait.
        task.ScaledDeadline = double.NaN;
        task.UnscaledDeadline = double.NaN;
        task.WaitingFor = null;
        task.CustomWait = null;
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error("Frame task " + task.Name + " failed: " + ex);
            task.Finish(ex, false);
            _hasFinished = true;
            return;
        }

        // Must precede the check of more, whose Finish call would turn WasStopped back to false.
        if (task.IsDone)
        {
            // Stopped from inside its own body.
            _hasFinished = true;
            return;
        }

        if (!more)
        {
            task.Finish(null, false);
            _hasFinished = true;
            return;
        }

        task.ResumeFrame = _world.FrameCount + 1;
        switch (task.Routine.Current)
        {
            case null:
                break;
            case WaitForSeconds w:
                task.ScaledDeadline = _world.Time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                task.UnscaledDeadline = _world.UnscaledTime + w.Seconds;
                break;
            // A FrameTask is also an IFrameWait, so its case comes first; WaitingFor lets DueIn
            // report infinity instead of polling.
            case FrameTask other:
                task.WaitingFor = other;
                break;
            case IFrameWait wait:
                task.CustomWait = wait;
                break;
            default:
                var error = new InvalidOperationException(
                    "Frame task " + task.Name + " yielded an unsupported value of type " + task.Routine.Current.GetType().Name);
                Log.Error(error.Message);
                task.Finish(error, false);
                _hasFinished = true;
                break;
        }
    }
}
