using HexPop.Desktop.Hosting;
using HexPop.Runtime;

namespace HexPop.Desktop.Diagnostics;

/// <summary>
/// Walks the game through the harness's states. The states advance with the world's steps (a component in
/// the scene calls <see cref="Step"/>), while the frame times are stamped at the end of each drawn frame; so a
/// host that skips drawing unchanged frames is measured on the frames it drew, the steps it did not draw are
/// reported, and a state in which nothing is drawn at all still ends. The first <c>leading</c> states are
/// only entered, to bring the game to the ones measured after them.
/// </summary>
public sealed class StateDriver : IFrameObserver
{
    /// <summary>A state ends after this many steps per wanted frame even if too few frames were drawn.</summary>
    private const int StepsPerFrameLimit = 20;

    /// <summary>
    /// Game seconds a state runs before it is measured, whatever the step count: the tail of the state before
    /// (a counter still rolling, merge bursts going back to their pool after a second) is not this state's.
    /// </summary>
    public const double WarmupSeconds = 1.5;

    private readonly World _world;
    private readonly DesktopHostOptions _host;
    private readonly HarnessState[] _states;
    private readonly int _warmup;
    private int _measuredFrom;
    private readonly int _frames;
    private readonly int _waitLimit;
    private readonly int _leading;
    private int _index;
    private int _stepInState;
    private bool _entered;
    private bool _measuring;
    private double _enteredTime;
    private int _lastDrawn;

    public StateDriver(World world, DesktopHostOptions host, HarnessState[] states, int warmup, int frames, int waitLimit, int leading = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(leading, states.Length);
        _leading = leading;
        _world = world;
        _host = host;
        _states = states;
        _warmup = warmup;
        _frames = frames;
        _waitLimit = waitLimit;
        Recorders = new FrameRecorder[states.Length];
        TimedOut = new bool[states.Length];
        Seen = new string?[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            Recorders[i] = new FrameRecorder(states[i].FrameCapacity(frames));
        }
    }

    public FrameRecorder[] Recorders { get; }

    /// <summary>States that never became ready within the wait limit (and so were not measured).</summary>
    public bool[] TimedOut { get; }

    /// <summary>Each state's own account of the screen at the end of its measurement.</summary>
    public string?[] Seen { get; }

    public bool Finished => _index >= _states.Length;

    /// <summary>Puts the component that steps the driver into the scene, kept across scene loads.</summary>
    public void Attach()
    {
        var obj = new SceneObject("FrameTimeHarness");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<Ticker>().Driver = this;
    }

    public void FrameStarted()
    {
        if (!Finished)
        {
            Recorders[_index].FrameStarted();
        }
    }

    public void FramePresented()
    {
        if (_measuring)
        {
            Recorders[_index].Presented();
        }
    }

    public void FrameEnded(int frame)
    {
        _lastDrawn = frame;
        if (_measuring)
        {
            Recorders[_index].Stamp(_world.FrameCount, _world.Time);
        }

        if (Finished)
        {
            // The host ends the run once its drawn frames reach the limit: this one.
            _host.Frames = frame;
        }
    }

    /// <summary>One world step: enter, tick and end states.</summary>
    public void Step()
    {
        if (Finished)
        {
            return;
        }

        var state = _states[_index];
        if (!_entered)
        {
            if (state.IsReady)
            {
                _entered = true;
                _stepInState = 0;
                _enteredTime = _world.Time;
                state.Enter();
                if (_index < _leading)
                {
                    state.Leave();
                    Next();
                }
            }
            else if (++_stepInState > _waitLimit)
            {
                TimedOut[_index] = true;
                Next();
            }

            return;
        }

        var recorder = Recorders[_index];
        if (_measuring && (state.MeasuredEnough(recorder, _frames) || _stepInState >= _measuredFrom + (state.FrameCapacity(_frames) * StepsPerFrameLimit)))
        {
            recorder.Close();
            Seen[_index] = state.Describe();
            state.Leave();
            Next();
            return;
        }

        var warmedUp = _stepInState >= _warmup && _world.Time - _enteredTime >= WarmupSeconds;
        if (!_measuring && warmedUp && (state.IsWarm || _stepInState >= _warmup + _waitLimit))
        {
            _measuring = true;
            _measuredFrom = _stepInState;
        }

        state.Tick(_stepInState, recorder);
        _stepInState++;
    }

    /// <summary>The measured states' figures, in the order they ran (the leading ones left out).</summary>
    public StateMeasurement[] Measurements()
    {
        var measured = new StateMeasurement[_states.Length - _leading];
        for (var i = 0; i < measured.Length; i++)
        {
            var at = _leading + i;
            measured[i] = Recorders[at].ToMeasurement(_states[at].Name, Seen[at] ?? "the state did not end", TimedOut[at]);
        }

        return measured;
    }

    private void Next()
    {
        _index++;
        _entered = false;
        _measuring = false;
        _measuredFrom = 0;
        _stepInState = 0;
        if (Finished)
        {
            _host.Frames = _lastDrawn + 1;
        }
    }

    private sealed class Ticker : Component
    {
        public StateDriver? Driver { get; set; }

        protected override void Update() => Driver?.Step();
    }
}
