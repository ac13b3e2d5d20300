using HexPop.Desktop.Hosting;
using HexPop.Runtime;

namespace HexPop.Benchmarks.FrameTime;

/// <summary>
/// Walks the game through the harness's states from the end of each drawn frame: waits until a state can
/// begin, enters it, lets it warm up, records its measured frames, and ends the run after the last state.
/// Only drawn frames reach it, so a host that skips drawing an unchanged frame is measured on what it drew
/// (the world steps in between are counted and reported).
/// </summary>
internal sealed class StateDriver : IFrameObserver
{
    private readonly World _world;
    private readonly DesktopHostOptions _host;
    private readonly HarnessState[] _states;
    private readonly int _warmup;
    private readonly int _waitLimit;
    private int _index;
    private int _frameInState;
    private bool _entered;

    public StateDriver(World world, DesktopHostOptions host, HarnessState[] states, int warmup, int frames, int waitLimit)
    {
        _world = world;
        _host = host;
        _states = states;
        _warmup = warmup;
        _waitLimit = waitLimit;
        Recorders = new FrameRecorder[states.Length];
        TimedOut = new bool[states.Length];
        Seen = new string[states.Length];
        for (var i = 0; i < states.Length; i++)
        {
            Recorders[i] = new FrameRecorder(frames);
        }
    }

    public FrameRecorder[] Recorders { get; }

    /// <summary>States that never became ready within the wait limit (and so were not measured).</summary>
    public bool[] TimedOut { get; }

    /// <summary>Each state's own account of the screen at the end of its measurement.</summary>
    public string[] Seen { get; }

    public bool Finished => _index >= _states.Length;

    public void FrameEnded(int frame)
    {
        if (Finished)
        {
            return;
        }

        var state = _states[_index];
        var recorder = Recorders[_index];
        if (!_entered)
        {
            if (state.IsReady)
            {
                _entered = true;
                _frameInState = 0;
                state.Enter();
            }
            else if (++_frameInState > _waitLimit)
            {
                TimedOut[_index] = true;
                Next(frame);
            }

            return;
        }

        // Stamp first: this frame is over, and the tick's arranging belongs to the next one.
        if (_frameInState >= _warmup)
        {
            recorder.Stamp(_world.FrameCount);
            if (recorder.IsFull)
            {
                Seen[_index] = state.Describe();
                state.Leave();
                Next(frame);
                return;
            }
        }

        state.Tick(_frameInState, recorder);
        _frameInState++;
    }

    private void Next(int frame)
    {
        _index++;
        _entered = false;
        _frameInState = 0;
        if (Finished)
        {
            _host.Frames = frame + 1;
        }
    }
}
