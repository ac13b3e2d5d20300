namespace HexPop.Runtime;

public sealed partial class World
{
    /// <summary>
    /// Real seconds until a step would have anything to do: 0 when the next frame has work (an animation, a
    /// component that updates every frame, a start, posted work), <see cref="double.PositiveInfinity"/> when
    /// nothing is pending, the nearest deadline otherwise (a timer, a delayed call, a wait). A host may sleep
    /// that long, or until input comes, without stepping.
    /// </summary>
    public double NextWorkIn() => NextWork(out _);

    /// <summary>What <see cref="NextWorkIn"/> answers and what sets it, for logs and diagnostics.</summary>
    public string DescribeNextWork()
    {
        var seconds = NextWork(out var source);
        var what = source switch
        {
            null => "nothing",
            Component c => c.GetType().Name + " on " + SafeName(c),
            _ => source.ToString() ?? source.GetType().Name,
        };
        return double.IsPositiveInfinity(seconds) ? "nothing pending" : what + " in " + seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>Real seconds a span of scaled game time takes at the current time scale (never, at scale 0).</summary>
    public double RealSecondsFor(double scaledSeconds)
    {
        if (!(scaledSeconds > 0))
        {
            return 0;
        }

        return TimeScale > 0f ? scaledSeconds / TimeScale : double.PositiveInfinity;
    }

    private double NextWork(out object? source)
    {
        source = null;
        if (_pendingStart.Count > 0 || _loads.Count > 0)
        {
            source = _pendingStart.Count > 0 ? _pendingStart[0] : _loads[0].SceneName;
            return 0;
        }

        var next = Tasks.NextWorkIn(out var task);
        if (task != null)
        {
            source = "frame task " + task.Name;
        }

        var systems = _systems;
        for (var i = 0; i < systems.Length && next > 0; i++)
        {
            var s = systems[i].NextWorkIn(this);
            if (s < next)
            {
                next = s;
                source = systems[i].GetType().Name;
            }
        }

        next = Earliest(_updatables, next, ref source);
        return Earliest(_lateUpdatables, next, ref source);
    }

    private static double Earliest(List<Component> components, double next, ref object? source)
    {
        for (var i = 0; i < components.Count && next > 0; i++)
        {
            var c = components[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            var s = Guarded(c);
            if (s < next)
            {
                next = s;
                source = c;
            }
        }

        return Math.Max(next, 0);
    }

    private static double Guarded(Component c)
    {
        try
        {
            var s = c.NextWorkIn;
            return double.IsNaN(s) ? 0 : s;
        }
        catch (Exception ex)
        {
            // A component that cannot tell is treated as busy: a wrong rest would freeze it.
            Log.Error(c.GetType().Name + ".NextWorkIn on " + SafeName(c) + " failed: " + ex);
            return 0;
        }
    }
}
